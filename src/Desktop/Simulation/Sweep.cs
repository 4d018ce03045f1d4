/*
 * Runs the same simulation batch once per value of one scene value and compares the results.
 * RunCommand takes --vary out of the arguments, leaves the rest to the ordinary simulate parser,
 * then runs the batches one after another, each into its own folder under the output folder. Once
 * they have all run, Summarise reads each folder's summary.json back from disk into one JSON
 * object, and that object feeds sweep.json, the Markdown table and the charts. The Metrics table
 * decides which numbers are picked and in what order they appear.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace CoinPusher.Desktop.Simulation;

/// <summary>
/// <c>simulate sweep --vary Object/Component.field=v1,v2,... [simulate options]</c>: one batch per
/// value of a scene value (a coin weight, a wall time), each in its own folder with the same seeds,
/// then each headline metric charted against the value.
/// </summary>
public static class Sweep
{
    /// <summary>The metrics charted: summary path and a short name.</summary>
    private static readonly (string Name, string[] Path)[] Metrics =
    [
        ("machineReturn", ["machineReturn"]),
        ("machineReturnWithBoard", ["machineReturnWithBoard"]),
        ("playerReturn", ["playerReturn"]),
        ("walletAtEnd", ["walletAtEnd", "mean"]),
        ("ranDryShare", ["firstDry", "shareInterval"]),
        ("advertsPer10Minutes", ["per10Minutes", "advertsWatched"]),
        ("xpPer10Minutes", ["per10Minutes", "xp"]),
    ];

    public static int RunCommand(string[] args)
    {
        var rest = new List<string>();
        string? vary = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is "-h" or "--help")
            {
                Console.Out.WriteLine("simulate sweep --vary Object/Component.field=v1,v2,... [simulate options]: one batch per value (same seeds), charts of each metric against the value in --out.");
                return Program.ExitOk;
            }
            if (args[i] == "--vary")
            {
                if (i + 1 >= args.Length) return Usage("--vary needs Object/Component.field=v1,v2,...");
                // Stepping past the value keeps it out of the arguments passed on to the simulate
                // parser. If --vary is repeated, the last one wins.
                vary = args[++i];
            }
            else rest.Add(args[i]);
        }
        if (vary == null) return Usage("--vary is needed");
        var options = SimulateCommandLine.Parse(rest.ToArray(), out var error, out var helpShown);
        if (helpShown) return Program.ExitOk;
        if (options == null) return Usage(error ?? "bad options");
        List<SceneValue> values;
        try
        {
            // Splits at the last '=' and gives each value the full key again, so "A/B.c=1, 2"
            // becomes "A/B.c=1" and "A/B.c=2". SceneValue.Parse then rejects an empty or
            // non-numeric entry with a FormatException, which ends as a usage error before any
            // batch starts.
            var eq = vary.LastIndexOf('=');
            if (eq <= 0) throw new FormatException($"--vary: \"{vary}\" must be Object/Component.field=v1,v2,...");
            values = vary[(eq + 1)..].Split(',').Select(v => SceneValue.Parse(vary[..eq] + "=" + v.Trim(), "--vary")).ToList();
            if (values.Count < 2) throw new FormatException("--vary: give at least two values, separated by commas");
        }
        catch (FormatException e)
        {
            return Usage(e.Message);
        }
        using var signals = QuitSignals.Listen();
        if (!Simulator.PrepareOut(options.Out, Console.Error)) return Program.ExitUsage;
        var dirs = new List<(double, string)>();
        foreach (var v in values)
        {
            var dir = Path.Combine(options.Out, $"value-{RecordWriter.Num(v.Value)}");
            // Drops any --set of the same key from the options, so the swept value is the only one
            // for that key in SceneValues. The arguments gain a matching --set to go with it.
            var one = options with
            {
                Out = dir,
                SceneValues = options.SceneValues.Where(s => s.Key != v.Key).Append(v).ToList(),
                Arguments = options.Arguments.Concat(["--set", v.ToString()]).ToList(),
            };
            var rc = Simulator.Run(one, Console.Error, signals.Token);
            // A stopped or refused batch ends the whole sweep here, before sweep.json, the table
            // or the charts are written. Any other exit code keeps the batch, and Summarise will
            // then need a summary.json in its folder.
            if (rc == Simulator.ExitStopped) return Simulator.StoppedExitCode(signals.Received);
            if (rc == Program.ExitUsage) return rc;
            dirs.Add((v.Value, dir));
        }
        var sweep = Summarise(values[0].Key, dirs);
        Simulator.Write(Path.Combine(options.Out, "sweep.json"), sweep.ToJsonString(JsonText.Indented) + "\n");
        Simulator.Write(Path.Combine(options.Out, "sweep.md"), Markdown(sweep));
        foreach (var (name, _) in Metrics)
        {
            var points = ((JsonArray)sweep["points"]!).Select(p => ((double)p!["value"]!, ToEst(p["metrics"]![name]))).ToList();
            Charts.Sweep(Path.Combine(options.Out, $"sweep-{name}.png"), values[0].Key, points, name);
        }
        Console.Error.WriteLine($"coin-pusher simulate sweep: {values.Count} batches; results in {options.Out}");
        return Program.ExitOk;
    }

    /// <summary>
    /// A missing metric or bound becomes NaN instead of an exception, so the point still goes to
    /// the chart.
    /// </summary>
    private static Stats.Estimate ToEst(JsonNode? n) => new((double?)n?["value"] ?? double.NaN, (double?)n?["low95"] ?? double.NaN, (double?)n?["high95"] ?? double.NaN, 0);

    private static int Usage(string message)
    {
        Console.Error.WriteLine($"coin-pusher simulate sweep: {message} (see simulate sweep --help)");
        return Program.ExitUsage;
    }

    public static JsonObject Summarise(string key, IReadOnlyList<(double Value, string Dir)> dirs)
    {
        var points = new JsonArray();
        foreach (var (value, dir) in dirs)
        {
            var s = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "summary.json")))!.AsObject();
            var m = new JsonObject();
            foreach (var (name, path) in Metrics)
            {
                // Follows the path one key at a time: walletAtEnd goes to
                // s["walletAtEnd"]["mean"]. A missing key gives null for that metric rather than
                // an error. The clone is needed because a JsonNode can have only one parent, and
                // this one already belongs to the summary.
                JsonNode? n = s;
                foreach (var p in path) n = n?[p];
                m[name] = n?.DeepClone();
            }
            points.Add(new JsonObject { ["value"] = value, ["folder"] = Path.GetFullPath(dir), ["games"] = s["games"]?.DeepClone(), ["metrics"] = m });
        }
        return new JsonObject { ["vary"] = key, ["points"] = points };
    }

    public static string Markdown(JsonObject sweep)
    {
        var sb = new StringBuilder();
        sb.AppendLine($"# Sweep of {sweep["vary"]}");
        sb.AppendLine();
        sb.AppendLine("| value | games | " + string.Join(" | ", Metrics.Select(m => m.Name)) + " |");
        // Two fixed cells plus one per metric, nine for the seven metrics; the header, this line
        // and the rows must agree or the table breaks.
        sb.AppendLine("|---|---|" + string.Concat(Metrics.Select(_ => "---|")));
        foreach (var p in (JsonArray)sweep["points"]!)
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| {p!["value"]} | {p["games"]} | ") + string.Join(" | ", Metrics.Select(m => SimulationSummary.E(p["metrics"]![m.Name]))) + " |");
        sb.AppendLine();
        sb.AppendLine("Each value's folder holds its own summary, records and charts; compare two with `simulate compare`.");
        return sb.ToString();
    }
}
