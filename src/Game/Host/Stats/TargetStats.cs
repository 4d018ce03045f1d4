using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>What the beasts and the swimming targets did during a run, for run reports and tests.</summary>
public sealed class TargetStats : ISceneSystem
{
    /// <summary>Lucky-coin draws by target tag, then by the bet multiplier of the draw.</summary>
    public SortedDictionary<string, SortedDictionary<int, int>> HitsByTagAndBet { get; } = new(StringComparer.Ordinal);

    /// <summary>Catches (draws that paid) by target tag, then by bet multiplier.</summary>
    public SortedDictionary<string, SortedDictionary<int, int>> CatchesByTagAndBet { get; } = new(StringComparer.Ordinal);

    /// <summary>Beasts and targets that entered the scene, by tag.</summary>
    public SortedDictionary<string, int> SpawnedByTag { get; } = new(StringComparer.Ordinal);

    public static TargetStats For(Scene scene)
    {
        var s = scene.GetSystem<TargetStats>();
        if (s == null)
        {
            s = new TargetStats();
            scene.AddSystem(s);
        }
        return s;
    }

    /// <summary>A beast or a target came on (its tag).</summary>
    public event Action<string>? SpawnedOne;

    /// <summary>A beast or a target was caught (its tag and the bet multiplier of the draw), before it pays.</summary>
    public event Action<string, int>? CaughtOne;

    public void Spawned(string tag)
    {
        SpawnedByTag[tag] = SpawnedByTag.GetValueOrDefault(tag) + 1;
        SpawnedOne?.Invoke(tag);
    }

    public void Hit(string tag, int bet) => Add(HitsByTagAndBet, tag, bet);

    public void Caught(string tag, int bet)
    {
        Add(CatchesByTagAndBet, tag, bet);
        CaughtOne?.Invoke(tag, bet);
    }

    public int Hits(string tag, int bet) => HitsByTagAndBet.TryGetValue(tag, out var b) ? b.GetValueOrDefault(bet) : 0;

    public int Catches(string tag, int bet) => CatchesByTagAndBet.TryGetValue(tag, out var b) ? b.GetValueOrDefault(bet) : 0;

    private static void Add(SortedDictionary<string, SortedDictionary<int, int>> into, string tag, int bet)
    {
        if (!into.TryGetValue(tag, out var byBet)) into[tag] = byBet = new SortedDictionary<int, int>();
        byBet[bet] = byBet.GetValueOrDefault(bet) + 1;
    }
}
