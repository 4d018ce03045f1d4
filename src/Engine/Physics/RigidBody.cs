using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>A rigid body on a scene object; without one, the object's colliders are static.</summary>
public sealed class RigidBody : PhysicsComponent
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
            if (LiveBody is { } b) { if (b.IsDynamic) { b.Wake(); b.J.Velocity = value; } }
            else _pendingVelocity = value;
        }
    }

    public Vector3 AngularVelocity
    {
        get => LiveBody is { } b ? b.J.AngularVelocity : _pendingAngular;
        set
        {
            if (LiveBody is { } b) { if (b.IsDynamic) { b.Wake(); b.J.AngularVelocity = value; } }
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
        b.Wake();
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
                break;
        }
    }

    /// <summary>An explosion centred on a point: strength fades linearly to nothing at the radius; no upward lift; acts for one step, divided by the mass.</summary>
    public void AddExplosionForce(float power, Vector3 centre, float radius)
    {
        if (LiveBody is not { IsDynamic: true } b || !(radius > 0)) return;
        var impulse = Scene.Physics.ExplosionImpulse(b, power, centre, radius, Scene.Time.FixedStep);
        if (impulse == Vector3.Zero) return;
        b.Wake();
        b.J.ApplyImpulse(impulse, true);
    }


    protected internal override void OnCloned(Component source)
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
