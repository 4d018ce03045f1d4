/*
 * Supplies one cylinder shape to the physics body, sized from the scaled radius and height, and
 * updates it in place after a scale change when its wrapping still fits.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CoinPusher.Engine;

/// <summary>A cylinder along the local y axis (coins, the big token).</summary>
public sealed class CylinderCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 0.12f;

    /// <summary>
    /// The shape has a single radius, so the larger of the x and z scales wins: 0.5 at scale (2, 1,
    /// 3) gives 1.5.
    /// </summary>
    private float ScaledRadius(in ShapeFrame f) => MathF.Max(MathF.Abs(radius) * MathF.Max(MathF.Abs(f.Scale.X), MathF.Abs(f.Scale.Z)), 1e-4f);
    private float ScaledHeight(in ShapeFrame f) => MathF.Max(MathF.Abs(height * f.Scale.Y), 1e-4f);

    internal override IEnumerable<Vector3> LocalCorners() => BoxCorners(center, new Vector3(radius, height * 0.5f, radius));

    internal override void CreateShapes(List<RigidBodyShape> into, in ShapeFrame frame, bool dynamic) =>
        into.Add(Place(new CylinderPart(this, ScaledHeight(frame), ScaledRadius(frame)), frame.ToBody(center), frame));

    internal override bool TryResize(in ShapeFrame frame)
    {
        // On false nothing has been changed yet, so the shape can be made again.
        if (!ResizeSingle(frame.ToBody(center), frame)) return false;
        var c = (CylinderShape)InnerShape;
        c.Radius = ScaledRadius(frame);
        c.Height = ScaledHeight(frame);
        return true;
    }
}
