/*
 * Carries a simulation from command-line arguments to result files and an exit code. RunCommand
 * parses the arguments and hands the options to Run, which makes the output folder, has
 * SimulationRunner play the games, lets SimulationSummary condense them, and writes the JSON, the
 * page and the charts. The charts take their figures from the finished summary, except the wallet
 * curves, which come from the games themselves. Failed games do not stop the results from being
 * written, but they do change the exit code.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using CoinPusher.Desktop.Headless;

namespace CoinPusher.Desktop.Simulation;

/// <summary>The <c>simulate</c> subcommand: many games, one summary.</summary>
public static class Simulator
{
    /// <summary>
    /// Asking for help is a success and ends before the options are looked at. Null options mean
    /// the arguments were rejected, with the reason in error.
    /// </summary>
    public static int RunCommand(string[] args)
    {
        var options = SimulateCommandLine.Parse(args, out var error, out var helpShown);
        if (helpShown) return Program.ExitOk;
        if (options == null)
        {
            Console.Error.WriteLine($"coin-pusher simulate: {error} (see simulate --help)");
            return Program.ExitUsage;
        }
        return Run(options, Console.Error);
    }

    /// <summary>
    /// Returns ExitOk only when the results were written and no game failed. An output folder that
    /// cannot be made counts as a usage error, a failed write as a failure.
    /// </summary>
    public static int Run(SimulateOptions options, TextWriter console)
    {
        // The folders come first, so a bad path is reported at once and not after all the games
        // have been played.
        try
        {
            Directory.CreateDirectory(options.Out);
            if (options.KeepReports) Directory.CreateDirectory(Path.Combine(options.Out, "games"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            console.WriteLine($"coin-pusher simulate: --out: folder {options.Out} cannot be made: {e.Message}");
            return Program.ExitUsage;
        }
        // Quiet silences only the progress: the failure and closing lines below still go to the
        // console.
        var run = SimulationRunner.Play(options, options.Quiet ? null : console);
        var summary = SimulationSummary.Build(options, run);
        try
        {
            Write(Path.Combine(options.Out, "summary.json"), summary.ToJsonString(JsonOptions) + "\n");
            Write(Path.Combine(options.Out, "summary.md"), SimulationSummary.Markdown(summary));
            WriteCharts(options, run, summary);
            // The games folder was made above under the same option. Failed games have no outcome,
            // so they get no report.
            if (options.KeepReports)
                foreach (var g in run.Games)
                    if (g != null) RunReport.Write(Path.Combine(options.Out, "games", $"seed-{g.Seed}.json"), g.Report);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.WriteLine($"coin-pusher simulate: {options.Out}: cannot write the results: {e.Message}");
            return Program.ExitFailure;
        }
        // Reached once the results are on disk, so a run with some failed games still leaves a
        // summary of the others.
        var failed = run.Failures.Count(f => f != null);
        foreach (var f in run.Failures) if (f != null) console.WriteLine($"coin-pusher simulate: game failed: {f}");
        console.WriteLine($"coin-pusher simulate: {summary["games"]} games in {run.WallSeconds:0.0} s; results in {options.Out}");
        return failed == 0 ? Program.ExitOk : Program.ExitFailure;
    }

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// GetBytes adds no byte order mark, so the file starts directly with its text.
    /// </summary>
    private static void Write(string path, string text) => CoinPusher.Engine.AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(text));

    private static void WriteCharts(SimulateOptions options, SimulationRunner.Run run, JsonObject summary)
    {
        // Failed games have no curve, so the count in the title is of completed games.
        var series = run.Games.Where(g => g != null).Select(g => g!.WalletBySecond).ToList();
        Charts.Wallet(Path.Combine(options.Out, "wallet.png"), series,
            $"Wallet over time ({series.Count} games, strategy {options.Strategy.ToString().ToLowerInvariant()})");

        // The total is added after the sources, which makes it the last bar.
        var bars = new List<(string, Stats.Estimate)>();
        foreach (var kv in (JsonObject)summary["returnToPlayerBySource"]!) bars.Add((kv.Key, ToEstimate(kv.Value)));
        bars.Add(("total", ToEstimate(summary["returnToPlayer"])));
        Charts.Bars(Path.Combine(options.Out, "rtp-by-source.png"), bars, "Return to player by source (coins out / coins in)", "return to player");

        // The two lists run in parallel: expected[i] belongs to the bar rates[i], so an entry must
        // go into both or neither.
        var rates = new List<(string, Stats.Estimate)>();
        var expected = new List<double>();
        if (summary["catchRateByTagAndBet"] is JsonObject cr)
            foreach (var t in cr)
                foreach (var b in (JsonObject)t.Value!)
                {
                    var hits = (double)b.Value!["hits"]!;
                    var catches = (double)b.Value!["catches"]!;
                    // The summary holds a pooled rate without an interval, so the estimate is
                    // worked out again from the counts.
                    rates.Add(($"{t.Key} x{b.Key}", Wilson(catches, hits)));
                    // The bet key has to be a whole number for this parse.
                    expected.Add(DesignOdds.CatchChance(t.Key, int.Parse(b.Key, System.Globalization.CultureInfo.InvariantCulture)));
                }
        Charts.Bars(Path.Combine(options.Out, "catch-rate.png"), rates, "Catch rate per hit by target and bet", "catches per hit", expected);
    }

    /// <summary>
    /// Undoes the summary's encoding: null becomes NaN again. The number of games is not in the
    /// summary, so it is set to 0.
    /// </summary>
    private static Stats.Estimate ToEstimate(JsonNode? n) => n is JsonObject o
        ? new Stats.Estimate((double?)o["value"] ?? double.NaN, (double?)o["low95"] ?? double.NaN, (double?)o["high95"] ?? double.NaN, 0)
        : new Stats.Estimate(double.NaN, double.NaN, double.NaN, 0);

    /// <summary>A binomial proportion with Wilson's 95 % interval (sound for rare catches).</summary>
    public static Stats.Estimate Wilson(double k, double n)
    {
        // Without trials there is no proportion, and the division below would be by zero.
        if (n <= 0) return new Stats.Estimate(double.NaN, double.NaN, double.NaN, 0);
        const double z = 1.959964;
        // The value stays the plain k / n, while the interval is centred on a point pulled towards
        // one half. With k = 0 and n = 100, centre and h are both about 0.0185, so the interval
        // runs from 0 to about 0.037 and does not collapse to nothing. The clamps keep it within 0
        // and 1.
        var p = k / n;
        var den = 1 + z * z / n;
        var centre = (p + z * z / (2 * n)) / den;
        var h = z * Math.Sqrt(p * (1 - p) / n + z * z / (4 * n * n)) / den;
        return new Stats.Estimate(p, Math.Max(0, centre - h), Math.Min(1, centre + h), (int)n);
    }
}
