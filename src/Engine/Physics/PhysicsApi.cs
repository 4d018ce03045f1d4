using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CoinPusher.Engine;

public enum CombineMode { Average, Minimum, Maximum, Multiply }

/// <summary>Surface properties of a collider; shared between colliders by reference.</summary>
public sealed class PhysicsMaterial
{
    public string name = "";
    public float dynamicFriction = 0.6f;
    /// <summary>Kept as scene data; the solver has one friction for sliding and resting, <see cref="dynamicFriction"/>.</summary>
    public float staticFriction = 0.6f;
    public float bounciness;
    public CombineMode frictionCombine = CombineMode.Average;
    public CombineMode bounceCombine = CombineMode.Average;

    /// <summary>What a collider without a material uses.</summary>
    internal static readonly PhysicsMaterial Default = new() { name = "Default" };

    /// <summary>
    /// Combines two values. When the modes differ the stronger rule wins: maximum, then multiply,
    /// then minimum, then average.
    /// </summary>
    public static float Combine(float a, CombineMode modeA, float b, CombineMode modeB)
    {
        var mode = Rank(modeA) >= Rank(modeB) ? modeA : modeB;
        return mode switch
        {
            CombineMode.Minimum => MathF.Min(a, b),
            CombineMode.Maximum => MathF.Max(a, b),
            CombineMode.Multiply => a * b,
            _ => (a + b) * 0.5f,
        };
    }

    private static int Rank(CombineMode m) => m switch
    {
        CombineMode.Maximum => 3,
        CombineMode.Multiply => 2,
        CombineMode.Minimum => 1,
        _ => 0,
    };
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct WorldBounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    /// <summary>Full size along the world axes.</summary>
    public Vector3 Size => Max - Min;
}

/// <summary>A ray-cast hit.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject Object => Collider.Owner;
}

/// <summary>How a force is applied to a rigid body.</summary>
public enum ForceMode
{
    /// <summary>A force acting for one physics step: Δv = F × step ÷ mass.</summary>
    Force,
    /// <summary>An impulse: Δv = I ÷ mass.</summary>
    Impulse,
    /// <summary>A change of velocity, mass ignored.</summary>
    VelocityChange,
}

/// <summary>Where a collider sits in the frame of the body that carries it.</summary>
internal readonly record struct ShapeFrame(Vector3 Offset, Quaternion Rotation, Vector3 Scale)
{
    /// <summary>A point of the collider's own object, in the body's frame.</summary>
    public Vector3 ToBody(Vector3 local) => Offset + Vector3.Transform(local * Scale, Rotation);

    public bool IsIdentityRotation => MathF.Abs(Rotation.W) > 0.999999f;
}

/// <summary>Base of every collider. A trigger lets bodies pass and gives no contact hooks.</summary>
/// <summary>Colliders and rigid bodies: they join the physics world with their live object and leave with it.</summary>
public abstract class PhysicsComponent : Component
{
    // Run-time state; a copy starts without any (see OnCloned).
    internal PhysicsBody? Body;
    internal bool InScene;

    internal override void OnEnterScene(Scene scene)
    {
        InScene = true;
        scene.Physics.Register(this);
    }

    internal override void OnLeaveScene(Scene scene)
    {
        InScene = false;
        scene.Physics.Unregister(this);
    }
}

public abstract partial class Collider : PhysicsComponent
{
    public bool isTrigger;
    public PhysicsMaterial? material;

    internal List<RigidBodyShape>? Shapes;
    internal ShapeFrame Frame;
    internal int ScaleStamp;
    internal bool AppliedTrigger;
    internal int QueryStamp;

