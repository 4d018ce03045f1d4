using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>What happened on the board during a run, by tag: for run reports and tests.</summary>
public sealed class BoardStats : ISceneSystem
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

    public static BoardStats For(Scene scene)
    {
        var s = scene.GetSystem<BoardStats>();
        if (s == null)
        {
            s = new BoardStats();
            scene.AddSystem(s);
        }
        return s;
    }

    public void Scored(string tag, long credit)
    {
        ScoredByTag[tag] = ScoredByTag.GetValueOrDefault(tag) + 1;
        CreditedPoints += credit;
    }

    public void Lost(string tag) => LostByTag[tag] = LostByTag.GetValueOrDefault(tag) + 1;

    public void Dropped(long cost)
    {
        Drops++;
        DropCost += cost;
    }

    public void Regenerated(long credit) => RegeneratedCoins += credit;

    public void Refused() => RefusedPresses++;
}
