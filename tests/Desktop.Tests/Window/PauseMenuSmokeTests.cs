using System.Text.Json;

namespace CoinPusher.Desktop.Tests.Window;

public partial class WindowSmokeTests
{
    [XvfbFact]
    public void Esc_opens_the_pause_menu_holds_game_time_still_and_Esc_resumes_with_the_music_on()
    {
        var home = TempHome();
        try
        {
            // ALSA's null device stands in for a sound card, so the music plays too.
            File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
            var data = Path.Combine(home, "data");
            var shot = Path.Combine(home, "after.png");
            var report = Path.Combine(home, "report.json");
            // Esc at frame 20 opens the menu, F12 at 50 photographs it, Esc at 80 resumes; 120 frames of 1/60 s.
            var (code, output) = RunChild(XvfbRun!, ["-a", "-s", "-screen 0 1280x720x24", "dotnet", DesktopDll,
                "--screenshot", shot, "--frames", "120", "--keys", "20:Escape,50:F12,80:Escape", "--data-dir", data, "--report", report], home, display: true);
            Assert.True(code == 0, $"exit code {code}:\n{output}");
            Assert.DoesNotContain("[error]", output);
            Assert.Contains("audio: music loaded (16 s loop)", output);

            // Frames 20 to 79 are paused: 60 of 120 frames of game time ran.
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            Assert.Equal(120, doc.RootElement.GetProperty("frames").GetInt32());
            Assert.Equal(1.0, doc.RootElement.GetProperty("gameSeconds").GetDouble(), 3);

            var menuShot = Assert.Single(Directory.GetFiles(data, "screenshot-*.png"));
            var (w, h, ch, menu) = PngPixels.Read(menuShot);
            var (_, _, _, after) = PngPixels.Read(shot);
            Assert.Equal((1280, 720), (w, h));
            // The menu's dark red panel covers the middle of the board, with its gold frame; after Esc it is gone.
            var panelSamples = 0;
            var differ = 0;
            for (var y = 200; y < 520; y += 8)
            {
                var i = (y * w + 345) * ch;
                if (menu[i] is >= 50 and <= 100 && menu[i + 1] < 30 && menu[i + 2] < 30) panelSamples++;
                if (Math.Abs(menu[i] - after[i]) + Math.Abs(menu[i + 1] - after[i + 1]) + Math.Abs(menu[i + 2] - after[i + 2]) > 30) differ++;
            }
            Assert.True(panelSamples >= 35, $"the menu's panel is not in the F12 shot ({panelSamples} of 40 samples)");
            Assert.True(differ >= 10, $"the menu is still on screen after Esc ({differ} of 40 samples differ)");
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
        }
    }

    [XvfbFact]
    public void A_settings_change_that_cannot_be_written_ends_the_run_with_exit_1()
    {
        var home = TempHome();
        try
        {
            var data = Path.Combine(home, "data");
            // A folder where the program's settings go: nothing can replace it.
            Directory.CreateDirectory(Path.Combine(data, "program-settings.json"));
            // F11 at frame 20 switches to full screen, a change the program keeps in that file.
            var (code, output) = RunChild(XvfbRun!, ["-a", "-s", "-screen 0 1280x720x24", "dotnet", DesktopDll,
                "--screenshot", Path.Combine(home, "shot.png"), "--frames", "40", "--keys", "20:F11", "--data-dir", data], home, display: true);
            Assert.True(code == 1, $"exit code {code}:\n{output}");
            Assert.Contains("program-settings.json cannot be written", output);
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
        }
    }
}