    /// <summary>Switches between trigger and solid at run time.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (Body != null) Owner.Scene?.Physics.OnTriggerChanged(this);
        }
    }

    public PhysicsMaterial? Material
    {
        get => material;
        set => material = value;
    }

    internal PhysicsMaterial EffectiveMaterial => material ?? PhysicsMaterial.Default;

    /// <summary>The exact world-space bounding box of the collider's shape.</summary>
    public virtual WorldBounds Bounds
    {
        get
        {
            if (InScene && Owner.Scene is { } scene)
            {
                scene.Physics.Flush();
                if (Body != null && Shapes is { Count: > 0 }) return PhysicsWorld.ShapeBounds(this);
            }
            // Not simulated (a template): the box of the shape at the object's pose.
            var frame = new ShapeFrame(Owner.Position, Owner.Rotation, Owner.LossyScale);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in LocalCorners()) { var w = frame.ToBody(p); min = Vector3.Min(min, w); max = Vector3.Max(max, w); }
            return min.X == float.MaxValue ? new WorldBounds(Owner.Position, Owner.Position) : new WorldBounds(min, max);
        }
    }

    /// <summary>Points whose hull bounds the shape, in the collider object's local units (unscaled).</summary>
    internal abstract IEnumerable<Vector3> LocalCorners();

    /// <summary>Makes the shapes for a body; a moving body gets only convex shapes.</summary>
    internal abstract void CreateShapes(List<RigidBodyShape> into, in ShapeFrame frame, bool dynamic);

    /// <summary>Resizes the existing shapes in place after a scale change; false when they must be made again.</summary>
    internal virtual bool TryResize(in ShapeFrame frame) => false;


    internal override void OnCloned(Component source)
    {
        Body = null;
        Shapes = null;
        InScene = false;
        QueryStamp = 0;
    }

    private protected static IEnumerable<Vector3> BoxCorners(Vector3 centre, Vector3 half)
    {
        for (var i = 0; i < 8; i++)
            yield return centre + new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
    }

    /// <summary>Wraps a shape when it does not sit at the body's origin with the body's rotation.</summary>
    private protected RigidBodyShape Place(RigidBodyShape inner, Vector3 centre, in ShapeFrame frame)
    {
        if (centre.LengthSquared() < 1e-12f && frame.IsIdentityRotation) return inner;
        return new TransformedPart(this, inner, centre, frame.Rotation);
    }

    /// <summary>Resizes one primitive, wrapped or not; false when the wrapping would have to change.</summary>
    private protected bool ResizeSingle(Vector3 centre, in ShapeFrame frame)
    {
        if (Shapes is not { Count: 1 }) return false;
        var wrapped = Shapes[0] is TransformedPart;
        var wants = !(centre.LengthSquared() < 1e-12f && frame.IsIdentityRotation);
        if (wrapped != wants) return false;
        if (Shapes[0] is TransformedPart t)
        {
            t.Translation = centre;
            t.Transformation = Jitter2.LinearMath.JMatrix.CreateFromQuaternion(frame.Rotation);
        }
        return true;
    }

    private protected RigidBodyShape InnerShape => Shapes![0] is TransformedPart t ? t.OriginalShape : Shapes[0];
}

/// <summary>A box: <see cref="size"/> is the full size in local units, centred on <see cref="center"/>.</summary>
public sealed partial class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    private Vector3 ScaledSize(in ShapeFrame f) => Vector3.Max(Vector3.Abs(size * f.Scale), new Vector3(1e-4f));

    internal override IEnumerable<Vector3> LocalCorners() => BoxCorners(center, size * 0.5f);

    internal override void CreateShapes(List<RigidBodyShape> into, in ShapeFrame frame, bool dynamic) =>
        into.Add(Place(new BoxPart(this, ScaledSize(frame)), frame.ToBody(center), frame));

    internal override bool TryResize(in ShapeFrame frame)
    {
        if (!ResizeSingle(frame.ToBody(center), frame)) return false;
        ((BoxShape)InnerShape).Size = ScaledSize(frame);
        return true;
    }
}

/// <summary>A cylinder along the local y axis (coins, the big token).</summary>
public sealed partial class CylinderCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 0.12f;

    private float ScaledRadius(in ShapeFrame f) => MathF.Max(MathF.Abs(radius) * MathF.Max(MathF.Abs(f.Scale.X), MathF.Abs(f.Scale.Z)), 1e-4f);
    private float ScaledHeight(in ShapeFrame f) => MathF.Max(MathF.Abs(height * f.Scale.Y), 1e-4f);

    internal override IEnumerable<Vector3> LocalCorners() => BoxCorners(center, new Vector3(radius, height * 0.5f, radius));

    internal override void CreateShapes(List<RigidBodyShape> into, in ShapeFrame frame, bool dynamic) =>
        into.Add(Place(new CylinderPart(this, ScaledHeight(frame), ScaledRadius(frame)), frame.ToBody(center), frame));

    internal override bool TryResize(in ShapeFrame frame)
    {
        if (!ResizeSingle(frame.ToBody(center), frame)) return false;
        var c = (CylinderShape)InnerShape;
        c.Radius = ScaledRadius(frame);
        c.Height = ScaledHeight(frame);
        return true;
    }
}

public sealed partial class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    private float ScaledRadius(in ShapeFrame f) =>
        MathF.Max(MathF.Abs(radius) * MathF.Max(MathF.Abs(f.Scale.X), MathF.Max(MathF.Abs(f.Scale.Y), MathF.Abs(f.Scale.Z))), 1e-4f);

    internal override IEnumerable<Vector3> LocalCorners() => BoxCorners(center, new Vector3(radius));

    internal override void CreateShapes(List<RigidBodyShape> into, in ShapeFrame frame, bool dynamic) =>
        into.Add(Place(new SpherePart(this, ScaledRadius(frame)), frame.ToBody(center), frame));

    internal override bool TryResize(in ShapeFrame frame)
    {
        if (!ResizeSingle(frame.ToBody(center), frame)) return false;
        ((SphereShape)InnerShape).Radius = ScaledRadius(frame);
        return true;
    }
}

