/*
 * Holds the totals that HeadlessRunner.Run gathers once its frame loop has ended.
 */
namespace CoinPusher.Game;

public sealed class HeadlessResult
{
    public long Frames { get; init; }
    public double GameSeconds { get; init; }
    public double WallSeconds { get; init; }
    public int Presses { get; init; }
}
