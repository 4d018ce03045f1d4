using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Headless;

/// <summary>The report's fields on a new player's first minutes: presses that landed nowhere, and how soon the board first paid.</summary>
internal static class FirstMinutesReport
{
    [ModuleInitializer]
    internal static void Register() => RunReport.Sections.Add(Add);

    private static void Add(Scene scene, JsonObject o)
    {
        var presses = PressStats.For(scene);
        var missed = new JsonObject();
        foreach (var kv in presses.MissedByWhat) missed[kv.Key] = kv.Value;
        o["missedPresses"] = missed;
        o["zonePresses"] = presses.ZonePresses;
        o["controlPresses"] = presses.ControlPresses;
        var first = FirstScoreStats.For(scene);
        o["dropsBeforeFirstScore"] = first.DropsBeforeFirstScore;
        o["firstScoreSeconds"] = first.FirstScoreAt is double t ? Math.Round(t, 2) : null;
    }
}
