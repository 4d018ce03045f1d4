using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// The game's composed shapes: each a name (what a ShapeVisual's "shape" says in the scene file)
/// and its parts, primitives posed in the shape's unit box. A new shape is a name constant and one
/// entry of <see cref="Parts"/>; the window draws it from these parts.
/// </summary>
public static partial class GameShapes
{
    /// <summary>A lucky coin: a coin with a square hole.</summary>
    public const string HoleCoin = "HoleCoin";
    /// <summary>A gold ingot (boat shape with a raised crown).</summary>
    public const string Ingot = "Ingot";
    /// <summary>A red envelope.</summary>
    public const string Envelope = "Envelope";
    /// <summary>A beckoning cat.</summary>
    public const string Cat = "Cat";
    /// <summary>A jade disc with a hole.</summary>
    public const string JadeDisc = "JadeDisc";
    /// <summary>A wrapped gift box with ribbons.</summary>
    public const string GiftBox = "GiftBox";
    /// <summary>A standing figure in robes (the god of wealth).</summary>
    public const string Figure = "Figure";
    /// <summary>A fish, along the local z axis (koi, swimming targets).</summary>
    public const string Fish = "Fish";
    /// <summary>A squat toad.</summary>
    public const string Toad = "Toad";
    /// <summary>A turtle with a domed shell.</summary>
    public const string Turtle = "Turtle";
    /// <summary>A four-legged beast with a horn.</summary>
    public const string Qilin = "Qilin";
    /// <summary>A dragon: a chain of body segments with a head.</summary>
    public const string Dragon = "Dragon";
    /// <summary>A cannon barrel on a round base, pointing along local z.</summary>
    public const string Cannon = "Cannon";
    /// <summary>A burst of rays (effects).</summary>
    public const string Burst = "Burst";

    private static readonly Vector4 Gold = new(1f, 0.78f, 0.25f, 1f);
    private static readonly Vector4 Red = new(0.78f, 0.08f, 0.06f, 1f);
    private static readonly Vector4 Dark = new(0.08f, 0.05f, 0.05f, 1f);
    private static readonly Vector4 Skin = new(0.98f, 0.82f, 0.66f, 1f);

    private static ShapePart Part(ShapePrimitive m, Vector3 scale, Vector3 at, Vector4? tint = null, Vector4? fixedColor = null, float? metallic = null,
        float yaw = 0, float pitch = 0, float roll = 0, bool glyph = false) =>
        ShapePart.Of(m, scale, at, tint, fixedColor, metallic, yaw, pitch, roll, glyph);

