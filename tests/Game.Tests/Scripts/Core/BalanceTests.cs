/*
 * Covers how the coin wallet and the money counter change, and what the player sees of it: labels,
 * pop-ups and the money animation. Started runs one frame, so the start hook is done before a test
 * sets its own balance with a reset, which shows no pop-up. The change under test then follows,
 * and the fixture's labels, pop-ups and scheduled removals are read back. Amounts are applied with
 * the value multiplier, but pop-ups show them as passed.
 */
using System.Globalization;
using CoinPusher.Engine;
using CoinPusher.Game.Tests.TestSupport;

namespace CoinPusher.Game.Tests.Core;

public class BalanceTests
{
    private static GameFixture Started(GameOptions? o = null)
    {
        var f = new GameFixture(o);
        f.Frames(1);
        return f;
    }

    /// <summary>
    /// The wallet gains add times the multiplier: 10 and a doubled 5 give 20, while the pop-up
    /// still reads 5. Zero and negative amounts show no pop-up, and the wallet may go below zero,
    /// as 0 and -1 give -1.
    /// </summary>
    [Theory]
    // start, double value, add, wallet after, pop-up text (null: none)
    [InlineData(10, false, 5, 15, "+5个")]
    [InlineData(10, true, 5, 20, "+5个")]
    [InlineData(10, false, 0, 10, null)]
    [InlineData(10, false, -3, 7, null)]
    [InlineData(10, true, -3, 4, null)]
    [InlineData(0, false, -1, -1, null)]
    public void Wallet_change_uses_the_value_multiplier_and_shows_the_amount_as_passed(int start, bool doubled, int add, int after, string? popUp)
    {
        var f = Started();
        f.Game.SetPlayerActualCoins(start, true);
        if (doubled) f.Game.DoublepValueTime();
        var before = f.PopUps("AddCoinText").Count;

        f.Game.SetPlayerActualCoins(add);

        Assert.Equal(after, f.Game.GetPlayerActualCoins());
        Assert.Equal(after.ToString(CultureInfo.InvariantCulture), f.CoinText.text);
        var texts = f.PopUpTexts("AddCoinText");
        if (popUp == null) Assert.Equal(before, texts.Count);
        else Assert.Equal(popUp, Assert.Single(texts));
    }

    [Fact]
    public void Coin_pop_up_is_a_copy_under_the_canvas_keeping_the_template_pose_and_lives_two_seconds()
    {
        var f = Started();
        f.Game.SetPlayerActualCoins(7);
        var popUp = Assert.Single(f.PopUps("AddCoinText"));
        Assert.Same(f.Canvas, popUp.Parent);
        Assert.Equal(f.CoinPopUp.LocalPosition, popUp.LocalPosition);
        // The removal is scheduled in game time. No frame has run since the pop-up was made, so
        // the time now is also its creation time.
        Assert.Equal(f.Scene.Time.Now + 2.0, f.Scene.ScheduledRemoval(popUp)!.Value, 5);
        f.Run(2f);
        Assert.True(popUp.IsRemoved);
        // Only the copy may go, since later pop-ups are copied from the template.
        Assert.False(f.CoinPopUp.IsRemoved);
    }

    [Theory]
    [InlineData(25, false, 25)]
    [InlineData(25, true, 25)]
    public void Wallet_reset_ignores_the_multiplier_and_shows_no_pop_up(int value, bool doubled, int expected)
    {
        var f = Started();
        if (doubled) f.Game.DoublepValueTime();
        f.Game.SetPlayerActualCoins(value, true);
        Assert.Equal(expected, f.Game.GetPlayerActualCoins());
        // The two-argument form with false adds with the multiplier but without a pop-up: 25
        // becomes 31 when doubled and 28 otherwise.
        f.Game.SetPlayerActualCoins(3, false);
        Assert.Equal(expected + (doubled ? 6 : 3), f.Game.GetPlayerActualCoins());
        Assert.Empty(f.PopUps("AddCoinText"));
    }

    /// <summary>
    /// The label shows the counter divided by 10000, so a doubled 5000 adds 10000 and reads 1.
    /// Unlike coins, a change of 0 also gives a pop-up.
    /// </summary>
    [Theory]
    // start counter, double value, add, money label, pop-up
    [InlineData(0f, false, 0f, "0万", "+0元")]
    [InlineData(0f, false, 5000f, "0.5万", "+5000元")]
    [InlineData(0f, true, 5000f, "1万", "+5000元")]
    [InlineData(10000f, false, -2500f, "0.75万", "+-2500元")]
    [InlineData(0f, false, 10000f, "1万", "+10000元")]
    [InlineData(0f, false, 12.5f, "0.00125万", "+12.5元")]
    public void Money_change_rewrites_the_label_jumps_and_always_shows_a_pop_up(float start, bool doubled, float add, string label, string popUp)
    {
        var f = Started();
        f.Game.SetPlayerZQ(start, true);
        if (doubled) f.Game.DoublepValueTime();

        f.Game.SetPlayerZQ(add);

        Assert.Equal(label, f.MoneyText.text);
        // The reset above fires no trigger, so the one found here comes from the change.
        Assert.Equal(["JumpTrigger"], f.MoneyAnimator.FiredTriggers);
        Assert.Equal(popUp, Assert.Single(f.PopUpTexts("AddrmbText")));
        Assert.Equal(f.Scene.Time.Now + 2.0, f.Scene.ScheduledRemoval(f.PopUps("AddrmbText")[0])!.Value, 5);
    }

    [Fact]
    public void Money_reset_shows_the_label_only()
    {
        var f = Started();
        Assert.Equal("", f.MoneyText.text); // the start hook leaves the money label alone
        f.Game.SetPlayerZQ(5000f, true);
        Assert.Equal("0.5万", f.MoneyText.text);
        Assert.Equal(5000f, f.Game.GetplayerRMB());
        f.Game.SetPlayerZQ(0f, true);
        Assert.Equal("0万", f.MoneyText.text);
        Assert.Empty(f.MoneyAnimator.FiredTriggers);
        Assert.Empty(f.PopUps("AddrmbText"));
    }

    [Fact]
    public void Labels_use_a_point_under_a_decimal_comma_culture()
    {
        // The current culture outlives the test method, so it is restored in the finally block
        // even when an assertion fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // The invariant culture is read-only; a clone can be changed.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            comma.NumberFormat.NumberGroupSeparator = ".";
            // This is not the ASCII hyphen, so a negative number formatted by the current culture
            // would differ from the expected text.
            comma.NumberFormat.NegativeSign = "−";
            // Set before the fixture starts, so text written by the start hook is formatted under
            // it too.
            CultureInfo.CurrentCulture = comma;
            var f = Started();
            f.Game.SetPlayerZQ(12345f);
            Assert.Equal("1.2345万", f.MoneyText.text);
            Assert.Equal("+12345元", Assert.Single(f.PopUpTexts("AddrmbText")));
            f.Game.SetPlayerActualCoins(-1234567, true);
            Assert.Equal("-1234567", f.CoinText.text);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_pop_up_template_without_its_pop_up_component_fails_with_a_clear_line()
    {
        var f = Started();
        // Taken off the template itself, so the copy made for the pop-up lacks it as well.
        f.CoinPopUp.RemoveComponentInternal(f.CoinPopUp.GetComponent<WLCStext>()!);
        var e = Assert.Throws<InvalidOperationException>(() => f.Game.SetPlayerActualCoins(1));
        Assert.Contains("WLCStext", e.Message);
        Assert.Contains("AddCoinText", e.Message);
    }
}
