/*
 * Describes each shape kind as a list of scaled, turned and moved primitives, held in one table
 * that is built once. Build fills the table through the helpers P and M, with Dragon and Burst
 * working out their parts in loops, and For looks a kind up. Nothing is drawn here: a part only
 * carries the mesh kind, the matrix and the colour rules for whoever draws it. The colour fields
 * have to be initialised before the table, so their place above it matters.
 */
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Desktop.Window;

/// <summary>The primitive meshes that every shape is composed of.</summary>
internal enum Primitive { Coin, Box, Cylinder, Sphere, Cone, Ring }

/// <summary>
/// One primitive of a composed shape: its pose inside the shape's unit box, and its colour
/// (the shape's own colour times <see cref="Tint"/>, or a fixed colour).
/// </summary>
internal readonly record struct ShapePart(Primitive Mesh, Matrix4x4 Local, Vector4 Tint, Vector4? Fixed = null, float? Metallic = null, bool Glyph = false);

/// <summary>How each shape kind is put together from primitives.</summary>
internal static class ShapeParts
{
    /// <summary>
    /// The neutral tint: multiplying by it leaves the shape's own colour as it is.
    /// </summary>
    private static readonly Vector4 White = Vector4.One;
    /// <summary>
    /// Static fields are initialised from top to bottom, and Build reads these colours while
    /// s_parts is being initialised. Moved below s_parts they would still be zero at that point,
    /// and the parts would come out black with alpha 0.
    /// </summary>
    private static readonly Vector4 Gold = new(1f, 0.78f, 0.25f, 1f);
    private static readonly Vector4 Red = new(0.78f, 0.08f, 0.06f, 1f);
    private static readonly Vector4 Dark = new(0.08f, 0.05f, 0.05f, 1f);
    private static readonly Vector4 Skin = new(0.98f, 0.82f, 0.66f, 1f);

    /// <summary>
    /// Scales along the primitive's own axes, then turns, then moves, in row-vector order; angles
    /// are in degrees, with roll applied before pitch and pitch before yaw. The envelope's seal is
    /// scaled (0.3, 0.04, 0.3) and pitched 90 degrees, which swings its thin y side round to z, and
    /// only then moved to (0, 0.05, 0.06). Turning after the move would swing the part around the
    /// shape's centre instead.
    /// </summary>
    private static Matrix4x4 M(Vector3 scale, Vector3 at, float yawDeg = 0, float pitchDeg = 0, float rollDeg = 0) =>
        Matrix4x4.CreateScale(scale) *
        Matrix4x4.CreateFromYawPitchRoll(yawDeg * MathF.PI / 180f, pitchDeg * MathF.PI / 180f, rollDeg * MathF.PI / 180f) *
        Matrix4x4.CreateTranslation(at);

    /// <summary>
    /// Fills in what a part leaves out: no tint becomes White, while fixedColor and metallic stay
    /// null. Null differs from zero here: metallic 0f states that the part isn't metal, as for the
    /// eyes, and null leaves the value to the shape.
    /// </summary>
    private static ShapePart P(Primitive m, Vector3 scale, Vector3 at, Vector4? tint = null, Vector4? fixedColor = null, float? metallic = null,
        float yaw = 0, float pitch = 0, float roll = 0, bool glyph = false) =>
        new(m, M(scale, at, yaw, pitch, roll), tint ?? White, fixedColor, metallic, glyph);

    private static readonly Dictionary<ShapeKind, ShapePart[]> s_parts = Build();

    /// <summary>
    /// A kind without an entry gets the plain box, so the Box entry must stay in the table or this
    /// lookup throws. The array returned is the stored one, not a copy: writing to it would change
    /// the shape for every later caller.
    /// </summary>
    public static ShapePart[] For(ShapeKind kind) => s_parts.TryGetValue(kind, out var p) ? p : s_parts[ShapeKind.Box];

