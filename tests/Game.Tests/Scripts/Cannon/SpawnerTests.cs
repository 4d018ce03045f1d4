/*
 * Checks when the two target spawners act, what they draw and when they refuse. A spawner waits 8
 * s, then makes a target unless its count is at the cap, seven for yz and four for cs, and draws
 * the next wait. The count goes up with a spawn and down through the csContchane message a catch
 * sends, so it can differ from the number of targets in the scene. ScriptedRandom records the
 * requested ranges and lets a test queue the next draws.
 */
using CoinPusher.Engine;
using CoinPusher.Game.Tests.TestSupport;

namespace CoinPusher.Game.Tests.Cannon;

public class SpawnerTests
{
    /// <summary>
    /// Counts the targets really in the scene. The spawner's own Count is compared with it because
    /// the two part when a target leaves uncaught.
    /// </summary>
    private static int LiveYz(TargetFixture t) => TargetFixture.YzTags.Sum(tag => t.Live(tag).Count);
    private static int LiveCs(TargetFixture t) => TargetFixture.CsTags.Sum(tag => t.Live(tag).Count);

    [Fact]
    public void The_first_check_comes_8_s_after_the_start_and_the_next_after_a_whole_15_to_28_s()
    {
        var random = new ScriptedRandom(new GameRandom(21));
        var t = new TargetFixture(random);
        t.F.Frames(510);                       // 511 frames of 1/64 s
        Assert.Equal((0, 0), (LiveYz(t), LiveCs(t)));
        t.F.Frames(1);                         // 8 s
        Assert.Equal((1, 1), (LiveYz(t), LiveCs(t)));
        Assert.Equal((1, 1), (t.YzSpawner.Count, t.CsSpawner.Count));
        // The upper bound is exclusive: (15, 29) gives whole waits of 15 to 28 s, and (1, 6) gives
        // the kinds 1 to 5.
        Assert.Contains((15, 29), random.IntRanges);
        Assert.Contains((1, 6), random.IntRanges);
        foreach (var roll in new[] { t.YzSpawner.Roll, t.CsSpawner.Roll })
        {
            Assert.InRange(roll, 15f, 28f);
            Assert.Equal(MathF.Round(roll), roll);
        }

        // The wait is a whole number of seconds, so it is an exact number of frames: 15 s is 960.
        // One frame short there must still be one target.
        var next = (int)(t.YzSpawner.Roll * 64);
        t.F.Frames(next - 1);
        Assert.Equal(1, LiveYz(t));
        t.F.Frames(1);
        Assert.Equal(2, LiveYz(t));
    }

    [Fact]
    public void Seven_yz_targets_never_caught_block_the_spawner_for_good_and_one_caught_frees_a_place()
    {
        var t = new TargetFixture(new ScriptedRandom(new GameRandom(4)), csSpawner: false);
        // Seven checks at most 28 s apart after the first at 8 s.
        t.F.Run(8f + 7 * 28f);
        Assert.Equal(7, t.YzSpawner.Count);
        Assert.Equal(7, LiveYz(t));
        var roll = t.YzSpawner.Roll;

        var targets = TargetFixture.YzTags.SelectMany(t.Live).ToList();
        t.Scripted.Floats(100f, 100f, 100f, 100f, 100f, 100f, 100f);
        foreach (var target in targets) t.Hit(target); // misses: each leaves 300 s later
        Assert.All(targets, o => Assert.Equal(t.Scene.Time.Now + 300, t.Scene.ScheduledRemoval(o)!.Value, 3));
        // 320 s outlasts the 300 s a missed target stays. Leaving sends no message to the spawner,
        // so its count stays at seven with none in the scene.
        t.F.Run(320f);
        Assert.Equal(0, LiveYz(t));
        Assert.Equal(7, t.YzSpawner.Count);
        Assert.Equal(roll, t.YzSpawner.Roll);

        // The same with one caught before it leaves: the next check creates.
        var u = new TargetFixture(new ScriptedRandom(new GameRandom(4)), csSpawner: false);
        u.F.Run(8f + 7 * 28f);
        Assert.Equal(7, u.YzSpawner.Count);
        var one = TargetFixture.YzTags.SelectMany(u.Live).First();
        // A draw of 0 is below the catch weight, so this hit catches and lowers the count at once.
        u.Scripted.Floats(0f);
        u.Hit(one);
        Assert.Equal(6, u.YzSpawner.Count);
        // A refused check keeps its wait, so the next check falls within one Roll, wherever in the
        // wait the catch came.
        u.F.Run(u.YzSpawner.Roll + 0.1f);
        Assert.Equal(7, u.YzSpawner.Count);
        Assert.Equal(7, LiveYz(u));
    }

