/*
 * Ties the physics library's collision shapes to the engine's colliders. Each class is a library
 * shape plus a collider reference fixed at construction, so code handed a bare shape by the
 * library can cast it to the interface and reach its collider.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CoinPusher.Engine;

/// <summary>A shape that knows the collider it was made for (filters and queries look it up).</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

internal sealed class BoxPart(Collider collider, Vector3 size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>
/// Height comes before radius; both are floats, so swapped arguments still compile.
/// </summary>
internal sealed class CylinderPart(Collider collider, float height, float radius) : CylinderShape(height, radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class SpherePart(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>
/// Collides as the convex hull of the points, so hollows between them are filled.
/// </summary>
internal sealed class HullPart(Collider collider, ReadOnlySpan<JVector> points) : PointCloudShape(points), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class TrianglePart(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>
/// Places a shape off its body's origin or turned against it. The wrapper holds the collider itself
/// because the inner shape may be a plain library shape without one.
/// </summary>
internal sealed class TransformedPart(Collider collider, RigidBodyShape inner, Vector3 translation, Quaternion rotation)
    : TransformedShape(inner, translation, JMatrix.CreateFromQuaternion(rotation)), IColliderShape
{
    public Collider Collider { get; } = collider;
}
