using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CoinPusher.Engine;

// Contacts between two coins lying (nearly) parallel, found directly. Most pairs on a coin board are
// coins stacked on or lying beside one another with their axes a degree or two apart; the library's
// general search (a convex-pair iteration that converges slowly on thin discs, then a face clipping)
// spends several microseconds on each. For two parallel cylinders the overlap is a cylinder too, so
// the separating direction is either the common axis or the line between the axes, and the touching
// patch is where the two discs (or the two side lines) overlap.
public sealed partial class PhysicsWorld
{
    /// <summary>Axes closer than this (cosine of about two degrees) count as parallel.</summary>
    private const float ParallelCos = 0.99939f;

    /// <summary>Whether contacts of parallel coins are found here (on) or by the library's general search (off, for comparison).</summary>
    internal bool DirectCoinContacts { get; set; } = PhysicsSettings.DirectCoinContacts;

    /// <summary>
    /// Finds and hands the library the contacts of two cylinders whose axes are parallel; false if they
    /// are not parallel enough, and the library's own search must run.
    /// </summary>
    private bool ParallelCylinderContacts(CylinderShape a, CylinderShape b)
    {
        // The library keeps a pair under the shape with the smaller id first.
        if (b.ShapeId < a.ShapeId) (a, b) = (b, a);
        var ja = a.RigidBody;
        var jb = b.RigidBody;
        Span<(Vector3 OnA, Vector3 OnB)> points = stackalloc (Vector3, Vector3)[4];
        var count = ParallelCoinContacts(
            new CoinPose(ja.Position, ja.Orientation, a.Radius, a.Height),
            new CoinPose(jb.Position, jb.Orientation, b.Radius, b.Height), points, out var normal);
        if (count < 0) return false;
        for (var k = 0; k < count; k++)
            _world.RegisterContact(a.ShapeId, b.ShapeId, ja, jb, (JVector)points[k].OnA, (JVector)points[k].OnB, (JVector)normal);
        return true;
    }

    /// <summary>A cylinder along its local y axis, placed in the world.</summary>
    internal readonly record struct CoinPose(Vector3 Position, Quaternion Rotation, float Radius, float Height);

    /// <summary>
    /// The contacts of two parallel cylinders, in the library's convention: each pair of points is a
    /// point of A inside B and the matching point of B, and the normal runs from B's point to A's, so
    /// that moving B along it parts them. Returns how many (0 when apart), or -1 when the axes are
    /// not parallel enough.
    /// </summary>
    internal static int ParallelCoinContacts(in CoinPose a, in CoinPose b, Span<(Vector3 OnA, Vector3 OnB)> into, out Vector3 normal)
    {
        normal = default;
        var na = Vector3.Transform(Vector3.UnitY, a.Rotation);
        var nb = Vector3.Transform(Vector3.UnitY, b.Rotation);
        var cos = Vector3.Dot(na, nb);
        if (MathF.Abs(cos) < ParallelCos) return -1;
        if (cos < 0) nb = -nb;
        var n = Vector3.Normalize(na + nb);
        float ra = a.Radius, ha = a.Height * 0.5f, rb = b.Radius, hb = b.Height * 0.5f;
        var d = b.Position - a.Position;
        var s = Vector3.Dot(d, n);
        var lat = d - s * n;
        var l = lat.Length();
        var axialDepth = ha + hb - MathF.Abs(s);
        var sideDepth = ra + rb - l;
        if (axialDepth <= 0 || sideDepth <= 0) return 0;
        var count = 0;
        if (axialDepth < sideDepth)
        {
            // Face on face: the patch is where the two discs overlap, seen along the axis. Its extremes
            // are taken in directions fixed in A, so a resting pair keeps its points from step to step.
            var ax = Vector3.Transform(Vector3.UnitX, a.Rotation);
            var u = Vector3.Normalize(ax - Vector3.Dot(ax, n) * n);
            var v = Vector3.Cross(n, u);
            var sign = s >= 0 ? 1f : -1f;
            normal = sign * n;
            var fa = a.Position + sign * ha * na;
            var fb = b.Position - sign * hb * nb;
            var offset = new Vector2(Vector3.Dot(lat, u), Vector3.Dot(lat, v));
            for (var k = 0; k < 4; k++)
            {
                var w = k switch { 0 => Vector2.UnitX, 1 => -Vector2.UnitX, 2 => Vector2.UnitY, _ => -Vector2.UnitY };
                var p2 = DiscOverlapSupport(ra, rb, offset, w);
                var q = p2.X * u + p2.Y * v;
                var onA = fa + q - Vector3.Dot(q, na) * na;
                var onB = onA - Vector3.Dot(onA - fb, nb) / Vector3.Dot(n, nb) * n;
                if (Vector3.Dot(onA - onB, normal) < 0) continue;
                into[count++] = (onA, onB);
            }
        }
        else
        {
            // Side by side: the patch is the stretch of the two side lines at the same height.
            if (l < 1e-6f) return -1; // one inside the other, axis on axis: the general search decides
            var across = lat / l;
            normal = across;
            // On A's own side line (square to its axis), over the heights the two coins share.
            var acrossA = Vector3.Normalize(lat - Vector3.Dot(lat, na) * na);
            var sa = Vector3.Dot(d, na);
            var lo = MathF.Max(-ha, sa - hb);
            var hi = MathF.Min(ha, sa + hb);
            for (var k = 0; k < 2; k++)
            {
                var onA = a.Position + ra * acrossA + (k == 0 ? lo : hi) * na;
                var rel = onA - b.Position;
                var depth = rb - (rel - Vector3.Dot(rel, nb) * nb).Length();
                if (depth < 0) continue;
                into[count++] = (onA, onA - depth * across);
            }
        }
        return count;
    }

    /// <summary>The library's own deepest contact of two cylinders (normal and depth), to check the direct one against.</summary>
    internal static bool LibraryCoinContact(in CoinPose a, in CoinPose b, out Vector3 normal, out float depth)
    {
        var sa = new CylinderShape(a.Height, a.Radius);
        var sb = new CylinderShape(b.Height, b.Radius);
        JQuaternion qa = a.Rotation, qb = b.Rotation;
        JVector pa = a.Position, pb = b.Position;
        var hit = Jitter2.Collision.NarrowPhase.MprEpa(sa, sb, qa, qb, pa, pb, out _, out _, out var n, out depth);
        normal = n;
        return hit;
    }

    /// <summary>
    /// The point of the overlap of a disc of radius ra at the origin and one of radius rb at the given
    /// offset that lies furthest in direction w (the two discs do overlap).
    /// </summary>
    internal static Vector2 DiscOverlapSupport(float ra, float rb, Vector2 offset, Vector2 w)
    {
        var onA = ra * w;
        if (Vector2.DistanceSquared(onA, offset) <= rb * rb) return onA;
        var onB = offset + rb * w;
        if (onB.LengthSquared() <= ra * ra) return onB;
        // Neither disc's extreme lies in the other: the extreme is where the two rims cross.
        var l = offset.Length();
        if (l < 1e-6f) return onA;
        var along = offset / l;
        var x0 = (l * l + ra * ra - rb * rb) / (2 * l);
        var y0 = MathF.Sqrt(MathF.Max(0, ra * ra - x0 * x0));
        var side = new Vector2(-along.Y, along.X);
        var p = x0 * along + y0 * side;
        var q = x0 * along - y0 * side;
        return Vector2.Dot(p, w) >= Vector2.Dot(q, w) ? p : q;
    }
}
