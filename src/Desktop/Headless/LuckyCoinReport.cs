using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Headless;

/// <summary>
/// The report's fields about what stays in the cabinet: `luckyCoins` (`fired`, `hit` by target
/// family, `landed` on the board, `expired` at the end of their life, `lost`, with `lostBy` where)
/// and `sunkBelowFloor` (pieces found sunk into the floor).
/// </summary>
internal static class LuckyCoinReport
{
#pragma warning disable CA2255 // the report's sections are filled when the program's code loads, before any run
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => RunReport.Sections.Add(Add);

    internal static void Add(Scene scene, JsonObject o)
    {
        var s = LuckyCoinStats.For(scene);
        var hit = new JsonObject();
        foreach (var kv in s.HitByFamily) hit[kv.Key] = kv.Value;
        var lostBy = new JsonObject();
        foreach (var kv in s.LostBy) lostBy[kv.Key] = kv.Value;
        o["luckyCoins"] = new JsonObject
        {
            ["fired"] = s.Fired,
            ["hit"] = hit,
            ["landed"] = s.Landed,
            ["expired"] = s.Expired,
            ["lost"] = s.Lost,
            ["lostBy"] = lostBy,
            ["inFlight"] = s.InFlight,
        };
        o["sunkBelowFloor"] = SinkWatch.For(scene).Sunk;
    }
}
