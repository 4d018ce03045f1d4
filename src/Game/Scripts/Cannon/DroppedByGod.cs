using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// Marks a piece that the drop table made, so that what it pays at the scoring zone is told as
/// the god of wealth's. A marker only: the piece is an ordinary coin or prize otherwise (and a
/// saved one comes back without it).
/// </summary>
public sealed class DroppedByGod : Component
{
    /// <summary>The bet multiplier of the hit that made it (for the return by shot price).</summary>
    public int Bet { get; set; } = 1;
}
