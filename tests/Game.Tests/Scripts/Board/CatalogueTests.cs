/*
 * Pins down how weighted random choices are made: the coin and prize catalogues draw against
 * running totals, special coins are drawn evenly by index, and WeightedPick subtracts weights one
 * after another. Exact cases feed chosen numbers through a ScriptedRandom, which also records the
 * ranges asked for; the spread of results is checked with a seeded GameRandom. The catalogues and
 * WeightedPick differ when the draw equals the total and the last weight is 0, so each has its own
 * table of cases.
 */
using CoinPusher.Engine;
using CoinPusher.Game.Tests.TestSupport;

namespace CoinPusher.Game.Tests.Board;

public class CatalogueTests
{
    /// <summary>
    /// The kind drawn is the first whose running total is strictly above the draw. Weights 5, 0, 15
    /// give totals 5, 5, 20: a draw of 4.999 takes kind 0, while 5 passes both fives and takes kind
    /// 2. At the total itself nothing is above the draw, and the last kind with a weight is taken:
    /// 3, 1, 0 with draw 4 gives kind 1, not 2.
    /// </summary>
    public static TheoryData<float[], float, int> Draws => new()
    {
        // weights, draw, kind drawn
        { [5f, 0f, 15f], 0f, 0 },
        { [5f, 0f, 15f], 4.999f, 0 },
        { [5f, 0f, 15f], 5f, 2 },
        { [5f, 0f, 15f], 19.99f, 2 },
        { [5f, 0f, 15f], 20f, 2 },   // the total itself
        { [0f, 2f], 0f, 1 },
        { [0f, 2f], 1.999f, 1 },
        { [0f, 2f], 2f, 1 },
        { [1f, 3f], 1f, 1 },
        { [1f, 3f], 0.999f, 0 },
        { [3f, 1f, 0f], 4f, 1 },     // the total, with a trailing kind of weight 0
        { [7f], 7f, 0 },
    };

    /// <summary>
    /// Position i in the weights is position i in the catalogue, so a row's kind number indexes
    /// coinS or prizeS directly.
    /// </summary>
    private static PieceKind[] Kinds(float[] weights, string prefix) =>
        weights.Select((w, i) => new PieceKind(i == 0 && prefix == "Coin" ? "CoinStandard" : prefix + "Kind" + i, w)).ToArray();

    [Theory]
    [MemberData(nameof(Draws))]
    public void Coin_draw_takes_the_first_running_total_above_the_draw(float[] weights, float draw, int kind)
    {
        var random = new ScriptedRandom();
        var f = new GameFixture(new GameOptions { Random = random, Coins = Kinds(weights, "Coin") });
        random.Floats(draw);
        var t = f.Coins.GetOneCoin();
        Assert.Same(f.Coins.coinS[kind].coinGo, t);
        // Single also proves that one draw consumes one float, taken between 0 and the sum of the
        // weights.
        Assert.Equal((0f, weights.Sum()), random.FloatRanges.Single());
        Assert.DoesNotContain(f.Log.Lines, l => l.Contains("rand = "));
    }

    [Theory]
    [MemberData(nameof(Draws))]
    public void Prize_draw_does_the_same_and_logs_the_draw_once(float[] weights, float draw, int kind)
    {
        var random = new ScriptedRandom();
        var f = new GameFixture(new GameOptions { Random = random, Prizes = Kinds(weights, "Prize") });
        random.Floats(draw);
        var t = f.Prizes.GetOnePrize();
        Assert.Same(f.Prizes.prizeS[kind].prizeGo, t);
        // The number is formatted with the invariant culture, so the expected text keeps its
        // decimal point on any machine.
        Assert.Equal("[info] rand = " + draw.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Assert.Single(f.Log.Lines, l => l.Contains("rand = ")));
    }

    [Fact]
    public void Running_totals_are_kept_per_entry()
    {
        var f = new GameFixture(new GameOptions { Coins = Kinds([5f, 0f, 15f], "Coin"), Prizes = Kinds([0f, 2f], "Prize") });
        // A weight of 0 repeats the total before it, which leaves that kind no range of its own.
        Assert.Equal([5f, 5f, 20f], f.Coins.ProbabilityTable);
        Assert.Equal([0f, 2f], f.Prizes.ProbabilityTable);
    }

