/*
 * Starts the built desktop program as a child process and judges it by exit code, output and
 * screenshot. RunChild launches it, either through xvfb-run or with no display at all, in a
 * throwaway home from TempHome. Smoke is the common path of the three drawing tests, which differ
 * only in sound and scene. Tests marked XvfbFact are skipped where XvfbRun is null, which is why
 * they may use XvfbRun!; the last test needs no Xvfb and is a plain Fact.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace CoinPusher.Desktop.Tests.Window;

/// <summary>A test that needs Xvfb; skipped, saying so, where xvfb-run is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        // Skip stays null when the tool was found, and the test then runs as a normal Fact.
        if (WindowSmokeTests.XvfbRun == null) Skip = "xvfb-run is not installed (apt-get install xvfb): the window cannot be tested here";
    }
}

/// <summary>Runs the game's window in a child process under Xvfb with a small scene.</summary>
public partial class WindowSmokeTests
{
    internal static readonly string? XvfbRun = FindOnPath("xvfb-run");

    /// <summary>
    /// Takes the first match in PATH order and gives null when no folder holds the file; an unset
    /// PATH counts as empty.
    /// </summary>
    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>
    /// Both paths point into the test's own output folder, so the build has to put the program and
    /// the smoke scene there.
    /// </summary>
    private static string DesktopDll => Path.Combine(AppContext.BaseDirectory, "CoinPusher.Desktop.dll");
    private static string SmokeScene => Path.Combine(AppContext.BaseDirectory, "Window", "smoke-scene.json");

    private static (int Code, string Output) RunChild(string fileName, IEnumerable<string> args, string home, bool display)
    {
        // Redirected output and a changed environment both require UseShellExecute to be false.
        var psi = new ProcessStartInfo(fileName) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A home of its own: no sound configuration, no stored settings of the user.
        psi.Environment["HOME"] = home;
        // Set besides HOME, because a value inherited from the user would take precedence over the
        // default below HOME.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        // Sound servers and Wayland keep their sockets in the runtime folder; without it and
        // PULSE_SERVER the child does not find those of the user's session.
        psi.Environment.Remove("XDG_RUNTIME_DIR");
        psi.Environment.Remove("PULSE_SERVER");
        if (!display)
        {
            // Both go, as either could still lead the child to a real desktop. With a display
            // wanted, xvfb-run sets DISPLAY itself.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(psi)!;
        // Both pipes are read from the start. If one filled up unread, the child would block on
        // writing and the wait below would run into its timeout.
        var err = p.StandardError.ReadToEndAsync();
        var outp = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            // The whole tree, because xvfb-run has the X server and the program as children that
            // would outlive it.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{fileName} did not finish in 4 minutes");
        }
        p.WaitForExit();
        // Error text follows all of the standard output, so the order of lines between the two
        // says nothing about time.
        return (p.ExitCode, outp.GetAwaiter().GetResult() + err.GetAwaiter().GetResult());
    }

    private static string TempHome()
    {
        var d = Path.Combine(Path.GetTempPath(), "coin-pusher-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// Group 1 is the number of glyphs loaded, group 2 the number asked for; Smoke requires them to
    /// be equal.
    /// </summary>
    [GeneratedRegex(@"font: NotoSansSC-Subset\.otf, (\d+) of (\d+) glyphs loaded")]
    private static partial Regex FontLine();

    [XvfbFact]
    public void The_window_draws_a_scene_with_its_font_and_saves_a_screenshot() => Smoke(withSound: false, gameScene: false);

    [XvfbFact]
    public void With_a_sound_device_the_window_opens_it_and_still_draws() => Smoke(withSound: true, gameScene: false);

    [XvfbFact]
    public void The_game_plays_in_the_window_with_autoplay_and_its_sounds() => Smoke(withSound: true, gameScene: true);

    private static void Smoke(bool withSound, bool gameScene)
    {
        var home = TempHome();
        try
        {
            // ALSA's null device stands in for a sound card.
            if (withSound) File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
            var shot = Path.Combine(home, "shot.png");
            // -a picks a free display number, so parallel runs do not collide. The virtual screen
            // has the size that the screenshot is checked against.
            var args = new List<string> { "-a", "-s", "-screen 0 1280x720x24", "dotnet", DesktopDll, "--screenshot", shot, "--data-dir", Path.Combine(home, "data") };
            // The game's own scene: 2.5 s of taps by autoplay, so coins drop and sound.
            args.AddRange(gameScene ? ["--autoplay", "--seed", "3", "--frames", "150"] : ["--scene", SmokeScene, "--frames", "10"]);
            var (code, output) = RunChild(XvfbRun!, args, home, display: true);
            Assert.True(code == 0, $"exit code {code}:\n{output}");
            Assert.DoesNotContain("[error]", output);
            if (gameScene) Assert.True(output.Contains("audio: clip "), "no sound was played in 2.5 s of autoplay:\n" + output);
            var font = FontLine().Match(output);
            Assert.True(font.Success, "no font line in the output:\n" + output);
            var loaded = int.Parse(font.Groups[1].Value);
            var asked = int.Parse(font.Groups[2].Value);
            Assert.Equal(asked, loaded);
            // Without this, "0 of 0 glyphs" would pass the equality above.
            Assert.True(asked > 100, $"only {asked} glyphs in the font");
            Assert.Contains(withSound ? "audio: sound device open" : "runs silently", output);

            var (w, h, ch, px) = PngPixels.Read(shot);
            Assert.Equal((1280, 720), (w, h));
            var colours = new HashSet<int>();
            long bright = 0;
            // Steps by whole pixels; with RGBA the alpha byte is passed over.
            for (var i = 0; i + 2 < px.Length; i += ch)
            {
                // Keeps the top 5 bits of each channel in a 15-bit key, so nearly equal shades
                // count as one colour: 200 and 207 both become 25.
                colours.Add((px[i] >> 3) << 10 | (px[i + 1] >> 3) << 5 | px[i + 2] >> 3);
                if (px[i] + px[i + 1] + px[i + 2] > 300) bright++;
            }
            Assert.True(colours.Count > 200, $"the screenshot is nearly uniform: {colours.Count} colours");
            // One pixel in 200 must be bright, more than 4608 of the 921600, where bright means a
            // channel sum above 300 of 765.
            Assert.True(bright > w * h / 200, $"the screenshot is nearly blank: {bright} bright pixels");
        }
        finally
        {
            // A folder that cannot be removed must not fail the test or hide its real result.
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
        }
    }

    [XvfbFact]
    public void A_bad_scene_file_ends_the_run_with_one_line_and_exit_code_1_with_or_without_a_display()
    {
        // The scene file loads while the window opens: its error must still end the run as before.
        var home = TempHome();
        try
        {
            var bad = Path.Combine(home, "bad-scene.json");
            // The JSON breaks off inside the array, so the file exists but cannot be parsed.
            File.WriteAllText(bad, "{ \"objects\": [ ");
            var shot = Path.Combine(home, "shot.png");
            var data = Path.Combine(home, "data");
            // Without a display the code must still be 1 and not the 2 of a missing display: the
            // scene error takes precedence.
            foreach (var display in new[] { true, false })
            {
                var (code, output) = display
                    ? RunChild(XvfbRun!, ["-a", "-s", "-screen 0 1280x720x24", "dotnet", DesktopDll, "--scene", bad, "--screenshot", shot, "--data-dir", data], home, display: true)
                    : RunChild("dotnet", [DesktopDll, "--scene", bad, "--data-dir", data], home, display: false);
                Assert.True(code == 1, $"display {display}: exit code {code}:\n{output}");
                // Info lines are allowed; a stack trace would leave more than one line here and
                // fail the count.
                var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("[info]", StringComparison.Ordinal)).ToArray();
                Assert.True(lines.Length == 1, $"display {display}: not one line:\n{output}");
                Assert.Contains("scene file error", lines[0]);
                Assert.Contains("bad-scene.json", lines[0]);
                Assert.False(File.Exists(shot), "a screenshot was saved of a scene that did not load");
            }
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Without_a_display_the_window_refuses_with_one_line_and_exit_code_2()
    {
        var home = TempHome();
        try
        {
            // The scene is valid here, so the missing display is the only reason to refuse, and it
            // has its own exit code, 2.
            var (code, output) = RunChild("dotnet", [DesktopDll, "--scene", SmokeScene, "--data-dir", Path.Combine(home, "data")], home, display: false);
            Assert.Equal(2, code);
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("[info]", StringComparison.Ordinal)).ToArray();
            Assert.Single(lines);
            // The one line has to name both ways on: a virtual display through xvfb-run, or a run
            // with --headless.
            Assert.Contains("xvfb-run", lines[0]);
            Assert.Contains("--headless", lines[0]);
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
        }
    }
}
