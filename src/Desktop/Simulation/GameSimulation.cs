using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using CoinPusher.Desktop.Adverts;
using CoinPusher.Desktop.Headless;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Simulation;

/// <summary>
/// Records one game for the simulator: every balance change by its source (the game's own ledger, so
/// nothing is counted twice), the bet of every catch and drop, the wallet, XP, level, adverts and the
/// board's coin value, per game and per minute of game time.
/// </summary>
internal sealed class GameRecorder : ISceneSystem
{
    private readonly List<int> _walletBySecond = new();
    private readonly SortedDictionary<string, double> _values = new(StringComparer.Ordinal);
    private readonly List<double[]> _timeline = new();
    private readonly double[] _minute = new double[TimelineColumns.Length];
    private GameManagerScript? _game;
    private Droprate? _drops;
    private double _nextSample = 1.0;
    private double _nextMinute = 60.0;
    private int _offersSeen;
    private bool _started;

    /// <summary>The per-minute columns of timeline.csv after seed and minute.</summary>
    public static readonly string[] TimelineColumns =
    [
        "seconds", "inTaps", "inShots", "outBoard", "outDrops", "outBeasts", "outTargets", "outAdverts", "outFree",
        "xp", "adverts", "offers", "wallet", "level", "boardValue",
    ];

    private static int Col(string name) => Array.IndexOf(TimelineColumns, name);
    private static readonly int CSeconds = Col("seconds"), CInTaps = Col("inTaps"), CInShots = Col("inShots"), COutBoard = Col("outBoard"),
        COutDrops = Col("outDrops"), COutBeasts = Col("outBeasts"), COutTargets = Col("outTargets"), COutAdverts = Col("outAdverts"),
        COutFree = Col("outFree"), CXp = Col("xp"), CAdverts = Col("adverts"), COffers = Col("offers"), CWallet = Col("wallet"),
        CLevel = Col("level"), CBoard = Col("boardValue");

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

    /// <summary>Whether coins from this source are the machine's own (board, targets, drops) rather than a top-up.</summary>
    public static bool IsMachine(PaySource source) =>
        source is PaySource.Collector or PaySource.CollectorSpecial or PaySource.CollectorPrize or PaySource.Drop or PaySource.Beast or PaySource.Target;

    public void Listen(GameManagerScript game, Scene scene)
    {
        _game = game;
        _drops = scene.FindByName("Droprate")?.GetComponent<Droprate>();
        game.BalanceChanged += OnChange;
    }

    private void Add(string key, double v) => _values[key] = _values.GetValueOrDefault(key) + v;

    private void OnChange(BalanceChange c)
    {
        // Resets (a first game's starting coins, a restored save) are not play.
        if (c.Reset || c.Source == PaySource.Restore) return;
        var label = Label(c.Source, c.Piece);
        switch (c.Kind)
        {
            case BalanceKind.Coins when c.Source is PaySource.TapDrop or PaySource.Shot:
                Add("in." + label, -c.Applied);
                if (c.Source == PaySource.Shot)
                {
                    Add($"in.shots.x{(int)Math.Round(-c.Passed)}", -c.Applied);
                    _minute[CInShots] -= c.Applied;
                }
                else _minute[CInTaps] -= c.Applied;
                break;
            case BalanceKind.Coins:
                Add("out." + label, c.Applied);
                var bet = c.Source switch
                {
                    PaySource.Beast or PaySource.Target => _drops?.BL,
                    PaySource.Drop => c.Piece?.GetComponent<DroppedByGod>()?.Bet,
                    _ => null,
                };
                if (bet is int b) Add($"outByBet.x{b}", c.Applied);
                var col = c.Source switch
                {
                    PaySource.Collector or PaySource.CollectorSpecial or PaySource.CollectorPrize => COutBoard,
                    PaySource.Drop => COutDrops,
                    PaySource.Beast => COutBeasts,
                    PaySource.Target => COutTargets,
                    PaySource.Advert => COutAdverts,
                    _ => COutFree,
                };
                _minute[col] += c.Applied;
                if (c.Source == PaySource.Advert)
                {
                    Add("adverts", 1);
                    _minute[CAdverts] += 1;
                }
                break;
            case BalanceKind.Money:
                Add("money." + label, c.Applied);
                break;
            case BalanceKind.Xp:
                Add("xp", c.Applied);
                _minute[CXp] += c.Applied;
                break;
        }
    }

