using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct WorldBounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    /// <summary>Full size along the world axes.</summary>
    public Vector3 Size => Max - Min;
}
