/*
 * Supplies one box shape to the physics body and, after a scale change, resizes it in place if its
 * wrapping still fits.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CoinPusher.Engine;

/// <summary>A box: <see cref="size"/> is the full size in local units, centred on <see cref="center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    /// <summary>
    /// Abs handles mirrored scales; the 1e-4 floor keeps a flattened side from reaching zero.
    /// </summary>
    private Vector3 ScaledSize(in ShapeFrame f) => Vector3.Max(Vector3.Abs(size * f.Scale), new Vector3(1e-4f));

    internal override IEnumerable<Vector3> LocalCorners() => BoxCorners(center, size * 0.5f);

    internal override void CreateShapes(List<RigidBodyShape> into, in ShapeFrame frame, bool dynamic) =>
        into.Add(Place(new BoxPart(this, ScaledSize(frame)), frame.ToBody(center), frame));

    internal override bool TryResize(in ShapeFrame frame)
    {
        // Also moves an existing wrapper, because scaling shifts an off-origin center.
        if (!ResizeSingle(frame.ToBody(center), frame)) return false;
        ((BoxShape)InnerShape).Size = ScaledSize(frame);
        return true;
    }
}