    public double? FirstEmpty { get; private set; }
    public double? FirstOffer { get; private set; }

    /// <summary>The coins the pieces on the board would pay if they all reached the scoring zone.</summary>
    public static long BoardValue(GameManagerScript game)
    {
        long v = 0;
        foreach (var p in game.FindAllCoinsAndPrizesOnTheGround())
        {
            if (p.GetComponent<CoinStandardScript>() is { } c) v += c.GetPointValue();
            else if (p.GetComponent<PrizeBasicScript>() is { } z) v += z.GetPointValue();
        }
        return v;
    }

    public void OnFrameEnd(Scene scene)
    {
        if (_game == null) return;
        var wallet = _game.GetPlayerActualCoins();
        var now = scene.Time.Now;
        if (!_started)
        {
            _started = true;
            _values["walletStart"] = wallet;
            _values["levelStart"] = _game.Level;
            _values["boardValueStart"] = BoardValue(_game);
        }
        if (FirstEmpty == null && wallet <= 0 && now > 0) FirstEmpty = now;
        var offers = _game.AdvertOffers;
        if (offers > _offersSeen)
        {
            FirstOffer ??= now;
            _minute[COffers] += offers - _offersSeen;
            _offersSeen = offers;
        }
        while (now + 1e-9 >= _nextSample)
        {
            _walletBySecond.Add(wallet);
            _nextSample += 1.0;
        }
        if (now + 1e-9 >= _nextMinute)
        {
            CloseMinute(now);
            _nextMinute += 60.0;
        }
    }

    private void CloseMinute(double now)
    {
        _minute[CSeconds] = Math.Round(now, 3);
        _minute[CWallet] = _game!.GetPlayerActualCoins();
        _minute[CLevel] = _game.Level;
        _minute[CBoard] = BoardValue(_game);
        _timeline.Add((double[])_minute.Clone());
        Array.Clear(_minute);
    }

    /// <summary>The game's record, once it has ended.</summary>
    public GameRecord Finish(Scene scene, HeadlessResult result, JsonObject report, double cpuSeconds, double wallSeconds, int seed)
    {
        var game = _game!;
        var now = scene.Time.Now;
        // The last, partly played minute (a game of 0.4 minutes has only that one).
        // (Less than a frame past the last whole minute is that minute, not a new one.)
        if (_timeline.Count == 0 || now > _timeline[^1][CSeconds] + 0.01) CloseMinute(now);
        var v = _values;
        v["gameSeconds"] = Math.Round(result.GameSeconds, 3);
        v["walletEnd"] = game.GetPlayerActualCoins();
        v["levelEnd"] = game.Level;
        v["levelsGained"] = game.Level - v.GetValueOrDefault("levelStart");
        v["boardValueEnd"] = BoardValue(game);
        v["advertOffers"] = game.AdvertOffers;
        v["cpuSeconds"] = Math.Round(cpuSeconds, 3);
        v["wallSeconds"] = Math.Round(wallSeconds, 3);
        v["errors"] = scene.Log.ErrorCount;
        // The wallet as the earlier summaries saw it: its last whole-second sample.
        if (_walletBySecond.Count > 0) v["walletEnd"] = _walletBySecond[^1];
        var w = _walletBySecond;
        if (w.Count >= 4)
        {
            // Coins per minute the wallet moves by over the second half of a game.
            var half = w.Count / 2;
            v["walletTrendPerMinute"] = Math.Round((w[^1] - w[half - 1]) / ((w.Count - half) / 60.0), 3);
        }
        // Ran dry: the wallet at 0 or below, or an advert offer because the price is above the wallet.
        double? dry = FirstEmpty is double e && FirstOffer is double o ? Math.Min(e, o) : FirstEmpty ?? FirstOffer;
        v["ranDry"] = dry != null ? 1 : 0;
        if (dry is double d) v["firstDrySeconds"] = Math.Round(d, 3);
        if (FirstEmpty is double fe) v["firstEmptySeconds"] = Math.Round(fe, 3);
        if (FirstOffer is double fo) v["firstOfferSeconds"] = Math.Round(fo, 3);

        CopyCounts(report, "shotsByPrice", "shots.");
        CopyCounts(report, "lostByZone", "lostZone.");
        CopyCounts(report, "scoredByTag", "scored.");
        CopyCounts(report, "lostByTag", "lost.");
        CopyByTagAndBet(report, "hitsByTagAndBet", "hits.");
        CopyByTagAndBet(report, "catchesByTagAndBet", "catches.");
        return new GameRecord(seed, new SortedDictionary<string, double>(v, StringComparer.Ordinal), _timeline.ToArray());
    }

