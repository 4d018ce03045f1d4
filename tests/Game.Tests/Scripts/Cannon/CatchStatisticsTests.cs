using CoinPusher.Engine;
using CoinPusher.Game.Tests.TestSupport;

namespace CoinPusher.Game.Tests.Cannon;

/// <summary>
/// Many seeded draws through the real components, at every bet, against the catch and spawn
/// chances the game is built to: a wrong weight, a wrong miss weight or a pick that maps an index
/// to the wrong outcome fails here.
/// </summary>
public class CatchStatisticsTests
{
    private static readonly int[] Bets = [1, 3, 5, 10];

    // Base catch weight, miss weight, and the catch chances in percent at the bets 1, 3, 5 and 10 as designed.
    private static readonly (string Tag, float Weight, float Miss, double[] Percent)[] Kinds =
    [
        ("jy", 30f, 3000f, [0.99, 2.91, 4.76, 9.09]),
        ("jcc", 20f, 3000f, [0.66, 1.96, 3.23, 6.25]),
        ("jg", 10f, 3000f, [0.33, 0.99, 1.64, 3.23]),
        ("jql", 5f, 3000f, [0.17, 0.50, 0.83, 1.64]),
        ("jl", 1f, 3000f, [0.03, 0.10, 0.17, 0.33]),
        ("YZyu", 1f, 100f, [0.99, 2.91, 4.76, 9.09]),
        ("YZniu", 0.2f, 100f, [0.20, 0.60, 0.99, 1.96]),
        ("YZhg", 0.5f, 100f, [0.50, 1.48, 2.44, 4.76]),
        ("CS1", 10f, 100f, [9.09, 23.08, 33.33, 50.00]),
        ("CS2", 9f, 100f, [8.26, 21.26, 31.03, 47.37]),
        ("CS3", 8f, 100f, [7.41, 19.35, 28.57, 44.44]),
        ("CS4", 7f, 100f, [6.54, 17.36, 25.93, 41.18]),
        ("CS5", 6f, 100f, [5.66, 15.25, 23.08, 37.50]),
    ];

    // χ² critical values at a significance of 0.001 for 1, 2, 4 and 52 degrees of freedom.
    private const double Chi1 = 10.83, Chi2 = 13.82, Chi4 = 18.47, Chi52 = 90.57;
    // One cell alone may stray less than this: a significance of 1e-5, so 52 cells rarely meet it by chance.
    private const double ChiCell = 19.51;

    [Fact]
    public void Catch_frequencies_of_every_kind_at_every_bet_follow_the_designed_chances()
    {
        var total = 0.0;
        var failures = new List<string>();
        var seed = 2026;
        foreach (var (tag, weight, miss, percent) in Kinds)
        {
            for (var b = 0; b < Bets.Length; b++)
            {
                var bet = Bets[b];
                var p = weight * bet / (weight * bet + (double)miss);
                Assert.True(Math.Abs(100 * p - percent[b]) <= 0.005 + 1e-9, $"{tag} ×{bet}: the designed {percent[b]} % is not {100 * p:0.000} %");

                var t = new TargetFixture(new GameRandom(seed++), yzSpawner: false, csSpawner: false);
                t.Drop.GetBL(bet);
                var target = tag switch
                {
                    _ when tag.StartsWith("CS", StringComparison.Ordinal) => t.SpawnCs(tag),
                    _ when tag.StartsWith("YZ", StringComparison.Ordinal) => t.SpawnYz(tag),
                    _ => t.SummonBeast(tag),
                };
                // Enough draws for about 600 catches expected.
                var n = (int)Math.Ceiling(600 / p);
                for (var i = 0; i < n; i++) t.Hit(target);

                var stats = TargetStats.For(t.Scene);
                Assert.Equal(n, stats.Hits(tag, bet));
                var k = stats.Catches(tag, bet);
                var chi = Chi(k, n, p);
                total += chi;
                if (chi > ChiCell) failures.Add($"{tag} ×{bet}: {k} catches in {n} draws, {n * p:0} expected (χ² {chi:0.0})");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.True(total < Chi52, $"χ² over all 52 cells is {total:0.0}");
    }

    [Fact]
    public void The_spawners_pick_their_kinds_with_the_designed_chances()
    {
        var t = new TargetFixture(new GameRandom(99));
        const int checks = 6000;
        for (var i = 0; i < checks; i++)
        {
            // One long frame is one spawn check for each spawner; the new targets go again at once.
            t.F.Frames(1, 30f);
            foreach (var tag in TargetFixture.YzTags.Concat(TargetFixture.CsTags))
                foreach (var o in t.Live(tag)) t.Scene.RemoveNow(o);
            Scene.SendMessage(t.YzSpawnerObject, "csContchane", t.YzSpawner.Count);
            Scene.SendMessage(t.CsSpawnerObject, "csContchane", t.CsSpawner.Count);
        }
        var spawned = TargetStats.For(t.Scene).SpawnedByTag;

        var yz = TargetFixture.YzTags.Select(tag => (double)spawned.GetValueOrDefault(tag)).ToArray();
        Assert.Equal(checks, yz.Sum());
        var yzChi = Pearson(yz, [20 / 31.0, 3 / 31.0, 8 / 31.0]);
        Assert.True(yzChi < Chi2, $"YZ kinds {string.Join(", ", yz)}: χ² {yzChi:0.0}");

        var cs = TargetFixture.CsTags.Select(tag => (double)spawned.GetValueOrDefault(tag)).ToArray();
        Assert.Equal(checks, cs.Sum());
        var csChi = Pearson(cs, [0.2, 0.2, 0.2, 0.2, 0.2]);
        Assert.True(csChi < Chi4, $"CS kinds {string.Join(", ", cs)}: χ² {csChi:0.0}");
    }

    [Fact]
    public void The_test_tells_a_wrong_weight_from_the_right_one()
    {
        // The golden qilin at bet 10 with 4 in place of 5: about 20 % too few catches in the draws the test makes.
        var p = 50 / 3050.0;
        var wrong = 40 / 3040.0;
        var n = (int)Math.Ceiling(600 / p);
        Assert.True(Chi((int)Math.Round(n * wrong), n, p) > ChiCell);
        Assert.True(Chi((int)Math.Round(n * p), n, p) < Chi1);
    }

    /// <summary>The two-outcome χ² of k catches in n draws with a catch chance p.</summary>
    private static double Chi(int k, int n, double p)
    {
        var e = n * p;
        var d = k - e;
        return d * d / e + d * d / (n - e);
    }

    private static double Pearson(double[] observed, double[] chances)
    {
        var n = observed.Sum();
        var chi = 0.0;
        for (var i = 0; i < observed.Length; i++)
        {
            var e = n * chances[i];
            chi += (observed[i] - e) * (observed[i] - e) / e;
        }
        return chi;
    }
}
