/*
 * Drops bodies onto a floor and checks which contacts reach the OnContact hooks of the two objects
 * that meet. ContactLog components collect the contacts, and Run advances the scene before the
 * lists are read. The tests cover one report per touching pair of objects, however many colliders
 * they have, a new report after separation, and removal of an object from inside its own hook.
 */
using System.Numerics;
using static CoinPusher.Engine.Tests.Physics.PhysicsFixture;

namespace CoinPusher.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Contact_begin_runs_once_on_both_objects_and_not_again_while_it_lasts()
    {
        var scene = NewScene();
        var floor = Floor(scene);
        var floorLog = floor.AddComponent<ContactLog>();
        var coin = Coin(scene, new Vector3(0, 1, 0));
        var coinLog = coin.AddComponent<ContactLog>();
        Run(scene, 2f);

        var c = Assert.Single(coinLog.Contacts);
        var f = Assert.Single(floorLog.Contacts);
        Assert.Same(floor, c.Other);
        Assert.Same(coin, f.Other);
        Assert.IsType<BoxCollider>(c.OtherCollider);
        Assert.IsType<CylinderCollider>(f.OtherCollider);
        // Normals point from the object to the other one.
        Assert.True(c.Normal.Y < -0.9f, $"coin's normal {c.Normal}");
        Assert.True(f.Normal.Y > 0.9f, $"floor's normal {f.Normal}");
        Assert.Equal(c.Point, f.Point);
        // The floor's top is at y 0, so the shared contact point has to lie close to that height.
        Assert.InRange(c.Point.Y, -0.1f, 0.2f);
        // A fall of less than one unit ends this fast only if the speed is taken before the
        // contact stops the coin.
        Assert.True(c.RelativeSpeed > 5f, $"impact speed {c.RelativeSpeed}");
    }

    [Fact]
    public void New_contact_after_separation_fires_again()
    {
        var scene = NewScene();
        Floor(scene);
        var ball = Ball(scene, new Vector3(0, 0.7f, 0));
        var log = ball.AddComponent<ContactLog>();
        Run(scene, 1f);
        Assert.Single(log.Contacts);
        // The upward throw breaks the contact, and 1.5 s leaves time to come down and land a
        // second time.
        Body(ball).Velocity = new Vector3(0, 8, 0);
        Run(scene, 1.5f);
        Assert.Equal(2, log.Contacts.Count);
    }

    [Fact]
    public void Contacts_of_two_colliders_on_one_body_count_as_one_pair_of_objects()
    {
        var scene = NewScene();
        Floor(scene);
        var o = new SceneObject("dumbbell") { LocalPosition = new Vector3(0, 1, 0) };
        // Both spheres sit at the same height, one unit to each side, so both reach the floor, yet
        // the log may hold one entry.
        o.AddComponent<SphereCollider>().center = new Vector3(-1, 0, 0);
        o.AddComponent<SphereCollider>().center = new Vector3(1, 0, 0);
        o.AddComponent<RigidBody>();
        var log = o.AddComponent<ContactLog>();
        scene.Add(o);
        Run(scene, 2f);
        Assert.Single(log.Contacts);
        Assert.Equal(1, scene.Physics.BodyCount - 1); // the floor and one body for both spheres
    }

    [Fact]
    public void Child_collider_contact_runs_on_the_bodys_object()
    {
        var scene = NewScene();
        Floor(scene);
        var root = new SceneObject("prize") { LocalPosition = new Vector3(0, 1, 0) };
        root.AddComponent<RigidBody>();
        var log = root.AddComponent<ContactLog>();
        // The box's bottom is 0.25 + 0.25 = 0.5 below the root, so the root should come to rest
        // near y 0.5.
        var child = new SceneObject("model") { LocalPosition = new Vector3(0, -0.25f, 0) };
        child.AddComponent<BoxCollider>().size = new Vector3(1, 0.5f, 1);
        root.AddComponent<CylinderCollider>().height = 0.1f; // a second collider on the root itself
        scene.BeginLoad();
        scene.Add(root);
        scene.Add(child, root);
        scene.EndLoad();
        Run(scene, 2f);
        Assert.Single(log.Contacts);
        // Both colliders ride one body: the box's bottom rests on the floor.
        Assert.InRange(root.Position.Y, 0.45f, 0.52f);
        Assert.Equal(2, scene.Physics.BodyCount);
    }

    [Fact]
    public void Removal_inside_a_contact_hook_waits_for_both_hooks()
    {
        var scene = NewScene();
        var floor = Floor(scene);
        var floorLog = floor.AddComponent<ContactLog>();
        var coin = Coin(scene, new Vector3(0, 1, 0));
        coin.AddComponent<RemoveOnContact>();
        Run(scene, 1f);
        Assert.True(coin.IsRemoved);
        // The coin's hook removes the coin, but the floor must still get its side of the same
        // contact.
        Assert.Single(floorLog.Contacts);
        Assert.Equal(1, scene.Physics.BodyCount);
        Run(scene, 0.5f); // the world goes on without the body
    }

    private sealed class RemoveOnContact : Component
    {
        protected internal override void OnContact(Contact contact) => Scene.RemoveNow(Owner);
    }
}
