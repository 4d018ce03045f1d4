using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Headless;

/// <summary>
/// The report's fields about losing nothing: `lostByZone` (every loss zone by name, so a leak
/// through the floor or past the tray shows in the catch-all under everything), `saveFailure`,
/// `saveNotice`; and a money counter that is not a number is written as null instead of breaking the report.
/// </summary>
internal static class SafetyReport
{
#pragma warning disable CA2255 // the report's sections are filled when the program's code loads, before any run
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => RunReport.Sections.Add(Add);

    private static void Add(Scene scene, JsonObject o)
    {
        var zones = new JsonObject();
        foreach (var kv in ZoneLosses.For(scene).ByZone(scene)) zones[kv.Key] = kv.Value;
        o["lostByZone"] = zones;
        var save = SaveManagerScript.For(scene);
        o["saveFailure"] = save?.LastSaveFailure ?? scene.Settings.LastWriteFailure;
        o["saveNotice"] = save?.Notice;
        if (o["money"] is JsonValue money && money.TryGetValue<float>(out var m) && !float.IsFinite(m)) o["money"] = null;
    }
}
