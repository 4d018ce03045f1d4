using System.Text.Json;

namespace CoinPusher.Desktop.Tests.Window;

public partial class WindowSmokeTests
{
    [XvfbFact]
    public void The_help_holds_game_time_still_while_it_is_up()
    {
        var home = TempHome();
        try
        {
            var data = Path.Combine(home, "data");
            var report = Path.Combine(home, "report.json");
            // F1 at frame 30 opens the help, F1 at 90 closes it; 150 frames of 1/60 s.
            var (code, output) = RunChild(XvfbRun!, ["-a", "-s", "-screen 0 1280x720x24", "dotnet", DesktopDll,
                "--screenshot", Path.Combine(home, "shot.png"), "--frames", "150", "--keys", "30:F1,90:F1", "--data-dir", data, "--report", report], home, display: true);
            Assert.True(code == 0, $"exit code {code}:\n{output}");
            // Frames 30 to 89 are paused: 90 of 150 frames of game time ran.
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            Assert.Equal(150, doc.RootElement.GetProperty("frames").GetInt32());
            Assert.Equal(1.5, doc.RootElement.GetProperty("gameSeconds").GetDouble(), 2);
        }
        finally
        {
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }
}
