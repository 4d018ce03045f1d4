/*
 * Writes the hits, catches and spawns counted by TargetStats into the run report, through a
 * callback that a module initializer puts into RunReport.Sections.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Headless;

/// <summary>The beasts' and the swimming targets' fields of the run report.</summary>
internal static class TargetsReport
{
    [ModuleInitializer]
    internal static void Register() => RunReport.Sections.Add(Add);

    private static void Add(Scene scene, JsonObject o)
    {
        var stats = TargetStats.For(scene);
        o["hitsByTagAndBet"] = ByTagAndBet(stats.HitsByTagAndBet);
        o["catchesByTagAndBet"] = ByTagAndBet(stats.CatchesByTagAndBet);
        var spawned = new JsonObject();
        foreach (var kv in stats.SpawnedByTag) spawned[kv.Key] = kv.Value;
        o["spawned"] = spawned;
    }

    private static JsonObject ByTagAndBet(SortedDictionary<string, SortedDictionary<int, int>> counts)
    {
        // The result nests tag, then bet, then count: 3 hits on "jy" at bet 10 become {"jy":
        // {"10": 3}}. The sorted input puts bet 2 before bet 10, an order that sorting the text
        // keys would turn round.
        var j = new JsonObject();
        foreach (var (tag, byBet) in counts)
        {
            var b = new JsonObject();
            foreach (var (bet, n) in byBet) b[bet.ToString(CultureInfo.InvariantCulture)] = n;
            j[tag] = b;
        }
        return j;
    }
}
