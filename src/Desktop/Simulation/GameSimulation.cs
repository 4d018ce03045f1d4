using System.Diagnostics;
using System.Text.Json.Nodes;
using CoinPusher.Desktop.Adverts;
using CoinPusher.Desktop.Headless;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Simulation;

/// <summary>
/// Records the wallet once per game second, the moment it first runs dry, and every balance change
/// by its source (the game's own ledger, so nothing is counted twice).
/// </summary>
internal sealed class GameRecorder : ISceneSystem
{
    private readonly List<int> _samples = new();
    private GameManagerScript? _game;
    private double _nextSample = 1.0;

    public Dictionary<string, long> CoinsIn { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, long> CoinsOut { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, double> MoneyOut { get; } = new(StringComparer.Ordinal);

    /// <summary>The name a source goes by in the summary.</summary>
    public static string Label(PaySource source, SceneObject? piece)
    {
        var name = source switch
        {
            PaySource.TapDrop => "taps",
            PaySource.Shot => "shots",
            PaySource.Collector => "scoring zone: standard coins",
            PaySource.CollectorSpecial => "scoring zone: special coins",
            PaySource.CollectorPrize => "scoring zone: prizes",
            PaySource.Drop => "scoring zone: drops",
            PaySource.Beast => "beasts",
            PaySource.Target => "targets",
            PaySource.Advert => "adverts",
            PaySource.RegenOnline => "free coins (playing)",
            PaySource.RegenOffline => "free coins (away)",
            PaySource.FreeCoins => "free coins",
            _ => "unattributed",
        };
        return source is PaySource.Beast or PaySource.Target or PaySource.Drop && piece != null ? $"{name}: {piece.Tag}" : name;
    }

    public void Listen(GameManagerScript game)
    {
        _game = game;
        game.BalanceChanged += OnChange;
    }

    private void OnChange(BalanceChange c)
    {
        // Resets (a first game's starting coins, a restored save) are not play.
        if (c.Reset || c.Source == PaySource.Restore) return;
        var label = Label(c.Source, c.Piece);
        if (c.Kind == BalanceKind.Coins)
        {
            if (c.Source is PaySource.TapDrop or PaySource.Shot) CoinsIn[label] = CoinsIn.GetValueOrDefault(label) - (long)c.Applied;
            else CoinsOut[label] = CoinsOut.GetValueOrDefault(label) + (long)c.Applied;
        }
        else if (c.Kind == BalanceKind.Money) MoneyOut[label] = MoneyOut.GetValueOrDefault(label) + c.Applied;
    }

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
            // A game of the simulation repeats bit for bit from its seed; and one thread per game
            // is what keeps every core busy with games instead of with the solver's hand-offs.
            Deterministic = true,
        });
        // The same local advertising service a headless run has: an empty wallet meets real offers.
        scene.AddSystem(new LocalAdvertisingService(options.Ads, scene.Log));
        var recorder = new GameRecorder();
        scene.AddSystem(recorder);
        var game = scene.FindByTag("GameController")?.GetComponent<GameManagerScript>()
            ?? throw new InvalidOperationException("the scene has no GameController with a GameManagerScript");
        recorder.Listen(game);
        var result = HeadlessRunner.Run(scene, new HeadlessOptions
        {
            Seconds = options.Minutes * 60,
            Autoplay = true,
            Strategy = options.Strategy,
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
            CoinsIn = recorder.CoinsIn,
            CoinsOut = recorder.CoinsOut,
            MoneyOut = recorder.MoneyOut,
        };
    }
}
