using System.Text.Json.Nodes;

namespace CoinPusher.Desktop.Simulation;

/// <summary>What one simulated game left behind.</summary>
public sealed class GameOutcome
{
    public required int Seed { get; init; }
    /// <summary>The game's run report: the same fields as <c>--report</c>.</summary>
    public required JsonObject Report { get; init; }
    /// <summary>The wallet at the end of every whole game second (index 0 = after 1 s).</summary>
    public required int[] WalletBySecond { get; init; }
    /// <summary>Game time at which the wallet first fell to 0 or below; null if it never did.</summary>
    public double? FirstDrySeconds { get; init; }
    public double WallSeconds { get; init; }
    /// <summary>Coins spent, by what they were spent on (positive).</summary>
    public required IReadOnlyDictionary<string, long> CoinsIn { get; init; }
    /// <summary>Coins paid to the wallet, by source (and tag for beasts, targets and drops).</summary>
    public required IReadOnlyDictionary<string, long> CoinsOut { get; init; }
    /// <summary>Money (元) paid, by the same labels.</summary>
    public required IReadOnlyDictionary<string, double> MoneyOut { get; init; }
}
