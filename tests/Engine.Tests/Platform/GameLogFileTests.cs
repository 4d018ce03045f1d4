/*
 * Opens the same log path in three runs and checks that only the last two survive.
 */
using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.Core;

public class GameLogFileTests
{
    [Fact]
    public void Each_run_starts_a_fresh_log_and_the_last_runs_is_kept_as_dot_one()
    {
        using var dir = new TempDir();
        var path = dir.File("game.log");
        for (var run = 1; run <= 3; run++)
        {
            // Disposed at the end of each pass, so the file is closed before the next run moves
            // it.
            using var log = new GameLog();
            log.OpenFile(path, keepPrevious: true);
            log.Error($"run {run} failed");
        }
        Assert.Contains("run 3 failed", File.ReadAllText(path));
        Assert.DoesNotContain("run 2", File.ReadAllText(path));
        Assert.Contains("run 2 failed", File.ReadAllText(path + ".1"));
    }
}
