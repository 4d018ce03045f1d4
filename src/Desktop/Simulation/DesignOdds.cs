using CoinPusher.Game;

namespace CoinPusher.Desktop.Simulation;

/// <summary>
/// The design's chance that one hit catches a target: catch weight × bet against the family's miss
/// weight. The simulator's catch-rate chart sets what the machine did against these (a what-if's
/// catch weights in place of the design's when the run had one).
/// </summary>
public static class DesignOdds
{
    private const float BeastMiss = JiXiangShou.MissWeight;
    private const float TargetMiss = YZ.MissWeight;

    // The catch weights are the kinds' rows in the game's table of kinds; the beasts draw against one miss weight, the swimming targets against another.
    // Field: the component field a what-if file names to change a weight.
    private static readonly Dictionary<string, (float Catch, float Miss, string Field)> s_kinds =
        GameKinds.Table.Beasts.Select(k => (k.Tag, (k.CatchWeight, BeastMiss, $"{nameof(JiXiangShou)}.{k.Tag.ToUpperInvariant()}")))
            .Concat(GameKinds.Table.Swimmers.Select(k => (k.Tag, (k.CatchWeight, TargetMiss, $"{k.Family}.{k.Tag}"))))
            .ToDictionary(p => p.Tag, p => p.Item2, StringComparer.Ordinal);

    /// <summary>NaN for a tag that is not a target.</summary>
    public static double CatchChance(string tag, int bet, IReadOnlyDictionary<string, double>? whatIf = null)
    {
        if (!s_kinds.TryGetValue(tag, out var k)) return double.NaN;
        var weight = whatIf != null && whatIf.TryGetValue(k.Field, out var changed) ? (float)changed : k.Catch;
        var w = weight * (float)bet;
        return w / (double)(w + k.Miss);
    }
}