    /// <summary>Every composed shape by name, in a fixed order.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, ShapePart[]>> Parts = new Dictionary<string, ShapePart[]>
    {
        [HoleCoin] =
        [
            Part(ShapePrimitive.Coin, Vector3.One, Vector3.Zero, glyph: true),
            Part(ShapePrimitive.Box, new(0.24f, 1.04f, 0.24f), Vector3.Zero, fixedColor: new Vector4(0.35f, 0.05f, 0.03f, 1f), metallic: 0f),
        ],
        [Ingot] =
        [
            Part(ShapePrimitive.Sphere, new(1f, 0.5f, 0.62f), new(0, -0.2f, 0)),
            Part(ShapePrimitive.Sphere, new(0.36f, 0.42f, 0.5f), new(-0.36f, 0.02f, 0), roll: 20),
            Part(ShapePrimitive.Sphere, new(0.36f, 0.42f, 0.5f), new(0.36f, 0.02f, 0), roll: -20),
            Part(ShapePrimitive.Sphere, new(0.42f, 0.5f, 0.42f), new(0, 0.1f, 0), tint: new(1.05f, 1.02f, 0.9f, 1f)),
        ],
        [Envelope] =
        [
            Part(ShapePrimitive.Box, new(0.7f, 1f, 0.1f), Vector3.Zero),
            Part(ShapePrimitive.Box, new(0.72f, 0.08f, 0.11f), new(0, 0.18f, 0), fixedColor: Gold, metallic: 0.8f),
            Part(ShapePrimitive.Cylinder, new(0.3f, 0.04f, 0.3f), new(0, 0.05f, 0.06f), fixedColor: Gold, metallic: 0.8f, pitch: 90),
        ],
        [Cat] =
        [
            Part(ShapePrimitive.Sphere, new(0.8f, 0.7f, 0.7f), new(0, -0.15f, 0)),
            Part(ShapePrimitive.Sphere, new(0.6f, 0.55f, 0.55f), new(0, 0.24f, 0.02f)),
            Part(ShapePrimitive.Cone, new(0.16f, 0.2f, 0.12f), new(-0.18f, 0.52f, 0), roll: 15),
            Part(ShapePrimitive.Cone, new(0.16f, 0.2f, 0.12f), new(0.18f, 0.52f, 0), roll: -15),
            Part(ShapePrimitive.Sphere, new(0.18f, 0.3f, 0.18f), new(0.36f, 0.3f, 0.12f)),
            Part(ShapePrimitive.Cylinder, new(0.52f, 0.06f, 0.5f), new(0, 0.02f, 0), fixedColor: Red, metallic: 0f),
            Part(ShapePrimitive.Sphere, new(0.12f, 0.12f, 0.12f), new(0, -0.02f, 0.26f), fixedColor: Gold, metallic: 1f),
            Part(ShapePrimitive.Sphere, new(0.07f, 0.07f, 0.05f), new(-0.12f, 0.28f, 0.28f), fixedColor: Dark, metallic: 0f),
            Part(ShapePrimitive.Sphere, new(0.07f, 0.07f, 0.05f), new(0.12f, 0.28f, 0.28f), fixedColor: Dark, metallic: 0f),
            Part(ShapePrimitive.Coin, new(0.34f, 0.05f, 0.34f), new(0, -0.2f, 0.33f), fixedColor: Gold, metallic: 1f, pitch: 80),
        ],
        [JadeDisc] = [Part(ShapePrimitive.Ring, Vector3.One, Vector3.Zero)],
        [GiftBox] =
        [
            Part(ShapePrimitive.Box, new(0.9f, 0.8f, 0.9f), new(0, -0.1f, 0)),
            Part(ShapePrimitive.Box, new(0.94f, 0.84f, 0.16f), new(0, -0.1f, 0), fixedColor: Gold, metallic: 0.7f),
            Part(ShapePrimitive.Box, new(0.16f, 0.84f, 0.94f), new(0, -0.1f, 0), fixedColor: Gold, metallic: 0.7f),
            Part(ShapePrimitive.Sphere, new(0.3f, 0.2f, 0.16f), new(-0.14f, 0.38f, 0), fixedColor: Gold, metallic: 0.7f, roll: 25),
            Part(ShapePrimitive.Sphere, new(0.3f, 0.2f, 0.16f), new(0.14f, 0.38f, 0), fixedColor: Gold, metallic: 0.7f, roll: -25),
        ],
        [Figure] =
        [
            Part(ShapePrimitive.Cone, new(0.8f, 0.75f, 0.7f), new(0, -0.12f, 0)),
            Part(ShapePrimitive.Cylinder, new(0.62f, 0.2f, 0.55f), new(0, -0.42f, 0)),
            Part(ShapePrimitive.Sphere, new(0.3f, 0.3f, 0.3f), new(0, 0.28f, 0), fixedColor: Skin, metallic: 0f),
            Part(ShapePrimitive.Cylinder, new(0.3f, 0.16f, 0.3f), new(0, 0.44f, 0), fixedColor: Dark, metallic: 0.2f),
            Part(ShapePrimitive.Box, new(0.5f, 0.05f, 0.06f), new(0, 0.46f, -0.05f), fixedColor: Dark, metallic: 0.2f),
            Part(ShapePrimitive.Sphere, new(0.16f, 0.16f, 0.1f), new(0, 0.16f, 0.13f), fixedColor: Dark, metallic: 0f),
            Part(ShapePrimitive.Box, new(0.72f, 0.08f, 0.12f), new(0, 0.08f, 0), fixedColor: Gold, metallic: 0.8f),
            Part(ShapePrimitive.Sphere, new(0.3f, 0.16f, 0.2f), new(0, -0.02f, 0.28f), fixedColor: Gold, metallic: 1f),
        ],
        [Fish] =
        [
            Part(ShapePrimitive.Sphere, new(0.42f, 0.5f, 0.85f), new(0, 0, 0.06f)),
            Part(ShapePrimitive.Cone, new(0.42f, 0.3f, 0.1f), new(0, 0, -0.42f), pitch: -90, tint: new(1f, 0.85f, 0.6f, 1f)),
            Part(ShapePrimitive.Cone, new(0.1f, 0.25f, 0.3f), new(0, 0.28f, 0.05f), tint: new(1f, 0.85f, 0.6f, 1f)),
            Part(ShapePrimitive.Sphere, new(0.08f, 0.08f, 0.08f), new(-0.15f, 0.08f, 0.33f), fixedColor: Dark, metallic: 0f),
            Part(ShapePrimitive.Sphere, new(0.08f, 0.08f, 0.08f), new(0.15f, 0.08f, 0.33f), fixedColor: Dark, metallic: 0f),
        ],
        [Toad] =
        [
            Part(ShapePrimitive.Sphere, new(1f, 0.55f, 0.9f), new(0, -0.15f, 0)),
            Part(ShapePrimitive.Sphere, new(0.7f, 0.42f, 0.55f), new(0, 0.12f, 0.15f)),
            Part(ShapePrimitive.Sphere, new(0.2f, 0.2f, 0.2f), new(-0.2f, 0.3f, 0.25f)),
            Part(ShapePrimitive.Sphere, new(0.2f, 0.2f, 0.2f), new(0.2f, 0.3f, 0.25f)),
            Part(ShapePrimitive.Sphere, new(0.08f, 0.08f, 0.06f), new(-0.22f, 0.34f, 0.34f), fixedColor: Dark, metallic: 0f),
            Part(ShapePrimitive.Sphere, new(0.08f, 0.08f, 0.06f), new(0.22f, 0.34f, 0.34f), fixedColor: Dark, metallic: 0f),
            Part(ShapePrimitive.Coin, new(0.3f, 0.05f, 0.3f), new(0, 0.02f, 0.44f), fixedColor: Gold, metallic: 1f, pitch: 80),
        ],
        [Turtle] =
        [
            Part(ShapePrimitive.Sphere, new(0.9f, 0.5f, 1f), new(0, -0.05f, 0)),
            Part(ShapePrimitive.Cylinder, new(0.92f, 0.1f, 1.02f), new(0, -0.2f, 0), tint: new(0.8f, 0.75f, 0.6f, 1f)),
            Part(ShapePrimitive.Sphere, new(0.3f, 0.26f, 0.34f), new(0, -0.12f, 0.55f), tint: new(0.85f, 0.9f, 0.7f, 1f)),
            Part(ShapePrimitive.Sphere, new(0.2f, 0.14f, 0.26f), new(-0.4f, -0.3f, 0.3f), tint: new(0.85f, 0.9f, 0.7f, 1f)),
            Part(ShapePrimitive.Sphere, new(0.2f, 0.14f, 0.26f), new(0.4f, -0.3f, 0.3f), tint: new(0.85f, 0.9f, 0.7f, 1f)),
            Part(ShapePrimitive.Sphere, new(0.2f, 0.14f, 0.26f), new(-0.4f, -0.3f, -0.3f), tint: new(0.85f, 0.9f, 0.7f, 1f)),
            Part(ShapePrimitive.Sphere, new(0.2f, 0.14f, 0.26f), new(0.4f, -0.3f, -0.3f), tint: new(0.85f, 0.9f, 0.7f, 1f)),
        ],
        [Qilin] =
        [
            Part(ShapePrimitive.Sphere, new(0.45f, 0.45f, 0.85f), new(0, 0, 0)),
            Part(ShapePrimitive.Sphere, new(0.3f, 0.3f, 0.36f), new(0, 0.28f, 0.4f)),
            Part(ShapePrimitive.Cone, new(0.08f, 0.22f, 0.08f), new(0, 0.5f, 0.42f), fixedColor: Gold, metallic: 1f, pitch: 20),
            Part(ShapePrimitive.Cylinder, new(0.1f, 0.4f, 0.1f), new(-0.14f, -0.3f, 0.25f)),
            Part(ShapePrimitive.Cylinder, new(0.1f, 0.4f, 0.1f), new(0.14f, -0.3f, 0.25f)),
            Part(ShapePrimitive.Cylinder, new(0.1f, 0.4f, 0.1f), new(-0.14f, -0.3f, -0.25f)),
            Part(ShapePrimitive.Cylinder, new(0.1f, 0.4f, 0.1f), new(0.14f, -0.3f, -0.25f)),
            Part(ShapePrimitive.Cone, new(0.14f, 0.35f, 0.14f), new(0, 0.12f, -0.5f), pitch: -60, fixedColor: Red, metallic: 0f),
        ],
        [Dragon] = DragonParts(),
        [Cannon] =
        [
            Part(ShapePrimitive.Cylinder, new(1f, 0.3f, 1f), new(0, -0.35f, 0)),
            Part(ShapePrimitive.Sphere, new(0.5f, 0.5f, 0.5f), new(0, -0.1f, 0)),
            Part(ShapePrimitive.Cylinder, new(0.3f, 0.8f, 0.3f), new(0, 0, 0.25f), pitch: 90, fixedColor: Gold, metallic: 1f),
            Part(ShapePrimitive.Ring, new(0.38f, 0.1f, 0.38f), new(0, 0, 0.62f), pitch: 90, fixedColor: Red, metallic: 0.2f),
        ],
        [Burst] = BurstParts(),
    }.Concat(CannonShapes()).ToList();

