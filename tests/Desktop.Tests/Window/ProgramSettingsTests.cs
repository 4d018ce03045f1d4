/*
 * Checks how the window program's settings are stored, clamped and recovered from a damaged file.
 * Tests that touch the disk work in a temporary folder of their own and load twice: the second
 * Load shows what the setters wrote, as no test calls a separate save. A capturing GameLog lets
 * them count the lines that a load reports.
 */
using CoinPusher.Desktop.Window;
using CoinPusher.Engine;

namespace CoinPusher.Desktop.Tests.Window;

public class ProgramSettingsTests
{
    private static string TempFolder() => Directory.CreateTempSubdirectory("cp-settings-").FullName;

    [Fact]
    public void Every_value_survives_a_restart_and_only_changes_are_announced()
    {
        var dir = TempFolder();
        try
        {
            var log = new GameLog(null, capture: true);
            var s = ProgramSettings.Load(dir, log);
            var changes = 0;
            s.Changed += _ => changes++;
            s.SetMasterVolume(70);
            s.SetEffectsVolume(30);
            s.SetMusicVolume(0);
            s.SetMute(true);
            s.SetFullscreen(true);
            s.SetWindowSize(1600, 900);
            s.SetVSync(false);
            s.SetMultisampling(false);
            s.SetHelpHint(false);
            // Nine setter calls give nine announcements; SetWindowSize changes two values but
            // counts once.
            Assert.Equal(9, changes);
            // Values that are already set, so Changed must stay silent and the count remain 9.
            s.SetMusicVolume(0);
            s.SetMute(true);
            Assert.Equal(9, changes);

            // Nothing was saved explicitly, so a fresh Load finds these values only if the setters
            // wrote them to the file.
            var again = ProgramSettings.Load(dir, log);
            Assert.Equal((70, 30, 0, true, true, 1600, 900, false, false, false),
                (again.MasterVolume, again.EffectsVolume, again.MusicVolume, again.Mute, again.Fullscreen,
                 again.WindowWidth, again.WindowHeight, again.VSync, again.Multisampling, again.HelpHint));
            // Mute wins over the volume: the gain is 0 although the master volume is stored as 70.
            Assert.Equal(0f, again.MasterGain);
            // Covers both loads, the first of them from an empty folder: a missing file is no
            // reason for a log line.
            Assert.Empty(log.Lines);
            // The game's own stored keys live in another file.
            Assert.False(File.Exists(Path.Combine(dir, "settings.json")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Set_values_are_clamped_to_what_the_file_accepts_back()
    {
        var s = new ProgramSettings();
        s.SetMasterVolume(250);
        s.SetEffectsVolume(-5);
        s.SetWindowSize(100, 99999);
        // Each side is clamped by itself: a width of 100 rises to MinWidth, a height of 99999
        // drops to MaxSide.
        Assert.Equal((100, 0, ProgramSettings.MinWidth, ProgramSettings.MaxSide), (s.MasterVolume, s.EffectsVolume, s.WindowWidth, s.WindowHeight));
    }

    /// <summary>
    /// Two kinds of damage. Content that cannot be read as a whole, which includes a text among the
    /// ints, loses every value; a single bad value loses only itself. Two bad values, as with
    /// windowWidth and mute, still give one line, and an unknown key such as "someday" gives none.
    /// </summary>
    public static TheoryData<string, string, string?> BadFiles => new()
    {
        // file content, the value that falls back, what the one log line names (null: no line)
        { "", "all", "unreadable" },
        { "{ not json", "all", "unreadable" },
        { "[1, 2]", "all", "unreadable" },
        { "{\"ints\": {\"masterVolume\": \"loud\"}}", "all", "unreadable" },
        { "{\"ints\": {\"masterVolume\": 250, \"musicVolume\": 40}}", "master", "masterVolume = 250" },
        { "{\"ints\": {\"windowWidth\": -3, \"mute\": 2, \"musicVolume\": 40}}", "width mute", "windowWidth = -3" },
        { "{\"ints\": {\"windowHeight\": 1099511627776, \"musicVolume\": 40}}", "height", "windowHeight = a huge number" },
        { "{\"texts\": {\"vsync\": \"yes\"}, \"ints\": {\"musicVolume\": 40}}", "vsync", "vsync is the text" },
        { "{\"ints\": {\"musicVolume\": 40, \"someday\": 7}}", "none", null },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_broken_file_falls_back_to_defaults_with_one_line_and_is_kept(string content, string fallsBack, string? lineSays)
    {
        var dir = TempFolder();
        try
        {
            var path = Path.Combine(dir, ProgramSettings.FileName);
            File.WriteAllText(path, content);
            var log = new GameLog(null, capture: true);
            var s = ProgramSettings.Load(dir, log);
            var defaults = new ProgramSettings();
            // Assert.Single returns the only line, so this checks the number of lines and the text
            // together.
            if (lineSays == null) Assert.Empty(log.Lines);
            else Assert.Contains(lineSays, Assert.Single(log.Lines));
            // Only "all" steers the test; the other words just tell the rows apart in the test's
            // name.
            if (fallsBack == "all")
            {
                Assert.Equal(defaults.MusicVolume, s.MusicVolume);
                // The unreadable content is kept under a second name, so the next save cannot
                // destroy it.
                Assert.Equal(content, File.ReadAllText(path + ".unreadable"));
            }
            else
            {
                // Good values next to a bad one are kept.
                Assert.Equal(40, s.MusicVolume);
                // Loading alone must not rewrite a file that has just one bad value.
                Assert.Equal(content, File.ReadAllText(path));
            }
            // Holds for each row, since musicVolume is the only known key that is ever given a
            // good value.
            Assert.Equal(defaults.MasterVolume, s.MasterVolume);
            Assert.Equal((defaults.WindowWidth, defaults.WindowHeight, defaults.Mute, defaults.VSync), (s.WindowWidth, s.WindowHeight, s.Mute, s.VSync));

            // The next change writes a good file again.
            s.SetEffectsVolume(20);
            var log2 = new GameLog(null, capture: true);
            Assert.Equal(20, ProgramSettings.Load(dir, log2).EffectsVolume);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
