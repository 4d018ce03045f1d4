using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>What happened on the board during a run, by tag: for run reports and tests.</summary>
public sealed class BoardStats : BalanceListener
{
    public SortedDictionary<string, int> ScoredByTag { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, int> LostByTag { get; } = new(StringComparer.Ordinal);

    /// <summary>Coins dropped by the tap zone.</summary>
    public int Drops { get; private set; }

    /// <summary>Presses that reached the tap zone but were refused (empty wallet or no taps left).</summary>
    public int RefusedPresses { get; private set; }

    /// <summary>Wallet credit from pieces reaching the scoring zone, with the value multiplier of the moment.</summary>
    public long CreditedPoints { get; private set; }

    /// <summary>What the drops cost the wallet, with the value multiplier of the moment.</summary>
    public long DropCost { get; private set; }

    /// <summary>Wallet credit from free coins over time.</summary>
    public long RegeneratedCoins { get; private set; }

    /// <summary>The scene's counters, made on first use; they listen to the game's balance changes.</summary>
    public static BoardStats For(Scene scene) => Get<BoardStats>(scene);

    protected override void Count(BalanceChange change)
    {
        if (change.Kind != BalanceKind.Coins) return;
        var applied = (long)change.Applied;
        switch (change.Source)
        {
            case PaySource.TapDrop:
                Drops++;
                DropCost -= applied;
                break;
            case PaySource.Collector or PaySource.CollectorSpecial or PaySource.CollectorPrize or PaySource.Drop:
                var tag = change.Piece?.Tag ?? "";
                ScoredByTag[tag] = ScoredByTag.GetValueOrDefault(tag) + 1;
                CreditedPoints += applied;
                break;
            case PaySource.RegenOnline or PaySource.RegenOffline:
                RegeneratedCoins += applied;
                break;
        }
    }

    protected override void Hear(GameEvents events)
    {
        events.PieceLost += (_, piece) => Lost(piece.Tag);
        events.PressRefused += Refused;
    }

    public void Lost(string tag) => LostByTag[tag] = LostByTag.GetValueOrDefault(tag) + 1;

    public void Refused() => RefusedPresses++;
}