    [Fact]
    public void Special_coin_draw_skips_the_standard_coin_and_ignores_weights()
    {
        var random = new ScriptedRandom();
        var f = new GameFixture(new GameOptions
        {
            Random = random,
            Coins = [new("CoinStandard", 10f), new("CoinWall", 0f), new("CoinShower", 1f)],
        });
        // The three calls use up six numbers: 0, 0, 1 gives CoinWall after two rejected standard
        // coins, 2 gives CoinShower at once, and 0, 2 gives CoinShower after one rejection.
        // CoinWall comes up despite its weight of 0.
        random.Ints(0, 0, 1, 2, 0, 2);
        Assert.Equal("CoinWall", f.Coins.GetOneSpecialCoin().Tag);
        Assert.Equal("CoinShower", f.Coins.GetOneSpecialCoin().Tag);
        Assert.Equal("CoinShower", f.Coins.GetOneSpecialCoin().Tag);
        // The range still includes index 0: the standard coin is skipped by drawing again, not by
        // narrowing the range.
        Assert.All(random.IntRanges, r => Assert.Equal((0, 3), r));
    }

    [Fact]
    public void Special_coin_kinds_come_about_equally_often()
    {
        var f = new GameFixture(new GameOptions
        {
            Random = new GameRandom(7),
            Coins = [new("CoinStandard", 10f), new("CoinWall", 0f), new("CoinShower", 1f)],
        });
        // An even split of 2000 draws is 1000 each, and the fixed seed makes the counts
        // repeatable.
        var counts = Enumerable.Range(0, 2000).Select(_ => f.Coins.GetOneSpecialCoin().Tag).GroupBy(t => t).ToDictionary(g => g.Key, g => g.Count());
        Assert.False(counts.ContainsKey("CoinStandard"));
        Assert.InRange(counts["CoinWall"], 900, 1100);
        Assert.InRange(counts["CoinShower"], 900, 1100);
    }

    [Fact]
    public void A_catalogue_without_special_coins_fails_instead_of_looping_for_ever()
    {
        // With nothing but the standard coin, drawing again could never succeed, so an exception
        // is required.
        var f = new GameFixture(new GameOptions { Coins = [new("CoinStandard", 1f)] });
        var e = Assert.Throws<InvalidOperationException>(() => f.Coins.GetOneSpecialCoin());
        Assert.Contains("no special coin", e.Message);
    }

    /// <summary>
    /// An index is taken once subtracting its weight brings the draw below 0. For 5, 0, 15 and draw
    /// 5 the remainders are 0, 0 and -15, so index 2 is taken.
    /// </summary>
    public static TheoryData<float[], float, int> Picks => new()
    {
        { [5f, 0f, 15f], 5f, 2 },
        { [5f, 0f, 15f], 4.5f, 0 },
        { [0f, 2f], 0f, 1 },
        { [1f, 3f], 1f, 1 },
        { [1f, 3f], 4f, 1 },
        { [2f, 0f], 2f, 1 },   // a draw past every weight takes the last index, even one of weight 0
        { [2f, 0f], 1.9f, 0 },
        { [0.5f, 0.25f, 0f, 0f], 0.75f, 3 },
        { [30f, 3000f], 29.9f, 0 },
        { [30f, 3000f], 30f, 1 },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void Weighted_pick_subtracts_weights_in_order(float[] weights, float draw, int index)
    {
        var random = new ScriptedRandom().Floats(draw);
        Assert.Equal(index, WeightedPick.Pick(weights, random));
        Assert.Equal((0f, weights.Sum()), random.FloatRanges.Single());
    }

    [Fact]
    public void Weighted_pick_follows_the_weights()
    {
        var random = new GameRandom(3);
        var hits = new int[3];
        for (var i = 0; i < 40000; i++) hits[WeightedPick.Pick([1f, 0f, 3f], random)]++;
        Assert.Equal(0, hits[1]);
        // Weight 1 of 4 should get about 10000 of the 40000 picks; the weightless index must get
        // none.
        Assert.InRange(hits[0], 9400, 10600);
    }

    [Fact]
    public void Weighted_pick_over_nothing_is_an_error()
    {
        Assert.Throws<ArgumentException>(() => WeightedPick.Pick([], new GameRandom(1)));
    }
}
