using System.Numerics;

namespace CoinPusher.Engine;

public enum CombineMode { Average, Minimum, Maximum, Multiply }

/// <summary>Surface properties of a collider; shared between colliders by reference.</summary>
public sealed class PhysicsMaterial
{
    public string name = "";
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    public float bounciness;
    public CombineMode frictionCombine = CombineMode.Average;
    public CombineMode bounceCombine = CombineMode.Average;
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

/// <summary>Base of every collider. A trigger lets bodies pass and gives no contact hooks.</summary>
public abstract partial class Collider : Component
{
    public bool isTrigger;
    public PhysicsMaterial? material;

    /// <summary>Switches between trigger and solid at run time.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; }
    }

    public PhysicsMaterial? Material
    {
        get => material;
        set => material = value;
    }

    /// <summary>The exact world-space bounding box of the collider's shape.</summary>
    public virtual WorldBounds Bounds => new(Owner.Position, Owner.Position);
}

/// <summary>A box: <see cref="size"/> is the full size in local units, centred on <see cref="center"/>.</summary>
public sealed partial class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
}

/// <summary>A cylinder along the local y axis (coins, the big token).</summary>
public sealed partial class CylinderCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 0.12f;
}

public sealed partial class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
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
}

/// <summary>A rigid body on a scene object; without one, the object's colliders are static.</summary>
public sealed partial class RigidBody : Component
{
    public float mass = 1f;
    public bool useGravity = true;
    /// <summary>Moved by the game through its position, not by forces (pusher, walls).</summary>
    public bool isKinematic;
    /// <summary>Linear damping per second (fraction of velocity lost).</summary>
    public float linearDamping = 0.05f;
    public float angularDamping = 0.05f;

    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public bool IsSleeping => false;

    /// <summary>Applies a force or impulse at the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) { _ = force; _ = mode; }

    /// <summary>An explosion centred on a point: strength fades linearly to nothing at the radius; no upward lift; acts for one step, divided by the mass.</summary>
    public void AddExplosionForce(float power, Vector3 centre, float radius) { _ = power; _ = centre; _ = radius; }
}