    private static Dictionary<ShapeKind, ShapePart[]> Build()
    {
        // Sizes and positions are fractions of the shape's unit box, centred on the origin, though
        // some parts reach past 0.5. Overlaid parts are slightly larger so that faces don't
        // coincide and flicker: the gift box's ribbons measure 0.94 against 0.9, standing out 0.02
        // on each side. Mirrored pairs flip the sign of x and of roll. Entries are set through the
        // indexer, so a kind listed twice keeps the last one without an error.
        var d = new Dictionary<ShapeKind, ShapePart[]>
        {
            [ShapeKind.Coin] = [P(Primitive.Coin, Vector3.One, Vector3.Zero, glyph: true)],
            [ShapeKind.Box] = [P(Primitive.Box, Vector3.One, Vector3.Zero)],
            [ShapeKind.Cylinder] = [P(Primitive.Cylinder, Vector3.One, Vector3.Zero)],
            [ShapeKind.Sphere] = [P(Primitive.Sphere, Vector3.One, Vector3.Zero)],
            [ShapeKind.HoleCoin] =
            [
                P(Primitive.Coin, Vector3.One, Vector3.Zero, glyph: true),
                P(Primitive.Box, new(0.24f, 1.04f, 0.24f), Vector3.Zero, fixedColor: new Vector4(0.35f, 0.05f, 0.03f, 1f), metallic: 0f),
            ],
            [ShapeKind.Ingot] =
            [
                P(Primitive.Sphere, new(1f, 0.5f, 0.62f), new(0, -0.2f, 0)),
                P(Primitive.Sphere, new(0.36f, 0.42f, 0.5f), new(-0.36f, 0.02f, 0), roll: 20),
                P(Primitive.Sphere, new(0.36f, 0.42f, 0.5f), new(0.36f, 0.02f, 0), roll: -20),
                P(Primitive.Sphere, new(0.42f, 0.5f, 0.42f), new(0, 0.1f, 0), tint: new(1.05f, 1.02f, 0.9f, 1f)),
            ],
            [ShapeKind.Envelope] =
            [
                P(Primitive.Box, new(0.7f, 1f, 0.1f), Vector3.Zero),
                P(Primitive.Box, new(0.72f, 0.08f, 0.11f), new(0, 0.18f, 0), fixedColor: Gold, metallic: 0.8f),
                P(Primitive.Cylinder, new(0.3f, 0.04f, 0.3f), new(0, 0.05f, 0.06f), fixedColor: Gold, metallic: 0.8f, pitch: 90),
            ],
            [ShapeKind.Cat] =
            [
                P(Primitive.Sphere, new(0.8f, 0.7f, 0.7f), new(0, -0.15f, 0)),
                P(Primitive.Sphere, new(0.6f, 0.55f, 0.55f), new(0, 0.24f, 0.02f)),
                P(Primitive.Cone, new(0.16f, 0.2f, 0.12f), new(-0.18f, 0.52f, 0), roll: 15),
                P(Primitive.Cone, new(0.16f, 0.2f, 0.12f), new(0.18f, 0.52f, 0), roll: -15),
                P(Primitive.Sphere, new(0.18f, 0.3f, 0.18f), new(0.36f, 0.3f, 0.12f)),
                P(Primitive.Cylinder, new(0.52f, 0.06f, 0.5f), new(0, 0.02f, 0), fixedColor: Red, metallic: 0f),
                P(Primitive.Sphere, new(0.12f, 0.12f, 0.12f), new(0, -0.02f, 0.26f), fixedColor: Gold, metallic: 1f),
                P(Primitive.Sphere, new(0.07f, 0.07f, 0.05f), new(-0.12f, 0.28f, 0.28f), fixedColor: Dark, metallic: 0f),
                P(Primitive.Sphere, new(0.07f, 0.07f, 0.05f), new(0.12f, 0.28f, 0.28f), fixedColor: Dark, metallic: 0f),
                P(Primitive.Coin, new(0.34f, 0.05f, 0.34f), new(0, -0.2f, 0.33f), fixedColor: Gold, metallic: 1f, pitch: 80),
            ],
            [ShapeKind.JadeDisc] = [P(Primitive.Ring, Vector3.One, Vector3.Zero)],
            [ShapeKind.GiftBox] =
            [
                P(Primitive.Box, new(0.9f, 0.8f, 0.9f), new(0, -0.1f, 0)),
                P(Primitive.Box, new(0.94f, 0.84f, 0.16f), new(0, -0.1f, 0), fixedColor: Gold, metallic: 0.7f),
                P(Primitive.Box, new(0.16f, 0.84f, 0.94f), new(0, -0.1f, 0), fixedColor: Gold, metallic: 0.7f),
                P(Primitive.Sphere, new(0.3f, 0.2f, 0.16f), new(-0.14f, 0.38f, 0), fixedColor: Gold, metallic: 0.7f, roll: 25),
                P(Primitive.Sphere, new(0.3f, 0.2f, 0.16f), new(0.14f, 0.38f, 0), fixedColor: Gold, metallic: 0.7f, roll: -25),
            ],
            [ShapeKind.Figure] =
            [
                P(Primitive.Cone, new(0.8f, 0.75f, 0.7f), new(0, -0.12f, 0)),
                P(Primitive.Cylinder, new(0.62f, 0.2f, 0.55f), new(0, -0.42f, 0)),
                P(Primitive.Sphere, new(0.3f, 0.3f, 0.3f), new(0, 0.28f, 0), fixedColor: Skin, metallic: 0f),
                P(Primitive.Cylinder, new(0.3f, 0.16f, 0.3f), new(0, 0.44f, 0), fixedColor: Dark, metallic: 0.2f),
                P(Primitive.Box, new(0.5f, 0.05f, 0.06f), new(0, 0.46f, -0.05f), fixedColor: Dark, metallic: 0.2f),
                P(Primitive.Sphere, new(0.16f, 0.16f, 0.1f), new(0, 0.16f, 0.13f), fixedColor: Dark, metallic: 0f),
                P(Primitive.Box, new(0.72f, 0.08f, 0.12f), new(0, 0.08f, 0), fixedColor: Gold, metallic: 0.8f),
                P(Primitive.Sphere, new(0.3f, 0.16f, 0.2f), new(0, -0.02f, 0.28f), fixedColor: Gold, metallic: 1f),
            ],
            [ShapeKind.Fish] =
            [
                P(Primitive.Sphere, new(0.42f, 0.5f, 0.85f), new(0, 0, 0.06f)),
                P(Primitive.Cone, new(0.42f, 0.3f, 0.1f), new(0, 0, -0.42f), pitch: -90, tint: new(1f, 0.85f, 0.6f, 1f)),
                P(Primitive.Cone, new(0.1f, 0.25f, 0.3f), new(0, 0.28f, 0.05f), tint: new(1f, 0.85f, 0.6f, 1f)),
                P(Primitive.Sphere, new(0.08f, 0.08f, 0.08f), new(-0.15f, 0.08f, 0.33f), fixedColor: Dark, metallic: 0f),
                P(Primitive.Sphere, new(0.08f, 0.08f, 0.08f), new(0.15f, 0.08f, 0.33f), fixedColor: Dark, metallic: 0f),
            ],
            [ShapeKind.Toad] =
            [
                P(Primitive.Sphere, new(1f, 0.55f, 0.9f), new(0, -0.15f, 0)),
                P(Primitive.Sphere, new(0.7f, 0.42f, 0.55f), new(0, 0.12f, 0.15f)),
                P(Primitive.Sphere, new(0.2f, 0.2f, 0.2f), new(-0.2f, 0.3f, 0.25f)),
                P(Primitive.Sphere, new(0.2f, 0.2f, 0.2f), new(0.2f, 0.3f, 0.25f)),
                P(Primitive.Sphere, new(0.08f, 0.08f, 0.06f), new(-0.22f, 0.34f, 0.34f), fixedColor: Dark, metallic: 0f),
                P(Primitive.Sphere, new(0.08f, 0.08f, 0.06f), new(0.22f, 0.34f, 0.34f), fixedColor: Dark, metallic: 0f),
                P(Primitive.Coin, new(0.3f, 0.05f, 0.3f), new(0, 0.02f, 0.44f), fixedColor: Gold, metallic: 1f, pitch: 80),
            ],
            [ShapeKind.Turtle] =
            [
                P(Primitive.Sphere, new(0.9f, 0.5f, 1f), new(0, -0.05f, 0)),
                P(Primitive.Cylinder, new(0.92f, 0.1f, 1.02f), new(0, -0.2f, 0), tint: new(0.8f, 0.75f, 0.6f, 1f)),
                P(Primitive.Sphere, new(0.3f, 0.26f, 0.34f), new(0, -0.12f, 0.55f), tint: new(0.85f, 0.9f, 0.7f, 1f)),
                P(Primitive.Sphere, new(0.2f, 0.14f, 0.26f), new(-0.4f, -0.3f, 0.3f), tint: new(0.85f, 0.9f, 0.7f, 1f)),
                P(Primitive.Sphere, new(0.2f, 0.14f, 0.26f), new(0.4f, -0.3f, 0.3f), tint: new(0.85f, 0.9f, 0.7f, 1f)),
                P(Primitive.Sphere, new(0.2f, 0.14f, 0.26f), new(-0.4f, -0.3f, -0.3f), tint: new(0.85f, 0.9f, 0.7f, 1f)),
                P(Primitive.Sphere, new(0.2f, 0.14f, 0.26f), new(0.4f, -0.3f, -0.3f), tint: new(0.85f, 0.9f, 0.7f, 1f)),
            ],
            [ShapeKind.Qilin] =
            [
                P(Primitive.Sphere, new(0.45f, 0.45f, 0.85f), new(0, 0, 0)),
                P(Primitive.Sphere, new(0.3f, 0.3f, 0.36f), new(0, 0.28f, 0.4f)),
                P(Primitive.Cone, new(0.08f, 0.22f, 0.08f), new(0, 0.5f, 0.42f), fixedColor: Gold, metallic: 1f, pitch: 20),
                P(Primitive.Cylinder, new(0.1f, 0.4f, 0.1f), new(-0.14f, -0.3f, 0.25f)),
                P(Primitive.Cylinder, new(0.1f, 0.4f, 0.1f), new(0.14f, -0.3f, 0.25f)),
                P(Primitive.Cylinder, new(0.1f, 0.4f, 0.1f), new(-0.14f, -0.3f, -0.25f)),
                P(Primitive.Cylinder, new(0.1f, 0.4f, 0.1f), new(0.14f, -0.3f, -0.25f)),
                P(Primitive.Cone, new(0.14f, 0.35f, 0.14f), new(0, 0.12f, -0.5f), pitch: -60, fixedColor: Red, metallic: 0f),
            ],
            [ShapeKind.Dragon] = Dragon(),
            [ShapeKind.Cannon] =
            [
                P(Primitive.Cylinder, new(1f, 0.3f, 1f), new(0, -0.35f, 0)),
                P(Primitive.Sphere, new(0.5f, 0.5f, 0.5f), new(0, -0.1f, 0)),
                P(Primitive.Cylinder, new(0.3f, 0.8f, 0.3f), new(0, 0, 0.25f), pitch: 90, fixedColor: Gold, metallic: 1f),
                P(Primitive.Ring, new(0.38f, 0.1f, 0.38f), new(0, 0, 0.62f), pitch: 90, fixedColor: Red, metallic: 0.2f),
            ],
            [ShapeKind.Burst] = Burst(),
        };
        return d;
    }

