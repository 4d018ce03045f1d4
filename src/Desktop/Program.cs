/*
 * Starts the program and picks the kind of run: a simulation command, a headless game or a
 * windowed one. Main turns the arguments into options and exit codes, and Run holds the signal
 * handlers and the data folder lock while the game runs. A headless run loads the scene file on
 * the calling thread; a windowed run loads it on a worker and gives the window runner a callback
 * that waits for it. Either way advertising is added only after a successful load, and a failed
 * save or report ends in a failing exit code.
 */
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
    /// <summary>
    /// Returned for bad arguments and also when RunGuard refuses the data folder.
    /// </summary>
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        // The verb counts only as the first argument. It is cut off before the rest is passed on,
        // and the game's own options are not parsed in that case.
        if (args.Length > 0 && args[0] == Simulation.SimulateCommandLine.Verb) return Simulation.Simulator.RunCommand(args[1..]);
        var options = CommandLine.Parse(args, out var error, out var helpShown);
        // Has to come before the null test, because Parse returns null for help as well as for an
        // error.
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
        // Using locals are disposed in reverse order, so the folder lock is released first and the
        // signal handlers stay in place until after that.
        using var signals = QuitSignals.Listen();
        using var folderLock = RunGuard.LockDataFolder(options.DataDir, out var lockRc);
        // The code decides, not the lock: a folder that cannot hold a lock gives a null lock with
        // ExitOk, and the run goes on.
        if (lockRc != ExitOk) return lockRc;
        if (!options.Headless) Window.GameWindow.Preload();
        var hostOptions = new GameHostOptions
        {
            DataFolder = options.DataDir,
            SceneFile = options.SceneFile,
            Seed = options.Seed,
            Deterministic = options.Deterministic,
        };
        var scene = GameHost.CreateEmpty(hostOptions);
        if (!options.Headless)
        {
            // The scene file loads on a worker while the window opens.
            var loading = Task.Run(() => GameHost.Load(scene, hostOptions));
            // The lambda puts off the wait for the worker until the runner asks for the scene, so
            // the window can open in the meantime.
            return RunWindowed(scene, () => Loaded(scene, loading, options), options, signals.Token);
        }
        try
        {
            GameHost.Load(scene, hostOptions);
        }
        catch (SceneFileException e)
        {
            return SceneFileFailed(e);
        }
        AddAdvertising(scene, options);
        return RunHeadless(scene, options, signals.Token);
    }

    private static int RunHeadless(Scene scene, RunOptions options, CancellationToken stop)
    {
        // The runner and the report get the same number, 0 when no seed was given.
        var seed = options.Seed ?? 0;
        // With no --seconds a headless run is given 60 seconds of game time, as there is no window
        // to close.
        var result = HeadlessRunner.Run(scene, new HeadlessOptions
        {
            Seconds = options.Seconds ?? 60,
            Autoplay = options.Autoplay,
            Seed = seed,
            Stop = stop,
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
        // Asked after the run, because the quit hook saves at its end.
        var rc = RunGuard.SaveFailed(scene) ? ExitFailure : ExitOk;
        scene.Log.Dispose();
        return rc;
    }

    /// <summary>
    /// Shared by both kinds of run: the headless path returns this exit code, while Loaded ignores
    /// it and answers false.
    /// </summary>
    private static int SceneFileFailed(SceneFileException e)
    {
        Console.Error.WriteLine($"coin-pusher: scene file error: {e.Message}");
        return ExitFailure;
    }

    // Before the first frame: the game's start hook initialises it.
    private static void AddAdvertising(Scene scene, RunOptions options) =>
        scene.AddSystem(new LocalAdvertisingService(options.Ads ?? (options.Headless ? AdvertScript.Finish : AdvertScript.Player), scene.Log));

    /// <summary>Waits for the scene file; false (with the error printed) for a bad one.</summary>
    private static bool Loaded(Scene scene, Task loading, RunOptions options)
    {
        try
        {
            // GetResult rethrows the worker's own exception, where Task.Wait would wrap it in an
            // AggregateException that the catch below would not match.
            loading.GetAwaiter().GetResult();
        }
        catch (SceneFileException e)
        {
            SceneFileFailed(e);
            return false;
        }
        AddAdvertising(scene, options);
        return true;
    }

    private static int RunWindowed(Scene scene, Func<bool> loaded, RunOptions options, CancellationToken stop)
    {
        // The callback sets autoplay and ready while the runner works; they are read after it
        // returns, for the press count and to know whether a game was loaded.
        Autoplay? autoplay = null;
        var ready = false;
        var started = System.Diagnostics.Stopwatch.StartNew();
        var settings = Window.ProgramSettings.Load(scene.DataFolderPath, scene.Log);
        var rc = Window.WindowedRunner.Run(scene, () =>
        {
            ready = loaded();
            if (ready && options.Autoplay) scene.AddSystemFirst(autoplay = new Autoplay(options.Seed ?? 0));
            return ready;
        }, new Window.WindowOptions
        {
            ScreenshotPath = options.Screenshot,
            Frames = options.Frames ?? 0,
            DataFolder = scene.DataFolderPath,
            Seconds = options.Seconds is double s ? (float)s : null,
            Stop = stop,
            Width = options.WindowSize?.Width ?? 1280,
            Height = options.WindowSize?.Height ?? 720,
            Settings = settings,
            // A screenshot run is always the same window (1280 × 720 unless --window-size says).
            RememberWindowSize = options.Screenshot == null && options.WindowSize == null,
            Keys = options.Keys,
            Language = options.Language,
        });
        // With no scene loaded there is nothing to report or to check for a save, so the runner's
        // code is returned as it is.
        if (!ready)
        {
            scene.Log.Dispose();
            return rc;
        }
        if (options.ReportFile != null && rc != Window.WindowedRunner.ExitNoDisplay)
        {
            // The window runner returns just an exit code, so the figures are taken from the
            // scene's clock. Wall time counts from before the window opened and so includes
            // loading.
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
                // Sets the code instead of returning, so that the log is still disposed below.
                rc = ExitFailure;
            }
        }
        // The program's own settings are the player's too: a change that could not be kept fails the run as a save does.
        if (rc == ExitOk && (RunGuard.SaveFailed(scene) || settings.LastWriteFailure != null)) rc = ExitFailure;
        scene.Log.Dispose();
        return rc;
    }
}
