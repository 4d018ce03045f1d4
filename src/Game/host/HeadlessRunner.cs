using System.Diagnostics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

public sealed class HeadlessOptions
{
    public double Seconds { get; init; } = 60;
    public bool Autoplay { get; init; }
    public AutoplayStrategy Strategy { get; init; } = AutoplayStrategy.Mixed;
    public int Seed { get; init; }
    public float FrameTime { get; init; } = 1f / 60f;
    /// <summary>Quit early, as closing the window does (a signal).</summary>
    public CancellationToken Stop { get; init; }
}

public sealed class HeadlessResult
{
    public long Frames { get; init; }
    public double GameSeconds { get; init; }
    public double WallSeconds { get; init; }
    public int Presses { get; init; }
}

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
            autoplay = new Autoplay(options.Seed) { Strategy = options.Strategy };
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
