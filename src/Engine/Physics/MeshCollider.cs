using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CoinPusher.Engine;

/// <summary>
/// A mesh collider. Convex: the hull of the points. Not convex: a triangle mesh, for static
/// geometry only; on a moving body the hull is used instead.
/// </summary>
public sealed class MeshCollider : Collider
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
