/*
 * Gives the physics tests ready-made scenes, simple bodies and a recorder of contacts. A test
 * makes a scene, adds objects to it through the helpers, advances it with Run or single frames,
 * and then reads positions, velocities or logs. The helpers set up colliders and bodies before
 * handing the object to the scene, and return it so the test can change it further.
 */
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.Physics;

/// <summary>Builds small physics scenes in code.</summary>
internal static class PhysicsFixture
{
    public const float CoinRadius = 0.5f;
    public const float CoinHeight = 0.12f;
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Gravity is the y component, so it is negative for down; tests that need undisturbed motion
    /// pass 0.
    /// </summary>
    public static Scene NewScene(float gravity = -35f)
    {
        var scene = new Scene(new SceneServices { Log = new GameLog(TextWriter.Null, capture: true), DataFolder = Path.GetTempPath() });
        scene.Physics.Gravity = new Vector3(0, gravity, 0);
        return scene;
    }

    /// <summary>A static box whose top face is at y = top.</summary>
    public static SceneObject Floor(Scene scene, float top = 0f, float size = 20f, float thickness = 0.2f, PhysicsMaterial? material = null, string name = "Floor")
    {
        // The centre lies half the thickness under the top: top 0 and thickness 0.2 put it at
        // -0.1.
        var o = new SceneObject(name) { LocalPosition = new Vector3(0, top - thickness / 2, 0) };
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(size, thickness, size);
        box.material = material;
        return scene.Add(o);
    }

    /// <summary>
    /// The cylinder's axis is y, so an unturned coin lies flat and rests with its centre CoinHeight
    /// / 2 = 0.06 above the floor.
    /// </summary>
    public static SceneObject Coin(Scene scene, Vector3 position, string name = "Coin", float mass = 1f)
    {
        var o = new SceneObject(name) { LocalPosition = position };
        var c = o.AddComponent<CylinderCollider>();
        c.radius = CoinRadius;
        c.height = CoinHeight;
        o.AddComponent<RigidBody>().mass = mass;
        return scene.Add(o);
    }

    public static SceneObject Ball(Scene scene, Vector3 position, float radius = 0.5f, float mass = 1f, bool gravity = true, string name = "Ball")
    {
        var o = new SceneObject(name) { LocalPosition = position };
        o.AddComponent<SphereCollider>().radius = radius;
        var rb = o.AddComponent<RigidBody>();
        rb.mass = mass;
        rb.useGravity = gravity;
        return scene.Add(o);
    }

    /// <summary>
    /// It has no RigidBody and so stays put; a test can add one to make it kinematic.
    /// </summary>
    public static SceneObject StaticBox(Scene scene, Vector3 position, Vector3 size, string name = "Box", int layer = 0)
    {
        var o = new SceneObject(name) { LocalPosition = position, Layer = layer };
        o.AddComponent<BoxCollider>().size = size;
        return scene.Add(o);
    }

    public static void Run(Scene scene, float seconds)
    {
        // Rounded up, so at least the time asked for is simulated: 0.02 s is 1.2 frames and runs
        // 2.
        var frames = (int)MathF.Ceiling(seconds / Frame);
        for (var i = 0; i < frames; i++) scene.Frame(Frame);
    }

    /// <summary>
    /// The object must have a RigidBody; otherwise null comes back and the caller fails on first
    /// use.
    /// </summary>
    public static RigidBody Body(SceneObject o) => o.GetComponent<RigidBody>()!;
}

/// <summary>Records the contacts an object's hooks saw.</summary>
internal sealed class ContactLog : Component
{
    /// <summary>
    /// Entries stay in the order the hook ran, which tests rely on when they index into the list.
    /// </summary>
    public readonly List<Contact> Contacts = new();
    protected internal override void OnContact(Contact contact) => Contacts.Add(contact);
}
