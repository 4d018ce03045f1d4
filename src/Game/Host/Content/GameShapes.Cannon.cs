using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

// The cannon's shapes: the barrel and its pedestal, the god of wealth, and the drop table's items.
public static partial class GameShapes
{
    /// <summary>The cannon's barrel, along local z (breech at −z, mouth at +z), with trunnions and a dragon head on top.</summary>
    public const string CannonBarrel = "CannonBarrel";
    /// <summary>The cannon's pedestal: a drum on a plinth with a yoke on top.</summary>
    public const string CannonMount = "CannonMount";
    /// <summary>The god of wealth: a round figure in red robes with a gold belt and medallion, an official's winged hat, a kind face with a long beard, a gold ingot held before him; faces local z.</summary>
    public const string CaiShenFigure = "CaiShenFigure";
    /// <summary>A cut gem: crown, girdle and pavilion.</summary>
    public const string Gem = "Gem";
    /// <summary>A gold bar: a stepped block.</summary>
    public const string GoldBar = "GoldBar";
    /// <summary>A golden ox, along local z.</summary>
    public const string GoldOx = "GoldOx";

    // Built from locals: the static fields of the other part of this class may not be set yet.
    private static IEnumerable<KeyValuePair<string, ShapePart[]>> CannonShapes()
    {
        var gold = new Vector4(1f, 0.78f, 0.25f, 1f);
        var red = new Vector4(0.78f, 0.08f, 0.06f, 1f);
        var dark = new Vector4(0.08f, 0.05f, 0.05f, 1f);
        var skin = new Vector4(0.98f, 0.82f, 0.66f, 1f);

        yield return new(CannonBarrel,
        [
            Part(ShapePrimitive.Sphere, new(0.62f, 0.62f, 0.3f), new(0, 0, -0.36f)),
            Part(ShapePrimitive.Cylinder, new(0.5f, 0.7f, 0.5f), new(0, 0, -0.05f), pitch: 90),
            Part(ShapePrimitive.Cylinder, new(0.42f, 0.35f, 0.42f), new(0, 0, 0.3f), pitch: 90),
            Part(ShapePrimitive.Cylinder, new(0.6f, 0.07f, 0.6f), new(0, 0, -0.28f), pitch: 90, fixedColor: red, metallic: 0.3f),
            Part(ShapePrimitive.Cylinder, new(0.56f, 0.06f, 0.56f), new(0, 0, 0.1f), pitch: 90, fixedColor: red, metallic: 0.3f),
            Part(ShapePrimitive.Cylinder, new(0.6f, 0.1f, 0.6f), new(0, 0, 0.46f), pitch: 90),
            Part(ShapePrimitive.Cylinder, new(0.36f, 0.02f, 0.36f), new(0, 0, 0.51f), pitch: 90, fixedColor: dark, metallic: 0f),
            Part(ShapePrimitive.Cylinder, new(0.16f, 0.9f, 0.16f), new(0, 0, -0.12f), roll: 90, fixedColor: red, metallic: 0.3f),
            Part(ShapePrimitive.Sphere, new(0.2f, 0.16f, 0.34f), new(0, 0.28f, -0.08f), fixedColor: red, metallic: 0.4f),
            Part(ShapePrimitive.Cone, new(0.05f, 0.14f, 0.05f), new(-0.06f, 0.38f, -0.16f), fixedColor: gold, metallic: 1f, pitch: -30),
            Part(ShapePrimitive.Cone, new(0.05f, 0.14f, 0.05f), new(0.06f, 0.38f, -0.16f), fixedColor: gold, metallic: 1f, pitch: -30),
            Part(ShapePrimitive.Sphere, new(0.05f, 0.05f, 0.05f), new(-0.07f, 0.32f, 0.06f), fixedColor: gold, metallic: 1f),
            Part(ShapePrimitive.Sphere, new(0.05f, 0.05f, 0.05f), new(0.07f, 0.32f, 0.06f), fixedColor: gold, metallic: 1f),
        ]);
        yield return new(CannonMount,
        [
            Part(ShapePrimitive.Cylinder, new(1f, 0.22f, 1f), new(0, -0.39f, 0), tint: new(0.5f, 0.5f, 0.5f, 1f)),
            Part(ShapePrimitive.Cylinder, new(0.74f, 0.5f, 0.74f), new(0, -0.05f, 0)),
            Part(ShapePrimitive.Cylinder, new(0.8f, 0.06f, 0.8f), new(0, 0.15f, 0), fixedColor: gold, metallic: 1f),
            Part(ShapePrimitive.Cylinder, new(0.8f, 0.06f, 0.8f), new(0, -0.24f, 0), fixedColor: gold, metallic: 1f),
            Part(ShapePrimitive.Box, new(0.1f, 0.34f, 0.22f), new(-0.32f, 0.34f, 0), fixedColor: gold, metallic: 1f),
            Part(ShapePrimitive.Box, new(0.1f, 0.34f, 0.22f), new(0.32f, 0.34f, 0), fixedColor: gold, metallic: 1f),
            Part(ShapePrimitive.Coin, new(0.3f, 0.04f, 0.3f), new(0, -0.05f, 0.37f), fixedColor: gold, metallic: 1f, pitch: 90),
        ]);
        yield return new(CaiShenFigure, GodParts(gold, dark, skin));
        yield return new(Gem,
        [
            Part(ShapePrimitive.Cylinder, new(1f, 0.14f, 1f), new(0, 0.12f, 0)),
            Part(ShapePrimitive.Cone, new(1f, 0.62f, 1f), new(0, -0.19f, 0), roll: 180),
            Part(ShapePrimitive.Cone, new(1f, 0.4f, 1f), new(0, 0.38f, 0), tint: new(1.15f, 1.15f, 1.15f, 1f)),
            Part(ShapePrimitive.Cylinder, new(0.5f, 0.02f, 0.5f), new(0, 0.42f, 0), tint: new(1.3f, 1.3f, 1.3f, 1f)),
        ]);
        yield return new(GoldBar,
        [
            Part(ShapePrimitive.Box, new(1f, 0.55f, 1f), new(0, -0.22f, 0)),
            Part(ShapePrimitive.Box, new(0.82f, 0.42f, 0.78f), new(0, 0.27f, 0), tint: new(1.08f, 1.05f, 0.95f, 1f)),
            Part(ShapePrimitive.Box, new(0.3f, 0.02f, 0.3f), new(0, 0.49f, 0), fixedColor: red, metallic: 0.2f),
        ]);
        yield return new(GoldOx,
        [
            Part(ShapePrimitive.Sphere, new(0.6f, 0.55f, 0.9f), new(0, 0, -0.05f)),
            Part(ShapePrimitive.Sphere, new(0.36f, 0.34f, 0.36f), new(0, 0.14f, 0.38f)),
            Part(ShapePrimitive.Sphere, new(0.22f, 0.16f, 0.14f), new(0, 0.06f, 0.54f), tint: new(0.9f, 0.8f, 0.7f, 1f)),
            Part(ShapePrimitive.Cone, new(0.07f, 0.26f, 0.07f), new(-0.2f, 0.38f, 0.38f), roll: 55),
            Part(ShapePrimitive.Cone, new(0.07f, 0.26f, 0.07f), new(0.2f, 0.38f, 0.38f), roll: -55),
            Part(ShapePrimitive.Cylinder, new(0.13f, 0.36f, 0.13f), new(-0.17f, -0.32f, 0.25f)),
            Part(ShapePrimitive.Cylinder, new(0.13f, 0.36f, 0.13f), new(0.17f, -0.32f, 0.25f)),
            Part(ShapePrimitive.Cylinder, new(0.13f, 0.36f, 0.13f), new(-0.17f, -0.32f, -0.3f)),
            Part(ShapePrimitive.Cylinder, new(0.13f, 0.36f, 0.13f), new(0.17f, -0.32f, -0.3f)),
            Part(ShapePrimitive.Sphere, new(0.06f, 0.06f, 0.05f), new(-0.1f, 0.2f, 0.54f), fixedColor: dark, metallic: 0f),
            Part(ShapePrimitive.Sphere, new(0.06f, 0.06f, 0.05f), new(0.1f, 0.2f, 0.54f), fixedColor: dark, metallic: 0f),
            Part(ShapePrimitive.Ring, new(0.14f, 0.04f, 0.14f), new(0, 0.03f, 0.61f), fixedColor: red, metallic: 0.3f, pitch: 90),
            Part(ShapePrimitive.Cylinder, new(0.05f, 0.3f, 0.05f), new(0, 0.02f, -0.55f), pitch: -30),
        ]);
    }
}
