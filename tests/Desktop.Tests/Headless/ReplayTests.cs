using System.Text.Json.Nodes;

namespace CoinPusher.Desktop.Tests.Headless;

public class ReplayTests
{
    private static (byte[] Save, JsonObject Report) Run(string dir, int seed)
    {
        var report = Path.Combine(dir, "report.json");
        var rc = Program.Main(["--headless", "--deterministic", "--autoplay", "--seconds", "25", "--seed", seed.ToString(), "--data-dir", dir, "--report", report]);
        Assert.Equal(Program.ExitOk, rc);
        var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        // The one field that is the machine's, not the game's.
        json.Remove("wallSeconds");
        return (File.ReadAllBytes(Path.Combine(dir, "gameSave.dat")), json);
    }

    [Fact]
    public void TwoDeterministicRunsWithTheSameSeedLeaveTheSameSaveByteForByteAndTheSameReport()
    {
        var root = Path.Combine(Path.GetTempPath(), "coin-pusher-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var a = Run(Path.Combine(root, "a"), 21);
            var b = Run(Path.Combine(root, "b"), 21);
            Assert.True(a.Save.Length > 300, "the board was saved with its pieces");
            Assert.Equal(a.Report.ToJsonString(), b.Report.ToJsonString());
            Assert.Equal(a.Save, b.Save);
            // And the run did play: coins were dropped, shots fired and pieces scored.
            Assert.True((int)a.Report["drops"]! > 0);
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
