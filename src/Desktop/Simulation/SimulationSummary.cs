/*
 * Condenses the record folders of a simulation into one JSON summary and renders that JSON as a
 * Markdown page. Build reads the records into a Reading, Summarise turns the Reading into JSON,
 * and Markdown later works from the JSON alone, so a field renamed in one must be renamed in the
 * other. Sums go into Bootstrap under their column names, whose prefixes ("in.", "out.",
 * "catches.") decide the section they land in; values that need sorting go into OrderValues. Index
 * 0 of a Bootstrap is read wherever a plain total is wanted, and the other figures carry 95 %
 * intervals.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace CoinPusher.Desktop.Simulation;

/// <summary>
/// Turns the records (games.csv, timeline.csv, failures.csv of one or more folders) into the
/// designer's figures: coins in and out by source, the machine's and the player's return, returns
/// by shot price, catch rates, time until the wallet runs dry, all with bootstrap intervals.
/// Everything but the <c>run</c> section (and its three old top-level copies) depends only on the
/// records, so a run split into shards and merged gives the same summary as the run in one piece.
/// </summary>
public static class SimulationSummary
{
    /// <summary>
    /// E and P look for exactly these three names, so each estimate in the summary has this shape.
    /// </summary>
    private static JsonObject Est(Stats.Estimate e) => new()
    {
        ["value"] = Round(e.Value),
        ["low95"] = Round(e.Low),
        ["high95"] = Round(e.High),
    };

    /// <summary>
    /// JSON has no NaN or infinity. A figure that cannot be worked out, such as a return with no
    /// coins put in, becomes null, and E and P print it as "-".
    /// </summary>
    private static JsonNode? Round(double v) => double.IsFinite(v) ? JsonValue.Create(Math.Round(v, 6)) : null;

    /// <summary>What the summary keeps of the records while it reads them.</summary>
    private sealed class Reading
    {
        /// <summary>
        /// Sums of the games.csv columns, pooled over all games.
        /// </summary>
        public readonly Bootstrap Boot = new();
        /// <summary>
        /// Trend and Dry take a game only if it has the column, so they can hold fewer values than
        /// there are games. WalletEnd and Levels get one value from each game.
        /// </summary>
        public readonly OrderValues WalletEnd = new(), Trend = new(), Dry = new(), Levels = new();
        /// <summary>
        /// Unlike Dry, this takes the games that never ran dry as well, marked as censored.
        /// </summary>
        public readonly Survival DrySurvival = new();
        /// <summary>
        /// Catches repeated seeds, and its count is the number of games in the summary.
        /// </summary>
        public readonly HashSet<int> Seeds = new();
        public readonly List<(int Seed, string Error)> Failures = new();
        /// <summary>
        /// Sorted, so minutes come out in numeric order, 2 before 10. Each minute has a Bootstrap
        /// of its own, because it counts the games that have a row for that minute.
        /// </summary>
        public readonly SortedDictionary<int, Bootstrap> ByMinute = new();
        public readonly SortedDictionary<int, OrderValues> WalletByMinute = new();
        public double Minutes;
        public int Errors;
    }

    /// <summary>Reads every record of the folders and builds the summary.</summary>
    public static JsonObject Build(IReadOnlyList<string> dirs, JsonObject configuration, JsonObject run, bool partial)
    {
        // NaN stands for a configuration without a length.
        var rd = new Reading { Minutes = (double?)configuration["minutes"] ?? double.NaN };
        foreach (var dir in dirs)
        {
            foreach (var g in RecordReader.Games(dir))
            {
                // A repeated seed would count the same game twice, with the same weights. The set
                // spans all folders, so shards that overlap are caught as well.
                if (!rd.Seeds.Add(g.Seed)) throw new FormatException($"{Path.Combine(dir, RecordWriter.GamesFile)}: seed {g.Seed} is there twice (or in two folders)");
                // The weights depend on the seed alone, not on the folder or the reading order.
                // That is what lets merged shards give the same intervals as one run.
                var w = Bootstrap.WeightsFor(g.Seed);
                // Called once per game, before its columns: it counts the game, and Games(r) is
                // the denominator of the per-game totals.
                rd.Boot.AddGame(w);
                foreach (var kv in g.Values) rd.Boot.Add(kv.Key, kv.Value, w);
                var v = g.Values;
                // A missing walletEnd counts as 0, whereas a missing trend or dry time is left out
                // altogether, since 0 would be a false reading for those.
                rd.WalletEnd.Add(v.GetValueOrDefault("walletEnd"), g.Seed);
                if (v.TryGetValue("walletTrendPerMinute", out var t)) rd.Trend.Add(t, g.Seed);
                if (v.TryGetValue("firstDrySeconds", out var d)) rd.Dry.Add(d, g.Seed);
                rd.Levels.Add(v.GetValueOrDefault("levelEnd"), g.Seed);
                var ran = v.GetValueOrDefault("ranDry") > 0 && v.ContainsKey("firstDrySeconds");
                // A game that ran dry at 300 s enters as (300, true). One that lasted 1,200 s
                // without running dry enters as (1200, false): all that is known is that it held
                // out that long.
                rd.DrySurvival.Add(ran ? d : v.GetValueOrDefault("gameSeconds"), ran, g.Seed);
                rd.Errors += (int)v.GetValueOrDefault("errors");
            }
            // A game's minutes are written together: its weights are drawn once for all of them.
            int[] tw = [];
            // Null rather than a number, so that the first row draws its weights whatever its seed
            // is.
            int? weightsOf = null;
            foreach (var row in RecordReader.Timeline(dir))
            {
                if (!rd.ByMinute.TryGetValue(row.Minute, out var b)) rd.ByMinute[row.Minute] = b = new Bootstrap();
                // This only saves work. If a game's rows were not together, the same weights would
                // be drawn again and the result would not change.
                if (weightsOf != row.Seed)
                {
                    tw = Bootstrap.WeightsFor(row.Seed);
                    weightsOf = row.Seed;
                }
                // Within one minute's Bootstrap, each row stands for one game.
                b.AddGame(tw);
                // Values are matched to names by position, so the rows must keep the column order
                // of GameRecorder.TimelineColumns.
                for (int i = 0; i < row.Values.Length; i++) b.Add(GameRecorder.TimelineColumns[i], row.Values[i], tw);
                if (!rd.WalletByMinute.TryGetValue(row.Minute, out var wm)) rd.WalletByMinute[row.Minute] = wm = new OrderValues();
                // The wallet is also kept as single values, because a median cannot be had from
                // sums. If the "wallet" column were renamed, IndexOf would give -1 and this line
                // would throw.
                wm.Add(row.Values[Array.IndexOf(GameRecorder.TimelineColumns, "wallet")], row.Seed);
            }
            // Failed games are counted and listed, but add nothing to the averages.
            rd.Failures.AddRange(RecordReader.Failures(dir));
        }
        return Summarise(rd, configuration, run, partial);
    }

    /// <summary>
    /// Ordinal sorting makes the order of the keys independent of culture and of the order in which
    /// records were read. It puts "x10" before "x3", so callers that show prices sort again by
    /// number.
    /// </summary>
    private static List<string> KeysWith(Bootstrap b, string prefix) =>
        b.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal).ToList();

    /// <summary>
    /// A formula passed to b.Of is worked out once per replicate r, so its numerator and
    /// denominator come from the same weighted games. A replicate can lack what it divides by; the
    /// formulas then give NaN.
    /// </summary>
    private static JsonObject Summarise(Reading rd, JsonObject configuration, JsonObject run, bool partial)
    {
        var b = rd.Boot;
        var n = rd.Seeds.Count;
        // The "in.shots.x" columns split the shot coins by price. They serve returnByShotPrice
        // below, and are left out here so that the total does not count those coins again.
        var inKeys = KeysWith(b, "in.").Where(k => !k.StartsWith("in.shots.x", StringComparison.Ordinal)).ToList();
        var outKeys = KeysWith(b, "out.");
        // The slice drops "out.". Adverts and free coins are not machine labels, so they count for
        // the player's return but not for the machine's.
        var machineKeys = outKeys.Where(k => IsMachineLabel(k[4..])).ToList();

        var coinsIn = new JsonObject();
        foreach (var k in inKeys) coinsIn[k[3..]] = Est(b.Mean(k));
        // The total is summed inside each replicate, because the bounds of a sum are not the sum
        // of the bounds.
        coinsIn["total"] = Est(b.Of(r => b.Games(r) > 0 ? inKeys.Sum(k => b.Sum(k, r)) / b.Games(r) : double.NaN));
        var coinsOut = new JsonObject();
        foreach (var k in outKeys) coinsOut[k[4..]] = Est(b.Mean(k));
        coinsOut["total"] = Est(b.Of(r => b.Games(r) > 0 ? outKeys.Sum(k => b.Sum(k, r)) / b.Games(r) : double.NaN));
        var rtpBySource = new JsonObject();
        // Each source is divided by all coins put in, so the sources add up to the whole return:
        // 600 and 300 coins out for 1,000 in are 0.6 and 0.3, together 0.9.
        foreach (var k in outKeys) rtpBySource[k[4..]] = Est(b.Ratio([k], inKeys));
        var moneyOut = new JsonObject();
        foreach (var k in KeysWith(b, "money.")) moneyOut[k[6..]] = Est(b.Mean(k));

        // The machine's own return: board, targets and drops against coins put in; then with what is
        // left on the board counted (a short game leaves coins that a longer one would have paid).
        var machine = b.Ratio(machineKeys, inKeys);
        // Adds the change in board value to what was paid: 800 coins out, a board going from 500
        // to 450 and 1,000 coins in give (800 + 450 - 500) / 1000 = 0.75.
        var boardDelta = b.Of(r =>
        {
            var d = inKeys.Sum(k => b.Sum(k, r));
            return d != 0 ? (machineKeys.Sum(k => b.Sum(k, r)) + b.Sum("boardValueEnd", r) - b.Sum("boardValueStart", r)) / d : double.NaN;
        });
        var byPrice = new JsonObject();
        // Sorted by the number, giving 1, 3, 5, 10. A suffix that is not a whole number would make
        // int.Parse throw.
        foreach (var k in KeysWith(b, "in.shots.x").OrderBy(k => int.Parse(k["in.shots.x".Length..], CultureInfo.InvariantCulture)))
        {
            var price = k["in.shots.x".Length..];
            // Sets the coins won at this bet against the coins spent on shots at the same price
            // only.
            var e = Est(b.Ratio(["outByBet.x" + price], [k]));
            // Averaged over all games, including those that never fired at this price. Max keeps a
            // summary of no games from dividing by zero.
            e["coinsInPerGame"] = Round(b.Sum(k, 0) / Math.Max(1, n));
            e["coinsOutPerGame"] = Round(b.Sum("outByBet.x" + price, 0) / Math.Max(1, n));
            byPrice["x" + price] = e;
        }
        // Per ten minutes of game time, pooled over games.
        Stats.Estimate Per10(string key) => b.Of(r => b.Sum("gameSeconds", r) > 0 ? 600 * b.Sum(key, r) / b.Sum("gameSeconds", r) : double.NaN);

        // Holds only the games that ran dry, so the p10, median and p90 below describe those games
        // alone; medianSecondsAllGames takes in the others too.
        var dry = rd.Dry.SortedValues();
        // One mark per minute, in seconds, with the last cut to the length of the game: 2.5
        // minutes give 60, 120 and 150.
        var minutesAt = Enumerable.Range(1, Math.Max(1, (int)Math.Ceiling(double.IsFinite(rd.Minutes) ? rd.Minutes : 1))).Select(m => Math.Min(m, rd.Minutes) * 60.0).ToArray();
        var (surv, survMedian) = rd.DrySurvival.Estimate(minutesAt);
        var survival = new JsonObject();
        // The key is the mark in minutes, so 150 s becomes "2.5".
        for (int i = 0; i < minutesAt.Length; i++) survival[RecordWriter.Num(Math.Round(minutesAt[i] / 60.0, 4))] = Est(surv[i]);
        var dryObj = new JsonObject
        {
            ["gamesThatRanDry"] = dry.Count,
            ["share"] = n > 0 ? Math.Round(dry.Count / (double)n, 4) : 0,
            ["p10Seconds"] = Round(Stats.Quantile(dry, 0.10)),
            ["medianSeconds"] = Round(Stats.Quantile(dry, 0.50)),
            ["p90Seconds"] = Round(Stats.Quantile(dry, 0.90)),
            ["shareInterval"] = Est(b.Mean("ranDry")),
            ["gamesCensored"] = rd.DrySurvival.Censored,
            ["survivalByMinute"] = survival,
            ["medianSecondsAllGames"] = Est(survMedian),
            ["rule"] = "a game ran dry when its wallet fell to 0 or below, or an advert was offered because the price was above the wallet; games that never did are censored at their end",
        };

        // The sorted lists give the plain quantiles; the ones with bootstrap bounds go under
        // "intervals" beside them.
        var walletEnd = rd.WalletEnd.SortedValues();
        var trend = rd.Trend.SortedValues();
        // Nodes from configuration and run are cloned because a JsonNode can have only one parent,
        // and adding one that already has a parent throws. returnToPlayer and playerReturn hold
        // the same figure under two names.
        var summary = new JsonObject
        {
            ["games"] = n,
            ["gamesAsked"] = (long?)configuration["seeds"]?["count"] ?? n,
            ["failedGames"] = rd.Failures.Count,
            ["partial"] = partial,
            ["minutes"] = configuration["minutes"]?.DeepClone(),
            ["strategy"] = configuration["strategy"]?.DeepClone(),
            ["firstSeed"] = configuration["seeds"]?["first"]?.DeepClone(),
            ["workers"] = run["workers"]?.DeepClone(),
            ["wallSeconds"] = run["wallSeconds"]?.DeepClone(),
            ["gamesPerSecond"] = run["gamesPerSecond"]?.DeepClone(),
            ["title"] = Title(configuration),
            ["configuration"] = configuration.DeepClone(),
            ["intervals"] = $"95 % percentile bootstrap over games: {Bootstrap.Replicates} replicates, each game weighted by a Poisson(1) draw keyed by its seed",
            ["coinsIn"] = coinsIn,
            ["coinsOut"] = coinsOut,
            ["returnToPlayer"] = Est(b.Ratio(outKeys, inKeys)),
            ["machineReturn"] = Est(machine),
            ["machineReturnWithBoard"] = Est(boardDelta),
            ["playerReturn"] = Est(b.Ratio(outKeys, inKeys)),
            ["returnToPlayerBySource"] = rtpBySource,
            ["returnByShotPrice"] = byPrice,
            ["moneyBySource"] = moneyOut,
            ["boardValue"] = new JsonObject { ["start"] = Est(b.Mean("boardValueStart")), ["end"] = Est(b.Mean("boardValueEnd")) },
            ["per10Minutes"] = new JsonObject
            {
                ["xp"] = Est(Per10("xp")),
                ["levelsGained"] = Est(Per10("levelsGained")),
                ["advertsWatched"] = Est(Per10("adverts")),
                ["advertOffers"] = Est(Per10("advertOffers")),
            },
            ["levelAtEnd"] = new JsonObject { ["mean"] = Est(b.Mean("levelEnd")), ["median"] = Est(rd.Levels.Quantile(0.5)) },
            ["walletAtEnd"] = new JsonObject
            {
                ["mean"] = Est(b.Mean("walletEnd")),
                ["p10"] = Round(Stats.Quantile(walletEnd, 0.10)),
                ["median"] = Round(Stats.Quantile(walletEnd, 0.50)),
                ["p90"] = Round(Stats.Quantile(walletEnd, 0.90)),
                ["intervals"] = Quantiles(rd.WalletEnd),
            },
            ["walletTrendPerMinute"] = new JsonObject
            {
                ["mean"] = Est(b.Mean("walletTrendPerMinute")),
                ["p10"] = Round(Stats.Quantile(trend, 0.10)),
                ["median"] = Round(Stats.Quantile(trend, 0.50)),
                ["p90"] = Round(Stats.Quantile(trend, 0.90)),
                ["gamesGrowing"] = trend.Count(t => t > 0),
                ["intervals"] = Quantiles(rd.Trend),
            },
            ["firstDry"] = dryObj,
            ["catchesPer1000Shots"] = CatchesPer1000(b),
            ["catchesPer1000ShotsIntervals"] = CatchesPer1000Intervals(b),
            ["catchRateByTagAndBet"] = CatchRates(b),
            ["shotsByPrice"] = Totals(b, "shots.", n),
            ["lostByZone"] = Totals(b, "lostZone.", n),
            ["scoredByTag"] = Totals(b, "scored.", n),
            ["lostByTag"] = Totals(b, "lost.", n),
            ["byMinute"] = ByMinute(rd),
            ["errors"] = rd.Errors,
        };
        // Sorted by seed, because workers finish in no fixed order.
        var failed = new JsonArray();
        foreach (var (seed, error) in rd.Failures.OrderBy(f => f.Seed)) failed.Add($"seed {seed}: {error}");
        summary["failures"] = failed;
        // A clone, so the caller's object does not gain the two cost fields.
        var runOut = run.DeepClone().AsObject();
        // What a game costs, from the records: the figure the performance work measures against.
        var gameMinutes = b.Sum("gameSeconds", 0) / 60;
        // Pooled over games: 1,800 CPU seconds for 4,000 game minutes give 0.45.
        runOut["cpuSecondsPerGameMinute"] = Round(gameMinutes > 0 ? Math.Round(b.Sum("cpuSeconds", 0) / gameMinutes, 3) : double.NaN);
        // Adds up the wall time of each game, so games played side by side each count in full. It
        // is not the run's wallSeconds divided by game minutes.
        runOut["wallSecondsPerGameMinute"] = Round(gameMinutes > 0 ? Math.Round(b.Sum("wallSeconds", 0) / gameMinutes, 3) : double.NaN);
        summary["run"] = runOut;
        return summary;
    }

    /// <summary>
    /// Matches by prefix and case. An "out." label that starts in another way counts only towards
    /// the player's return. ByMinute keeps its own list of machine columns, which has to agree with
    /// this one.
    /// </summary>
    private static bool IsMachineLabel(string label) =>
        label.StartsWith("scoring zone", StringComparison.Ordinal) || label.StartsWith("beasts", StringComparison.Ordinal) || label.StartsWith("targets", StringComparison.Ordinal);

    /// <summary>
    /// The names are the same as those of the plain quantiles next to it, and Markdown reads the
    /// wallet's median from here.
    /// </summary>
    private static JsonObject Quantiles(OrderValues v) => new()
    {
        ["p10"] = Est(v.Quantile(0.10)),
        ["median"] = Est(v.Quantile(0.50)),
        ["p90"] = Est(v.Quantile(0.90)),
    };

    /// <summary>The words every output of a run carries in its title: what-if and changed scene values.</summary>
    public static string Title(JsonObject configuration)
    {
        // With both kinds of change the title reads like "what-if T: A=1; scene values: B=2". With
        // neither it is empty, and Markdown then leaves the line out.
        var parts = new List<string>();
        if (configuration["whatIf"] is JsonObject w)
            parts.Add($"what-if {(string?)w["title"]}: " + string.Join(", ", ((JsonObject)w["set"]!).Select(kv => $"{kv.Key}={kv.Value}")));
        if (configuration["sceneValues"] is JsonObject sv && sv.Count > 0)
            parts.Add("scene values: " + string.Join(", ", sv.Select(kv => $"{kv.Key}={kv.Value}")));
        return string.Join("; ", parts);
    }

    /// <summary>Prices and bets ("1", "3", "10") by value, other keys by their text.</summary>
    private static readonly Comparer<string> NumbersInOrder = Comparer<string>.Create((a, b) =>
        int.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out var x) && int.TryParse(b, NumberStyles.Integer, CultureInfo.InvariantCulture, out var y)
            ? x.CompareTo(y) : string.CompareOrdinal(a, b));

    /// <summary>
    /// The dot in the prefix matters: "lost." does not match the "lostZone." columns, which have a
    /// section of their own.
    /// </summary>
    private static JsonObject Totals(Bootstrap b, string prefix, int n)
    {
        var j = new JsonObject();
        foreach (var k in KeysWith(b, prefix).Select(k => k[prefix.Length..]).OrderBy(k => k, NumbersInOrder))
        {
            var total = b.Sum(prefix + k, 0);
            j[k] = new JsonObject { ["total"] = total, ["perGame"] = Round(n > 0 ? total / n : double.NaN) };
        }
        return j;
    }

    /// <summary>(tag, bet) pairs of the hits and catches columns ("hits.jy.x3").</summary>
    private static List<(string Tag, string Bet)> TagsAndBets(Bootstrap b, string prefix) =>
        KeysWith(b, prefix).Select(k =>
        {
            // For "hits.jy.x3" the rest is "jy.x3", which splits into "jy" and "3". Taking the
            // last ".x" keeps a tag whole if it contains one itself. The bet loses its x because
            // the shots columns are named "shots.3".
            var rest = k[prefix.Length..];
            var dot = rest.LastIndexOf(".x", StringComparison.Ordinal);
            return (rest[..dot], rest[(dot + 2)..]);
        }).OrderBy(x => x.Item1, StringComparer.Ordinal).ThenBy(x => x.Item2, NumbersInOrder).ToList();

    /// <summary>
    /// Divides by all shots fired at the bet, not by hits on the target: 12 catches in 4,000 shots
    /// are 3 per 1,000. These are plain numbers, which the Markdown table prints directly.
    /// </summary>
    private static JsonObject CatchesPer1000(Bootstrap b)
    {
        var j = new JsonObject();
        foreach (var (tag, bet) in TagsAndBets(b, "catches."))
        {
            // The first bet of a tag creates the tag's object and later bets add to it.
            if (j[tag] is not JsonObject t) j[tag] = t = new JsonObject();
            var fired = b.Sum("shots." + bet, 0);
            t[bet] = Round(fired > 0 ? 1000 * b.Sum($"catches.{tag}.x{bet}", 0) / fired : double.NaN);
        }
        return j;
    }

    /// <summary>
    /// The same rate as CatchesPer1000 with bounds added. The test for zero shots is repeated per
    /// replicate, since a rarely used bet can be missing from some of them.
    /// </summary>
    private static JsonObject CatchesPer1000Intervals(Bootstrap b)
    {
        var j = new JsonObject();
        foreach (var (tag, bet) in TagsAndBets(b, "catches."))
        {
            if (j[tag] is not JsonObject t) j[tag] = t = new JsonObject();
            t[bet] = Est(b.Of(r => b.Sum("shots." + bet, r) > 0 ? 1000 * b.Sum($"catches.{tag}.x{bet}", r) / b.Sum("shots." + bet, r) : double.NaN));
        }
        return j;
    }

    /// <summary>
    /// Catches per hit, where CatchesPer1000 measures per shot. The pairs come from the "hits."
    /// columns, so it is having hits that gives a target its entry.
    /// </summary>
    private static JsonObject CatchRates(Bootstrap b)
    {
        var j = new JsonObject();
        foreach (var (tag, bet) in TagsAndBets(b, "hits."))
        {
            if (j[tag] is not JsonObject t) j[tag] = t = new JsonObject();
            var h = b.Sum($"hits.{tag}.x{bet}", 0);
            var e = b.Ratio([$"catches.{tag}.x{bet}"], [$"hits.{tag}.x{bet}"]);
            // The counts stand beside the rate to show how much it rests on: 2 catches in 400 hits
            // give 0.005.
            t[bet] = new JsonObject
            {
                ["hits"] = h,
                ["catches"] = b.Sum($"catches.{tag}.x{bet}", 0),
                ["rate"] = Round(e.Value),
                ["low95"] = Round(e.Low),
                ["high95"] = Round(e.High),
            };
        }
        return j;
    }

    /// <summary>Per minute of game time, pooled over games: returns, adverts, the wallet's spread.</summary>
    private static JsonObject ByMinute(Reading rd)
    {
        var j = new JsonObject();
        // These are names from timeline.csv, which has no dotted prefixes, so they must match
        // GameRecorder.TimelineColumns and not the "in." and "out." keys used above.
        string[] inK = ["inTaps", "inShots"];
        string[] machineK = ["outBoard", "outDrops", "outBeasts", "outTargets"];
        string[] playerK = [.. machineK, "outAdverts", "outFree"];
        foreach (var (minute, b) in rd.ByMinute)
        {
            // The lookup needs no test, because Build fills both dictionaries from the same rows.
            var wallet = rd.WalletByMinute[minute];
            // A row covers one minute of one game, hence the factor of 10 for adverts: 30 adverts
            // in 200 games during this minute are 1.5 per ten minutes.
            j[minute.ToString(CultureInfo.InvariantCulture)] = new JsonObject
            {
                ["games"] = (int)b.Games(0),
                ["machineReturn"] = Est(b.Ratio(machineK, inK)),
                ["playerReturn"] = Est(b.Ratio(playerK, inK)),
                ["advertsPer10Minutes"] = Est(b.Of(r => b.Games(r) > 0 ? 10 * b.Sum("adverts", r) / b.Games(r) : double.NaN)),
                ["walletMedian"] = Est(wallet.Quantile(0.5)),
                ["walletP10"] = Round(Stats.Quantile(wallet.SortedValues(), 0.1)),
                ["walletP90"] = Round(Stats.Quantile(wallet.SortedValues(), 0.9)),
            };
        }
        return j;
    }

    /// <summary>A two-column table of a summary field, one row per key; nothing for an empty field.</summary>
    private static void Table(StringBuilder sb, string what, string column, JsonNode? field, Func<JsonNode?, string> cell)
    {
        if (field is not JsonObject o || o.Count == 0) return;
        // Markdown needs an empty line before a table; without it the rows could run into the
        // paragraph above.
        sb.AppendLine();
        sb.AppendLine($"| {what} | {column} |");
        sb.AppendLine("|---|---|");
        foreach (var kv in o) sb.AppendLine($"| {kv.Key} | {cell(kv.Value)} |");
    }

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Formats a plain figure, such as "1.5 (1.2 - 1.8)". If a bound is null only the value is
    /// shown, and without a value the result is "-". Extra fields in the object do no harm.
    /// </summary>
    public static string E(JsonNode? e) => e is JsonObject o && o["value"] != null
        ? (o["low95"] != null && o["high95"] != null ? string.Format(Inv, "{0:0.###} ({1:0.###} - {2:0.###})", (double)o["value"]!, (double)o["low95"]!, (double)o["high95"]!)
                              : string.Format(Inv, "{0:0.###}", (double)o["value"]!))
        : "-";

    /// <summary>
    /// Like E, but for shares, which are stored as fractions: 0.853 is shown as "85.3 %".
    /// </summary>
    public static string P(JsonNode? e) => e is JsonObject o && o["value"] != null
        ? (o["low95"] != null && o["high95"] != null ? string.Format(Inv, "{0:0.0} % ({1:0.0} - {2:0.0} %)", 100 * (double)o["value"]!, 100 * (double)o["low95"]!, 100 * (double)o["high95"]!)
                              : string.Format(Inv, "{0:0.0} %", 100 * (double)o["value"]!))
        : "-";

    /// <summary>The page a designer reads first.</summary>
    public static string Markdown(JsonObject s)
    {
        var sb = new StringBuilder();
        // The configuration is required, while a missing run section only puts "-" in the sentence
        // below.
        var c = (JsonObject)s["configuration"]!;
        var run = s["run"] as JsonObject;
        sb.AppendLine("# Payout simulation");
        var title = (string?)s["title"];
        // The leading line break starts a new paragraph after the heading.
        if (!string.IsNullOrEmpty(title)) sb.AppendLine($"\n**{title}**");
        sb.AppendLine();
        if ((bool?)s["partial"] == true) sb.AppendLine("**Partial: the run was stopped; these are the games that finished.**\n");
        // Seeds are shown as a list of ranges, so merged shards with gaps can be told apart from
        // one run: "1-100, 201-300". A missing price means that none was fixed.
        sb.AppendLine(string.Format(Inv, "{0} games of {1} min of game time each, strategy `{2}`, adverts `{3}`, price {4}, seeds {5}; {6} workers, {7} s wall, {8} CPU s per game minute.",
            (int)s["games"]!, (double)c["minutes"]!, (string?)c["strategy"], (string?)c["ads"], c["player"]?["price"]?.ToString() ?? "chosen by the player",
            string.Join(", ", ((JsonArray)c["seeds"]!["ranges"]!).Select(r => $"{r![0]}-{r[1]}")),
            run?["workers"]?.ToString() ?? "-", run?["wallSeconds"]?.ToString() ?? "-", run?["cpuSecondsPerGameMinute"]?.ToString() ?? "-"));
        if ((int)s["failedGames"]! > 0) sb.AppendLine($"\n**{(int)s["failedGames"]!} games failed** (see `failures` in summary.json).");
        sb.AppendLine();
        sb.AppendLine($"**The machine returns {P(s["machineReturn"])}** of the coins put in (board, targets, drops); {P(s["machineReturnWithBoard"])} counting what is left on the board.");
        sb.AppendLine($"**Return to player: {P(s["playerReturn"])}**, the player's return with adverts and free coins (95 % bootstrap intervals over games).");
        if (s["returnByShotPrice"] is JsonObject bp && bp.Count > 0)
            sb.AppendLine("\nThe cannon's own return (targets and drops at the bet) by shot price: " + string.Join("; ", bp.Select(kv => $"{kv.Key} {P(kv.Value)}")) + ".");
        var per10 = (JsonObject)s["per10Minutes"]!;
        sb.AppendLine($"\nPer 10 minutes: {E(per10["xp"])} XP, {E(per10["levelsGained"])} levels, {E(per10["advertsWatched"])} adverts watched, {E(per10["advertOffers"])} offers. Board value at start {E(s["boardValue"]!["start"])}, at end {E(s["boardValue"]!["end"])}.");
        sb.AppendLine();
        sb.AppendLine("| coins in, per game | mean (95 %) |");
        sb.AppendLine("|---|---|");
        // JsonObject keeps the order in which keys were added, so "total", added last by
        // Summarise, is the bottom row.
        foreach (var kv in (JsonObject)s["coinsIn"]!) sb.AppendLine($"| {kv.Key} | {E(kv.Value)} |");
        sb.AppendLine();
        sb.AppendLine("| coins out, per game | mean (95 %) | return |");
        sb.AppendLine("|---|---|---|");
        var rtp = (JsonObject)s["returnToPlayerBySource"]!;
        // returnToPlayerBySource has no "total" entry, so that row takes its return from
        // returnToPlayer.
        foreach (var kv in (JsonObject)s["coinsOut"]!) sb.AppendLine($"| {kv.Key} | {E(kv.Value)} | {(kv.Key == "total" ? P(s["returnToPlayer"]) : P(rtp[kv.Key]))} |");
        var dry = (JsonObject)s["firstDry"]!;
        sb.AppendLine();
        // The median comes with its bounds, while the 10 and 90 % points are plain values. A null
        // dry median means that the survival estimate gave none within the games' length, hence
        // "not reached".
        sb.AppendLine(string.Format(Inv, "Wallet at the end: median {0}, 10-90 % {1} - {2}. Ran dry (wallet <= 0, or offered an advert because the price was above the wallet) in {3} of {4} games; median time until then, over all games (never = censored): {5} s.",
            E(s["walletAtEnd"]!["intervals"]!["median"]), s["walletAtEnd"]!["p10"], s["walletAtEnd"]!["p90"], (int)dry["gamesThatRanDry"]!, (int)s["games"]!,
            dry["medianSecondsAllGames"]!["value"] != null ? E(dry["medianSecondsAllGames"]) : "not reached"));
        // Left out when no game recorded a trend, as the median is then null.
        if (s["walletTrendPerMinute"] is JsonObject wt && wt["median"] != null)
            sb.AppendLine(string.Format(Inv, "Over the second half of a game the wallet moves by {0:0.#} coins a minute (median; 10-90 %: {1:0.#} to {2:0.#}); it grew in {3} of {4} games.",
                (double)wt["median"]!, (double?)wt["p10"] ?? double.NaN, (double?)wt["p90"] ?? double.NaN, (int)wt["gamesGrowing"]!, (int)s["games"]!));
        Table(sb, "money (元) paid, per game", "mean (95 %)", s["moneyBySource"], v => E(v));
        Table(sb, "shots at price", "per game", s["shotsByPrice"], v => v!["perGame"]?.ToString() ?? "-");
        // Each cell joins all bets of one tag, as in "x1: 2.5, x3: 3".
        Table(sb, "catches per 1,000 shots at the bet", "by bet", s["catchesPer1000Shots"],
            v => string.Join(", ", ((JsonObject)v!).Select(b => string.Format(Inv, "x{0}: {1}", b.Key, b.Value))));
        Table(sb, "pieces lost by zone", "per game", s["lostByZone"], v => v!["perGame"]?.ToString() ?? "-");
        // Uses four decimals and shows the hits, so that a rate built on few of them can be
        // recognised. A null rate is printed as NaN.
        Table(sb, "catches per hit", "by bet", s["catchRateByTagAndBet"],
            v => string.Join(", ", ((JsonObject)v!).Select(b => string.Format(Inv, "x{0}: {1:0.0000} ({2} hits)", b.Key, (double?)b.Value!["rate"] ?? double.NaN, b.Value!["hits"]))));
        sb.AppendLine();
        sb.AppendLine("Records: `games.csv` (one row per game), `timeline.csv` (one row per game and minute). Charts: `wallet.png`, `rtp-by-source.png`, `catch-rate.png` (one panel per target family), `timeline.png` (returns and adverts per minute), `survival.png` (share of games not yet dry). `par.md`: the exact expected values from the weights.");
        return sb.ToString();
    }
}
