using System.Diagnostics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// Runs the game without a window, sound or display: fixed frame time, as fast as the machine allows.
/// Ends after the asked game time with the quit hook, like closing the window.
/// </summary>
public static class HeadlessRunner
{
    public static HeadlessResult Run(Scene scene, HeadlessOptions options)
    {
        Autoplay? autoplay = null;
        if (options.Autoplay)
        {
            autoplay = new Autoplay(options.Seed) { Strategy = options.Strategy, Style = options.Style };
            scene.AddSystemFirst(autoplay);
        }
        var sw = Stopwatch.StartNew();
        long frames = 0;
        // While the game is paused game time stands still; real time still bounds the run.
        var unscaledLimit = Math.Max(options.Seconds * 4, options.Seconds + 60);
        while (scene.Time.Now < options.Seconds - 1e-9 && !options.Stop.IsCancellationRequested)
        {
            scene.Frame(options.FrameTime);
            frames++;
            if (scene.Time.UnscaledNow > unscaledLimit)
            {
                scene.Log.Warn($"game time stood still too long ({scene.Time.Now:0.##} of {options.Seconds} s after {scene.Time.UnscaledNow:0.##} s); stopping");
                break;
            }
        }
        scene.NotifyQuit();
        return new HeadlessResult
        {
            Frames = frames,
            GameSeconds = scene.Time.Now,
            WallSeconds = sw.Elapsed.TotalSeconds,
            Presses = autoplay?.Presses ?? 0,
        };
    }
}
