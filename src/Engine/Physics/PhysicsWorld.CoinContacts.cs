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
    /// Finds and hands the library the contacts of two cylinders that are apart or whose axes are
    /// parallel; false if neither, and the library's own search must run.
    /// </summary>
    private bool ParallelCylinderContacts(CylinderShape a, CylinderShape b)
    {
        // The library keeps a pair under the shape with the smaller id first.
        if (b.ShapeId < a.ShapeId) (a, b) = (b, a);
        var ja = a.RigidBody;
        var jb = b.RigidBody;
        var pa = new CoinPose(ja.Position, ja.Orientation, a.Radius, a.Height);
        var pb = new CoinPose(jb.Position, jb.Orientation, b.Radius, b.Height);
        // Apart: nothing to hand over, unless one of them is fast (continuous checks on). Only the
        // library's search looks ahead along the velocity; a coin closing faster than half its
        // thickness a substep went past the overlap tests into the other coin and the floor.
        if (CylindersApart(pa, pb)) return !(ja.EnableCcd || jb.EnableCcd);
        Span<(Vector3 OnA, Vector3 OnB)> points = stackalloc (Vector3, Vector3)[4];
        var count = ParallelCoinContacts(pa, pb, points, out var normal);
        if (count < 0) return false;
        for (var k = 0; k < count; k++)
            _world.RegisterContact(a.ShapeId, b.ShapeId, ja, jb, (JVector)points[k].OnA, (JVector)points[k].OnB, (JVector)normal);
        return true;
    }

    /// <summary>
    /// Whether two cylinders are certainly apart: one's axis, or the other's, separates them, or their
    /// bounding spheres do. Half the pairs of tilted coins the library would search are near but apart.
    /// </summary>
    internal static bool CylindersApart(in CoinPose a, in CoinPose b)
    {
        var d = b.Position - a.Position;
        float ra = a.Radius, ha = a.Height * 0.5f, rb = b.Radius, hb = b.Height * 0.5f;
        var reach = MathF.Sqrt(ra * ra + ha * ha) + MathF.Sqrt(rb * rb + hb * hb);
        if (d.LengthSquared() > reach * reach) return true;
        var na = Vector3.Transform(Vector3.UnitY, a.Rotation);
        var nb = Vector3.Transform(Vector3.UnitY, b.Rotation);
        var cos = MathF.Abs(Vector3.Dot(na, nb));
        var sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
        // A cylinder's extent along a unit axis w: h |w.n| + r sqrt(1 - (w.n)^2).
        if (MathF.Abs(Vector3.Dot(d, na)) > ha + hb * cos + rb * sin) return true;
        return MathF.Abs(Vector3.Dot(d, nb)) > hb + ha * cos + ra * sin;
    }

    /// <summary>Axes closer than this (cosine of one degree) count as square to a box face.</summary>
    private const float FlatOnFaceCos = 0.99985f;

    /// <summary>
    /// Finds and hands the library the contacts of a coin lying flat over the inside of a face of an
    /// unturned box (the floor, the pusher's top); false for anything else (near an edge, tilted,
    /// a turned box), which the library's own search handles.
    /// </summary>
    private bool CoinOnBoxContacts(CylinderShape coin, RigidBodyShape boxShape)
    {
        BoxShape box;
        Vector3 local;
        switch (boxShape)
        {
            case BoxShape b: box = b; local = Vector3.Zero; break;
            case TransformedShape { OriginalShape: BoxShape b } t when IsIdentity(t.Transformation): box = b; local = t.Translation; break;
            default: return false;
        }
        var jc = coin.RigidBody;
        var jb = boxShape.RigidBody;
        var boxPose = new BoxPose((Vector3)jb.Position + Vector3.Transform(local, (Quaternion)jb.Orientation), jb.Orientation, (Vector3)box.Size * 0.5f);
        Span<(Vector3 OnCoin, Vector3 OnBox)> points = stackalloc (Vector3, Vector3)[4];
        var count = CoinOnBoxFace(new CoinPose(jc.Position, jc.Orientation, coin.Radius, coin.Height), boxPose, points, out var normal);
        if (count < 0) return false;
        // Apart and fast: the library's search looks ahead (a flat coin falling at 55 u/s went into the floor past the overlap test).
        if (count == 0 && (jc.EnableCcd || jb.EnableCcd)) return false;
        // The library keeps a pair under the shape with the smaller id first, its point first.
        var coinFirst = coin.ShapeId < boxShape.ShapeId;
        for (var k = 0; k < count; k++)
        {
            var (onCoin, onBox) = points[k];
            if (coinFirst) _world.RegisterContact(coin.ShapeId, boxShape.ShapeId, jc, jb, (JVector)onCoin, (JVector)onBox, (JVector)(-normal));
            else _world.RegisterContact(boxShape.ShapeId, coin.ShapeId, jb, jc, (JVector)onBox, (JVector)onCoin, (JVector)normal);
        }
        return true;
    }

    private static bool IsIdentity(in JMatrix m) =>
        MathF.Abs(m.M11 - 1) < 1e-6f && MathF.Abs(m.M22 - 1) < 1e-6f && MathF.Abs(m.M33 - 1) < 1e-6f;

    private static Vector3 BoxAxis(in BoxPose box, int k) =>
        Vector3.Transform(k == 0 ? Vector3.UnitX : k == 1 ? Vector3.UnitY : Vector3.UnitZ, box.Rotation);

    /// <summary>A box placed in the world: centre, rotation, half its size.</summary>
    internal readonly record struct BoxPose(Vector3 Centre, Quaternion Rotation, Vector3 Half);

    /// <summary>
    /// The contacts of a coin lying square (within a degree) to a face of a box and wholly over that
    /// face: points of the coin inside the box and the matching points on the face, and the face's
    /// outward normal. Returns how many (0 when apart), or -1 when the coin is not lying so.
    /// </summary>
    internal static int CoinOnBoxFace(in CoinPose coin, in BoxPose box, Span<(Vector3 OnCoin, Vector3 OnBox)> into, out Vector3 normal)
    {
        normal = default;
        // A pose gone to infinity or NaN (a scene's absurd mass or size): the library's search decides.
        if (!float.IsFinite(coin.Position.X + coin.Position.Y + coin.Position.Z + coin.Rotation.W + box.Centre.X + box.Centre.Y + box.Centre.Z + box.Half.X + box.Half.Y + box.Half.Z)) return -1;
        var n = Vector3.Transform(Vector3.UnitY, coin.Rotation);
        var rel = coin.Position - box.Centre;
        // The box axis the coin's axis runs along.
        Vector3 w = default, t1 = default, t2 = default;
        float half = 0, half1 = 0, half2 = 0, best = 0;
        for (var k = 0; k < 3; k++)
        {
            var axis = BoxAxis(box, k);
            var c = MathF.Abs(Vector3.Dot(axis, n));
            if (c <= best) continue;
            best = c;
            w = axis;
            (half, half1, half2) = k == 0 ? (box.Half.X, box.Half.Y, box.Half.Z) : k == 1 ? (box.Half.Y, box.Half.Z, box.Half.X) : (box.Half.Z, box.Half.X, box.Half.Y);
            var k1 = (k + 1) % 3;
            var k2 = (k + 2) % 3;
            t1 = BoxAxis(box, k1);
            t2 = BoxAxis(box, k2);
        }
        if (best < FlatOnFaceCos) return -1;
        var height = Vector3.Dot(rel, w);
        if (height < 0) { w = -w; height = -height; }
        // Wholly over the face, clear of its edges by a margin: no side of the box is involved.
        var r = coin.Radius;
        const float edgeMargin = 0.05f;
        if (MathF.Abs(Vector3.Dot(rel, t1)) > half1 - r - edgeMargin || MathF.Abs(Vector3.Dot(rel, t2)) > half2 - r - edgeMargin) return -1;
        var h = coin.Height * 0.5f;
        var cos = MathF.Abs(Vector3.Dot(n, w));
        var reach = h * cos + r * MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
        var depth = half - (height - reach);
        if (depth <= 0) return 0;
        // Sunk deeper than half the coin: the general search decides which way out.
        if (depth > h) return -1;
        normal = w;
        var face = coin.Position - MathF.Sign(Vector3.Dot(n, w)) * h * n;
        var u = Vector3.Transform(Vector3.UnitX, coin.Rotation);
        var v = Vector3.Transform(Vector3.UnitZ, coin.Rotation);
        var count = 0;
        for (var k = 0; k < 4; k++)
        {
            var p = face + r * (k switch { 0 => u, 1 => -u, 2 => v, _ => -v });
            var d = half - Vector3.Dot(p - box.Centre, w);
            if (d < 0) continue;
            into[count++] = (p, p + d * w);
        }
        return count;
    }

    /// <summary>The library's own deepest contact of a coin and a box (normal from the box towards the coin, and depth).</summary>
    internal static bool LibraryCoinOnBox(in CoinPose coin, in BoxPose box, out Vector3 normal, out float depth)
    {
        var sc = new CylinderShape(coin.Height, coin.Radius);
        var sb = new BoxShape((JVector)(box.Half * 2));
        JQuaternion qc = coin.Rotation, qb = box.Rotation;
        JVector pc = coin.Position, pb = box.Centre;
        var hit = Jitter2.Collision.NarrowPhase.MprEpa(sc, sb, qc, qb, pc, pb, out _, out _, out var n, out depth);
        normal = n;
        return hit;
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
        // Sunk into one another by more than half a coin (coins that grew at once): which way out is
        // the general search's to decide, as it was before these contacts.
        if (MathF.Min(axialDepth, sideDepth) > MathF.Min(ha, hb)) return -1;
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
