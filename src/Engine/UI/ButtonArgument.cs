using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>What a button passes with its click message.</summary>
public enum ButtonArgument
{
    /// <summary>No argument.</summary>
    None,
    /// <summary>The button's own scene object.</summary>
    Self,
    /// <summary><see cref="Button.argumentText"/>.</summary>
    Text,
    /// <summary><see cref="Button.argumentNumber"/>.</summary>
    Number,
}
