/*
 * Turns a centre and radius into one physics sphere, which TryResize later updates in place using
 * the same placement and radius rule as CreateShapes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CoinPusher.Engine;

public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    /// <summary>
    /// The largest absolute scale axis wins: scale (1, -3, 2) turns radius 0.5 into 1.5. The floor
    /// keeps a zero scale above zero.
    /// </summary>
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
