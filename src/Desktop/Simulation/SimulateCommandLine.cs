/*
 * Turns the arguments after the verb into a checked SimulateOptions, a one-line error or printed
 * help. Parse runs the command from Build, then converts and range-checks the values inside one
 * try block, with Int and Number reading the numeric text. A refused value is thrown as a
 * FormatException, which Parse catches and hands back as the error text. The static option objects
 * serve both as declarations and as the keys for reading values back, so a new option must also go
 * into the list in Build.
 */
using System.CommandLine;
using System.Globalization;
using CoinPusher.Desktop.Adverts;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Simulation;

/// <summary>The command line of <c>simulate</c>. Like the main options, a contract for scripts.</summary>
public static class SimulateCommandLine
{
    public const string Verb = "simulate";
    // Long enough for any designer's question, short enough that a typo cannot tie up a machine for days.
    public const double MaxMinutes = 24 * 60;
    /// <summary>
    /// The limit holds for one process, not for the whole run: with --shard K/N the run may ask for
    /// N times as many, so four shards allow 400,000 games.
    /// </summary>
    public const int MaxGames = 100_000;

    /// <summary>
    /// Numbers and choices are taken as text, so an option left out reads as null and Parse can
    /// tell it from one given with its default value. The defaults named in these descriptions are
    /// applied in Parse; change both together.
    /// </summary>
    private static readonly Option<string?> GamesOpt = new("--games") { Description = "Number of games (default 200).", HelpName = "N" };
    private static readonly Option<string?> MinutesOpt = new("--minutes") { Description = "Game time of each game in minutes (default 20).", HelpName = "M" };
    private static readonly Option<string?> StrategyOpt = new("--strategy") { Description = "taps, cannon or mixed (default mixed).", HelpName = "S" };
    private static readonly Option<string?> SeedOpt = new("--seed") { Description = "Seed of the first game; game i uses seed + i (default 1).", HelpName = "N" };
    private static readonly Option<string?> OutOpt = new("--out") { Description = "Folder for summary.json, summary.md and the charts (default sim).", HelpName = "DIR" };
    private static readonly Option<string?> WorkersOpt = new("--workers") { Description = "Games played at once (default: one per core).", HelpName = "N" };
    private static readonly Option<string?> SceneOpt = new("--scene") { Description = "Scene file to load instead of the game's own.", HelpName = "FILE" };
    private static readonly Option<string?> AdsOpt = new("--ads") { Description = "What each rewarded advert does: finish (default), skip, fail or none.", HelpName = "finish|skip|fail|none" };
    private static readonly Option<bool> KeepOpt = new("--keep-reports") { Description = "Also write each game's report to out/games/." };
    private static readonly Option<bool> QuietOpt = new("--quiet") { Description = "No live progress line." };
    private static readonly Option<string?> PriceOpt = new("--price") { Description = "The stand-in player keeps one shot price the whole game: 1, 3, 5 or 10 (default: chooses).", HelpName = "1|3|5|10" };
    private static readonly Option<string?> TapPaceOpt = new("--tap-pace") { Description = "Tap-zone presses this many times as often as the usual ~3 a second (default 1).", HelpName = "X" };
    private static readonly Option<string?> ReserveOpt = new("--reserve") { Description = "Coins the player keeps back before a shot (default: 30 or six shots when tapping too, the price alone when only shooting).", HelpName = "N" };
    private static readonly Option<string?> AimOpt = new("--aim") { Description = "What the cannon aims at: mixed (default), god, beasts or targets.", HelpName = "mixed|god|beasts|targets" };
    private static readonly Option<string?> SeedsOpt = new("--seeds") { Description = "Play exactly the seeds A to B (in place of --seed and --games).", HelpName = "A-B" };
    private static readonly Option<string?> ShardOpt = new("--shard") { Description = "Play shard K (from 0) of N of the run's seeds; merge the shards with simulate merge.", HelpName = "K/N" };
    private static readonly Option<string?> WhatIfOpt = new("--what-if") { Description = "JSON file of new values for the game's fixed constants, for this simulation only.", HelpName = "FILE" };
    /// <summary>
    /// Each value needs its own --set: "--set A=1 --set B=2", not one --set followed by two values.
    /// </summary>
    private static readonly Option<string[]> SetOpt = new("--set") { Description = "A scene value for this run: Object/Component.field=number (repeatable).", HelpName = "PATH=V", Arity = ArgumentArity.ZeroOrMore, AllowMultipleArgumentsPerToken = false };

