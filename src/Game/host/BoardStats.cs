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

    /// <summary>Wallet credit from pieces reaching the scoring zone, before multipliers.</summary>
    public long CreditedPoints { get; private set; }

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

    public void Scored(string tag, int points)
    {
        ScoredByTag[tag] = ScoredByTag.GetValueOrDefault(tag) + 1;
        CreditedPoints += points;
    }

    public void Lost(string tag) => LostByTag[tag] = LostByTag.GetValueOrDefault(tag) + 1;

    public void Dropped() => Drops++;

    public void Refused() => RefusedPresses++;
}
