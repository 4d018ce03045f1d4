using CoinPusher.Engine;
using CoinPusher.Game.Tests.TestSupport;

namespace CoinPusher.Game.Tests.Cannon;

public class TwoOutcomeTargetTests
{
    // A copy of a live target brings the outcome map its source's start hook filled (a copy's private
    // maps are its own, with what they held). Its own start hook filled the map again and failed on
    // the first key ("An item with the same key has already been added"), the rest of it never ran.
    [Theory]
    [InlineData("jcc")]
    [InlineData("jy")]
    [InlineData("YZyu")]
    [InlineData("CS1")]
    public void A_copy_of_a_live_started_target_starts_whole_and_takes_hits(string tag)
    {
        var t = new TargetFixture();
        var live = tag switch
        {
            _ when TargetFixture.BeastTags.Contains(tag) => t.SummonBeast(tag),
            _ when TargetFixture.YzTags.Contains(tag) => t.SpawnYz(tag),
            _ => t.SpawnCs(tag),
        };
        var copy = t.Started(live.Parent is { } parent ? t.Scene.Copy(live, parent) : t.Scene.Copy(live, live.Position, live.Rotation));

        t.Hit(copy);
        t.Hit(live);

        Assert.True(t.F.Errors.Count == 0, string.Join("\n", t.F.Errors));
        Assert.Equal(2, TargetStats.For(t.Scene).Hits(tag, 1));
    }
}