    public static Command Build()
    {
        // RootCommand brings its own help option, which is why --help is accepted without being in
        // the list below.
        var cmd = new RootCommand("simulate: plays many headless games in parallel and reports what the machine pays back. More: simulate merge, compare, sweep, par (each with --help).");
        foreach (var o in new Option[] { GamesOpt, MinutesOpt, StrategyOpt, SeedOpt, OutOpt, WorkersOpt, SceneOpt, AdsOpt, KeepOpt, QuietOpt,
                                         PriceOpt, TapPaceOpt, ReserveOpt, AimOpt, SeedsOpt, ShardOpt, WhatIfOpt, SetOpt })
            cmd.Options.Add(o);
        return cmd;
    }

    /// <summary>Parses the arguments after the verb; a bad one gives a one-line error.</summary>
    public static SimulateOptions? Parse(string[] args, out string? error, out bool helpShown, TextWriter? helpOut = null)
    {
        helpShown = false;
        var cmd = Build();
        var result = cmd.Parse(args);
        // These errors concern the grammar only, such as an unknown option. Whether a value makes
        // sense is tested further down.
        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message;
            return null;
        }
        // Help gives null options and a null error; helpShown is what lets the caller tell this
        // from a failure.
        if (args.Any(a => a is "-h" or "--help" or "-?"))
        {
            helpShown = true;
            result.Invoke(new InvocationConfiguration { Output = helpOut ?? Console.Out });
            error = null;
            return null;
        }
        // The calls to WhatIf.Load, SceneValue.Parse and ParseAds are inside the try too, so a
        // FormatException from them also becomes the one-line error. Other exception types pass on
        // to the caller.
        try
        {
            // The default replaces only a missing option. An explicit "--games 0" stays 0 and is
            // refused by the range check below.
            var games = Int(result.GetValue(GamesOpt), "--games") ?? 200;
            var seed = Int(result.GetValue(SeedOpt), "--seed") ?? 1;
            if (result.GetValue(SeedsOpt) is string seeds)
            {
                // Looks at the raw text, because games and seed already hold their defaults here.
                // Even "--seeds 1-200 --seed 1" is refused.
                if (result.GetValue(GamesOpt) != null || result.GetValue(SeedOpt) != null) throw new FormatException("--seeds takes the place of --seed and --games: give one or the other");
                // The search starts at the second character so that the sign of a negative A is
                // not taken for the separator: "-5-10" splits at index 2 into -5 and 10.
                var dash = seeds.IndexOf('-', 1);
                if (dash < 0 || !int.TryParse(seeds[..dash], NumberStyles.Integer, CultureInfo.InvariantCulture, out var a)
                    || !int.TryParse(seeds[(dash + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var b) || b < a)
                    throw new FormatException($"--seeds must be A-B with A <= B, not '{seeds}'");
                // Counted in long, since B - A can exceed an int: -2000000000 to 2000000000 is
                // 4,000,000,001 games. Once this check has passed, the int subtraction below
                // cannot overflow.
                if ((long)b - a + 1 > MaxGames) throw new FormatException($"--seeds {seeds} is {(long)b - a + 1} games; one process plays at most {MaxGames} (split with --shard)");
                seed = a;
                games = b - a + 1;
            }
            // Shard 0 of 1 is the whole run.
            int shard = 0, shards = 1;
            if (result.GetValue(ShardOpt) is string sh)
            {
                var slash = sh.IndexOf('/');
                if (slash < 0 || !int.TryParse(sh[..slash], NumberStyles.Integer, CultureInfo.InvariantCulture, out shard)
                    || !int.TryParse(sh[(slash + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out shards) || shards < 1 || shard < 0 || shard >= shards)
                    throw new FormatException($"--shard must be K/N with 0 <= K < N, not '{sh}'");
            }
            // A run in one piece is held to MaxGames, a sharded one to MaxGames times the shards:
            // 250,000 games pass with 0/3 (limit 300,000) but not with 0/2 (limit 200,000). The
            // product is in long so that a large N does not overflow.
            if (games < 1 || (shards == 1 && games > MaxGames) || games > MaxGames * (long)shards)
                throw new FormatException($"--games must be between 1 and {MaxGames} per process (split bigger runs with --shard), not {games}");
            // The last seed must fit an int. SeedRange and SimulationRunner add seeds unchecked,
            // so without this test a run past the end would wrap round to negative seeds. Seed
            // 2147483647 passes with one game and fails with two.
            if ((long)seed + games - 1 > int.MaxValue) throw new FormatException($"--seed {seed} with {games} games runs past the largest seed");
            var minutes = Number(result.GetValue(MinutesOpt), "--minutes") ?? 20;
            // Fractions are accepted: 0.5 is a game of thirty seconds.
            if (!(minutes > 0) || minutes > MaxMinutes) throw new FormatException($"--minutes must be more than 0 and at most {MaxMinutes}, not {result.GetValue(MinutesOpt)}");
            // May exceed the number of games; SimulationRunner lowers it to the games of the
            // shard.
            var workers = Int(result.GetValue(WorkersOpt), "--workers") ?? Environment.ProcessorCount;
            if (workers < 1 || workers > 1024) throw new FormatException($"--workers must be between 1 and 1024, not {workers}");
            var strategyText = result.GetValue(StrategyOpt) ?? "mixed";
            // The match is exact and case-sensitive, so "Taps" is refused.
            AutoplayStrategy strategy = strategyText switch
            {
                "taps" => AutoplayStrategy.Taps,
                "cannon" => AutoplayStrategy.Cannon,
                "mixed" => AutoplayStrategy.Mixed,
                _ => throw new FormatException($"--strategy must be taps, cannon or mixed, not '{strategyText}'"),
            };
            var outDir = result.GetValue(OutOpt) ?? "sim";
            if (string.IsNullOrWhiteSpace(outDir)) throw new FormatException("--out needs a folder");
            // Caught before a game is played. A folder that does not exist yet is accepted.
            if (File.Exists(outDir)) throw new FormatException($"--out: {outDir} is a file, not a folder");
            var scene = result.GetValue(SceneOpt);
            if (scene != null && !File.Exists(scene)) throw new FormatException($"--scene: no file at {scene}");
            int? price = Int(result.GetValue(PriceOpt), "--price");
            // Without --price the value stays null, which leaves the choice to the player.
            if (price is int p && p is not (1 or 3 or 5 or 10)) throw new FormatException($"--price must be 1, 3, 5 or 10, not {p}");
            var pace = Number(result.GetValue(TapPaceOpt), "--tap-pace") ?? 1;
            if (!(pace >= 0.1 && pace <= 10)) throw new FormatException($"--tap-pace must be between 0.1 and 10, not {result.GetValue(TapPaceOpt)}");
            // Null is passed on rather than replaced here, because the default depends on how the
            // player plays.
            var reserve = Int(result.GetValue(ReserveOpt), "--reserve");
            if (reserve is int r && (r < 0 || r > 1_000_000)) throw new FormatException($"--reserve must be between 0 and 1000000, not {r}");
            var aimText = result.GetValue(AimOpt) ?? "mixed";
            var aim = aimText switch
            {
                "mixed" => AutoplayAim.Mixed,
                "god" => AutoplayAim.God,
                "beasts" => AutoplayAim.Beasts,
                "targets" => AutoplayAim.Targets,
                _ => throw new FormatException($"--aim must be mixed, god, beasts or targets, not '{aimText}'"),
            };
            var whatIf = result.GetValue(WhatIfOpt) is string wf ? WhatIf.Load(wf) : null;
            var sets = (result.GetValue(SetOpt) ?? []).Select(v => SceneValue.Parse(v, "--set")).ToList();
            // Two entries with the same key are refused even when their numbers agree.
            if (sets.Select(v => v.Key).Distinct().Count() != sets.Count) throw new FormatException("--set: the same value is set twice");
            error = null;
            // ParseAds runs while this object is being filled. If it throws a FormatException, the
            // catch replaces the null error set just above.
            return new SimulateOptions
            {
                Games = games,
                Minutes = minutes,
                Strategy = strategy,
                Seed = seed,
                Out = outDir,
                Workers = workers,
                SceneFile = scene,
                Ads = Cli.CommandLine.ParseAds(result.GetValue(AdsOpt)) ?? AdvertScript.Finish,
                KeepReports = result.GetValue(KeepOpt),
                Quiet = result.GetValue(QuietOpt),
                Style = new AutoplayStyle { Price = price, TapPace = (float)pace, Reserve = reserve, Aim = aim },
                Shard = shard,
                Shards = shards,
                WhatIf = whatIf,
                SceneValues = sets,
                Arguments = args,
            };
        }
        catch (FormatException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Null in gives null out, so the caller can apply its default. The invariant culture makes the
    /// point the decimal mark on every machine; "1e2" reads as 100, while NaN and infinity are
    /// refused.
    /// </summary>
    private static double? Number(string? v, string name)
    {
        if (v == null) return null;
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d))
            throw new FormatException($"{name} must be a number, not '{v}'");
        return d;
    }

    /// <summary>
    /// Works like Number for whole numbers. A sign is allowed, but "1,000", "1e3" and anything
    /// outside the int range give the error.
    /// </summary>
    private static int? Int(string? v, string name)
    {
        if (v == null) return null;
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
            throw new FormatException($"{name} must be a whole number, not '{v}'");
        return i;
    }
}
