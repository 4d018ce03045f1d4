using System.Diagnostics;
using System.Globalization;
using CoinPusher.Desktop.Adverts;
using CoinPusher.Desktop.Window;
using CoinPusher.Engine;

namespace CoinPusher.Bench;

/// <summary>
/// The advert overlay in the window: frames per second and bytes allocated per frame by the draw
/// path with an advert on the screen, against the same window with none, in alternating rounds
/// (the demo board behind). Needs a display (xvfb-run -a). Options: --frames N (per round, default
/// 240; an advert lasts 360 frames), --rounds N (default 3).
/// </summary>
public static class AdvertBench
{
    public static int Run(string[] args)
    {
        var frames = Math.Min(Opt(args, "--frames", 240), (int)(LocalAdvertisingService.ClipLength * 60) - 30);
        var rounds = Opt(args, "--rounds", 3);
        if (!WindowedRunner.HasDisplay(out var why))
        {
            Console.Error.WriteLine($"advert bench: {why}");
            return 2;
        }
        var scene = new Scene(new SceneServices { Log = new GameLog(Console.Error), DataFolder = Path.GetTempPath(), Shapes = Game.GameShapes.Library });
        DemoScene.Build(scene, 200, full: false);
        var ads = new LocalAdvertisingService(AdvertScript.Player, scene.Log);
        scene.AddSystem(ads);
        using var window = GameWindow.Open(scene, new WindowOptions { VSync = false, DataFolder = Path.GetTempPath() });
        if (window == null) return 1;
        window.RunFrame(1f / 60f, null);
        ads.Initialize("bench", false);

        double withAdvert = 0, without = 0;
        long allocMax = 0, allocSum = 0, allocFrames = 0;
        var sw = new Stopwatch();
        for (var round = 0; round < rounds; round++)
        {
            // Each round waits until an advert is ready (real time of the scene's frames), then shows one.
            while (!ads.IsReady("rewardedVideo")) window.RunFrame(1f / 60f, null);
            ads.Show("rewardedVideo");
            // A viewer: the card asks first, and the clip is what is timed.
            ads.Watch();
            window.RunFrame(1f / 60f, null);
            sw.Restart();
            for (var f = 0; f < frames; f++)
            {
                window.RunFrame(1f / 60f, null);
                allocMax = Math.Max(allocMax, window.LastDrawAllocations);
                allocSum += window.LastDrawAllocations;
                allocFrames++;
            }
            withAdvert += sw.Elapsed.TotalSeconds;
            if (!ads.IsShowing) throw new InvalidOperationException("the advert ended inside the timed frames");
            while (ads.IsShowing) window.RunFrame(1f / 60f, null);

            sw.Restart();
            for (var f = 0; f < frames; f++) window.RunFrame(1f / 60f, null);
            without += sw.Elapsed.TotalSeconds;
        }
        var total = frames * rounds;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "advert overlay: {0} rounds of {1} frames, {2} results reported", rounds, frames, ads.Results.Values.Sum()));
        Console.WriteLine(string.Format(inv, "  with the advert  {0,8:0.0} fps  ({1:0.00} ms/frame)", total / withAdvert, 1000 * withAdvert / total));
        Console.WriteLine(string.Format(inv, "  without          {0,8:0.0} fps  ({1:0.00} ms/frame)", total / without, 1000 * without / total));
        Console.WriteLine(string.Format(inv, "  draw path allocations with the advert: {0:0.0} B/frame on average, {1} B at most", allocSum / (double)allocFrames, allocMax));
        scene.NotifyQuit();
        scene.Log.Dispose();
        return 0;
    }

    private static int Opt(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }
}
