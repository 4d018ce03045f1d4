/*
 * Plays a prepared scene under a virtual display, lets a scripted press skip the rewarded advert,
 * and checks the log lines for the order shown, on screen, skipped. A second, headless run inside
 * the test process then loads the same data folder, so the payout is checked through the save and
 * not only through the log.
 */
using System.Text.Json.Nodes;
using CoinPusher.Desktop.Cli;
using CoinPusher.Desktop.Tests.Adverts;

namespace CoinPusher.Desktop.Tests.Window;

public partial class WindowSmokeTests
{
    [XvfbFact]
    public void An_empty_wallet_brings_the_advert_overlay_whose_scripted_skip_pays_50()
    {
        var home = TempHome();
        try
        {
            var scene = ShortWalletScene.Write(Path.Combine(home, "scene"));
            var data = Path.Combine(home, "data");
            var shot = Path.Combine(home, "shot.png");
            // The offer comes at 3 s (frame 180), the skip button after 2 s more, the scripted press 0.3 s later.
            var (code, output) = RunChild(XvfbRun!, ["-a", "-s", "-screen 0 1280x720x24", "dotnet", DesktopDll, "--scene", scene, "--data-dir", data,
                "--ads", "skip", "--screenshot", shot, "--frames", "340"], home, display: true);
            // The press is due at about 5.3 s, frame 318, so a run of 340 frames leaves 22 for the
            // payout before the quit.
            Assert.True(code == 0, $"exit code {code}:\n{output}");
            Assert.DoesNotContain("[error]", output);
            var lines = output.Split('\n');
            // Fails with the whole output when the text is missing. A bare -1 would count as
            // earlier than any line and could pass the order check below.
            int Line(string text)
            {
                var i = Array.FindIndex(lines, l => l.Contains(text, StringComparison.Ordinal));
                Assert.True(i >= 0, $"no \"{text}\" in the output:\n{output}");
                return i;
            }
            var shown = Line("adverts: showing rewardedVideo");
            var onScreen = Line("adverts: overlay on screen for rewardedVideo");
            var skipped = Line("adverts: rewardedVideo skipped");
            Assert.True(shown < onScreen && onScreen < skipped, output);

            // The quit saved the game: a short headless run on the same folder reads the wallet back.
            var report = Path.Combine(home, "report.json");
            // 0.1 s is about 6 frames, far short of the 3 s at which an offer comes, so no new
            // advert can change the wallet.
            var o = CommandLine.Parse(["--headless", "--seconds", "0.1", "--scene", scene, "--data-dir", data, "--report", report], out var error, out _);
            Assert.Null(error);
            Assert.Equal(Program.ExitOk, Program.Run(o!));
            Assert.Equal(50, (int)JsonNode.Parse(File.ReadAllText(report))!["wallet"]!);
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
        }
    }
}
