/*
 * Pins down how XP turns into a level, the XP within that level and its span, and how these reach
 * the labels and the bar. The caps are running totals of XpPerLevel, and the level is the number
 * of caps at or below the XP. Started sets the table before the first frame, because the start
 * hook already shows a level. Most cases then set the XP with a reset, so that neither earlier XP
 * nor doubling affects the result.
 */
using CoinPusher.Game.Tests.TestSupport;

namespace CoinPusher.Game.Tests.Core;

public class LevelTests
{
    private static GameFixture Started(int[] xpPerLevel, bool manageXP = true)
    {
        var f = new GameFixture(new GameOptions { Configure = g => { g.XpPerLevel = xpPerLevel; g.manageXP = manageXP; } });
        f.Frames(1);
        return f;
    }

    [Fact]
    public void Caps_are_running_totals()
    {
        var f = Started([0, 100, 200, 400]);
        Assert.Equal([0, 100, 300, 700], f.Game.LevelCaps);
    }

    /// <summary>
    /// At 150 XP the caps 0 and 100 are reached, so the level is 2, with 150 - 100 = 50 within a
    /// span of 300 - 100 = 200. From the last cap on, the display stays at 400 of 400, a full bar,
    /// however much XP is added.
    /// </summary>
    [Theory]
    // XpPerLevel (0, 100, 200, 400): caps (0, 100, 300, 700)
    [InlineData(0, 1, 0, 100)]
    [InlineData(99, 1, 99, 100)]
    [InlineData(100, 2, 0, 200)]
    [InlineData(150, 2, 50, 200)]
    [InlineData(699, 3, 399, 400)]
    [InlineData(700, 4, 400, 400)]
    [InlineData(5000, 4, 400, 400)]
    public void Level_and_xp_within_it(int xp, int level, int within, int span)
    {
        var f = Started([0, 100, 200, 400]);
        f.Game.SetplayerXp(xp, true);

        Assert.Equal(level, f.Game.Level);
        Assert.Equal(level.ToString(), f.LevelText!.text);
        Assert.Equal(within.ToString(), f.XpWithinText!.text);
        Assert.Equal(span.ToString(), f.XpSpanText!.text);
        Assert.Equal((float)within / span, f.XpBar!.value, 6);
    }

    /// <summary>
    /// The table 0, 100, 0 has caps 0, 100, 100, so 100 XP reaches three at once. The span is then
    /// 0 and the bar is set to 1 instead of dividing by it.
    /// </summary>
    [Theory]
    // Below the first cap: level 0, its XP counted from nothing up to the first cap.
    [InlineData(new[] { 50, 100 }, 20, 0, 20, 50, 0.4f)]
    [InlineData(new[] { 50, 100 }, 50, 1, 0, 100, 0f)]
    // A level that spans no XP shows a full bar.
    [InlineData(new[] { 0, 100, 0 }, 100, 3, 0, 0, 1f)]
    [InlineData(new[] { 0 }, 0, 1, 0, 0, 1f)]
    [InlineData(new[] { 0, 0, 100 }, 0, 2, 0, 100, 0f)]
    public void Level_edges(int[] xpPerLevel, int xp, int level, int within, int span, float bar)
    {
        var f = Started(xpPerLevel);
        f.Game.SetplayerXp(xp, true);
        Assert.Equal((level, within, span), (f.Game.Level, f.Game.XpWithinLevel, f.Game.XpLevelSpan));
        Assert.Equal(bar, f.XpBar!.value, 6);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Start_shows_the_level_of_the_xp_it_begins_with()
    {
        var f = Started([0, 100]);
        Assert.Equal("1", f.LevelText!.text);
        Assert.Equal("0", f.XpWithinText!.text);
        Assert.Equal("100", f.XpSpanText!.text);
    }

    [Fact]
    public void With_manageXP_off_xp_accumulates_but_level_and_displays_never_change()
    {
        var f = Started([0, 100, 200, 400], manageXP: false);
        f.Game.SetplayerXP(150);
        f.Game.SetplayerXp(20, false);
        Assert.Equal(170, f.Game.GetplayerXP());
        // Level 0 and the empty label show that the start hook did not fill them either.
        Assert.Equal(0, f.Game.Level);
        Assert.Equal("", f.LevelText!.text);
        Assert.Equal(0f, f.XpBar!.value);
    }

    [Fact]
    public void Double_xp_doubles_gains_but_not_a_reset()
    {
        var f = Started([0, 100]);
        f.Game.DoublepXPTime();
        f.Game.SetplayerXP(3);
        Assert.Equal(6, f.Game.GetplayerXP());
        f.Game.SetplayerXp(40, true);
        Assert.Equal(40, f.Game.GetplayerXP());
        f.Game.SetplayerXp(5, false);
        // The doubling outlasts the reset: 40 + 2 × 5 = 50.
        Assert.Equal(50, f.Game.GetplayerXP());
    }

    [Fact]
    public void No_level_table_while_levels_are_managed_is_one_clear_error()
    {
        var f = Started([]);
        // The failure is collected in the fixture's error list and does not escape from the frame
        // that ran the hook.
        var error = Assert.Single(f.Errors);
        Assert.Contains("XpPerLevel", error);
        Assert.Contains("start hook", error);
    }
}
