/*
 * Checks the statistics used on simulated games against small cases that can be worked out by
 * hand: bootstrap weights and sums, survival curves and quantiles. A game's weights are drawn by
 * its seed; a test fetches them once, registers the game with AddGame and passes the same weights
 * to each Add, after which Ratio or Mean gives a value with a low and a high bound.
 */
using CoinPusher.Desktop.Simulation;

namespace CoinPusher.Desktop.Tests.Simulation;

public class BootstrapTests
{
    [Fact]
    public void Weights_are_keyed_by_seed_and_average_one()
    {
        Assert.Equal(Bootstrap.WeightsFor(17), Bootstrap.WeightsFor(17));
        Assert.NotEqual(Bootstrap.WeightsFor(17), Bootstrap.WeightsFor(18));
        var all = Enumerable.Range(1, 500).SelectMany(s => Bootstrap.WeightsFor(s).Skip(1)).ToList();
        Assert.InRange(all.Average(), 0.98, 1.02);
        // Poisson(1): about 37 % of weights are 0.
        Assert.InRange(all.Count(w => w == 0) / (double)all.Count, 0.35, 0.39);
    }

    [Fact]
    public void Sums_give_the_same_estimate_in_any_order_of_games()
    {
        // The fractions in Out have no exact binary form, so a plain running sum could round
        // differently in another order. The exact comparison of forward and backward below would
        // catch that.
        var games = Enumerable.Range(1, 40).Select(s => (Seed: s, In: 100.0 + s, Out: 0.1 * s * s + 0.001 * s)).ToList();
        Stats.Estimate Run(IEnumerable<(int Seed, double In, double Out)> order)
        {
            var b = new Bootstrap();
            foreach (var g in order)
            {
                var w = Bootstrap.WeightsFor(g.Seed);
                b.AddGame(w);
                b.Add("in", g.In, w);
                b.Add("out", g.Out, w);
            }
            return b.Ratio(["out"], ["in"]);
        }
        var forward = Run(games);
        var backward = Run(Enumerable.Reverse(games));
        Assert.Equal(forward, backward);
        Assert.Equal(games.Sum(g => g.Out) / games.Sum(g => g.In), forward.Value, 9);
        Assert.True(forward.Low < forward.Value && forward.Value < forward.High);
    }

    [Fact]
    public void A_skewed_count_gets_an_interval_that_stays_above_zero()
    {
        // Mostly nothing, now and then a big catch: a t interval would go below 0.
        var b = new Bootstrap();
        for (int s = 1; s <= 60; s++)
        {
            var w = Bootstrap.WeightsFor(s);
            b.AddGame(w);
            b.Add("catch", s % 20 == 0 ? 900 : 0, w);
        }
        var e = b.Mean("catch");
        // Games 20, 40 and 60 catch 900 each: 2700 / 60 = 45.
        Assert.Equal(45, e.Value, 9);
        Assert.True(e.Low >= 0 && e.High > e.Value, $"{e}");
    }

    [Fact]
    public void Survival_counts_games_that_never_ran_dry_as_censored()
    {
        // Four games: dry at 60 s and 120 s; two never dry by their end at 300 s.
        var s = new Survival();
        s.Add(60, true, 1);
        s.Add(120, true, 2);
        s.Add(300, false, 3);
        s.Add(300, false, 4);
        var (curve, median) = s.Estimate([30, 60, 90, 120, 300]);
        // Nothing is dry at 30 s. At 60 s one game of four goes, leaving 3/4; at 120 s one of the
        // remaining three goes, leaving 3/4 * 2/3 = 1/2. The censored games are no events, so the
        // curve stays there.
        Assert.Equal([1.0, 0.75, 0.75, 0.5, 0.5], curve.Select(c => c.Value));
        // Half of the games are dry at 120 s: dropping the censored ones would have said 90 s.
        Assert.Equal(120, median.Value);
        Assert.Equal((2, 2), (s.Events, s.Censored));
    }

    [Fact]
    public void Quantiles_keep_their_old_value_and_get_an_interval()
    {
        var v = new OrderValues();
        // An odd number of values puts the median on a real one: the 51st of 1 to 101 is 51.
        for (int s = 1; s <= 101; s++) v.Add(s, s);
        var median = v.Quantile(0.5);
        Assert.Equal(51, median.Value);
        Assert.True(median.Low < 51 && median.High > 51 && median.Low >= 1 && median.High <= 101, $"{median}");
    }
}
