using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>Gives a piece or zone that came without a collider one shaped like what it shows.</summary>
internal static class PieceColliders
{
    /// <summary>The existing collider made solid, or a new mesh collider from the object's look.</summary>
    public static void SolidOrMesh(SceneObject obj, bool convex)
    {
        var existing = obj.GetComponent<Collider>();
        if (existing != null)
        {
            existing.IsTrigger = false;
            return;
        }
        var mesh = new MeshCollider { convex = convex };
        FillFromLook(mesh, obj.GetComponent<ShapeVisual>());
        obj.AddComponent(mesh);
    }

    /// <summary>
    /// Round looks (coins, discs, cylinders, spheres) get a 16-sided prism, the rest the box of
    /// their size. An object that shows nothing gets an empty mesh, which touches nothing.
    /// </summary>
    internal static void FillFromLook(MeshCollider mesh, ShapeVisual? look)
    {
        if (look == null) return;
        var half = look.size * 0.5f;
        var c = look.center;
        var round = look.shape is ShapeKind.Coin or ShapeKind.Cylinder or GameShapes.HoleCoin or GameShapes.JadeDisc or ShapeKind.Sphere;
        if (round) Prism(mesh, c, half, 16);
        else Box(mesh, c, half);
    }

    private static void Box(MeshCollider mesh, Vector3 c, Vector3 h)
    {
        var v = new Vector3[8];
        for (var i = 0; i < 8; i++)
            v[i] = c + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        mesh.vertices = v;
        mesh.triangles =
        [
            0, 2, 1, 1, 2, 3, // -z
            4, 5, 6, 5, 7, 6, // +z
            0, 1, 4, 1, 5, 4, // -y
            2, 6, 3, 3, 6, 7, // +y
            0, 4, 2, 2, 4, 6, // -x
            1, 3, 5, 3, 7, 5, // +x
        ];
    }

    private static void Prism(MeshCollider mesh, Vector3 c, Vector3 h, int sides)
    {
        var v = new Vector3[sides * 2];
        for (var i = 0; i < sides; i++)
        {
            var a = i * MathF.Tau / sides;
            var x = MathF.Cos(a) * h.X;
            var z = MathF.Sin(a) * h.Z;
            v[i] = c + new Vector3(x, -h.Y, z);
            v[sides + i] = c + new Vector3(x, h.Y, z);
        }
        var t = new List<int>();
        for (var i = 1; i < sides - 1; i++)
        {
            t.AddRange([0, i, i + 1]);                          // bottom
            t.AddRange([sides, sides + i + 1, sides + i]);      // top
        }
        for (var i = 0; i < sides; i++)
        {
            var j = (i + 1) % sides;
            t.AddRange([i, sides + i, j, j, sides + i, sides + j]);
        }
        mesh.vertices = v;
        mesh.triangles = t.ToArray();
    }
}
