/*
 * Checks the --keys script, a list of FRAME:KEY entries that presses keys at given frames of a
 * window run. The first test steps a parsed script frame by frame and notes when each key is seen.
 * The others go through the whole command line, where a bad script or one combined with --headless
 * must be refused.
 */
using CoinPusher.Desktop.Cli;
using CoinPusher.Desktop.Window;
using Raylib_cs;

namespace CoinPusher.Desktop.Tests.Window;

public class ScriptedKeysTests
{
    [Fact]
    public void Keys_are_seen_only_at_their_frames()
    {
        // The spaces, the lower-case f12 and the two entries for frame 2 are deliberate: they must
        // all be accepted.
        var k = ScriptedKeys.Parse("2:Escape, 2:f12,5:Enter");
        var seen = new List<string>();
        for (var f = 1; f <= 6; f++)
        {
            // NextFrame comes before Has, so the first call makes it frame 1.
            k.NextFrame();
            foreach (var key in new[] { KeyboardKey.Escape, KeyboardKey.F12, KeyboardKey.Enter })
                if (k.Has(key)) seen.Add($"{f}:{key}");
        }
        Assert.Equal(["2:Escape", "2:F12", "5:Enter"], seen);
    }

    /// <summary>
    /// Frames count from 1, so 0 is refused like a negative number. "Esc" fails because the key's
    /// name is Escape, and a lone comma leaves no entries.
    /// </summary>
    [Theory]
    [InlineData("--keys", "Escape", "'Escape' is not FRAME:KEY")]
    [InlineData("--keys", "0:Escape", "'0:Escape' is not FRAME:KEY")]
    [InlineData("--keys", "10:Esc", "'10:Esc' is not FRAME:KEY")]
    [InlineData("--keys", "-3:F1", "'-3:F1' is not FRAME:KEY")]
    [InlineData("--keys", " , ", "--keys needs at least one FRAME:KEY")]
    public void A_bad_key_script_is_one_line_naming_the_entry(string opt, string value, string says)
    {
        var o = CommandLine.Parse([opt, value], out var error, out _);
        Assert.Null(o);
        Assert.Contains(says, error);
        Assert.DoesNotContain('\n', error!);
    }

    [Fact]
    public void Keys_need_the_window()
    {
        Assert.Null(CommandLine.Parse(["--headless", "--keys", "1:Escape"], out var error, out _));
        Assert.Contains("--keys needs the window", error);
        // The same script passes without --headless, so the refusal above is due to the
        // combination.
        Assert.NotNull(CommandLine.Parse(["--keys", "1:Escape"], out _, out _));
    }
}
