using System.Numerics;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// Builds the game's meshes in code, each in a unit box centred on the origin (the shape's size
/// scales it). Triangles carry their own vertices, so flat and smooth parts can sit side by side.
/// A texture coordinate of (−1, −1) marks a vertex outside a coin face (no glyph there).
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Vector2> _uv = new();

    public int TriangleCount => _pos.Count / 3;
    public IReadOnlyList<Vector3> Positions => _pos;
    public IReadOnlyList<Vector3> Normals => _nrm;
    public IReadOnlyList<Vector2> TexCoords => _uv;

    private static readonly Vector2 NoFace = new(-1f, -1f);

    public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        _pos.Add(a); _pos.Add(b); _pos.Add(c);
        _nrm.Add(na); _nrm.Add(nb); _nrm.Add(nc);
        _uv.Add(ua); _uv.Add(ub); _uv.Add(uc);
    }

    public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 n) => Tri(a, b, c, n, n, n, NoFace, NoFace, NoFace);

    public void FlatTri(Vector3 a, Vector3 b, Vector3 c) => Tri(a, b, c, Vector3.Normalize(Vector3.Cross(b - a, c - a)));

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
    {
        Tri(a, b, c, n);
        Tri(a, c, d, n);
    }

    /// <summary>Uploads to the GPU as an indexed mesh: corners that agree in position, normal and texture coordinate are shared.</summary>
    public unsafe Mesh Upload()
    {
        var index = new Dictionary<(Vector3, Vector3, Vector2), ushort>();
        var verts = new List<(Vector3 P, Vector3 N, Vector2 T)>();
        var indices = new ushort[_pos.Count];
        for (var i = 0; i < _pos.Count; i++)
        {
            var key = (_pos[i], _nrm[i], _uv[i]);
            if (!index.TryGetValue(key, out var k))
            {
                if (verts.Count >= ushort.MaxValue) throw new InvalidOperationException("mesh too large for 16-bit indices");
                k = (ushort)verts.Count;
                index[key] = k;
                verts.Add(key);
            }
            indices[i] = k;
        }
        var mesh = new Mesh(verts.Count, _pos.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var nn = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        var ix = mesh.IndicesAs<ushort>();
        for (var i = 0; i < verts.Count; i++)
        {
            v[i] = verts[i].P;
            nn[i] = verts[i].N;
            t[i] = verts[i].T;
        }
        indices.CopyTo(ix);
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    // ---------------------------------------------------------------- shapes

    /// <summary>
    /// A coin of diameter 1 and thickness 1 along y, with a bevelled rim and a recessed face:
    /// 16 sides × (side 2 + rim bevel 2 + face 1) + both faces' bevel and fan = 128 triangles.
    /// </summary>
    public static MeshBuilder Coin(int sides = 16)
    {
        var b = new MeshBuilder();
        const float r = 0.5f, h = 0.5f;
        const float inner = 0.41f;      // where the bevel meets the face
        const float recess = 0.16f;     // how far the face sits below the rim, in thickness
        for (var i = 0; i < sides; i++)
        {
            var a0 = MathF.Tau * i / sides;
            var a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            // Side: smooth normals.
            var p0 = d0 * r; var p1 = d1 * r;
            b.Tri(p0 + new Vector3(0, -h, 0), p1 + new Vector3(0, h, 0), p1 + new Vector3(0, -h, 0), d0, d1, d1, NoFace, NoFace, NoFace);
            b.Tri(p0 + new Vector3(0, -h, 0), p0 + new Vector3(0, h, 0), p1 + new Vector3(0, h, 0), d0, d0, d1, NoFace, NoFace, NoFace);
            foreach (var s in stackalloc[] { 1f, -1f })
            {
                var up = new Vector3(0, s, 0);
                var rimY = s * h;
                var faceY = s * (h - recess);
                var o0 = p0 + new Vector3(0, rimY, 0);
                var o1 = p1 + new Vector3(0, rimY, 0);
                var i0 = d0 * inner + new Vector3(0, faceY, 0);
                var i1 = d1 * inner + new Vector3(0, faceY, 0);
                // The bevel leans outwards: a raised rim around the face.
                var bn0 = Vector3.Normalize(up * 0.8f + d0 * 0.6f);
                var bn1 = Vector3.Normalize(up * 0.8f + d1 * 0.6f);
                if (s < 0)
                {
                    b.Tri(o0, i1, o1, bn0, bn1, bn1, NoFace, NoFace, NoFace);
                    b.Tri(o0, i0, i1, bn0, bn0, bn1, NoFace, NoFace, NoFace);
                }
                else
                {
                    b.Tri(o0, o1, i1, bn0, bn1, bn1, NoFace, NoFace, NoFace);
                    b.Tri(o0, i1, i0, bn0, bn1, bn0, NoFace, NoFace, NoFace);
                }
                // The face: a fan, with texture coordinates across the face for the glyph.
                var c = new Vector3(0, faceY, 0);
                var uc = FaceUv(Vector3.Zero, s);
                var u0 = FaceUv(d0 * inner, s);
                var u1 = FaceUv(d1 * inner, s);
                if (s > 0) b.Tri(c, i1, i0, up, up, up, uc, u1, u0);
                else b.Tri(c, i0, i1, up, up, up, uc, u0, u1);
            }
        }
        return b;
    }

    // The glyph fills the face's inner square; the back face reads mirrored the right way round.
    private static Vector2 FaceUv(Vector3 p, float side) =>
        new(0.5f + side * p.X / 0.82f, 0.5f + p.Z / 0.82f);

    public static MeshBuilder Box()
    {
        var b = new MeshBuilder();
        const float e = 0.5f;
        Vector3 P(float x, float y, float z) => new(x * e, y * e, z * e);
        b.Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ);
        b.Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), -Vector3.UnitZ);
        b.Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), Vector3.UnitX);
        b.Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), -Vector3.UnitX);
        b.Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), Vector3.UnitY);
        b.Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY);
        return b;
    }

    /// <summary>A cylinder of diameter 1 and height 1 along y; with a hole when <paramref name="hole"/> is above 0 (a ring).</summary>
    public static MeshBuilder Cylinder(int sides = 20, float hole = 0f)
    {
        var b = new MeshBuilder();
        const float r = 0.5f, h = 0.5f;
        var ri = r * hole;
        for (var i = 0; i < sides; i++)
        {
            var a0 = MathF.Tau * i / sides;
            var a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var lo = new Vector3(0, -h, 0);
            var hi = new Vector3(0, h, 0);
            b.Tri(d0 * r + lo, d1 * r + hi, d1 * r + lo, d0, d1, d1, NoFace, NoFace, NoFace);
            b.Tri(d0 * r + lo, d0 * r + hi, d1 * r + hi, d0, d0, d1, NoFace, NoFace, NoFace);
            if (ri > 0)
            {
                b.Tri(d0 * ri + lo, d1 * ri + lo, d1 * ri + hi, -d0, -d1, -d1, NoFace, NoFace, NoFace);
                b.Tri(d0 * ri + lo, d1 * ri + hi, d0 * ri + hi, -d0, -d1, -d0, NoFace, NoFace, NoFace);
                b.Quad(d0 * ri + hi, d1 * ri + hi, d1 * r + hi, d0 * r + hi, Vector3.UnitY);
                b.Quad(d0 * r + lo, d1 * r + lo, d1 * ri + lo, d0 * ri + lo, -Vector3.UnitY);
            }
            else
            {
                b.Tri(hi, d1 * r + hi, d0 * r + hi, Vector3.UnitY);
                b.Tri(lo, d0 * r + lo, d1 * r + lo, -Vector3.UnitY);
            }
        }
        return b;
    }

    /// <summary>A sphere of diameter 1.</summary>
    public static MeshBuilder Sphere(int rings = 10, int sides = 16)
    {
        var b = new MeshBuilder();
        Vector3 At(int ring, int side)
        {
            var th = MathF.PI * ring / rings;
            var ph = MathF.Tau * side / sides;
            return new Vector3(MathF.Sin(th) * MathF.Cos(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Sin(ph));
        }
        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < sides; j++)
            {
                var a = At(i, j); var c = At(i + 1, j); var d = At(i + 1, j + 1); var e = At(i, j + 1);
                if (i > 0) b.Tri(a * 0.5f, e * 0.5f, d * 0.5f, a, e, d, NoFace, NoFace, NoFace);
                if (i < rings - 1) b.Tri(a * 0.5f, d * 0.5f, c * 0.5f, a, d, c, NoFace, NoFace, NoFace);
            }
        }
        return b;
    }

    /// <summary>A cone of base diameter 1 and height 1 along y, point up.</summary>
    public static MeshBuilder Cone(int sides = 12)
    {
        var b = new MeshBuilder();
        var top = new Vector3(0, 0.5f, 0);
        for (var i = 0; i < sides; i++)
        {
            var a0 = MathF.Tau * i / sides;
            var a1 = MathF.Tau * (i + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * 0.5f, -0.5f, MathF.Sin(a0) * 0.5f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.5f, -0.5f, MathF.Sin(a1) * 0.5f);
            var n0 = Vector3.Normalize(new Vector3(MathF.Cos(a0), 0.5f, MathF.Sin(a0)));
            var n1 = Vector3.Normalize(new Vector3(MathF.Cos(a1), 0.5f, MathF.Sin(a1)));
            b.Tri(p0, top, p1, n0, Vector3.Normalize(n0 + n1), n1, NoFace, NoFace, NoFace);
            b.Tri(new Vector3(0, -0.5f, 0), p0, p1, -Vector3.UnitY);
        }
        return b;
    }

    /// <summary>A flat square of side 1 in the x-z plane facing up, with texture coordinates 0 to 1 across it.</summary>
    public static MeshBuilder Square()
    {
        var b = new MeshBuilder();
        var a = new Vector3(-0.5f, 0, -0.5f);
        var c = new Vector3(0.5f, 0, -0.5f);
        var d = new Vector3(0.5f, 0, 0.5f);
        var e = new Vector3(-0.5f, 0, 0.5f);
        var up = Vector3.UnitY;
        b.Tri(a, e, d, up, up, up, new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1));
        b.Tri(a, d, c, up, up, up, new Vector2(0, 0), new Vector2(1, 1), new Vector2(1, 0));
        return b;
    }
}
