namespace CoinPusher.Desktop.Simulation;

/// <summary>
/// The design's chance that one hit catches a target: catch weight × bet against the family's miss
/// weight. The simulator's catch-rate chart sets what the machine did against these (a what-if's
/// catch weights in place of the design's when the run had one).
/// </summary>
public static class DesignOdds
{
    private const float BeastMiss = 3000f;
    private const float TargetMiss = 100f;

    private static readonly Dictionary<string, (float Catch, float Miss, string Field)> s_kinds = new(StringComparer.Ordinal)
    {
        ["jy"] = (30f, BeastMiss, "JiXiangShou.JY"), ["jcc"] = (20f, BeastMiss, "JiXiangShou.JCC"), ["jg"] = (10f, BeastMiss, "JiXiangShou.JG"),
        ["jql"] = (5f, BeastMiss, "JiXiangShou.JQL"), ["jl"] = (1f, BeastMiss, "JiXiangShou.JL"),
        ["YZyu"] = (1f, TargetMiss, "YZ.YZyu"), ["YZniu"] = (0.2f, TargetMiss, "YZ.YZniu"), ["YZhg"] = (0.5f, TargetMiss, "YZ.YZhg"),
        ["CS1"] = (10f, TargetMiss, "wlCS.CS1"), ["CS2"] = (9f, TargetMiss, "wlCS.CS2"), ["CS3"] = (8f, TargetMiss, "wlCS.CS3"),
        ["CS4"] = (7f, TargetMiss, "wlCS.CS4"), ["CS5"] = (6f, TargetMiss, "wlCS.CS5"),
    };

    /// <summary>NaN for a tag that is not a target.</summary>
    public static double CatchChance(string tag, int bet, IReadOnlyDictionary<string, double>? whatIf = null)
    {
        if (!s_kinds.TryGetValue(tag, out var k)) return double.NaN;
        var weight = whatIf != null && whatIf.TryGetValue(k.Field, out var changed) ? (float)changed : k.Catch;
        var w = weight * (float)bet;
        return w / (double)(w + k.Miss);
    }
}
