namespace CoinPusher.Engine;

/// <summary>The shapes every shape library has: one primitive each. A game adds its composed shapes by name.</summary>
public static class ShapeKind
{
    /// <summary>A coin along the local y axis: rim and embossed face; size = (diameter, thickness, diameter).</summary>
    public const string Coin = "Coin";
    public const string Box = "Box";
    /// <summary>A cylinder along the local y axis; size = (diameter, height, diameter).</summary>
    public const string Cylinder = "Cylinder";
    public const string Sphere = "Sphere";
}
