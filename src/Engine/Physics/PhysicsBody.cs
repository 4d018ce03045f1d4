using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CoinPusher.Engine;

/// <summary>One simulated body: the scene object it follows, its rigid-body component (none for static geometry) and its colliders.</summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(JBody body, SceneObject owner, RigidBody? rb, PhysicsWorld world)
    {
        World = world;
        J = body;
        Owner = owner;
        Rb = rb;
        body.Tag = this;
    }

    public readonly JBody J;
    public readonly PhysicsWorld World;
    /// <summary>The object whose pose the body is; contact hooks run on it.</summary>
    public readonly SceneObject Owner;
    public readonly RigidBody? Rb;
    public readonly List<Collider> Colliders = new();

    /// <summary>Position in the world's body list.</summary>
    public int Index;
    /// <summary>Pose versions of the owner and its parents when physics last agreed with them.</summary>
    public int PoseStamp;

    // What was last handed to the library, to notice changes of the component's fields.
    public bool Kinematic;
    public bool Gravity;
    public float Mass = float.NaN;
    public float LinearDamping = -1;
    public float AngularDamping = -1;
    public float DampingStep;
    public bool Ccd;
    /// <summary>Until this step the body's speed is held down after its shapes grew.</summary>
    public long SettleUntilStep;
    /// <summary>The step its shapes last grew, and whether its speed is being held down since.</summary>
    public long GrewAtStep;
    public bool Settling;

    public bool IsDynamic => Rb != null && !Kinematic;

    /// <summary>Wakes the body and restarts its sleep timer (a body at rest for long would otherwise fall asleep in the very step it was changed).</summary>
    public void Wake()
    {
        if (Frozen) World.Thaw(this);
        J.SetActivationState(true);
    }

    /// <summary>Resting: held still as static geometry until something moving touches it.</summary>
    public bool Frozen;
    /// <summary>Steps in a row it moved slower than the rest speeds (counts on while asleep or resting).</summary>
    public int StillSteps;
    /// <summary>Steps in a row it moved slower than the wake speeds: below them it wakes no resting neighbour.</summary>
    public int QuietSteps;
    /// <summary>Step at which it last stopped resting.</summary>
    public long ThawedAtStep = long.MinValue / 4;
    /// <summary>Contacts with other unmoving bodies that the library dropped when this one came to rest.</summary>
    public List<(long, long)>? HeldPairs;

    public static int PoseStampOf(SceneObject o)
    {
        var s = 0;
        for (var p = o; p != null; p = p.Parent) s += p.PoseVersion;
        return s;
    }

    public static int ScaleStampOf(SceneObject o)
    {
        var s = 0;
        for (var p = o; p != null; p = p.Parent) s += p.ScaleVersion;
        return s;
    }

    public MotionType Motion => Rb == null ? MotionType.Static : Kinematic ? MotionType.Kinematic : MotionType.Dynamic;
}
