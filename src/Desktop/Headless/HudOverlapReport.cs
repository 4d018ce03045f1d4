using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using CoinPusher.Desktop.Window;
using CoinPusher.Engine;

namespace CoinPusher.Desktop.Headless;

/// <summary>A windowed run's "hudOverlaps": frames in which a target was drawn under a HUD panel, by the target's tag.</summary>
internal static class HudOverlapReport
{
    [ModuleInitializer]
    internal static void Register() => RunReport.Sections.Add(Add);

    private static void Add(Scene scene, JsonObject o)
    {
        if (scene.GetSystem<HudOverlapWatch>() is not { } watch) return;
        var byTag = new JsonObject();
        foreach (var kv in watch.FramesByTag) byTag[kv.Key] = kv.Value;
        o["hudOverlaps"] = byTag;
        var byPanel = new JsonObject();
        foreach (var kv in watch.FramesByPanel) byPanel[kv.Key] = kv.Value;
        o["hudOverlapsByPanel"] = byPanel;
        o["hudFramesWatched"] = watch.FramesWatched;
    }
}
