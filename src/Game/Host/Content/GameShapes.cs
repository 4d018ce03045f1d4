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
    /// <summary>A carp along the local z axis, head forward: forked tail, fins, scales, eyes and barbels (koi, swimming koi).</summary>
    public const string Fish = "Fish";
    /// <summary>A squat toad.</summary>
    public const string Toad = "Toad";
    /// <summary>A turtle with a domed shell.</summary>
    public const string Turtle = "Turtle";
    /// <summary>A four-legged beast with a horn.</summary>
    public const string Qilin = "Qilin";
    /// <summary>A dragon along the local z axis: a winding scaled body with spines, legs and a tail tuft, a horned head with whiskers.</summary>
    public const string Dragon = "Dragon";
    /// <summary>A cannon barrel on a round base, pointing along local z.</summary>
    public const string Cannon = "Cannon";
    /// <summary>A burst of rays (effects).</summary>
    public const string Burst = "Burst";

    private static readonly Vector4 Gold = new(1f, 0.78f, 0.25f, 1f);
    private static readonly Vector4 Red = new(0.78f, 0.08f, 0.06f, 1f);
    private static readonly Vector4 Dark = new(0.08f, 0.05f, 0.05f, 1f);
    private static readonly Vector4 Skin = new(0.98f, 0.82f, 0.66f, 1f);
    // Declared before the parts that use them: static fields are set in the order they are written.
    private static readonly Vector4 White = new(1f, 0.98f, 0.94f, 1f);
    private static readonly Vector4 Fin = new(1f, 0.88f, 0.62f, 1f);
    private static readonly Vector4 Pale = new(1.12f, 1.06f, 0.82f, 1f);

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
        [Fish] = FishParts(),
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

    private static ShapePart[] FishParts()
    {
        var parts = new List<ShapePart>
        {
            // Body: head, a deep middle and a slim root of the tail, overlapping into one curve.
            Part(ShapePrimitive.Sphere, new(0.34f, 0.46f, 0.62f), new(0, 0, 0.04f)),
            Part(ShapePrimitive.Sphere, new(0.3f, 0.36f, 0.36f), new(0, -0.01f, 0.28f)),
            Part(ShapePrimitive.Sphere, new(0.17f, 0.24f, 0.38f), new(0, 0.01f, -0.24f)),
            // A forked tail fanning out behind, two lobes up and down.
            Part(ShapePrimitive.Cone, new(0.05f, 0.3f, 0.34f), new(0, 0.11f, -0.43f), tint: Fin, pitch: 118),
            Part(ShapePrimitive.Cone, new(0.05f, 0.3f, 0.34f), new(0, -0.11f, -0.43f), tint: Fin, pitch: 62),
            // Dorsal fin along the back, a small fin underneath, pectoral fins at the sides.
            Part(ShapePrimitive.Cone, new(0.04f, 0.2f, 0.56f), new(0, 0.27f, -0.02f), tint: Fin),
            Part(ShapePrimitive.Cone, new(0.04f, 0.13f, 0.22f), new(0, -0.25f, -0.14f), tint: Fin, pitch: 180),
            Part(ShapePrimitive.Sphere, new(0.04f, 0.1f, 0.24f), new(-0.17f, -0.12f, 0.16f), tint: Fin, roll: 45, yaw: -20),
            Part(ShapePrimitive.Sphere, new(0.04f, 0.1f, 0.24f), new(0.17f, -0.12f, 0.16f), tint: Fin, roll: -45, yaw: 20),
            // Face: eyes with pupils, the round mouth and two barbels.
            Part(ShapePrimitive.Sphere, new(0.1f, 0.1f, 0.1f), new(-0.13f, 0.05f, 0.37f), fixedColor: White, metallic: 0.1f),
            Part(ShapePrimitive.Sphere, new(0.1f, 0.1f, 0.1f), new(0.13f, 0.05f, 0.37f), fixedColor: White, metallic: 0.1f),
            Part(ShapePrimitive.Sphere, new(0.055f, 0.06f, 0.055f), new(-0.17f, 0.05f, 0.395f), fixedColor: Dark, metallic: 0f),
            Part(ShapePrimitive.Sphere, new(0.055f, 0.06f, 0.055f), new(0.17f, 0.05f, 0.395f), fixedColor: Dark, metallic: 0f),
            Part(ShapePrimitive.Ring, new(0.13f, 0.05f, 0.13f), new(0, -0.07f, 0.455f), tint: new(0.75f, 0.6f, 0.5f, 1f), pitch: 90),
            Part(ShapePrimitive.Cylinder, new(0.018f, 0.2f, 0.018f), new(-0.07f, -0.14f, 0.44f), tint: Fin, pitch: 50, roll: 20),
            Part(ShapePrimitive.Cylinder, new(0.018f, 0.2f, 0.018f), new(0.07f, -0.14f, 0.44f), tint: Fin, pitch: 50, roll: -20),
            // Gill covers.
            Part(ShapePrimitive.Sphere, new(0.03f, 0.26f, 0.1f), new(-0.15f, -0.01f, 0.2f), tint: Pale),
            Part(ShapePrimitive.Sphere, new(0.03f, 0.26f, 0.1f), new(0.15f, -0.01f, 0.2f), tint: Pale),
        };
        // Scales: three rows of small raised plates on each flank, on the body's curve.
        for (var row = -1; row <= 1; row++)
        {
            for (var k = 0; k < 4; k++)
            {
                var z = 0.14f - 0.12f * k;
                var y = 0.1f * row;
                var ez = z / 0.32f;
                var ey = y / 0.24f;
                var x = 0.17f * MathF.Sqrt(MathF.Max(0.05f, 1f - ez * ez - ey * ey));
                foreach (var side in stackalloc[] { -1f, 1f })
                    parts.Add(Part(ShapePrimitive.Sphere, new(0.035f, 0.09f, 0.1f), new(side * x, y, z), tint: Pale, yaw: side * 12f));
            }
        }
        return parts.ToArray();
    }

    // The god of wealth (CaiShenFigure), drawn stretched to a tall box (1.8 × 2.8 × 1.5): heights are
    // given at about two thirds and depths a little over the widths, so the round parts stay round.
    private static ShapePart[] GodParts(Vector4 Gold, Vector4 Dark, Vector4 Skin) =>
    [
        // Robe: a full skirt with a gold hem, a round belly with a gold belt and a medallion, wide sleeves.
        Part(ShapePrimitive.Cone, new(0.8f, 0.6f, 0.8f), new(0, -0.2f, 0)),
        Part(ShapePrimitive.Cylinder, new(0.8f, 0.04f, 0.8f), new(0, -0.48f, 0), fixedColor: Gold, metallic: 0.9f),
        Part(ShapePrimitive.Sphere, new(0.56f, 0.36f, 0.58f), new(0, 0.05f, 0)),
        Part(ShapePrimitive.Cylinder, new(0.57f, 0.04f, 0.59f), new(0, -0.03f, 0), fixedColor: Gold, metallic: 0.9f),
        Part(ShapePrimitive.Sphere, new(0.26f, 0.24f, 0.34f), new(-0.3f, 0.0f, 0.08f), roll: -18),
        Part(ShapePrimitive.Sphere, new(0.26f, 0.24f, 0.34f), new(0.3f, 0.0f, 0.08f), roll: 18),
        Part(ShapePrimitive.Coin, new(0.2f, 0.03f, 0.13f), new(0, 0.12f, 0.285f), fixedColor: Gold, metallic: 1f, pitch: 90),
        // Hands before the belly, holding a gold ingot.
        Part(ShapePrimitive.Sphere, new(0.1f, 0.064f, 0.12f), new(-0.13f, -0.07f, 0.28f), fixedColor: Skin, metallic: 0f),
        Part(ShapePrimitive.Sphere, new(0.1f, 0.064f, 0.12f), new(0.13f, -0.07f, 0.28f), fixedColor: Skin, metallic: 0f),
        Part(ShapePrimitive.Sphere, new(0.3f, 0.08f, 0.19f), new(0, -0.03f, 0.32f), fixedColor: Gold, metallic: 1f),
        Part(ShapePrimitive.Sphere, new(0.12f, 0.07f, 0.12f), new(0, 0.01f, 0.32f), fixedColor: Gold, metallic: 1f),
        // Collar, head, a kind face: smiling eyes, rosy cheeks, a nose, moustache and a long beard.
        Part(ShapePrimitive.Cylinder, new(0.34f, 0.035f, 0.38f), new(0, 0.25f, 0.02f), fixedColor: Gold, metallic: 0.9f),
        Part(ShapePrimitive.Sphere, new(0.3f, 0.19f, 0.36f), new(0, 0.35f, 0.02f), fixedColor: Skin, metallic: 0f),
        Part(ShapePrimitive.Box, new(0.065f, 0.012f, 0.02f), new(-0.065f, 0.37f, 0.195f), fixedColor: Dark, metallic: 0f, roll: -14),
        Part(ShapePrimitive.Box, new(0.065f, 0.012f, 0.02f), new(0.065f, 0.37f, 0.195f), fixedColor: Dark, metallic: 0f, roll: 14),
        Part(ShapePrimitive.Sphere, new(0.07f, 0.035f, 0.03f), new(-0.095f, 0.34f, 0.18f), fixedColor: new Vector4(1f, 0.55f, 0.5f, 1f), metallic: 0f),
        Part(ShapePrimitive.Sphere, new(0.07f, 0.035f, 0.03f), new(0.095f, 0.34f, 0.18f), fixedColor: new Vector4(1f, 0.55f, 0.5f, 1f), metallic: 0f),
        Part(ShapePrimitive.Sphere, new(0.045f, 0.03f, 0.05f), new(0, 0.352f, 0.2f), fixedColor: Skin, metallic: 0f),
        Part(ShapePrimitive.Sphere, new(0.11f, 0.02f, 0.035f), new(-0.05f, 0.325f, 0.195f), fixedColor: Dark, metallic: 0f, roll: 18),
        Part(ShapePrimitive.Sphere, new(0.11f, 0.02f, 0.035f), new(0.05f, 0.325f, 0.195f), fixedColor: Dark, metallic: 0f, roll: -18),
        Part(ShapePrimitive.Cone, new(0.15f, 0.18f, 0.08f), new(0, 0.2f, 0.17f), fixedColor: Dark, metallic: 0f, pitch: 180),
        // The official's hat: a black crown with a gold jewel and two long wings.
        Part(ShapePrimitive.Cylinder, new(0.3f, 0.09f, 0.34f), new(0, 0.47f, 0), fixedColor: Dark, metallic: 0.2f),
        Part(ShapePrimitive.Sphere, new(0.26f, 0.1f, 0.3f), new(0, 0.52f, -0.02f), fixedColor: Dark, metallic: 0.2f),
        Part(ShapePrimitive.Sphere, new(0.07f, 0.045f, 0.05f), new(0, 0.47f, 0.17f), fixedColor: Gold, metallic: 1f),
        Part(ShapePrimitive.Box, new(0.26f, 0.025f, 0.04f), new(-0.27f, 0.48f, -0.06f), fixedColor: Dark, metallic: 0.2f, roll: -8),
        Part(ShapePrimitive.Box, new(0.26f, 0.025f, 0.04f), new(0.27f, 0.48f, -0.06f), fixedColor: Dark, metallic: 0.2f, roll: 8),
        Part(ShapePrimitive.Sphere, new(0.09f, 0.05f, 0.04f), new(-0.41f, 0.5f, -0.06f), fixedColor: Gold, metallic: 1f),
        Part(ShapePrimitive.Sphere, new(0.09f, 0.05f, 0.04f), new(0.41f, 0.5f, -0.06f), fixedColor: Gold, metallic: 1f),
    ];

    private static ShapePart[] DragonParts()
    {
        var parts = new List<ShapePart>();
        // A winding body: overlapping segments along an S, up and down and side to side,
        // each with a pale belly plate and, on every other one, a red spine.
        const int n = 15;
        Vector3 Spine(float u) => new(0.1f * MathF.Sin(u * MathF.Tau * 0.9f + 0.6f), 0.14f * MathF.Sin(u * MathF.Tau * 1.25f), 0.3f - 0.78f * u);
        for (var i = 0; i < n; i++)
        {
            var u = i / (float)(n - 1);
            var s = 0.26f - 0.17f * u;
            var at = Spine(u);
            var ahead = Spine(MathF.Max(0f, u - 0.02f)) - Spine(MathF.Min(1f, u + 0.02f));
            var pitch = -MathF.Atan2(ahead.Y, ahead.Z) * 180f / MathF.PI;
            var yaw = MathF.Atan2(ahead.X, ahead.Z) * 180f / MathF.PI;
            parts.Add(Part(ShapePrimitive.Sphere, new(s, s * 0.95f, s * 1.5f), at, yaw: yaw, pitch: pitch));
            parts.Add(Part(ShapePrimitive.Sphere, new(s * 0.7f, s * 0.4f, s * 1.3f), at + new Vector3(0, -s * 0.32f, 0), tint: Pale, yaw: yaw, pitch: pitch));
            if (i % 2 == 1 && i < n - 1)
                parts.Add(Part(ShapePrimitive.Cone, new(s * 0.22f, s * 0.6f, s * 0.5f), at + new Vector3(0, s * 0.5f, 0), fixedColor: Red, metallic: 0.2f, pitch: -25));
        }
        // Four legs with gold claws, under the front and the back of the body.
        foreach (var (u, side) in new[] { (0.12f, -1f), (0.12f, 1f), (0.55f, -1f), (0.55f, 1f) })
        {
            var at = Spine(u);
            var s = 0.26f - 0.17f * u;
            parts.Add(Part(ShapePrimitive.Cylinder, new(0.05f, 0.2f, 0.05f), at + new Vector3(side * s * 0.45f, -s * 0.6f, 0.02f), roll: side * -35f, pitch: 20));
            parts.Add(Part(ShapePrimitive.Sphere, new(0.08f, 0.05f, 0.09f), at + new Vector3(side * s * 0.78f, -s * 0.95f, 0.06f), fixedColor: Gold, metallic: 1f));
        }
        // The tail's red tuft.
        var end = Spine(1f);
        parts.Add(Part(ShapePrimitive.Cone, new(0.04f, 0.16f, 0.2f), end + new Vector3(0, 0.02f, -0.08f), fixedColor: Red, metallic: 0.2f, pitch: 110));
        parts.Add(Part(ShapePrimitive.Cone, new(0.04f, 0.16f, 0.2f), end + new Vector3(0, -0.02f, -0.08f), fixedColor: Red, metallic: 0.2f, pitch: 70));
        // The head: skull, long snout and jaw, eyes under heavy brows, nostrils, swept horns, whiskers, a red mane.
        parts.Add(Part(ShapePrimitive.Sphere, new(0.26f, 0.22f, 0.26f), new(0, 0.12f, 0.38f)));
        parts.Add(Part(ShapePrimitive.Sphere, new(0.17f, 0.12f, 0.26f), new(0, 0.08f, 0.52f)));
        parts.Add(Part(ShapePrimitive.Sphere, new(0.14f, 0.06f, 0.22f), new(0, 0.0f, 0.5f), tint: Pale));
        parts.Add(Part(ShapePrimitive.Sphere, new(0.09f, 0.08f, 0.08f), new(-0.08f, 0.18f, 0.46f), fixedColor: White, metallic: 0.1f));
        parts.Add(Part(ShapePrimitive.Sphere, new(0.09f, 0.08f, 0.08f), new(0.08f, 0.18f, 0.46f), fixedColor: White, metallic: 0.1f));
        parts.Add(Part(ShapePrimitive.Sphere, new(0.045f, 0.05f, 0.04f), new(-0.1f, 0.18f, 0.49f), fixedColor: new Vector4(0.7f, 0.05f, 0.02f, 1f), metallic: 0f));
        parts.Add(Part(ShapePrimitive.Sphere, new(0.045f, 0.05f, 0.04f), new(0.1f, 0.18f, 0.49f), fixedColor: new Vector4(0.7f, 0.05f, 0.02f, 1f), metallic: 0f));
        parts.Add(Part(ShapePrimitive.Box, new(0.1f, 0.03f, 0.06f), new(-0.08f, 0.23f, 0.46f), roll: 18));
        parts.Add(Part(ShapePrimitive.Box, new(0.1f, 0.03f, 0.06f), new(0.08f, 0.23f, 0.46f), roll: -18));
        parts.Add(Part(ShapePrimitive.Sphere, new(0.04f, 0.04f, 0.03f), new(-0.04f, 0.12f, 0.645f), fixedColor: Dark, metallic: 0f));
        parts.Add(Part(ShapePrimitive.Sphere, new(0.04f, 0.04f, 0.03f), new(0.04f, 0.12f, 0.645f), fixedColor: Dark, metallic: 0f));
        parts.Add(Part(ShapePrimitive.Cone, new(0.045f, 0.26f, 0.045f), new(-0.08f, 0.3f, 0.3f), fixedColor: Gold, metallic: 1f, pitch: -55, roll: 12));
        parts.Add(Part(ShapePrimitive.Cone, new(0.045f, 0.26f, 0.045f), new(0.08f, 0.3f, 0.3f), fixedColor: Gold, metallic: 1f, pitch: -55, roll: -12));
        parts.Add(Part(ShapePrimitive.Cylinder, new(0.014f, 0.36f, 0.014f), new(-0.13f, 0.06f, 0.5f), tint: Pale, pitch: -70, yaw: -25));
        parts.Add(Part(ShapePrimitive.Cylinder, new(0.014f, 0.36f, 0.014f), new(0.13f, 0.06f, 0.5f), tint: Pale, pitch: -70, yaw: 25));
        for (var k = 0; k < 5; k++)
        {
            var a = (k - 2) * 0.28f;
            parts.Add(Part(ShapePrimitive.Cone, new(0.07f, 0.2f, 0.07f), new(0.12f * MathF.Sin(a), 0.16f + 0.09f * MathF.Cos(a), 0.26f), fixedColor: Red, metallic: 0.2f, pitch: -70, roll: -a * 50f));
        }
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
