/*
 * Loads the per-game records of two result folders, pairs the games by seed, and works out each
 * metric for A, for B and for A - B. RunCommand parses the arguments and calls Run, which puts the
 * whole comparison into one JSON object; the table, the saved files and the charts are all made
 * from that object, so its keys bind them together. Metrics are ratios of sums over the games, not
 * averages of per-game ratios. Input that cannot be compared surfaces as a FormatException and
 * becomes the usage exit code, while disk errors become the failure code.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace CoinPusher.Desktop.Simulation;

/// <summary>
/// <c>simulate compare A B</c>: each headline metric of two runs and their difference (A - B),
/// paired on the seeds both played (the same seed gives both runs the same luck where they agree),
/// with a bootstrap interval and the number of games that would show a difference of a given size.
/// </summary>
public static class Compare
{
    /// <summary>A metric as Σ numerator / Σ denominator over games (a mean has denominator 1).</summary>
    public sealed record Metric(string Name, string Unit, Func<IReadOnlyDictionary<string, double>, double> Num, Func<IReadOnlyDictionary<string, double>, double> Den);

    /// <summary>
    /// A game without a matching column adds 0, so records need not carry the same columns.
    /// </summary>
    private static double SumWhere(IReadOnlyDictionary<string, double> v, Func<string, bool> key) => v.Where(kv => key(kv.Key)).Sum(kv => kv.Value);
    /// <summary>
    /// Exact names, because the in.shots.xN columns hold the same coins again split by price; a
    /// prefix test would count each shot twice.
    /// </summary>
    private static bool IsIn(string k) => k is "in.taps" or "in.shots";
    /// <summary>
    /// Prefixes, because the recorder appends the kind or tag ("out.beasts: " and a tag). Adverts
    /// and free coins stay out, as they are top-ups rather than winnings.
    /// </summary>
    private static bool IsMachine(string k) => k.StartsWith("out.scoring zone", StringComparison.Ordinal) || k.StartsWith("out.beasts", StringComparison.Ordinal) || k.StartsWith("out.targets", StringComparison.Ordinal);

    /// <summary>
    /// The fixed metrics come whatever the columns are; the names passed in only decide which
    /// per-price metrics follow, and may repeat.
    /// </summary>
    public static IReadOnlyList<Metric> Metrics(IEnumerable<string> columns)
    {
        // The factor 600 turns a rate per second into one per ten minutes: 3 adverts in 300
        // seconds give 1800 / 300 = 6. A missing column reads as 0.
        var list = new List<Metric>
        {
            new("machineReturn", "share", v => SumWhere(v, IsMachine), v => SumWhere(v, IsIn)),
            new("machineReturnWithBoard", "share", v => SumWhere(v, IsMachine) + v.GetValueOrDefault("boardValueEnd") - v.GetValueOrDefault("boardValueStart"), v => SumWhere(v, IsIn)),
            new("playerReturn", "share", v => SumWhere(v, k => k.StartsWith("out.", StringComparison.Ordinal)), v => SumWhere(v, IsIn)),
            new("coinsInPerGame", "coins", v => SumWhere(v, IsIn), _ => 1),
            new("walletAtEnd", "coins", v => v.GetValueOrDefault("walletEnd"), _ => 1),
            new("ranDryShare", "share", v => v.GetValueOrDefault("ranDry"), _ => 1),
            new("advertsPer10Minutes", "adverts", v => 600 * v.GetValueOrDefault("adverts"), v => v.GetValueOrDefault("gameSeconds")),
            new("xpPer10Minutes", "XP", v => 600 * v.GetValueOrDefault("xp"), v => v.GetValueOrDefault("gameSeconds")),
            new("levelAtEnd", "levels", v => v.GetValueOrDefault("levelEnd"), _ => 1),
        };
        // "in.shots.x" is 10 characters long, so the slice of "in.shots.x20" is "20". Sorting by
        // the integer puts x5 before x10, which text order would not.
        foreach (var c in columns.Where(c => c.StartsWith("in.shots.x", StringComparison.Ordinal)).Distinct().OrderBy(c => int.Parse(c[10..], CultureInfo.InvariantCulture)))
        {
            var p = c[10..];
            // Coins won at a bet over coins shot at that price. A run that never played the price
            // has a zero denominator, which Run turns into "no value" rather than a return of 0.
            list.Add(new Metric($"returnAtPrice.x{p}", "share", v => v.GetValueOrDefault("outByBet.x" + p), v => v.GetValueOrDefault(c)));
        }
        return list;
    }

    public static int RunCommand(string[] args)
    {
        var dirs = new List<string>();
        string? outDir = null;
        double? effect = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "-h" or "--help":
                    Console.Out.WriteLine("simulate compare A B [--out DIR] [--effect X]: each metric of run A and run B, their difference paired on common seeds with a 95 % interval, and the games needed to show a difference of X in a return or share (default, and for the other metrics: the one seen).");
                    return Program.ExitOk;
                case "--out":
                    if (i + 1 >= args.Length) return Usage("--out needs a folder");
                    outDir = args[++i];
                    break;
                case "--effect":
                    // Float parsing can yield NaN or infinity; !(e > 0) rejects NaN along with
                    // zero and negatives, and IsFinite rejects infinity.
                    if (i + 1 >= args.Length || !double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var e) || !(e > 0) || !double.IsFinite(e))
                        return Usage("--effect needs a number above 0 (the difference to detect, in the metric's unit: 0.05 is 5 points of return)");
                    effect = e;
                    i++;
                    break;
                default:
                    // Only a double dash marks an unknown option; anything else, even with a
                    // single dash, is taken as a folder.
                    if (args[i].StartsWith("--", StringComparison.Ordinal)) return Usage($"unknown option {args[i]}");
                    dirs.Add(args[i]);
                    break;
            }
        }
        if (dirs.Count != 2) return Usage("name two folders of results: A and B");
        try
        {
            var result = Run(dirs[0], dirs[1], effect);
            var md = Markdown(result);
            if (outDir != null)
            {
                if (!Simulator.PrepareOut(outDir, Console.Error)) return Program.ExitUsage;
                Simulator.Write(Path.Combine(outDir, "compare.json"), result.ToJsonString(JsonText.Indented) + "\n");
                Simulator.Write(Path.Combine(outDir, "compare.md"), md);
                Charts.Compare(outDir, result, dirs[0], dirs[1]);
            }
            // Printed last, so a refused folder or a failed write ends the command without a table
            // on standard output.
            Console.Out.Write(md);
            return Program.ExitOk;
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"coin-pusher simulate compare: {e.Message}");
            return Program.ExitUsage;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"coin-pusher simulate compare: {e.Message}");
            return Program.ExitFailure;
        }
    }

    private static int Usage(string message)
    {
        Console.Error.WriteLine($"coin-pusher simulate compare: {message} (see simulate compare --help)");
        return Program.ExitUsage;
    }

    /// <summary>The folders holding a result's records: its own, or the shards a merge read.</summary>
    public static IReadOnlyList<string> RecordDirs(string dir)
    {
        // A folder's own games file wins; the summary is consulted only when there is none.
        if (File.Exists(Path.Combine(dir, RecordWriter.GamesFile))) return [dir];
        var summary = Path.Combine(dir, "summary.json");
        if (File.Exists(summary) && JsonNode.Parse(File.ReadAllText(summary))?["run"]?["mergedFrom"] is JsonArray from)
            return from.Select(f => (string)f!).ToList();
        throw new FormatException($"{dir}: no {RecordWriter.GamesFile} and no merged summary naming its shards");
    }

    /// <summary>
    /// Keyed by seed: if a seed turns up twice, in one folder or across shards, the game read last
    /// replaces the earlier one.
    /// </summary>
    private static Dictionary<int, Dictionary<string, double>> Load(string dir)
    {
        var d = new Dictionary<int, Dictionary<string, double>>();
        foreach (var rdir in RecordDirs(dir))
            foreach (var g in RecordReader.Games(rdir)) d[g.Seed] = g.Values;
        return d;
    }

    public static JsonObject Run(string a, string b, double? effect)
    {
        var ga = Load(a);
        var gb = Load(b);
        // This order fixes what index i means: the weights and the four arrays below all hold the
        // same seed at the same position.
        var common = ga.Keys.Intersect(gb.Keys).OrderBy(s => s).ToList();
        // The spread further down divides by the number of games less one, so a single pair would
        // not do.
        if (common.Count < 2) throw new FormatException($"{a} and {b} have {common.Count} seeds in common; a paired comparison needs at least 2");
        // Columns come from all loaded games, not just the paired ones, so a price may have no
        // shots among the common seeds.
        var metrics = Metrics(ga.Values.Concat(gb.Values).SelectMany(v => v.Keys));
        var titleA = Title(a);
        var titleB = Title(b);
        // One set of weights per seed, used for A and B alike, so luck the two runs share cancels
        // in the difference. Index 0 serves the values shown, 1 to Replicates the resamples.
        var weights = common.Select(Bootstrap.WeightsFor).ToList();
        var rows = new JsonObject();
        foreach (var m in metrics)
        {
            double[] na = common.Select(s => m.Num(ga[s])).ToArray(), da = common.Select(s => m.Den(ga[s])).ToArray();
            double[] nb = common.Select(s => m.Num(gb[s])).ToArray(), db = common.Select(s => m.Den(gb[s])).ToArray();
            // Weighted sum over weighted sum for replicate r. With weights 2 and 1, numerators 10
            // and 40 and denominators 20 and 50, it gives 60 / 90 = 0.667. A zero denominator
            // gives NaN.
            double Stat(double[] num, double[] den, int r)
            {
                double sn = 0, sd = 0;
                for (int i = 0; i < num.Length; i++) { sn += weights[i][r] * num[i]; sd += weights[i][r] * den[i]; }
                return sd != 0 ? sn / sd : double.NaN;
            }
            var va = Stat(na, da, 0);
            var vb = Stat(nb, db, 0);
            // Dropped only when neither side has a value; with one side present the row stays and
            // the other shows as null.
            if (!double.IsFinite(va) && !double.IsFinite(vb)) continue;
            var reps = new List<double>();
            for (int r = 1; r <= Bootstrap.Replicates; r++)
            {
                // Both sides use the same r to keep the pairing. A replicate in which either side
                // has no value is left out, so reps can be shorter than Replicates.
                var x = Stat(na, da, r) - Stat(nb, db, r);
                if (double.IsFinite(x)) reps.Add(x);
            }
            var diff = Bootstrap.Interval(va - vb, reps, common.Count);
            // Games for a paired difference of the given size at 5 % two-sided and 80 % power, from the
            // spread of the per-game linearised difference (the ratio's influence values).
            double ma = da.Average(), mb = db.Average();
            // For example, a game with numerator 30 and denominator 20, in a run with ratio 1.2
            // and mean denominator 25, contributes (30 - 24) / 25 = 0.24. A side whose mean
            // denominator is 0 contributes 0 instead of dividing by it.
            var z = common.Select((_, i) => (ma != 0 ? (na[i] - va * da[i]) / ma : 0) - (mb != 0 ? (nb[i] - vb * db[i]) / mb : 0)).ToArray();
            var zm = z.Average();
            var sdz = Math.Sqrt(z.Sum(x => (x - zm) * (x - zm)) / (z.Length - 1));
            // --effect is a difference of returns and shares; counts and coins use the one seen.
            var delta = m.Unit == "share" && effect is double size ? size : Math.Abs(va - vb);
            // No answer where a side has no value or the games do not vary at all.
            var needed = delta > 0 && sdz > 0 && double.IsFinite(sdz) && double.IsFinite(va) && double.IsFinite(vb)
                ? Math.Ceiling(Math.Pow((1.959964 + 0.841621) * sdz / delta, 2)) : double.NaN;
            // "clear" means the interval excludes 0: 0.01 to 0.05 is clear, -0.01 to 0.05 is not,
            // and neither is a row without an interval.
            rows[m.Name] = new JsonObject
            {
                ["unit"] = m.Unit,
                ["a"] = R(va),
                ["b"] = R(vb),
                ["difference"] = R(diff.Value),
                ["low95"] = R(diff.Low),
                ["high95"] = R(diff.High),
                ["clear"] = double.IsFinite(diff.Low) && (diff.Low > 0 || diff.High < 0),
                ["gamesFor80PercentPower"] = double.IsFinite(needed) ? needed : null,
                ["at"] = R(delta),
            };
        }
        // "games" counts what each folder loaded; the metrics rest on "commonSeeds" alone, which
        // can be fewer.
        return new JsonObject
        {
            ["a"] = new JsonObject { ["folder"] = Path.GetFullPath(a), ["title"] = titleA, ["games"] = ga.Count },
            ["b"] = new JsonObject { ["folder"] = Path.GetFullPath(b), ["title"] = titleB, ["games"] = gb.Count },
            ["commonSeeds"] = common.Count,
            ["intervals"] = $"95 % percentile bootstrap of A - B over the common seeds ({Bootstrap.Replicates} Poisson replicates keyed by seed)",
            ["metrics"] = rows,
        };
    }

    /// <summary>
    /// JSON has no NaN or infinity, so a missing value is written as null, which Markdown shows as
    /// "-".
    /// </summary>
    private static JsonNode? R(double v) => double.IsFinite(v) ? JsonValue.Create(Math.Round(v, 6)) : null;

    /// <summary>"strategy cannon, price 10, adverts finish" and any what-if, from a result's summary.</summary>
    public static string Title(string dir)
    {
        var path = Path.Combine(dir, "summary.json");
        // The full path is taken first so that a folder given as "." still yields a name.
        if (!File.Exists(path)) return Path.GetFileName(Path.GetFullPath(dir));
        var s = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var c = s["configuration"] as JsonObject;
        if (c == null) return Path.GetFileName(Path.GetFullPath(dir));
        var t = $"{c["strategy"]}, price {c["player"]?["price"]?.ToString() ?? "chosen"}, adverts {c["ads"]}, {c["minutes"]} min";
        var extra = SimulationSummary.Title(c);
        return extra.Length > 0 ? t + "; " + extra : t;
    }

    /// <summary>
    /// Reads nothing but the object Run built, so a key renamed there must be renamed here too.
    /// </summary>
    public static string Markdown(JsonObject r)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("# Comparison");
        sb.AppendLine();
        sb.AppendLine($"A: `{r["a"]!["folder"]}` ({r["a"]!["title"]}, {r["a"]!["games"]} games)");
        sb.AppendLine($"B: `{r["b"]!["folder"]}` ({r["b"]!["title"]}, {r["b"]!["games"]} games)");
        sb.AppendLine($"\nPaired on {r["commonSeeds"]} common seeds; {r["intervals"]}.\n");
        sb.AppendLine("| metric | A | B | A - B (95 %) | clear? | games for 80 % power at |");
        sb.AppendLine("|---|---|---|---|---|---|");
        string F(JsonNode? n) => n == null ? "-" : ((double)n).ToString("0.####", inv);
        foreach (var kv in (JsonObject)r["metrics"]!)
        {
            var m = kv.Value!;
            sb.AppendLine($"| {kv.Key} | {F(m["a"])} | {F(m["b"])} | {F(m["difference"])} ({F(m["low95"])} to {F(m["high95"])}) | {((bool)m["clear"]! ? "yes" : "no")} | {F(m["gamesFor80PercentPower"])} at {F(m["at"])} |");
        }
        return sb.ToString();
    }
}
