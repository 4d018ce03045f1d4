using System.Diagnostics;
using System.Text.Json.Nodes;

namespace CoinPusher.Desktop.Tests.Headless;

public class ReplayTests
{
    private static string DesktopDll => Path.Combine(AppContext.BaseDirectory, "CoinPusher.Desktop.dll");

    // Each run is a program of its own: whatever a process sets up by chance (thread timing, hash
    // seeds, memory layout) must not reach the game.
    private static Process Start(string dir, int seed)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopDll, "--headless", "--deterministic", "--autoplay", "--seconds", "40", "--seed", seed.ToString(),
                                  "--data-dir", dir, "--report", Path.Combine(dir, "report.json") })
            psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    private static (byte[] Save, JsonObject Report) Finish(Process p, string dir)
    {
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(4)), "the run finished");
        Assert.True(p.ExitCode == 0, err.Result);
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "report.json")))!.AsObject();
        // The one field that is the machine's, not the game's.
        json.Remove("wallSeconds");
        return (File.ReadAllBytes(Path.Combine(dir, "gameSave.dat")), json);
    }

    [Fact]
    public void Two_deterministic_runs_with_the_same_seed_leave_the_same_save_byte_for_byte_and_the_same_report()
    {
        var root = Path.Combine(Path.GetTempPath(), "coin-pusher-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            string A = Path.Combine(root, "a"), B = Path.Combine(root, "b");
            using var pa = Start(A, 21);
            using var pb = Start(B, 21);
            var a = Finish(pa, A);
            var b = Finish(pb, B);
            Assert.True(a.Save.Length > 300, "the board was saved with its pieces");
            Assert.Equal(a.Report.ToJsonString(), b.Report.ToJsonString());
            Assert.Equal(a.Save, b.Save);
            // And the run did play: coins dropped, shots fired, pieces scored.
            Assert.True((int)a.Report["drops"]! > 0);
            Assert.True(a.Report["shotsByPrice"]!.AsObject().Count > 0);
            Assert.True(a.Report["scoredByTag"]!.AsObject().Count > 0);
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
