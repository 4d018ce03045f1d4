/*
 * Checks the messages of GameEvents for scored and lost pieces, power-ups and levels, including
 * their order and how often they come. Started turns each message into a short text in one shared
 * list, so a test can compare a whole sequence at once. It subscribes before the first frame and
 * empties the list after it, which leaves just what the test itself causes. Tests then touch
 * pieces to zones, let time run or change the XP.
 */
using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game.Tests.TestSupport;

namespace CoinPusher.Game.Tests.Core;

/// <summary>What the game says happened, in the order it happened, for listeners that are not the game.</summary>
public class GameEventsTests
{
    private static (GameFixture F, List<string> Heard) Started(Action<GameManagerScript>? configure = null)
    {
        var f = new GameFixture(new GameOptions
        {
            Coins = [new("CoinStandard", 10f), new("CoinDoubleXp", 1f), new("CoinWall", 1f), new("CoinDoubleValue", 1f)],
            Configure = g => { g.startingCoin = 0; configure?.Invoke(g); },
        });
        var heard = new List<string>();
        var events = GameEvents.For(f.Scene);
        events.PieceScored += p => heard.Add("scored " + p.Tag);
        events.PieceLost += (zone, p) => heard.Add($"lost {p.Tag} at {zone.Name}");
        events.PowerUpBegan += t => heard.Add("began " + t);
        events.PowerUpEnded += t => heard.Add("ended " + t);
        // The handler receives the new level first; the text puts the old one first.
        events.LevelReached += (level, before) => heard.Add($"level {before}->{level}");
        f.Frames(1);
        f.Scene.Time.FixedStep = 100f; // the pieces stay where the test puts them
        heard.Clear();
        return (f, heard);
    }

    [Theory]
    [InlineData("CoinStandard", new[] { "scored CoinStandard" })]
    [InlineData("CoinDoubleXp", new[] { "scored CoinDoubleXp", "began CoinDoubleXp" })]
    [InlineData("CoinWall", new[] { "scored CoinWall", "began CoinWall" })]
    public void A_piece_at_the_scoring_zone_is_scored_then_a_special_coin_begins_its_power_up(string tag, string[] expected)
    {
        // With levels unmanaged, XP from the piece cannot add a level message to the list.
        var (f, heard) = Started(g => g.manageXP = false);
        f.Touch(f.Place(tag, new Vector3(0f, -1f, 8f)), f.Collector);
        Assert.Equal(expected, heard);
    }

    [Theory]
    [InlineData("CoinDoubleXp")]
    [InlineData("CoinDoubleValue")]
    [InlineData("CoinWall")]
    public void A_timed_power_up_says_when_its_period_is_over_and_not_before(string tag)
    {
        // The three durations are set alike, so the same check at 1.5 s falls inside the period
        // whichever coin is used.
        var (f, heard) = Started(g => { g.manageXP = false; g.multiplXpDuration = 2f; g.multiplValueDuration = 2f; g.wallDuration = 2f; });
        f.Touch(f.Place(tag, new Vector3(0f, -1f, 8f)), f.Collector);
        f.Run(1.5f);
        Assert.DoesNotContain("ended " + tag, heard);
        // The walls also take their rise and fall (3 s each at speed 1).
        f.Run(tag == "CoinWall" ? 7f : 1f);
        Assert.Equal(1, heard.Count(h => h == "ended " + tag));
    }

    [Fact]
    public void The_level_is_reached_once_per_rise_and_a_reset_down_is_no_level_up()
    {
        // The caps are 0, 10, 20 and 30, so 25 XP passes two of them at once and gives one
        // message, from 1 to 3.
        var (f, heard) = Started(g => { g.manageXP = true; g.XpPerLevel = [0, 10, 10, 10]; });
        f.Game.SetplayerXP(25);
        Assert.Equal(["level 1->3"], heard);
        f.Game.SetplayerXP(1);
        f.Game.SetplayerXp(0, true);
        Assert.Equal(["level 1->3"], heard);
        // After the reset to 0 the level is 1 again, so reaching 10 is a new rise and is told
        // again.
        f.Game.SetplayerXP(10);
        Assert.Equal(["level 1->3", "level 1->2"], heard);
    }

    [Fact]
    public void A_loss_zone_tells_each_piece_once_with_the_zone_that_took_it()
    {
        var (f, heard) = Started(g => g.manageXP = false);
        var coin = f.Place("CoinStandard", new Vector3(0f, -1f, 8f));
        // The zone's hook first: a coin's own hook schedules its removal at a loss zone, and a piece
        // already on its way out is not taken again.
        f.Touch(f.LossZone, coin);
        // No frame has run since the first touch, so the coin is still in the scene, waiting for
        // its removal.
        f.Touch(f.LossZone, coin);
        f.Frames(1);
        Assert.Equal(["lost CoinStandard at LossZone"], heard);
        // The count is first asked for after the loss, so it must have been kept from before this
        // call.
        Assert.Equal(1, BoardStats.For(f.Scene).LostByTag["CoinStandard"]);
    }
}
