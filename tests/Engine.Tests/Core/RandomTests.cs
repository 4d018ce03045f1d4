/*
 * Checks the bounds and the repeatability of GameRandom: float ranges may reach both ends, integer
 * ranges leave the upper one out, and equal seeds give equal sequences.
 */
using System.Collections;
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.Core;

public class RandomTests
{
    [Theory]
    [InlineData(0u, 0f)]
    [InlineData(uint.MaxValue, 1f)]
    public void The_unit_draw_reaches_both_ends(uint bits, float expected) =>
        Assert.Equal(expected, GameRandom.UnitFromBits(bits));

    [Fact]
    public void Ranges_stay_inside_their_bounds_and_seeds_repeat()
    {
        var r = new GameRandom(42);
        var seenTop = false;
        for (var i = 0; i < 20000; i++)
        {
            var f = r.Range(-2f, 3f);
            Assert.InRange(f, -2f, 3f);
            var n = r.Range(0, 4);
            Assert.InRange(n, 0, 3);
            // Range(0, 4) gives 0 to 3, so 3 must turn up at least once.
            seenTop |= n == 3;
        }
        Assert.True(seenTop);
        // An empty integer range returns its lower bound.
        Assert.Equal(5, r.Range(5, 5));
        var x = new GameRandom(7);
        var y = new GameRandom(7);
        Assert.Equal(Enumerable.Range(0, 10).Select(_ => x.Range(0, 1000)), Enumerable.Range(0, 10).Select(_ => y.Range(0, 1000)));
    }
}
