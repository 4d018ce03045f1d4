using CoinPusher.Desktop.Adverts;
using CoinPusher.Desktop.Cli;
using CoinPusher.Desktop.Headless;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == Simulation.SimulateCommandLine.Verb) return Simulation.Simulator.RunCommand(args[1..]);
        var options = CommandLine.Parse(args, out var error, out var helpShown);
        if (helpShown) return ExitOk;
        if (options == null)
        {
            Console.Error.WriteLine($"coin-pusher: {error} (see --help)");
            return ExitUsage;
        }
        return Run(options);
    }

    public static int Run(RunOptions options)
    {
        using var signals = QuitSignals.Listen();
        using var folderLock = RunGuard.LockDataFolder(options.DataDir, out var lockRc);
        if (lockRc != ExitOk) return lockRc;
        if (!options.Headless) Window.GameWindow.Preload();
        Scene scene;
        try
        {
            scene = GameHost.Create(new GameHostOptions
            {
                DataFolder = options.DataDir,
                SceneFile = options.SceneFile,
                Seed = options.Seed,
                Deterministic = options.Deterministic,
            });
        }
        catch (SceneFileException e)
        {
            Console.Error.WriteLine($"coin-pusher: scene file error: {e.Message}");
            return ExitFailure;
        }

        // Before the first frame: the game's start hook initialises it.
        scene.AddSystem(new LocalAdvertisingService(options.Ads ?? (options.Headless ? AdvertScript.Finish : AdvertScript.Player), scene.Log));

        if (options.Headless)
        {
            var seed = options.Seed ?? 0;
            var result = HeadlessRunner.Run(scene, new HeadlessOptions
            {
                Seconds = options.Seconds ?? 60,
                Autoplay = options.Autoplay,
                Seed = seed,
                Stop = signals.Token,
            });
            if (options.ReportFile != null)
            {
                try
                {
                    RunReport.Write(options.ReportFile, RunReport.Build(scene, result, seed));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"coin-pusher: report {options.ReportFile} cannot be written: {e.Message}");
                    return ExitFailure;
                }
            }
            var rc = RunGuard.SaveFailed(scene) ? ExitFailure : ExitOk;
            scene.Log.Dispose();
            return rc;
        }

        return RunWindowed(scene, options, signals.Token);
    }

    private static int RunWindowed(Scene scene, RunOptions options, CancellationToken stop)
    {
        Autoplay? autoplay = null;
        if (options.Autoplay) scene.AddSystemFirst(autoplay = new Autoplay(options.Seed ?? 0));
        var started = System.Diagnostics.Stopwatch.StartNew();
        var rc = Window.WindowedRunner.Run(scene, new Window.WindowOptions
        {
            ScreenshotPath = options.Screenshot,
            Frames = options.Frames ?? 0,
            DataFolder = scene.DataFolderPath,
            Seconds = options.Seconds is double s ? (float)s : null,
            Stop = stop,
            Width = options.WindowSize?.Width ?? 1280,
            Height = options.WindowSize?.Height ?? 720,
            Settings = Window.ProgramSettings.Load(scene.DataFolderPath, scene.Log),
            // A screenshot run is always the same window (1280 × 720 unless --window-size says).
            RememberWindowSize = options.Screenshot == null && options.WindowSize == null,
            Keys = options.Keys,
        });
        if (options.ReportFile != null && rc != Window.WindowedRunner.ExitNoDisplay)
        {
            var result = new HeadlessResult
            {
                Frames = scene.Time.FrameCount,
                GameSeconds = scene.Time.Now,
                WallSeconds = started.Elapsed.TotalSeconds,
                Presses = autoplay?.Presses ?? 0,
            };
            try
            {
                RunReport.Write(options.ReportFile, RunReport.Build(scene, result, options.Seed ?? 0));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"coin-pusher: report {options.ReportFile} cannot be written: {e.Message}");
                rc = ExitFailure;
            }
        }
        if (rc == ExitOk && RunGuard.SaveFailed(scene)) rc = ExitFailure;
        scene.Log.Dispose();
        return rc;
    }
}
