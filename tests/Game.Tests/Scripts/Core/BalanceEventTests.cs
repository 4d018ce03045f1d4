/*
 * Checks what listeners hear through BalanceChanged when coins, XP or money change: the amount
 * passed, the amount applied, the balance after it, and the source, point and piece behind it.
 * Started builds a fixture, runs the first frame and then subscribes, so the returned list begins
 * empty with 10 coins in the wallet. The tests act through direct calls, touches or a press and
 * compare that list with what they expect. Two of them also read BoardStats, whose totals must
 * agree with the events.
 */
using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game.Tests.TestSupport;

namespace CoinPusher.Game.Tests.Core;

public class BalanceEventTests
{
    /// <summary>
    /// The defaults are set before the caller's configure runs, so a test can override them. XP
    /// management is off unless a test turns it on.
    /// </summary>
    private static (GameFixture Fixture, List<BalanceChange> Heard) Started(Action<GameManagerScript>? configure = null)
    {
        var f = new GameFixture(new GameOptions
        {
            Coins = [new("CoinStandard", 10f, Point: 1, Xp: 2, Zq: 100), new("CoinWall", 1f, Point: 3, Xp: 1)],
            Configure = g => { g.startingCoin = 10; g.manageXP = false; configure?.Invoke(g); },
        });
        f.Frames(1);
        f.Scene.Time.FixedStep = 100f; // the pieces stay where the test puts them
        // Subscribing after the first frame keeps the starting coins out of the list.
        var heard = new List<BalanceChange>();
        f.Game.BalanceChanged += heard.Add;
        return (f, heard);
    }