    private void CopyCounts(JsonObject report, string field, string prefix)
    {
        if (report[field] is not JsonObject o) return;
        foreach (var kv in o) _values[prefix + kv.Key] = Num(kv.Value);
    }

    private void CopyByTagAndBet(JsonObject report, string field, string prefix)
    {
        if (report[field] is not JsonObject byTag) return;
        foreach (var t in byTag)
            if (t.Value is JsonObject byBet)
                foreach (var b in byBet) _values[$"{prefix}{t.Key}.x{b.Key}"] = Num(b.Value);
    }

    // A report's counts are ints, longs or doubles: read them through their JSON text.
    private static double Num(JsonNode? n) => JsonText.Number(n) is var d && double.IsFinite(d) ? d : 0;
}

/// <summary>One finished game: its seed, every metric by column name, and one row per minute.</summary>
public sealed record GameRecord(int Seed, SortedDictionary<string, double> Values, double[][] Timeline);

/// <summary>Plays one headless game in its own scene and data folder.</summary>
public static class GameSimulation
{
    public sealed record Played(GameRecord Record, JsonObject Report, bool Complete);

    public static Played Play(SimulateOptions options, int seed, string dataFolder, CancellationToken stop = default)
    {
        var sw = Stopwatch.StartNew();
        var cpu0 = ThreadCpu.Seconds();
        var scene = GameHost.Create(new GameHostOptions
        {
            DataFolder = dataFolder,
            SceneFile = options.EffectiveSceneFile,
            Seed = seed,
            LogToConsole = false,
            // A game of the simulation repeats bit for bit from its seed; and one thread per game
            // is what keeps every core busy with games instead of with the solver's hand-offs.
            Deterministic = true,
        });
        try
        {
            options.WhatIf?.Apply(scene);
            // The same local advertising service a headless run has: an empty wallet meets real offers.
            scene.AddSystem(new LocalAdvertisingService(options.Ads, scene.Log));
            var recorder = new GameRecorder();
            scene.AddSystem(recorder);
            var game = scene.FindByTag("GameController")?.GetComponent<GameManagerScript>()
                ?? throw new InvalidOperationException("the scene has no GameController with a GameManagerScript");
            recorder.Listen(game, scene);
            var result = HeadlessRunner.Run(scene, new HeadlessOptions
            {
                Seconds = options.Minutes * 60,
                Autoplay = true,
                Strategy = options.Strategy,
                Style = options.Style,
                Seed = seed,
                Stop = stop,
            });
            var report = RunReport.Build(scene, result, seed);
            var complete = result.GameSeconds >= options.Minutes * 60 - 1e-6 || !stop.IsCancellationRequested;
            var record = recorder.Finish(scene, result, report, ThreadCpu.Seconds() - cpu0, sw.Elapsed.TotalSeconds, seed);
            return new Played(record, report, complete);
        }
        finally
        {
            scene.Log.Dispose();
        }
    }
}

/// <summary>CPU time of the calling thread (the game's whole cost, since each game runs on one thread).</summary>
internal static class ThreadCpu
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Sec;
        public long Nsec;
    }

    private const int ClockThreadCpuTime = 3;

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out Timespec ts);

    private static readonly Stopwatch s_fallback = Stopwatch.StartNew();

    public static double Seconds()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                if (ClockGetTime(ClockThreadCpuTime, out var ts) == 0) return ts.Sec + ts.Nsec * 1e-9;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
        }
        // Elsewhere the wall clock stands in (one game per thread, so close while cores are not shared).
        return s_fallback.Elapsed.TotalSeconds;
    }
}
