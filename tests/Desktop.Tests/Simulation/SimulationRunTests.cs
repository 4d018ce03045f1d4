/*
 * Plays three short games through the whole simulator and checks its summary against the reports
 * the games wrote themselves. The two are separate accounts of the same play, so agreement between
 * their means shows that the simulator's ledger misses no tap cost and no scoring payout. The test
 * also checks that the charts exist and that the temporary game folders are gone. Its output
 * folder is deleted even when an assertion fails.
 */
using System.Text.Json.Nodes;
using CoinPusher.Desktop.Simulation;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Tests.Simulation;

/// <summary>
/// Sharing the collection keeps other simulation tests from running at the same time; their
/// temporary folders would trip the last assertion, which looks for this process's id.
/// </summary>
[Collection("simulation runs")]
public class SimulationRunTests
{
    [Fact]
    public void A_small_simulation_writes_its_summary_and_charts_and_agrees_with_the_games_own_counters()
    {
        var outDir = Path.Combine(Path.GetTempPath(), "coin-pusher-simtest-" + Guid.NewGuid().ToString("N"));
        try
        {
            // KeepReports leaves the games' own reports in the "games" folder, which the
            // comparison below reads. Taps alone are played, so the reports' drop cost can be set
            // against the taps figure.
            var options = new SimulateOptions { Games = 3, Minutes = 0.4, Strategy = AutoplayStrategy.Taps, Seed = 5, Out = outDir, Workers = 3, Quiet = true, KeepReports = true };
            var console = new StringWriter();
            Assert.Equal(Program.ExitOk, Simulator.Run(options, console));
            foreach (var f in new[] { "summary.json", "summary.md", "wallet.png", "rtp-by-source.png", "catch-rate.png" })
                Assert.True(new FileInfo(Path.Combine(outDir, f)).Length > 100, f);
            var summary = JsonNode.Parse(File.ReadAllText(Path.Combine(outDir, "summary.json")))!.AsObject();
            Assert.Equal(3, (int)summary["games"]!);
            Assert.Equal(0, (int)summary["failedGames"]!);

            // The ledger the simulator keeps is the game's: taps cost what the report says they cost,
            // and what the scoring zone paid is what the report credited.
            var reports = Directory.GetFiles(Path.Combine(outDir, "games")).Select(f => JsonNode.Parse(File.ReadAllText(f))!).ToList();
            Assert.Equal(3, reports.Count);
            var meanDropCost = reports.Average(r => (double)r["dropCost"]!);
            // Without this, a run in which nobody tapped would pass the next line as 0 equal to 0.
            Assert.True(meanDropCost > 0);
            Assert.Equal(meanDropCost, (double)summary["coinsIn"]!["taps"]!["value"]!, 6);
            var meanCredited = reports.Average(r => (double)r["creditedPoints"]!);
            // Scoring zone payouts are spread over several keys with this prefix. Other sources of
            // coins are left out, because creditedPoints is matched by the scoring zone alone.
            var scoringZone = ((JsonObject)summary["coinsOut"]!).Where(kv => kv.Key.StartsWith("scoring zone")).Sum(kv => (double)kv.Value!["value"]!);
            Assert.Equal(meanCredited, scoringZone, 6);
            var rtp = (double)summary["returnToPlayer"]!["value"]!;
            // Three games of 0.4 minutes are too few to pin the return down, so only a wildly
            // wrong value fails.
            Assert.InRange(rtp, 0.0, 10.0);
            Assert.Contains("Return to player", File.ReadAllText(Path.Combine(outDir, "summary.md")));
            // Every game played in a folder of its own under the temp folder, and none is left behind.
            Assert.DoesNotContain(Directory.GetDirectories(Path.GetTempPath()), d => d.Contains($"coin-pusher-sim-{Environment.ProcessId}-"));
        }
        finally
        {
            if (Directory.Exists(outDir)) Directory.Delete(outDir, true);
        }
    }
}
