/*
 * Checks that the desktop settings survive a save and reload, are clamped when set, and recover
 * from a damaged file or a failed write. The disk tests make a temporary folder, load settings
 * from it, change them through the setters and load again to see what reached the file. There is
 * no separate save call: a setter writes by itself. A capturing GameLog records what Load reports,
 * so an empty log means that the file was read without complaint.
 */
using CoinPusher.Desktop.Window;
using CoinPusher.Engine;

namespace CoinPusher.Desktop.Tests.Window;

public class ProgramSettingsTests
{
    /// <summary>
    /// Each call makes a new folder with a unique name, so tests can run side by side. The caller
    /// deletes it in its finally block.
    /// </summary>
    private static string TempFolder() => Directory.CreateTempSubdirectory("cp-settings-").FullName;

    [Fact]
    public void Every_value_survives_a_restart_and_only_changes_are_announced()
    {
        var dir = TempFolder();
        try
        {
            var log = new GameLog(null, capture: true);
            var s = ProgramSettings.Load(dir, log);
            // Counts how often Changed is raised, to tell real changes from repeated values.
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
            // Nine setters ran and each altered its value. SetWindowSize counts once although it
            // stores two numbers.
            Assert.Equal(9, changes);
            // Setting a value that is already held must not raise Changed, so the count stays at
            // 9.
            s.SetMusicVolume(0);
            s.SetMute(true);
            Assert.Equal(9, changes);

            // A second instance knows only what the setters wrote to the folder, so it stands for
            // the next start of the program.
            var again = ProgramSettings.Load(dir, log);
            Assert.Equal((70, 30, 0, true, true, 1600, 900, false, false, false),
                (again.MasterVolume, again.EffectsVolume, again.MusicVolume, again.Mute, again.Fullscreen,
                 again.WindowWidth, again.WindowHeight, again.VSync, again.Multisampling, again.HelpHint));
            // Mute is on, so the gain is 0 while the stored master volume is still 70. Muting must
            // not overwrite the volume, or unmuting could not bring it back.
            Assert.Equal(0f, again.MasterGain);
            Assert.Empty(log.Lines);
            // The game's own stored keys live in another file.
            Assert.False(File.Exists(Path.Combine(dir, "settings.json")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Set_values_are_clamped_to_what_the_file_accepts_back()
    {
        // Built without Load and so without a folder: the clamping happens in the setters, not
        // only when a file is read.
        var s = new ProgramSettings();
        s.SetMasterVolume(250);
        s.SetEffectsVolume(-5);
        s.SetWindowSize(100, 99999);
        // 250 comes down to 100 and -5 up to 0. Width and height are clamped separately, so one
        // call can hit the lower limit with 100 and the upper one with 99999.
        Assert.Equal((100, 0, ProgramSettings.MinWidth, ProgramSettings.MaxSide), (s.MasterVolume, s.EffectsVolume, s.WindowWidth, s.WindowHeight));
    }

    /// <summary>
    /// Rows with "musicVolume": 40 carry a good value beside the bad one, to show that it is kept.
    /// The test compares the second column only with "all"; words such as "width mute" tell the
    /// reader which keys are bad.
    /// </summary>
    public static TheoryData<string, string, string?, bool> BadFiles => new()
    {
        // file content, the value that falls back, what the one log line names (null: no line), whether the file is kept aside
        { "", "all", "unreadable", true },
        { "{ not json", "all", "unreadable", true },
        { "[1, 2]", "all", "unreadable", true },
        { "{\"ints\": {\"masterVolume\": \"loud\"}}", "all", "masterVolume", true },
        { "{\"ints\": {\"masterVolume\": 250, \"musicVolume\": 40}}", "master", "masterVolume = 250", true },
        { "{\"ints\": {\"windowWidth\": -3, \"mute\": 2, \"musicVolume\": 40}}", "width mute", "windowWidth = -3", true },
        { "{\"ints\": {\"windowHeight\": 1099511627776, \"musicVolume\": 40}}", "height", "windowHeight = a huge number", true },
        { "{\"texts\": {\"vsync\": \"yes\"}, \"ints\": {\"musicVolume\": 40}}", "vsync", "vsync is the text", true },
        { "{\"ints\": {\"musicVolume\": 40, \"someday\": 7}}", "none", null, false },
        // Beyond what --window-size takes.
        { "{\"ints\": {\"windowWidth\": 16384, \"windowHeight\": 16384, \"musicVolume\": 40}}", "width height", "windowWidth = 16384 is outside 320 to 8192", true },
        // Numbers that are not whole 64-bit ones cost their own key, not the file.
        { "{\"ints\": {\"masterVolume\": 1.5, \"musicVolume\": 40}}", "master", "masterVolume = 1.5", true },
        { "{\"ints\": {\"musicVolume\": 40, \"mute\": 1e400}}", "mute", "mute = 1e400", true },
        { "{\"ints\": {\"musicVolume\": 40, \"windowWidth\": 99999999999999999999}}", "width", "windowWidth", true },
        { "{\"ints\": {\"musicVolume\": 40, \"vsync\": null}, \"texts\": {\"x\": 3}}", "vsync", "vsync = null", true },
        { "{\"ints\": {\"musicVolume\": 40}, \"texts\": [1]}", "none", "\"texts\"", true },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_broken_file_falls_back_to_defaults_with_one_line_and_is_kept(string content, string fallsBack, string? lineSays, bool keptAside)
    {
        var dir = TempFolder();
        try
        {
            var path = Path.Combine(dir, ProgramSettings.FileName);
            File.WriteAllText(path, content);
            var log = new GameLog(null, capture: true);
            var s = ProgramSettings.Load(dir, log);
            var defaults = new ProgramSettings();
            // Assert.Single demands exactly one line even where two keys are bad, as with width -3
            // and mute 2.
            if (lineSays == null) Assert.Empty(log.Lines);
            else Assert.Contains(lineSays, Assert.Single(log.Lines));
            if (keptAside) Assert.Equal(content, File.ReadAllText(path + ".unreadable"));
            else Assert.False(File.Exists(path + ".unreadable"));
            Assert.Equal(content, File.ReadAllText(path)); // nothing is written until something changes
            // Good values next to a bad one are kept.
            Assert.Equal(fallsBack == "all" ? defaults.MusicVolume : 40, s.MusicVolume);
            // No row holds a usable master volume, so the default is expected whatever else the
            // file says. The same goes for the window size, mute and vsync below.
            Assert.Equal(defaults.MasterVolume, s.MasterVolume);
            Assert.Equal((defaults.WindowWidth, defaults.WindowHeight, defaults.Mute, defaults.VSync), (s.WindowWidth, s.WindowHeight, s.Mute, s.VSync));

            // The next change writes a good file again, with the good values.
            s.SetEffectsVolume(20);
            // A fresh log keeps the first load's complaint out of the count, so an empty one shows
            // that the rewritten file has no bad entry left.
            var log2 = new GameLog(null, capture: true);
            var again = ProgramSettings.Load(dir, log2);
            Assert.Equal((20, s.MusicVolume), (again.EffectsVolume, again.MusicVolume));
            Assert.Empty(log2.Lines);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_change_that_cannot_be_written_is_kept_in_memory_and_says_why()
    {
        var dir = TempFolder();
        try
        {
            // A folder that bears the settings file's name makes writing a file at that path fail.
            // Load must still return usable settings.
            Directory.CreateDirectory(Path.Combine(dir, ProgramSettings.FileName));
            var log = new GameLog(null, capture: true);
            var s = ProgramSettings.Load(dir, log);
            // Loading alone writes nothing, so no write failure is recorded until the first
            // change.
            Assert.Null(s.LastWriteFailure);
            s.SetMusicVolume(10);
            Assert.Equal(10, s.MusicVolume);
            Assert.Contains("cannot be written", s.LastWriteFailure);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
