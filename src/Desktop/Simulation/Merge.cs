/*
 * Joins the record folders of several simulation runs into one result folder. RunCommand reads the
 * arguments and turns the outcome into an exit code; Run does the work and reports folders it
 * cannot merge with a FormatException. Run first goes through each folder's summary.json, checking
 * and collecting, and only then prepares the output folder and has Simulator.WriteResults build
 * the merged summary. It writes summary.json itself at the end, because the rate of games per
 * second needs the game count from the summary that WriteResults returns.
 */
using System.Text.Json.Nodes;

namespace CoinPusher.Desktop.Simulation;

/// <summary>
/// <c>simulate merge DIR... --out DIR</c>: one summary from the records of several runs of one
/// configuration (the shards of a split run). Only the <c>run</c> section, where every wall-clock
/// figure lives, differs from the summary of the same seeds played in one piece.
/// </summary>
public static class Merge
{
    /// <summary>
    /// Returns ExitUsage for bad arguments and for a FormatException out of Run, and ExitFailure
    /// for an I/O or access error. A merge that works but contains failed games also returns
    /// ExitFailure, with its results already written.
    /// </summary>
    public static int RunCommand(string[] args)
    {
        var dirs = new List<string>();
        string? outDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is "-h" or "--help")
            {
                Console.Out.WriteLine("simulate merge DIR... --out DIR: rebuilds the summary and charts from the records (games.csv, timeline.csv) of the shards of one run.");
                return Program.ExitOk;
            }
            if (args[i] == "--out")
            {
                if (i + 1 >= args.Length) return Usage("--out needs a folder");
                outDir = args[++i];
            }
            else if (args[i].StartsWith("--", StringComparison.Ordinal)) return Usage($"unknown option {args[i]}");
            else dirs.Add(args[i]);
        }
        if (dirs.Count == 0) return Usage("name at least one folder of records");
        if (outDir == null) return Usage("--out is needed (the folder for the merged summary)");
        try
        {
            var summary = Run(dirs, outDir);
            Console.Error.WriteLine($"coin-pusher simulate merge: {summary["games"]} games from {dirs.Count} folders; results in {outDir}");
            return (int)summary["failedGames"]! > 0 ? Program.ExitFailure : Program.ExitOk;
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"coin-pusher simulate merge: {e.Message}");
            return Program.ExitUsage;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"coin-pusher simulate merge: {e.Message}");
            return Program.ExitFailure;
        }
    }

    private static int Usage(string message)
    {
        Console.Error.WriteLine($"coin-pusher simulate merge: {message} (see simulate merge --help)");
        return Program.ExitUsage;
    }

    /// <summary>Reads each folder's summary.json for its configuration and run, then every record.</summary>
    public static JsonObject Run(IReadOnlyList<string> dirs, string outDir)
    {
        JsonObject? config = null;
        string? key = null;
        var ranges = new List<(int, int)>();
        var commandLines = new JsonArray();
        int workers = 0;
        double wall = 0;
        var partial = false;
        foreach (var dir in dirs)
        {
            var path = Path.Combine(dir, "summary.json");
            if (!File.Exists(path)) throw new FormatException($"{dir}: no summary.json (not a simulate folder, or its run has not ended)");
            if (!File.Exists(Path.Combine(dir, RecordWriter.GamesFile))) throw new FormatException($"{dir}: no {RecordWriter.GamesFile}");
            JsonObject s;
            try
            {
                s = JsonNode.Parse(File.ReadAllText(path))?.AsObject() ?? throw new FormatException($"{path}: empty");
            }
            catch (System.Text.Json.JsonException e)
            {
                throw new FormatException($"{path}: not valid JSON ({e.Message})");
            }
            var c = s["configuration"] as JsonObject ?? throw new FormatException($"{path}: no configuration (written by an older simulate?)");
            // The first folder's key becomes the reference and its configuration the base of the
            // merged one; a later folder with another key stops the merge.
            var k = Simulator.ConfigurationKey(c);
            if (key == null) { key = k; config = c; }
            else if (k != key) throw new FormatException($"{dir}: its configuration differs from {dirs[0]}'s; only shards of one run merge (compare runs with simulate compare)");
            foreach (var r in (JsonArray)c["seeds"]!["ranges"]!) ranges.Add(((int)r![0]!, (int)r[1]!));
            // One partial shard makes the whole merge partial; a summary without the field counts
            // as complete.
            partial |= (bool?)s["partial"] == true;
            if (s["run"] is JsonObject run)
            {
                // A JsonNode can have only one parent, so each command line is cloned before it
                // joins the new array.
                foreach (var l in (JsonArray?)run["commandLines"] ?? []) commandLines.Add(l?.DeepClone());
                workers += (int?)run["workers"] ?? 0;
                // Workers add up but wall time takes the longest, as for shards played side by
                // side: 4 workers for 100 s and 8 for 140 s give 12 workers and 140 s.
                wall = Math.Max(wall, (double?)run["wallSeconds"] ?? 0);
            }
        }
        var merged = config!.DeepClone().AsObject();
        merged["seeds"] = Simulator.Seeds(ranges);
        // Both ends of a range count, hence the + 1, and long keeps the sum from overflowing.
        // Ranges 1 to 100 and 51 to 150 sum to 200 but hold only 150 different seeds, so they are
        // refused.
        if ((long)merged["seeds"]!["count"]! != ranges.Sum(r => (long)r.Item2 - r.Item1 + 1))
            throw new FormatException("the folders' seed ranges overlap: the same games would count twice");
        // Comes after the checks above, so folders that do not fit together leave the output
        // folder untouched.
        if (!Simulator.PrepareOut(outDir, Console.Error)) throw new IOException($"{outDir} cannot be written");
        var games = 0L;
        var runInfo = new JsonObject
        {
            ["commandLines"] = commandLines,
            ["mergedFrom"] = new JsonArray(dirs.Select(d => (JsonNode?)JsonValue.Create(Path.GetFullPath(d))).ToArray()),
            ["host"] = Environment.MachineName,
            ["workers"] = workers,
            ["wallSeconds"] = Math.Round(wall, 2),
            ["gamesPerSecond"] = 0,
            ["shards"] = dirs.Count,
        };
        var summary = Simulator.WriteResults(outDir, dirs, merged, runInfo, partial);
        games = (int)summary["games"]!;
        // A wall time of 0 gives a rate of 0 instead of a division by zero. 5000 games in 140 s
        // give 35.714.
        var gps = wall > 0 ? Math.Round(games / wall, 3) : 0;
        summary["run"]!["gamesPerSecond"] = gps;
        summary["gamesPerSecond"] = gps;
        Simulator.Write(Path.Combine(outDir, "summary.json"), summary.ToJsonString(JsonText.Indented) + "\n");
        return summary;
    }
}