    /// <summary>
    /// After the kind, the values are the amount passed, the amount applied and the balance after.
    /// The first flag is true for resets, the second in the rows that use the one-argument call.
    /// From 10 coins, +3 while doubled applies 6 and leaves 16, while a reset to 25 applies the
    /// difference, 15, and ignores the doubling. A change of 0 is still heard.
    /// </summary>
    public static TheoryData<string, bool, BalanceChange> Operations => new()
    {
        // operation, double value period, what is heard (source, point and piece: none)
        { "coins +3", false, new(BalanceKind.Coins, 3, 3, 13, false, true, PaySource.Unattributed, null, null) },
        { "coins +3", true, new(BalanceKind.Coins, 3, 6, 16, false, true, PaySource.Unattributed, null, null) },
        { "coins -1", true, new(BalanceKind.Coins, -1, -2, 8, false, true, PaySource.Unattributed, null, null) },
        { "coins +0", false, new(BalanceKind.Coins, 0, 0, 10, false, true, PaySource.Unattributed, null, null) },
        { "coins add 4", true, new(BalanceKind.Coins, 4, 8, 18, false, false, PaySource.Unattributed, null, null) },
        { "coins reset 25", true, new(BalanceKind.Coins, 25, 15, 25, true, false, PaySource.Unattributed, null, null) },
        { "xp +5", false, new(BalanceKind.Xp, 5, 5, 5, false, true, PaySource.Unattributed, null, null) },
        { "xp reset 7", false, new(BalanceKind.Xp, 7, 7, 7, true, false, PaySource.Unattributed, null, null) },
        { "money +250", true, new(BalanceKind.Money, 250, 500, 500, false, true, PaySource.Unattributed, null, null) },
        { "money reset 40", false, new(BalanceKind.Money, 40, 40, 40, true, false, PaySource.Unattributed, null, null) },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_is_heard_once_with_what_was_passed_and_what_was_applied(string operation, bool doubled, BalanceChange expected)
    {
        var (f, heard) = Started();
        // Doubling starts after the subscription, so the single expected event also shows that
        // starting it raises no balance event.
        if (doubled) f.Game.DoublepValueTime();
        var g = f.Game;
        // The row's text selects the call. A new row needs an arm here, or the default arm throws.
        Action run = operation switch
        {
            "coins +3" => () => g.SetPlayerActualCoins(3),
            "coins -1" => () => g.SetPlayerActualCoins(-1),
            "coins +0" => () => g.SetPlayerActualCoins(0),
            "coins add 4" => () => g.SetPlayerActualCoins(4, false),
            "coins reset 25" => () => g.SetPlayerActualCoins(25, true),
            "xp +5" => () => g.SetplayerXP(5),
            "xp reset 7" => () => g.SetplayerXp(7, true),
            "money +250" => () => g.SetPlayerZQ(250f),
            "money reset 40" => () => g.SetPlayerZQ(40f, true),
            _ => throw new ArgumentException(operation),
        };
        run();
        Assert.Equal(expected, Assert.Single(heard));
    }

    [Fact]
    public void A_scope_names_the_source_and_point_of_the_changes_inside_it_and_scopes_nest()
    {
        var (f, heard) = Started();
        var g = f.Game;
        var point = new Vector3(1f, 2f, 3f);
        using (g.Paying(PaySource.Shot, point))
        {
            g.SetPlayerActualCoins(-1);
            // The inner scope gives no point, so its change carries null and does not inherit the
            // outer one. When it closes, the shot's source and point apply again.
            using (g.Paying(PaySource.Advert)) g.SetPlayerActualCoins(50);
            g.SetPlayerZQ(10f);
        }
        g.SetPlayerActualCoins(1);

        Assert.Equal(
            [(PaySource.Shot, (Vector3?)point), (PaySource.Advert, null), (PaySource.Shot, point), (PaySource.Unattributed, null)],
            heard.Select(c => (c.Source, c.WorldPoint)));
        Assert.Equal(PaySource.Unattributed, g.PayingSource);
    }

    [Fact]
    public void The_scoring_zone_names_standard_and_special_coins_and_prizes_with_the_piece_and_the_report_counts_them()
    {
        var (f, heard) = Started();
        var stats = BoardStats.For(f.Scene);
        var standard = f.Place("CoinStandard", new Vector3(0f, -1f, 8f));
        var wall = f.Place("CoinWall", new Vector3(1f, -1f, 8f));
        var prize = f.Place("PrizeIngot", new Vector3(2f, -1f, 8f));
        f.Touch(standard, f.Collector);
        f.Touch(wall, f.Collector);
        f.Touch(prize, f.Collector);

        var coins = heard.Where(c => c.Kind == BalanceKind.Coins).ToList();
        // The applied amounts are the Point values of the two coins, 1 and 3, and 20 for the
        // prize. The order follows the touches.
        Assert.Equal(
            [(PaySource.Collector, standard, 1.0), (PaySource.CollectorSpecial, wall, 3.0), (PaySource.CollectorPrize, prize, 20.0)],
            coins.Select(c => (c.Source, c.Piece!, c.Applied)));
        Assert.Equal(standard.Position, coins[0].WorldPoint);
        // The standard coin's XP and money carry its scope too.
        Assert.All(heard.Where(c => c.Piece == standard), c => Assert.Equal(PaySource.Collector, c.Source));
        // One coin gives three events: coins, XP and money.
        Assert.Equal(3, heard.Count(c => c.Piece == standard));

        // 1 + 3 + 20 points from the three pieces.
        Assert.Equal(24, stats.CreditedPoints);
        Assert.Equal(new Dictionary<string, int> { ["CoinStandard"] = 1, ["CoinWall"] = 1, ["PrizeIngot"] = 1 }, stats.ScoredByTag);
        Assert.Equal(3, stats.CoinsFrom(PaySource.CollectorSpecial));
    }

    [Fact]
    public void A_tap_drop_is_paid_at_the_drop_point_and_the_report_counts_the_drop_and_its_cost()
    {
        var (f, heard) = Started();
        var stats = BoardStats.For(f.Scene);
        // With values doubled, the drop passes -1 and applies -2, which tells the two fields
        // apart.
        f.Game.DoublepValueTime();
        f.PressAt(new Vector3(1f, 1.1f, 0f));
        f.Scene.Frame(1f / 64f);

        var paid = Assert.Single(heard, c => c.Kind == BalanceKind.Coins);
        Assert.Equal((PaySource.TapDrop, -1.0, -2.0), (paid.Source, paid.Passed, paid.Applied));
        // The press was at height 1.1 and the drop point lies 2 above it.
        Assert.True(Vector3.Distance(new Vector3(1f, 3.1f, 0f), paid.WorldPoint!.Value) < 1e-3f, paid.WorldPoint.ToString());
        // DropCost counts the applied cost as a positive number, whereas CoinsFrom keeps the sign
        // and gives -2.
        Assert.Equal((1, 2L), (stats.Drops, stats.DropCost));
        Assert.Equal(-2, stats.CoinsFrom(PaySource.TapDrop));
    }
}
