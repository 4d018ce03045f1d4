using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CoinPusher.Engine;

/// <summary>Base of every collider. A trigger lets bodies pass and gives no contact hooks.</summary>
public abstract class Collider : PhysicsComponent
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


    protected internal override void OnCloned(Component source)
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