    /// <summary>
    /// Builds the body as a chain of spheres that shrinks from front to back along a wave, then
    /// adds the head and its details as fixed parts. The first sphere has scale 0.32 at z 0.35, the
    /// middle one 0.23 at z -0.05 and the last 0.14 at z -0.45.
    /// </summary>
    private static ShapePart[] Dragon()
    {
        var parts = new List<ShapePart>();
        // More spheres make the chain denser without moving its ends. It has to be at least 2,
        // because the loop divides by n - 1.
        const int n = 7;
        for (var i = 0; i < n; i++)
        {
            // Runs from 0 at the front to 1 at the tail. The cast matters: integer division would
            // give 0 for the first six spheres and put them all in one place.
            var u = i / (float)(n - 1);
            var s = 0.32f - 0.18f * u;
            var z = 0.35f - 0.8f * u;
            // Takes 1.2 waves over the body's length, 0.12 high at most. The height is 0 at the
            // front, about -0.07 in the middle (216 degrees) and about 0.11 at the tail (432
            // degrees, the same as 72).
            var y = 0.12f * MathF.Sin(u * MathF.Tau * 1.2f);
            parts.Add(P(Primitive.Sphere, new(s, s, s * 1.3f), new(0, y, z)));
        }
        parts.Add(P(Primitive.Sphere, new(0.3f, 0.26f, 0.36f), new(0, 0.08f, 0.45f)));
        // The pair is mirrored in x but shares one pitch, since a turn about the x axis looks the
        // same on both sides; a roll would need opposite signs.
        parts.Add(P(Primitive.Cone, new(0.06f, 0.2f, 0.06f), new(-0.08f, 0.28f, 0.4f), fixedColor: Gold, metallic: 1f, pitch: -25));
        parts.Add(P(Primitive.Cone, new(0.06f, 0.2f, 0.06f), new(0.08f, 0.28f, 0.4f), fixedColor: Gold, metallic: 1f, pitch: -25));
        parts.Add(P(Primitive.Sphere, new(0.06f, 0.06f, 0.05f), new(-0.1f, 0.14f, 0.6f), fixedColor: Dark, metallic: 0f));
        parts.Add(P(Primitive.Sphere, new(0.06f, 0.06f, 0.05f), new(0.1f, 0.14f, 0.6f), fixedColor: Dark, metallic: 0f));
        // Sits at z 0.65, ahead of the head's centre at 0.45, so the dragon reaches beyond the
        // unit box at the front.
        parts.Add(P(Primitive.Sphere, new(0.12f, 0.12f, 0.12f), new(0, -0.05f, 0.65f), fixedColor: new Vector4(1f, 0.3f, 0.2f, 1f), metallic: 0.3f));
        return parts.ToArray();
    }

    /// <summary>
    /// Makes a star from bars crossing at the centre. Each bar sticks out on both sides, so 8 bars
    /// at steps of 22.5 degrees give 16 evenly spaced rays; the last stands at 157.5 degrees, and
    /// one at 180 would cover the first.
    /// </summary>
    private static ShapePart[] Burst()
    {
        var parts = new List<ShapePart>();
        for (var i = 0; i < 8; i++)
            parts.Add(P(Primitive.Box, new(0.08f, 0.08f, 1f), Vector3.Zero, yaw: i * 22.5f));
        // Covers the middle, where the bars cross and overlap.
        parts.Add(P(Primitive.Sphere, new(0.35f, 0.35f, 0.35f), Vector3.Zero));
        return parts.ToArray();
    }
}
