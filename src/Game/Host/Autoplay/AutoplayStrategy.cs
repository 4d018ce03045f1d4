namespace CoinPusher.Game;

/// <summary>What <see cref="Autoplay"/> plays.</summary>
public enum AutoplayStrategy
{
    /// <summary>The tap zone and the cannon, as a person would.</summary>
    Mixed,
    /// <summary>Only the tap zone.</summary>
    Taps,
    /// <summary>Only the cannon.</summary>
    Cannon,
}
