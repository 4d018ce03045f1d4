/*
 * Checks the generated meshes as plain vertex lists, without a window: winding, size, and where
 * the coin carries glyph coordinates. Vertices are not shared through indices; each run of three
 * entries is one triangle, and positions, normals and texture coordinates run in parallel.
 */
using System.Numerics;
using CoinPusher.Desktop.Window;
using CoinPusher.Engine;

namespace CoinPusher.Desktop.Tests.Window;

public class MeshTests
{
    public static TheoryData<string> Meshes => new() { "coin", "box", "cylinder", "ring", "sphere", "cone" };

    /// <summary>
    /// A name without an arm of its own becomes the cone, so a mesh added to Meshes needs one here
    /// too.
    /// </summary>
    private static MeshBuilder Make(string name) => name switch
    {
        "coin" => MeshBuilder.Coin(),
        "box" => MeshBuilder.Box(),
        "cylinder" => MeshBuilder.Cylinder(),
        "ring" => MeshBuilder.Cylinder(24, 0.35f),
        "sphere" => MeshBuilder.Sphere(),
        _ => MeshBuilder.Cone(),
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_triangle_faces_outwards_and_fits_the_unit_box(string name)
    {
        // Raylib culls clockwise triangles: a wrong winding makes a face vanish.
        var m = Make(name);
        var p = m.Positions;
        var n = m.Normals;
        for (var t = 0; t < m.TriangleCount; t++)
        {
            var a = p[3 * t]; var b = p[3 * t + 1]; var c = p[3 * t + 2];
            // Counter-clockwise corners give a normal towards the viewer: (0,0,0), (1,0,0),
            // (0,1,0) give (0,0,1).
            var face = Vector3.Cross(b - a, c - a);
            var given = n[3 * t] + n[3 * t + 1] + n[3 * t + 2];
            // Only the sign matters, so nothing is normalised. A triangle without area gives 0 and
            // fails too.
            Assert.True(Vector3.Dot(face, given) > 0, $"{name}: triangle {t} winds against its normal");
            foreach (var v in new[] { a, b, c })
                Assert.True(MathF.Abs(v.X) <= 0.5001f && MathF.Abs(v.Y) <= 0.5001f && MathF.Abs(v.Z) <= 0.5001f, $"{name}: {v} outside the unit box");
        }
    }

    [Fact]
    public void The_coin_is_a_low_poly_mesh_with_glyph_coordinates_on_both_faces_only()
    {
        var coin = MeshBuilder.Coin();
        Assert.Equal(128, coin.TriangleCount);
        var faces = 0;
        for (var i = 0; i < coin.Positions.Count; i++)
        {
            var uv = coin.TexCoords[i];
            // A negative U marks a vertex that carries no glyph.
            if (uv.X < 0) continue;
            faces++;
            Assert.True(MathF.Abs(coin.Normals[i].Y) > 0.99f, "glyph coordinates on a vertex that is not on a face");
            Assert.InRange(uv.X, 0f, 1f);
            Assert.InRange(uv.Y, 0f, 1f);
        }
        // Two faces of 16 triangles with 3 vertices each make 96.
        Assert.Equal(2 * 16 * 3, faces);
    }
}
