using System.Diagnostics;
using System.Text.Json.Nodes;
using CoinPusher.Desktop.Headless;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Simulation;

/// <summary>What one simulated game left behind.</summary>
public sealed class GameOutcome
{
    public required int Seed { get; init; }
    /// <summary>The game's run report: the same fields as <c>--report</c>.</summary>
    public required JsonObject Report { get; init; }
    /// <summary>The wallet at the end of every whole game second (index 0 = after 1 s).</summary>
    public required int[] WalletBySecond { get; init; }
    /// <summary>Game time at which the wallet first fell to 0 or below; null if it never did.</summary>
    public double? FirstDrySeconds { get; init; }
    public double WallSeconds { get; init; }
}

/// <summary>Records the wallet once per game second and the moment it first runs dry.</summary>
internal sealed class WalletRecorder : ISceneSystem
{
    private readonly List<int> _samples = new();
    private GameManagerScript? _game;
    private double _nextSample = 1.0;

    public double? FirstDry { get; private set; }
    public int[] Samples => _samples.ToArray();

    public void OnFrameEnd(Scene scene)
    {
        _game ??= scene.FindByTag("GameController")?.GetComponent<GameManagerScript>();
        if (_game == null) return;
        var wallet = _game.GetPlayerActualCoins();
        var now = scene.Time.Now;
        if (FirstDry == null && wallet <= 0 && now > 0) FirstDry = now;
        while (now + 1e-9 >= _nextSample)
        {
            _samples.Add(wallet);
            _nextSample += 1.0;
        }
    }
}

/// <summary>Plays one headless game in its own scene and data folder.</summary>
public static class GameSimulation
{
    public static GameOutcome Play(SimulateOptions options, int seed, string dataFolder)
    {
        var sw = Stopwatch.StartNew();
        var scene = GameHost.Create(new GameHostOptions
        {
            DataFolder = dataFolder,
            SceneFile = options.SceneFile,
            Seed = seed,
            LogToConsole = false,
        });
        var recorder = new WalletRecorder();
        scene.AddSystem(recorder);
        var result = HeadlessRunner.Run(scene, new HeadlessOptions
        {
            Seconds = options.Minutes * 60,
            Autoplay = true,
            Seed = seed,
        });
        var report = RunReport.Build(scene, result, seed);
        scene.Log.Dispose();
        return new GameOutcome
        {
            Seed = seed,
            Report = report,
            WalletBySecond = recorder.Samples,
            FirstDrySeconds = recorder.FirstDry,
            WallSeconds = sw.Elapsed.TotalSeconds,
        };
    }
}