    private static readonly Lazy<ShapeLibrary> s_library = new(CreateLibrary);

    /// <summary>The primitives and every composed shape, made once.</summary>
    public static ShapeLibrary Library => s_library.Value;

    public static ShapeLibrary CreateLibrary()
    {
        var lib = new ShapeLibrary();
        foreach (var (name, parts) in Parts) lib.Add(name, parts);
        return lib;
    }

    private static ShapePart[] DragonParts()
    {
        var parts = new List<ShapePart>();
        const int n = 7;
        for (var i = 0; i < n; i++)
        {
            var u = i / (float)(n - 1);
            var s = 0.32f - 0.18f * u;
            var z = 0.35f - 0.8f * u;
            var y = 0.12f * MathF.Sin(u * MathF.Tau * 1.2f);
            parts.Add(Part(ShapePrimitive.Sphere, new(s, s, s * 1.3f), new(0, y, z)));
        }
        parts.Add(Part(ShapePrimitive.Sphere, new(0.3f, 0.26f, 0.36f), new(0, 0.08f, 0.45f)));
        parts.Add(Part(ShapePrimitive.Cone, new(0.06f, 0.2f, 0.06f), new(-0.08f, 0.28f, 0.4f), fixedColor: Gold, metallic: 1f, pitch: -25));
        parts.Add(Part(ShapePrimitive.Cone, new(0.06f, 0.2f, 0.06f), new(0.08f, 0.28f, 0.4f), fixedColor: Gold, metallic: 1f, pitch: -25));
        parts.Add(Part(ShapePrimitive.Sphere, new(0.06f, 0.06f, 0.05f), new(-0.1f, 0.14f, 0.6f), fixedColor: Dark, metallic: 0f));
        parts.Add(Part(ShapePrimitive.Sphere, new(0.06f, 0.06f, 0.05f), new(0.1f, 0.14f, 0.6f), fixedColor: Dark, metallic: 0f));
        parts.Add(Part(ShapePrimitive.Sphere, new(0.12f, 0.12f, 0.12f), new(0, -0.05f, 0.65f), fixedColor: new Vector4(1f, 0.3f, 0.2f, 1f), metallic: 0.3f));
        return parts.ToArray();
    }

    private static ShapePart[] BurstParts()
    {
        var parts = new List<ShapePart>();
        for (var i = 0; i < 8; i++)
            parts.Add(Part(ShapePrimitive.Box, new(0.08f, 0.08f, 1f), Vector3.Zero, yaw: i * 22.5f));
        parts.Add(Part(ShapePrimitive.Sphere, new(0.35f, 0.35f, 0.35f), Vector3.Zero));
        return parts.ToArray();
    }
}
