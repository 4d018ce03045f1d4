namespace CoinPusher.Engine;

/// <summary>The meshes the renderer makes in code; every shape is composed of them, each in a unit box.</summary>
public enum ShapePrimitive
{
    Coin,
    Box,
    Cylinder,
    Sphere,
    /// <summary>A cone along the local y axis, point up.</summary>
    Cone,
    /// <summary>A flat ring (a disc with a hole) along the local y axis.</summary>
    Ring,
}
