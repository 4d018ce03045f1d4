/*
 * Checks the simulator's statistics and the design odds against values worked out by hand or read
 * from tables.
 */
using CoinPusher.Desktop.Simulation;

namespace CoinPusher.Desktop.Tests.Simulation;

public class StatsTests
{
    /// <summary>
    /// Compared to two decimals, so an approximation of the t point is good enough.
    /// </summary>
    [Theory]
    [InlineData(1, 12.706)]
    [InlineData(10, 2.228)]
    [InlineData(30, 2.042)]
    [InlineData(60, 2.000)]
    [InlineData(199, 1.972)]
    public void Students_t_point_matches_the_table(int df, double expected) => Assert.Equal(expected, Stats.T975(df), 2);

    [Fact]
    public void Ratio_is_pooled_and_its_interval_covers_it()
    {
        // Games that spend more weigh more: (10 + 90) / (100 + 100) = 0.5, not the mean of 0.1 and 0.9.
        var e = Stats.Ratio([10, 90, 50, 50], [100, 100, 100, 100]);
        // The four games pool to 200 / 400 = 0.5. Their shares run from 0.1 to 0.9, so the
        // interval must have some width.
        Assert.Equal(0.5, e.Value, 9);
        Assert.True(e.Low < 0.5 && e.High > 0.5);
        // Every game paying the same share has no spread.
        var same = Stats.Ratio([50, 100, 25], [100, 200, 50]);
        Assert.Equal((0.5, 0.5, 0.5), (same.Value, same.Low, same.High));
    }

    [Fact]
    public void Mean_interval_of_known_sample()
    {
        // Mean 3, sample sd 1.5811, t(4) = 2.776: half-width 1.963.
        var e = Stats.Mean([1, 2, 3, 4, 5]);
        Assert.Equal(3, e.Value, 9);
        Assert.Equal(3 - 1.963, e.Low, 2);
        Assert.Equal(3 + 1.963, e.High, 2);
        // One value leaves no degrees of freedom for a spread, so the bound is NaN and not a
        // number that looks exact.
        Assert.True(double.IsNaN(Stats.Mean([7]).Low));
    }

    /// <summary>
    /// The position is q * (n - 1): 0.25 * 3 = 0.75, three quarters of the way from 1 to 2, gives
    /// 1.75.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1.0)]
    [InlineData(0.5, 2.5)]
    [InlineData(1.0, 4.0)]
    [InlineData(0.25, 1.75)]
    public void Quantile_interpolates(double q, double expected) => Assert.Equal(expected, Stats.Quantile([1, 2, 3, 4], q), 9);

    [Fact]
    public void Wilson_interval_stays_inside_zero_and_one()
    {
        // Unlike a plain proportion, no hits in 50 still leaves an upper bound: 3.84 / 53.84,
        // about 0.071.
        var none = Simulator.Wilson(0, 50);
        Assert.Equal(0, none.Value);
        Assert.Equal(0, none.Low);
        Assert.InRange(none.High, 0.05, 0.1);
        var all = Simulator.Wilson(50, 50);
        Assert.Equal(1, all.High, 9);
        Assert.InRange(all.Low, 0.9, 0.95);
    }

    /// <summary>
    /// The chance is weight * bet / (weight * bet + miss). For CS1 at bet 10 that is 100 / (100 +
    /// 100), and for jy at bet 1 it is 30 / (30 + 3000).
    /// </summary>
    [Theory]
    [InlineData("jy", 1, 30.0 / 3030)]
    [InlineData("jl", 10, 10.0 / 3010)]
    [InlineData("YZyu", 1, 1.0 / 101)]
    [InlineData("CS1", 10, 100.0 / 200)]
    public void Design_odds_are_catch_weight_times_bet_against_the_miss(string tag, int bet, double expected) =>
        Assert.Equal(expected, DesignOdds.CatchChance(tag, bet), 6);
}
