using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>Builds the running game: services, sounds, the scene file and its components.</summary>
public static class GameHost
{
    /// <summary>The game's folder under the platform's data folder.</summary>
    public const string DataFolderName = "coin-pusher";
    public const string SettingsFileName = "settings.json";
    public const string LogFileName = "game.log";

    /// <summary>Where the game's own scene file is, next to the program.</summary>
    public static string DefaultSceneFile => Path.Combine(AppContext.BaseDirectory, "Content", "scene.json");

    /// <summary>Creates the scene and loads the scene file. Throws <see cref="SceneFileException"/> for a bad file.</summary>
    public static Scene Create(GameHostOptions options)
    {
        var scene = CreateEmpty(options);
        Load(scene, options);
        return scene;
    }

    /// <summary>
    /// The scene with its services (log, settings, data folder) and nothing loaded yet: the
    /// window can open while <see cref="Load"/> runs on another thread.
    /// </summary>
    public static Scene CreateEmpty(GameHostOptions options)
    {
        var dataDir = DataFolder.Resolve(DataFolderName, options.DataFolder);
        var log = new GameLog(options.LogToConsole ? Console.Error : null, options.CaptureLog);
        try
        {
            Directory.CreateDirectory(dataDir);
            log.OpenFile(Path.Combine(dataDir, LogFileName), keepPrevious: true);
            var leftovers = AtomicFile.CleanLeftovers(dataDir);
            if (leftovers > 0) log.Info($"removed {leftovers} temporary file(s) a stopped run left in {dataDir}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"data folder {dataDir} cannot be created ({e.Message}); nothing will be saved");
        }
        var scene = new Scene(new SceneServices
        {
            Log = log,
            Random = options.Seed is int s ? new GameRandom(s) : new GameRandom(),
            Settings = new StoredSettings(Path.Combine(dataDir, SettingsFileName), log),
            Clock = options.Clock,
            DataFolder = dataDir,
            Shapes = GameShapes.Library,
        });
        scene.Physics.Deterministic = options.Deterministic;
        return scene;
    }

    /// <summary>Loads the scene file into a scene from <see cref="CreateEmpty"/>. Throws <see cref="SceneFileException"/> for a bad file.</summary>
    public static void Load(Scene scene, GameHostOptions options)
    {
        var loader = new SceneFileLoader(new ComponentRegistry(typeof(GameHost).Assembly), GameSounds.Library);
        loader.Load(scene, options.SceneFile ?? DefaultSceneFile);
        // The report's counters hear the balances and the game's events from the first one on.
        RunCounters.Attach(scene);
        FirstScoreStats.For(scene);
        PressStats.For(scene);
        LuckyCoinStats.For(scene);
        SinkWatch.For(scene);
        // The collection book, goals and record: kept in their own file, never in the save.
        ProgressScript.AddTo(scene);
    }
}