    [Fact]
    public void The_cs_spawner_stops_at_four_out_and_a_refused_check_keeps_its_roll()
    {
        var random = new ScriptedRandom(new GameRandom(8));
        var t = new TargetFixture(random, yzSpawner: false);
        t.F.Run(8f + 5 * 28f);
        Assert.Equal(4, t.CsSpawner.Count);
        Assert.Equal(4, LiveCs(t));
        var roll = t.CsSpawner.Roll;
        var rolls = random.IntRanges.Count(r => r == (15, 29));
        var kinds = random.IntRanges.Count(r => r == (1, 6));
        // Three kept waits hold three refused checks. Each draws a kind but no new wait, so the
        // (1, 6) draws grow by 3 and the (15, 29) draws by none.
        t.F.Run(3 * roll + 0.5f);
        Assert.Equal(4, LiveCs(t));
        Assert.Equal(roll, t.CsSpawner.Roll);
        Assert.Equal(rolls, random.IntRanges.Count(r => r == (15, 29)));
        Assert.Equal(kinds + 3, random.IntRanges.Count(r => r == (1, 6)));
    }

    [Fact]
    public void A_refused_yz_check_draws_the_kind_first()
    {
        var random = new ScriptedRandom(new GameRandom(2));
        var t = new TargetFixture(random);
        // The argument is taken off the count, so −7 raises it from 0 to 7, the cap.
        Scene.SendMessage(t.YzSpawnerObject, "csContchane", -7); // seven out
        var before = random.FloatRanges.Count(r => r == (0f, 31f));
        t.F.Run(8f);
        Assert.Equal(before + 1, random.FloatRanges.Count(r => r == (0f, 31f)));
        Assert.Equal(0, LiveYz(t));
        // No spawn means no new wait: the roll is still the first 8 s, and the second check comes
        // at 16 s.
        Assert.Equal(8f, t.YzSpawner.Roll);
        t.F.Run(8f);
        Assert.Equal(before + 2, random.FloatRanges.Count(r => r == (0f, 31f)));
        Assert.Equal([20f, 3f, 8f], t.YzSpawner.Weights);
    }

    /// <summary>
    /// The weights add up in order: below 20 is YZyu, from 20 to below 23 is YZniu, and from 23 on
    /// is YZhg, with the top end 31 included.
    /// </summary>
    [Theory]
    // the spawn draw over the weights 20, 3, 8, and the kind made
    [InlineData(0f, "YZyu")]
    [InlineData(19.99f, "YZyu")]
    [InlineData(20f, "YZniu")]
    [InlineData(22.99f, "YZniu")]
    [InlineData(23f, "YZhg")]
    [InlineData(31f, "YZhg")]
    public void The_yz_spawner_picks_its_kind_by_weight(float draw, string made)
    {
        var random = new ScriptedRandom(new GameRandom(2));
        var t = new TargetFixture(random);
        t.F.Run(7.9f);
        // Queued just before the check at 8 s, so that the spawn draw takes it.
        random.Floats(draw);
        t.F.Run(0.1f);
        var target = Assert.Single(TargetFixture.YzTags.SelectMany(t.Live));
        Assert.Equal(made, target.Tag);
        Assert.Null(target.Parent);
    }

    [Fact]
    public void The_cs_spawner_makes_each_of_its_five_kinds_under_its_point()
    {
        var random = new ScriptedRandom(new GameRandom(2));
        var t = new TargetFixture(random, yzSpawner: false);
        var seen = new List<string>();
        for (var kind = 1; kind <= 5; kind++)
        {
            // The kind is the first whole number a check draws, so it takes the queued value and
            // the wait after it comes from the seeded generator.
            random.Ints(kind);
            t.F.Run(kind == 1 ? 8f : t.CsSpawner.Roll);
            // Earlier targets are still in the scene, so the new one is found as the tag not seen
            // yet.
            var made = TargetFixture.CsTags.SelectMany(t.Live).Where(o => !seen.Contains(o.Tag)).ToList();
            var target = Assert.Single(made);
            Assert.Same(t.CsParent, target.Parent);
            seen.Add(target.Tag);
            // Takes the target off the count as a catch would. Without it the count would reach
            // four and the fifth kind would be refused.
            Scene.SendMessage(t.CsSpawnerObject, "csContchane", 1);
        }
        Assert.Equal(TargetFixture.CsTags, seen);
    }
}
