/*
 * Runs the simulator for real on four very short games, reads back the files it wrote, and checks
 * that splitting, stopping and comparing runs keep the figures right. One test plays the same
 * seeds once whole and once as two shards, merges the shards and compares the two summaries, then
 * adds up the per-game records by hand. Another cancels a long run from a background task that
 * watches the output folder. The last compares a run with itself. The tests write below one root
 * folder, which is deleted after the test.
 */
using System.Text.Json.Nodes;
using CoinPusher.Desktop.Simulation;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Tests.Simulation;

/// <summary>
/// xUnit runs classes of one collection one after another. The check for leftover temporary folders
/// needs that: a run going on at the same time in this process would have folders with the same
/// process id in their names.
/// </summary>
[Collection("simulation runs")]
public class ShardsAndMergeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives each test a root of its own and
    /// output names such as "one" or "a" can't collide between tests.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "coin-pusher-shardtest-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The root appears only once a run has written to it, so a test that failed earlier has
    /// nothing to delete.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    /// <summary>
    /// Four games from seed 21 play seeds 21 to 24. With two shards, shard 0 plays 21 and 22 and
    /// shard 1 plays 23 and 24. Only the folder name and the shard differ between calls, so the
    /// results can be compared.
    /// </summary>
    private SimulateOptions Options(string name, int shard = 0, int shards = 1) => new()
    {
        Games = 4, Minutes = 0.15, Strategy = AutoplayStrategy.Mixed, Seed = 21, Out = Path.Combine(_root, name), Workers = 2, Quiet = true,
        Shard = shard, Shards = shards,
    };

    /// <summary>The summary without the run section and its three old top-level copies: the wall-clock figures.</summary>
    private static JsonObject WithoutWallClock(string dir)
    {
        var s = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "summary.json")))!.AsObject();
        // These keys depend on the machine or on how the run was split (run.shards is 2 after the
        // merge), so they would differ even when the games are identical.
        foreach (var k in new[] { "run", "workers", "wallSeconds", "gamesPerSecond" }) s.Remove(k);
        return s;
    }

    [Fact]
    public void Shards_merged_give_the_summary_of_the_run_in_one_piece_and_merge_refuses_what_does_not_belong()
    {
        var console = new StringWriter();
        Assert.Equal(Program.ExitOk, Simulator.Run(Options("one"), console));
        Assert.Equal(Program.ExitOk, Simulator.Run(Options("s0", 0, 2), console));
        Assert.Equal(Program.ExitOk, Simulator.Run(Options("s1", 1, 2), console));
        // The shards are handed over in reverse order, so the comparison below also shows that the
        // merge does not depend on the order of its inputs.
        var merged = Merge.Run([Path.Combine(_root, "s1"), Path.Combine(_root, "s0")], Path.Combine(_root, "merged"));
        Assert.Equal(4, (int)merged["games"]!);
        Assert.Equal(2, (int)merged["run"]!["shards"]!);
        Assert.True(JsonNode.DeepEquals(WithoutWallClock(Path.Combine(_root, "one")), WithoutWallClock(Path.Combine(_root, "merged"))),
            "merged summary differs from the one-piece summary");

        // The records a notebook reads: one row per game, one per game and minute.
        var rows = RecordReader.Games(Path.Combine(_root, "one")).ToList();
        Assert.Equal([21, 22, 23, 24], rows.Select(r => r.Seed).Order());
        Assert.All(rows, r => Assert.Equal("mixed", r.Text["strategy"]));
        // A game of 0.15 minutes stays within its first minute, so four games give four timeline
        // rows.
        Assert.Equal(4, RecordReader.Timeline(Path.Combine(_root, "one")).Count());
        // Every game's ledger adds up to the coin, and its minutes add up to the game.
        var timeline = RecordReader.Timeline(Path.Combine(_root, "one")).ToList();
        // Timeline values are stored by position, so the column's index is looked up by name; a
        // reordered column list does not break the sum below.
        var tapsColumn = Array.IndexOf(GameRecorder.TimelineColumns, "inTaps");
        foreach (var r in rows)
        {
            var v = r.Values;
            // A game that never tapped or never shot may lack the key, which then counts as 0.
            var spent = v.GetValueOrDefault("in.taps") + v.GetValueOrDefault("in.shots");
            var paid = v.Where(kv => kv.Key.StartsWith("out.", StringComparison.Ordinal)).Sum(kv => kv.Value);
            Assert.Equal(v["walletEnd"], v["walletStart"] + paid - spent);
            // The keys starting with "in.shots.x" split the shots' cost into parts, which must add
            // up to the "in.shots" total. They are left out of "spent" above, or shots would be
            // counted twice.
            Assert.Equal(v.GetValueOrDefault("in.shots"), v.Where(kv => kv.Key.StartsWith("in.shots.x", StringComparison.Ordinal)).Sum(kv => kv.Value));
            Assert.Equal(v.GetValueOrDefault("in.taps"), timeline.Where(t => t.Seed == r.Seed).Sum(t => t.Values[tapsColumn]));
        }
        // The summary's figures are the records' sums.
        var taps = rows.Average(r => r.Values.GetValueOrDefault("in.taps"));
        Assert.Equal(taps, (double)merged["coinsIn"]!["taps"]!["value"]!, 6);

        // The same shard twice counts its games twice: refused. So is a shard of another configuration.
        var twice = Assert.Throws<FormatException>(() => Merge.Run([Path.Combine(_root, "s0"), Path.Combine(_root, "s0")], Path.Combine(_root, "bad")));
        Assert.Contains("overlap", twice.Message);
        // This is shard 1, whose seeds do not overlap those of s0, so the strategy is what gets
        // the merge refused.
        Assert.Equal(Program.ExitOk, Simulator.Run(Options("other", 1, 2) with { Strategy = AutoplayStrategy.Taps }, console));
        var other = Assert.Throws<FormatException>(() => Merge.Run([Path.Combine(_root, "s0"), Path.Combine(_root, "other")], Path.Combine(_root, "bad")));
        Assert.Contains("configuration differs", other.Message);
    }

    [Fact]
    public async Task A_stop_keeps_the_finished_games_marks_the_summary_partial_and_leaves_no_temporary_folder()
    {
        // With 40 games and one worker, plenty of games are left when the stop arrives, and at
        // most one is in play.
        var options = Options("stopped") with { Games = 40, Workers = 1 };
        using var stop = new CancellationTokenSource();
        // Stop as soon as the first game is on disk.
        var watcher = Task.Run(async () =>
        {
            var spill = Path.Combine(options.Out, "games.part.jsonl");
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    // One line in the spill file means one finished game. The simulator may be
                    // writing the file at that moment; the IOException is swallowed and the file
                    // is read again 20 ms later.
                    if (File.Exists(spill) && File.ReadAllLines(spill).Length >= 1) { stop.Cancel(); return; }
                }
                catch (IOException) { }
                await Task.Delay(20);
            }
        });
        var rc = Simulator.Run(options, new StringWriter(), stop.Token);
        await watcher;
        Assert.Equal(Simulator.ExitStopped, rc);
        var s = JsonNode.Parse(File.ReadAllText(Path.Combine(options.Out, "summary.json")))!;
        Assert.True((bool)s["partial"]!);
        // At least one game was on disk before the stop. The upper bound leaves room for games
        // that finish between two polls, yet is far below 40.
        Assert.InRange((int)s["games"]!, 1, 3);
        Assert.Equal((int)s["games"]!, RecordReader.Games(options.Out).Count());
        Assert.Contains("Partial", File.ReadAllText(Path.Combine(options.Out, "summary.md")));
        Assert.False(File.Exists(Path.Combine(options.Out, "games.part.jsonl")));
        Assert.DoesNotContain(Directory.GetDirectories(Path.GetTempPath()), d => d.Contains($"coin-pusher-sim-{Environment.ProcessId}-"));
        // By shell convention a process ended by a signal exits with 128 plus its number: SIGINT
        // is 2, giving 130, and SIGTERM is 15, giving 143.
        Assert.Equal((130, 143), (Simulator.StoppedExitCode(System.Runtime.InteropServices.PosixSignal.SIGINT), Simulator.StoppedExitCode(System.Runtime.InteropServices.PosixSignal.SIGTERM)));
    }

    [Fact]
    public void Comparing_a_run_with_itself_shows_no_difference()
    {
        Assert.Equal(Program.ExitOk, Simulator.Run(Options("a"), new StringWriter()));
        var r = Compare.Run(Path.Combine(_root, "a"), Path.Combine(_root, "a"), effect: 0.05);
        Assert.Equal(4, (int)r["commonSeeds"]!);
        foreach (var kv in (JsonObject)r["metrics"]!)
        {
            // A metric may have no difference at all (null), which counts as 0 here.
            Assert.Equal(0, (double?)kv.Value!["difference"] ?? 0, 9);
            Assert.False((bool)kv.Value!["clear"]!, kv.Key);
        }
    }
}
