/*
 * Checks the language choice at both ends: the command line parser that accepts or refuses it, and
 * the program settings that keep it in a folder between runs. The first test only parses. The
 * second takes one temporary folder through setting, reloading and a damaged file, and the loads
 * share one capturing log so that their warnings can be counted.
 */
using CoinPusher.Desktop.Cli;
using CoinPusher.Desktop.Window;
using CoinPusher.Engine;

namespace CoinPusher.Desktop.Tests.Cli;

public class LanguageOptionTests
{
    [Theory]
    [InlineData(new[] { "--language", "en" }, "en", null)]
    [InlineData(new[] { "--language", "zh" }, "zh", null)]
    [InlineData(new[] { "--language", "fr" }, null, "--language must be zh or en, not 'fr'")]
    [InlineData(new[] { "--headless", "--language", "en" }, null, "--language needs the window")]
    [InlineData(new string[0], null, null)]
    public void The_language_option_starts_the_window_in_a_language(string[] args, string? language, string? error)
    {
        var o = CommandLine.Parse(args, out var why, out _);
        if (error != null)
        {
            Assert.Null(o);
            // Only the start is compared, so the message may go on after it.
            Assert.StartsWith(error, why);
            return;
        }
        Assert.NotNull(o);
        Assert.Equal(language, o.Language is { } l ? UiText.Code(l) : null);
    }

    [Fact]
    public void The_language_chosen_is_kept_in_the_program_settings_and_a_bad_one_falls_back_with_one_line()
    {
        var dir = Directory.CreateTempSubdirectory("cp-lang-").FullName;
        try
        {
            var log = new GameLog(null, capture: true);
            var s = ProgramSettings.Load(dir, log);
            Assert.Null(s.Language);
            var changes = 0;
            s.Changed += _ => changes++;
            s.SetLanguage("en");
            // Setting the same language again must not raise Changed, so the count stays at 1.
            s.SetLanguage("en");
            Assert.Equal(1, changes);
            Assert.Equal("en", ProgramSettings.Load(dir, log).Language);
            Assert.Empty(log.Lines);
            Assert.Throws<ArgumentException>(() => s.SetLanguage("fr"));

            var path = Path.Combine(dir, ProgramSettings.FileName);
            File.WriteAllText(path, "{\"ints\": {\"musicVolume\": 40}, \"texts\": {\"language\": \"klingon\"}}");
            var bad = ProgramSettings.Load(dir, log);
            // One bad entry must not cost the good one beside it: the volume of 40 is still read.
            Assert.Equal((null, 40), (bad.Language, bad.MusicVolume));
            Assert.Contains("language is \"klingon\", not zh or en", Assert.Single(log.Lines));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
