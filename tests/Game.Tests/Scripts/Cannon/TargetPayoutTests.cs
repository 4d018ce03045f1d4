/*
 * Catches one target of each family and checks that the balance changes it raises, coins first and
 * then money, name the family as their source and the target's place as their point.
 */
using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game.Tests.TestSupport;

namespace CoinPusher.Game.Tests.Cannon;

public class TargetPayoutTests
{
    [Theory]
    [InlineData("jg", PaySource.Beast)]
    [InlineData("YZyu", PaySource.Target)]
    [InlineData("CS5", PaySource.Target)]
    public void A_catch_pays_as_its_family_at_the_caught_targets_place(string tag, PaySource source)
    {
        var t = new TargetFixture();
        var target = tag.StartsWith("CS", StringComparison.Ordinal) ? t.SpawnCs(tag) : tag.StartsWith("YZ", StringComparison.Ordinal) ? t.SpawnYz(tag) : t.SummonBeast(tag);
        var changes = new List<BalanceChange>();
        t.Game.BalanceChanged += changes.Add;
        // Read before the hit, so it is the place where the target was caught.
        var at = target.Position;
        t.Scripted.Floats(0f);

        t.Hit(target);

        Assert.Equal([BalanceKind.Coins, BalanceKind.Money], changes.Select(c => c.Kind));
        Assert.All(changes, c => Assert.Equal((source, at), (c.Source, c.WorldPoint!.Value)));
        // A change made outside a catch must not inherit the source of the last one.
        t.Game.SetPlayerActualCoins(1);
        Assert.Equal(PaySource.Unattributed, changes[^1].Source);
    }
}
