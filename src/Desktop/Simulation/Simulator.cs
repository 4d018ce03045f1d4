/*
 * Plays a batch of games and turns their records into a summary, charts and, where one can be
 * built, a PAR sheet. RunCommand hands a known first word to another command; otherwise it parses
 * the options and calls Run. Run proves the output folder writable, settles the scene file,
 * freezes the configuration, plays the games into a record writer, and only then has WriteResults
 * read those records back from disk. The order matters, because the configuration hashes the scene
 * that Run has just settled. The remaining helpers describe a run in a repeatable form: its seeds,
 * its scene hash and a key without machine paths.
 */
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Simulation;

/// <summary>The <c>simulate</c> subcommand: many games, their records, one summary.</summary>
public static class Simulator
{
    /// <summary>Run returns this when a signal stopped it; the command turns it into 128 + the signal.</summary>
    public const int ExitStopped = -1;

    /// <summary>
    /// Only an exact match of the first argument selects another command, which receives the
    /// arguments after that word. Anything else, including no arguments, is parsed as options for a
    /// plain run. Null options mean a usage error, but help is tested first, so asking for help
    /// exits with ExitOk.
    /// </summary>
    public static int RunCommand(string[] args)
    {
        if (args.Length > 0)
            switch (args[0])
            {
                case "merge": return Merge.RunCommand(args[1..]);
                case "compare": return Compare.RunCommand(args[1..]);
                case "sweep": return Sweep.RunCommand(args[1..]);
                case "par": return ParSheet.RunCommand(args[1..]);
            }
        var options = SimulateCommandLine.Parse(args, out var error, out var helpShown);
        if (helpShown) return Program.ExitOk;
        if (options == null)
        {
            Console.Error.WriteLine($"coin-pusher simulate: {error} (see simulate --help)");
            return Program.ExitUsage;
        }
        // Listening starts before the run so that a signal cancels the token, and it lasts until
        // the method returns because the exit code below still needs to know which signal came.
        using var signals = QuitSignals.Listen();
        var rc = Run(options, Console.Error, signals.Token);
        return rc == ExitStopped ? StoppedExitCode(signals.Received) : rc;
    }

    /// <summary>130 for Ctrl-C, 143 for SIGTERM, 129 for SIGHUP: what a shell expects of a stopped program.</summary>
    public static int StoppedExitCode(PosixSignal? signal) => signal switch
    {
        PosixSignal.SIGTERM => 143,
        PosixSignal.SIGHUP => 129,
        _ => 130,
    };

