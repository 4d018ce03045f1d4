namespace CoinPusher.Desktop.Simulation;

/// <summary>
/// The design's chance that one hit catches a target: catch weight × bet against the family's miss
/// weight. The simulator's catch-rate chart sets what the machine did against these.
/// </summary>
public static class DesignOdds
{
    private const float BeastMiss = 3000f;
    private const float TargetMiss = 100f;

    private static readonly Dictionary<string, (float Catch, float Miss)> s_kinds = new(StringComparer.Ordinal)
    {
        ["jy"] = (30f, BeastMiss), ["jcc"] = (20f, BeastMiss), ["jg"] = (10f, BeastMiss), ["jql"] = (5f, BeastMiss), ["jl"] = (1f, BeastMiss),
        ["YZyu"] = (1f, TargetMiss), ["YZniu"] = (0.2f, TargetMiss), ["YZhg"] = (0.5f, TargetMiss),
        ["CS1"] = (10f, TargetMiss), ["CS2"] = (9f, TargetMiss), ["CS3"] = (8f, TargetMiss), ["CS4"] = (7f, TargetMiss), ["CS5"] = (6f, TargetMiss),
    };

    /// <summary>NaN for a tag that is not a target.</summary>
    public static double CatchChance(string tag, int bet)
    {
        if (!s_kinds.TryGetValue(tag, out var k)) return double.NaN;
        var w = k.Catch * (float)bet;
        return w / (double)(w + k.Miss);
    }
}