/// <summary>
/// A mesh collider. Convex: the hull of the points. Not convex: a triangle mesh, for static
/// geometry only; on a moving body the hull is used instead.
/// </summary>
public sealed partial class MeshCollider : Collider
{
    public bool convex;
    /// <summary>Vertices in local units.</summary>
    public Vector3[] vertices = [];
    /// <summary>Triangle indices into <see cref="vertices"/>, three per triangle.</summary>
    public int[] triangles = [];

    internal override IEnumerable<Vector3> LocalCorners() => vertices;

    internal override void CreateShapes(List<RigidBodyShape> into, in ShapeFrame frame, bool dynamic)
    {
        if (vertices.Length == 0) return;
        var pts = new Jitter2.LinearMath.JVector[vertices.Length];
        for (var i = 0; i < pts.Length; i++) pts[i] = frame.ToBody(vertices[i]);
        // A moving body cannot carry a triangle soup (no volume, no inertia): it gets the hull.
        if (convex || dynamic || triangles.Length < 3)
        {
            if (vertices.Length < 4)
                throw new InvalidOperationException($"MeshCollider on {Owner}: a convex hull needs at least 4 vertices, got {vertices.Length}");
            into.Add(new HullPart(this, pts));
            return;
        }
        if (triangles.Length % 3 != 0)
            throw new InvalidOperationException($"MeshCollider on {Owner}: {triangles.Length} triangle indices is not a multiple of 3");
        foreach (var t in triangles)
            if ((uint)t >= (uint)vertices.Length)
                throw new InvalidOperationException($"MeshCollider on {Owner}: triangle index {t} is outside the {vertices.Length} vertices");
        var mesh = new TriangleMesh(pts, triangles, false);
        for (var i = 0; i < triangles.Length / 3; i++) into.Add(new TrianglePart(this, mesh, i));
    }
}

/// <summary>A rigid body on a scene object; without one, the object's colliders are static.</summary>
public sealed partial class RigidBody : PhysicsComponent
{
    public float mass = 1f;
    public bool useGravity = true;
    /// <summary>Moved by the game through its position, not by forces (pusher, walls).</summary>
    public bool isKinematic;
    /// <summary>Linear damping per second (fraction of velocity lost).</summary>
    public float linearDamping = 0.05f;
    public float angularDamping = 0.05f;

    private Vector3 _pendingVelocity;
    private Vector3 _pendingAngular;

    internal Vector3 PendingVelocity => _pendingVelocity;
    internal Vector3 PendingAngularVelocity => _pendingAngular;

    private PhysicsBody? LiveBody
    {
        get
        {
            if (Body == null && InScene) Owner.Scene?.Physics.Flush();
            return Body;
        }
    }

    public Vector3 Velocity
    {
        get => LiveBody is { } b ? b.J.Velocity : _pendingVelocity;
        set
        {
            if (LiveBody is { } b) { if (b.IsDynamic) { b.J.Velocity = value; b.Wake(); } }
            else _pendingVelocity = value;
        }
    }

    public Vector3 AngularVelocity
    {
        get => LiveBody is { } b ? b.J.AngularVelocity : _pendingAngular;
        set
        {
            if (LiveBody is { } b) { if (b.IsDynamic) { b.J.AngularVelocity = value; b.Wake(); } }
            else _pendingAngular = value;
        }
    }

    /// <summary>True while the simulation has put the body (and its pile) to sleep.</summary>
    public bool IsSleeping => LiveBody is { } b && !b.J.IsActive;

    /// <summary>Wakes the body (and its pile) up.</summary>
    public void WakeUp() => LiveBody?.Wake();

    /// <summary>Applies a force or impulse at the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (LiveBody is not { IsDynamic: true } b) return;
        switch (mode)
        {
            case ForceMode.Force:
                // Acts for exactly one step, at once: the library's own force would land a step late.
                b.J.ApplyImpulse(force * Scene.Time.FixedStep, true);
                break;
            case ForceMode.Impulse:
                b.J.ApplyImpulse(force, true);
                break;
            default:
                b.J.Velocity += force;
                b.Wake();
                break;
        }
    }

    /// <summary>An explosion centred on a point: strength fades linearly to nothing at the radius; no upward lift; acts for one step, divided by the mass.</summary>
    public void AddExplosionForce(float power, Vector3 centre, float radius)
    {
        if (LiveBody is not { IsDynamic: true } b || !(radius > 0)) return;
        var impulse = Scene.Physics.ExplosionImpulse(b, power, centre, radius, Scene.Time.FixedStep);
        if (impulse != Vector3.Zero) b.J.ApplyImpulse(impulse, true);
    }


    internal override void OnCloned(Component source)
    {
        Body = null;
        InScene = false;
        if (source is RigidBody { Body: not null })
        {
            // What the source was given before it had a body is long spent.
            _pendingVelocity = default;
            _pendingAngular = default;
        }
    }
}