    /// <summary>
    /// Returns ExitUsage when the folder or scene cannot be prepared, ExitFailure when a game
    /// failed or output could not be written, and ExitStopped after cancellation. A stopped run
    /// still writes its results, marked partial.
    /// </summary>
    public static int Run(SimulateOptions options, TextWriter console, CancellationToken stop = default)
    {
        if (!PrepareOut(options.Out, console)) return Program.ExitUsage;
        try
        {
            if (options.KeepReports) Directory.CreateDirectory(Path.Combine(options.Out, "games"));
            // Must be set before Configuration is called, which hashes this file. With scene
            // values a scene is written for this run, based on the named or default one; without
            // them the option passes through, and a null is resolved to the default scene inside
            // Configuration.
            options.EffectiveSceneFile = options.SceneValues.Count > 0
                ? SceneValue.WriteScene(options.SceneFile ?? GameHost.DefaultSceneFile, options.SceneValues, options.Out)
                : options.SceneFile;
        }
        catch (FormatException e)
        {
            console.WriteLine($"coin-pusher simulate: {e.Message}");
            return Program.ExitUsage;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.WriteLine($"coin-pusher simulate: --out: {options.Out}: {e.Message}");
            return Program.ExitUsage;
        }
        var configuration = Configuration(options);
        var started = DateTime.UtcNow;
        SimulationRunner.Run run;
        // The block closes the writer before WriteResults reads the same folder. The early return
        // inside it disposes the writer too.
        using (var records = new RecordWriter(options.Out, RowColumns(options, configuration)))
        {
            // Quiet silences only the runner's output, by passing it a null console; the messages
            // written by this method still appear.
            run = SimulationRunner.Play(options, records, options.Quiet ? null : console, stop);
            try
            {
                // Completing the records is a step of its own, so that a disk error here ends the
                // run with ExitFailure instead of a summary built on records that were not fully
                // written.
                records.Complete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                console.WriteLine($"coin-pusher simulate: {options.Out}: cannot write the records: {e.Message}");
                return Program.ExitFailure;
            }
        }
        // Facts about this execution, kept apart from the configuration because they differ
        // between runs that play identical games. The rate falls back to 0 when no time was
        // measured, since a division by zero would give a number that JSON cannot hold.
        var runInfo = new JsonObject
        {
            ["commandLines"] = new JsonArray(JsonValue.Create(CommandLineText(options.Arguments))),
            ["startedUtc"] = started.ToString("o", CultureInfo.InvariantCulture),
            ["host"] = Environment.MachineName,
            ["workers"] = run.Workers,
            ["wallSeconds"] = Math.Round(run.WallSeconds, 2),
            ["gamesPerSecond"] = run.WallSeconds > 0 ? Math.Round(run.Finished / run.WallSeconds, 3) : 0,
            ["shards"] = 1,
        };
        try
        {
            // The same folder is both the destination and the only source of records here; the
            // list parameter lets one summary draw on several folders.
            var summary = WriteResults(options.Out, [options.Out], configuration, runInfo, partial: run.Stopped);
            foreach (var f in (JsonArray)summary["failures"]!) console.WriteLine($"coin-pusher simulate: game failed: {f}");
            if (run.Stopped)
            {
                console.WriteLine($"coin-pusher simulate: stopped; the {run.Finished} games that finished are in {options.Out} (marked partial)");
                return ExitStopped;
            }
            console.WriteLine($"coin-pusher simulate: {summary["games"]} games in {run.WallSeconds:0.0} s; results in {options.Out}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.WriteLine($"coin-pusher simulate: {options.Out}: cannot write the results: {e.Message}");
            return Program.ExitFailure;
        }
        if (run.Stopped) return ExitStopped;
        // Failed games do not prevent the results from being written; they only change the exit
        // code.
        return run.Failed == 0 ? Program.ExitOk : Program.ExitFailure;
    }

    /// <summary>Makes the results folder and proves it takes a file, before any game is played.</summary>
    public static bool PrepareOut(string dir, TextWriter console)
    {
        try
        {
            Directory.CreateDirectory(dir);
            // The process id in the name keeps two processes that check the same folder at once
            // from deleting each other's probe.
            var probe = Path.Combine(dir, $".write-check-{Environment.ProcessId}");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            console.WriteLine($"coin-pusher simulate: --out: folder {dir} cannot be made or written: {e.Message}");
            return false;
        }
    }

    /// <summary>Summary, its page, the charts and the PAR sheet, all from the records of the folders.</summary>
    public static JsonObject WriteResults(string outDir, IReadOnlyList<string> recordDirs, JsonObject configuration, JsonObject runInfo, bool partial)
    {
        var summary = SimulationSummary.Build(recordDirs, configuration, runInfo, partial);
        Write(Path.Combine(outDir, "summary.json"), summary.ToJsonString(JsonText.Indented) + "\n");
        Write(Path.Combine(outDir, "summary.md"), SimulationSummary.Markdown(summary));
        Charts.ForSummary(outDir, summary);
        // A null sheet means that none could be built for this configuration; the summary and
        // charts stand without it.
        var par = ParSheet.TryBuild(configuration);
        if (par != null)
        {
            Write(Path.Combine(outDir, "par.json"), par.ToJsonString(JsonText.Indented) + "\n");
            Write(Path.Combine(outDir, "par.md"), ParSheet.Markdown(par));
        }
        return summary;
    }

    /// <summary>A binomial proportion with Wilson's 95 % interval (sound for rare catches pooled as one sample).</summary>
    public static Stats.Estimate Wilson(double k, double n)
    {
        // No trials give no proportion, so the result is NaN rather than 0, with a count of 0.
        if (n <= 0) return new Stats.Estimate(double.NaN, double.NaN, double.NaN, 0);
        const double z = 1.959964;
        var p = k / n;
        var den = 1 + z * z / n;
        var centre = (p + z * z / (2 * n)) / den;
        // Unlike the plain normal interval, this one keeps a width when p is 0 or 1. For k = 0 and
        // n = 10, centre and h are both about 0.139, giving 0 to about 0.278. The clamps below
        // absorb rounding that would push a bound just outside 0..1.
        var h = z * Math.Sqrt(p * (1 - p) / n + z * z / (4 * n * n)) / den;
        return new Stats.Estimate(p, Math.Max(0, centre - h), Math.Min(1, centre + h), (int)n);
    }

    internal static void Write(string path, string text) => CoinPusher.Engine.AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Wraps an argument in single quotes when it is empty or holds white space or a quote, so that
    /// its boundaries stay visible in the joined text. An inner quote closes the string, adds an
    /// escaped quote and reopens it: it's becomes 'it'\''s'.
    /// </summary>
    private static string CommandLineText(IReadOnlyList<string> args) =>
        "simulate " + string.Join(" ", args.Select(a => a.Length == 0 || a.Any(char.IsWhiteSpace) || a.Contains('\'') ? "'" + a.Replace("'", "'\\''") + "'" : a));

    /// <summary>Everything that decides what the games do: the same in every shard of one run.</summary>
    public static JsonObject Configuration(SimulateOptions o)
    {
        var (first, count) = o.SeedRange;
        // The recorded path names the scene the user chose, while the hash further down prefers
        // the effective file, so changed scene values show up in the hash as well as in their own
        // list.
        var sceneFile = Path.GetFullPath(o.SceneFile ?? GameHost.DefaultSceneFile);
        var values = new JsonObject();
        foreach (var v in o.SceneValues) values[v.Key] = v.Value;
        var version = typeof(Simulator).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
        // Splits the informational version at its first plus sign: 1.2.0+abc gives version 1.2.0
        // and commit abc. Without a plus, the whole text is the version and the commit is null.
        var plus = version.IndexOf('+');
        return new JsonObject
        {
            ["strategy"] = o.Strategy.ToString().ToLowerInvariant(),
            ["ads"] = o.Ads.ToString().ToLowerInvariant(),
            ["minutes"] = o.Minutes,
            ["player"] = new JsonObject
            {
                ["price"] = o.Style.Price,
                ["tapPace"] = o.Style.TapPace,
                ["reserve"] = o.Style.Reserve,
                ["aim"] = o.Style.Aim.ToString().ToLowerInvariant(),
            },
            ["scene"] = new JsonObject { ["file"] = sceneFile, ["sha256"] = SceneHash(o.EffectiveSceneFile ?? sceneFile) },
            ["sceneValues"] = values,
            ["whatIf"] = o.WhatIf?.ToJson(),
            ["program"] = new JsonObject
            {
                ["version"] = plus >= 0 ? version[..plus] : version,
                ["commit"] = plus >= 0 ? version[(plus + 1)..] : null,
            },
            ["seeds"] = Seeds([(first, first + count - 1)]),
        };
    }

    /// <summary>The seeds as sorted, joined ranges, so that shards and the whole run read alike.</summary>
    public static JsonObject Seeds(IEnumerable<(int First, int Last)> ranges)
    {
        // Ranges whose last seed lies below their first are empty and dropped. Sorting by first
        // seed is what allows the loop to compare each range with only the latest joined one.
        var sorted = ranges.Where(r => r.Last >= r.First).OrderBy(r => r.First).ToList();
        var joined = new List<(int First, int Last)>();
        foreach (var r in sorted)
        {
            // Joins ranges that overlap or touch: 1-100 and 101-200 become 1-200, while 1-100 and
            // 102-200 stay apart. Max keeps the longer end when one range lies inside another, and
            // the cast to long stops the + 1 from overflowing at the largest int.
            if (joined.Count > 0 && (long)joined[^1].Last + 1 >= r.First) joined[^1] = (joined[^1].First, Math.Max(joined[^1].Last, r.Last));
            else joined.Add(r);
        }
        var arr = new JsonArray();
        foreach (var r in joined) arr.Add(new JsonArray(r.First, r.Last));
        // With no ranges left, first is 0, last is -1 and count is 0, which still satisfies count
        // = last - first + 1.
        return new JsonObject
        {
            ["first"] = joined.Count > 0 ? joined[0].First : 0,
            ["last"] = joined.Count > 0 ? joined[^1].Last : -1,
            ["count"] = joined.Sum(r => (long)r.Last - r.First + 1),
            ["ranges"] = arr,
        };
    }

    /// <summary>SHA-256 over the scene file and the files it includes, in order.</summary>
    public static string SceneHash(string sceneFile)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Add(string f)
        {
            f = Path.GetFullPath(f);
            // The set holds full paths, so a file included twice is hashed once and a cycle of
            // includes ends. A missing file adds nothing to the hash.
            if (!seen.Add(f) || !File.Exists(f)) return;
            var bytes = File.ReadAllBytes(f);
            // A file's own bytes go in before those of its includes, which follow depth first in
            // listed order; reordering the includes therefore changes the hash.
            sha.AppendData(bytes);
            try
            {
                // Only string entries of an include array are followed, and a relative name is
                // resolved against the folder of the file that names it, not the working
                // directory.
                if (JsonNode.Parse(bytes)?["include"] is JsonArray inc)
                    foreach (var i in inc)
                        if (i is JsonValue v && v.TryGetValue<string>(out var name)) Add(Path.Combine(Path.GetDirectoryName(f)!, name));
            }
            catch (System.Text.Json.JsonException)
            {
                // The loader names a broken file; the hash still covers its bytes.
            }
        }
        Add(sceneFile);
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    /// <summary>The columns each row of games.csv carries before its metrics.</summary>
    private static List<(string, string)> RowColumns(SimulateOptions o, JsonObject configuration)
    {
        // Numbers are formatted independently of the machine's locale, so that rows from different
        // machines match and no decimal comma lands in a CSV field.
        var inv = CultureInfo.InvariantCulture;
        // The first 12 hex digits of the key's hash serve as a short label. Rows share it when
        // everything but the seeds and the scene's path agrees.
        var id = Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(ConfigurationKey(configuration))))[..12];
        return
        [
            ("strategy", o.Strategy.ToString().ToLowerInvariant()),
            ("ads", o.Ads.ToString().ToLowerInvariant()),
            ("price", o.Style.Price?.ToString(inv) ?? "chosen"),
            ("tapPace", o.Style.TapPace.ToString("R", inv)),
            ("reserve", o.Style.Reserve?.ToString(inv) ?? "usual"),
            ("aim", o.Style.Aim.ToString().ToLowerInvariant()),
            ("whatIf", o.WhatIf?.Title ?? ""),
            ("sceneValues", string.Join(" ", o.SceneValues.Select(v => v.ToString()))),
            ("configuration", id),
            ("minutes", o.Minutes.ToString("R", inv)),
        ];
    }

    /// <summary>
    /// The configuration without its seeds: what shards of one run must share. The scene counts by
    /// its content, not where a machine keeps the file.
    /// </summary>
    public static string ConfigurationKey(JsonObject configuration)
    {
        // Works on a copy because the caller's configuration still needs its seeds and scene path.
        // The scene's sha256 stays in the key, as does the program version. The result is compared
        // as text, so the order in which Configuration adds its properties is part of the key.
        var c = configuration.DeepClone().AsObject();
        c.Remove("seeds");
        (c["scene"] as JsonObject)?.Remove("file");
        return c.ToJsonString();
    }
}
