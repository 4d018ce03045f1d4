/*
 * Checks the yz and cs targets: the draw that decides a catch, what a catch pays and shows, and
 * how the targets move. A hit draws one number between 0 and the catch weight plus 100; below the
 * catch weight the target is caught, otherwise it is missed and leaves later. The tests queue that
 * draw in the fixture's scripted random, call Hit, and read wallet, pop-ups, scheduled removals
 * and spawner count. The movement tests run exact numbers of 1/64 s frames and compare positions
 * and aim points.
 */
using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game.Tests.TestSupport;

namespace CoinPusher.Game.Tests.Cannon;

public class SwimmingTargetTests
{
    /// <summary>
    /// Knows two families only: a tag without the "YZ" prefix is spawned as a cs target.
    /// </summary>
    private static SceneObject Spawn(TargetFixture t, string tag) => tag.StartsWith("YZ", StringComparison.Ordinal) ? t.SpawnYz(tag) : t.SpawnCs(tag);

    /// <summary>
    /// For YZhg at bet 3 the weight is 1.5 and the range 0 to 101.5: 1.49 catches and 1.5 misses,
    /// because a draw equal to the weight is a miss. The weight grows with the bet, so CS1 at bet
    /// 10 is caught by 99.99 out of 200.
    /// </summary>
    [Theory]
    // tag, bet, draw, caught, catch weight (the miss weight is 100)
    [InlineData("YZyu", 1, 0.99f, true, 1f)]
    [InlineData("YZyu", 1, 1f, false, 1f)]
    [InlineData("YZyu", 1, 101f, false, 1f)]
    [InlineData("YZniu", 10, 1.99f, true, 2f)]
    [InlineData("YZhg", 3, 1.49f, true, 1.5f)]
    [InlineData("YZhg", 3, 1.5f, false, 1.5f)]
    [InlineData("CS1", 10, 99.99f, true, 100f)]
    [InlineData("CS1", 10, 100f, false, 100f)]
    [InlineData("CS1", 10, 200f, false, 100f)]
    [InlineData("CS3", 5, 39.9f, true, 40f)]
    [InlineData("CS5", 1, 6f, false, 6f)]
    public void A_lucky_coin_draws_the_kinds_weight_times_the_bet_against_100(string tag, int bet, float draw, bool caught, float weight)
    {
        var t = new TargetFixture();
        t.Drop.BL = bet;
        var target = Spawn(t, tag);
        t.Scripted.Floats(draw);

        t.Hit(target);

        // The hit's draw is the last one recorded, as no frame has run since.
        Assert.Equal((0f, weight + 100f), t.Scripted.FloatRanges[^1]);
        // A missed yz target stays 300 s and a missed cs target 30 s, while a caught one goes
        // after 0.1 s.
        var missDelay = tag.StartsWith("YZ", StringComparison.Ordinal) ? 300.0 : 30.0;
        Assert.Equal(caught ? 0.1 : missDelay, t.Scene.ScheduledRemoval(target)!.Value - t.Scene.Time.Now, 3);
        Assert.Equal(caught ? 1 : 0, t.Texts("WLCSText").Count);
    }

    [Theory]
    // tag, greeting, its life, amount text, coins, money
    [InlineData("YZyu", "抓到锦鲤！", 3.0, "+2000元", 100, 5000f)]
    [InlineData("YZniu", "许愿神龙！", 3.0, "+8888元", 500, 8000f)]
    [InlineData("YZhg", "抓到金钱龟！", 3.0, "+5000元", 200, 8000f)]
    [InlineData("CS1", "财源广进", 2.0, "+1000元", 10, 1000f)]
    [InlineData("CS2", "身体健康", 2.0, "+1100元", 11, 1100f)]
    [InlineData("CS3", "吉祥如意", 2.0, "+1200元", 12, 1200f)]
    [InlineData("CS4", "心想事成", 2.0, "+1300元", 13, 1300f)]
    [InlineData("CS5", "恭喜发财", 2.0, "+1500元", 15, 1500f)]
    public void A_catch_greets_shows_its_own_amount_text_leaves_a_spinning_effect_tells_the_spawner_and_pays(string tag, string greeting, double greetingLife, string amount, int coins, float money)
    {
        var t = new TargetFixture();
        var target = Spawn(t, tag);
        var yz = tag.StartsWith("YZ", StringComparison.Ordinal);
        Scene.SendMessage(yz ? t.YzSpawnerObject : t.CsSpawnerObject, "csContchane", -3); // as if three were out
        var wallet = t.Game.GetPlayerActualCoins();
        t.Scripted.Floats(0f);

        t.Hit(target);

        var now = t.Scene.Time.Now;
        var greetingPopUp = Assert.Single(t.PopUps("WLCSText"));
        Assert.Equal(greeting, greetingPopUp.GetComponent<TextLabel>()!.text);
        Assert.Equal(now + greetingLife, t.Scene.ScheduledRemoval(greetingPopUp)!.Value, 4);
        // The target's fixed amount text, then the money operation's own pop-up of what it credits.
        var amounts = t.PopUps("AddrmbText");
        // The two texts need not agree: YZyu shows "+2000元" and then "+5000元", the money really
        // credited, while CS1 shows "+1000元" twice. The order is checked too.
        Assert.Equal([amount, "+" + money + "元"], amounts.Select(p => p.GetComponent<TextLabel>()!.text));
        Assert.All(amounts, p => Assert.Equal(now + 2, t.Scene.ScheduledRemoval(p)!.Value, 4));
        Assert.Equal(wallet + coins, t.Game.GetPlayerActualCoins());
        Assert.Equal(money, t.Game.GetplayerRMB());
        // The message above set the count to 3 and the catch takes one off.
        Assert.Equal(2, yz ? t.YzSpawner.Count : t.CsSpawner.Count);

        // The effect hangs under the target, so it goes with it after 0.1 s although its own
        // removal is set for 3 s.
        var fx = Assert.Single(target.Children, c => c.Name == "eixtfx");
        Assert.Equal(target.Position, fx.Position);
        Assert.Equal(now + 3, t.Scene.ScheduledRemoval(fx)!.Value, 4);
        Assert.Equal(t.CatchClip, target.GetComponent<AudioPlayer>()!.clip);
        Assert.Equal(["HitTrigger"], t.AnimatorOf(target).FiredTriggers);
        // Seven frames are 0.109 s, just past the 0.1 s a caught target has left.
        t.F.Frames(7);
        Assert.True(target.IsRemoved);
        Assert.True(fx.IsRemoved);
        // The effect the copy was made from must survive, or later catches would have nothing to
        // copy.
        Assert.False(t.ExitEffect.IsRemoved);
    }

    [Theory]
    [InlineData("YZhg")]
    [InlineData("CS2")]
    public void Two_catches_within_the_last_tenth_pay_twice_and_lower_the_count_by_two(string tag)
    {
        var t = new TargetFixture();
        var target = Spawn(t, tag);
        var wallet = t.Game.GetPlayerActualCoins();
        t.Scripted.Floats(0f, 0f);
        t.Hit(target);
        // Two frames are 0.03 s, so the caught target is still in the scene and can be hit again.
        t.F.Frames(2);
        t.Hit(target);
        var pay = GameKinds.Table.Target(tag)!.Coins;
        Assert.Equal(wallet + 2 * pay, t.Game.GetPlayerActualCoins());
        // Targets spawned by the fixture are not counted, so the count starts at 0 and two catches
        // take it to −2. It is not held at zero.
        Assert.Equal(-2, tag.StartsWith("YZ", StringComparison.Ordinal) ? t.YzSpawner.Count : t.CsSpawner.Count);
    }

    [Fact]
    public void A_contact_with_anything_but_a_lucky_coin_does_nothing_and_the_hit_clip_is_not_restarted()
    {
        var t = new TargetFixture();
        var target = t.SpawnCs("CS4");
        var draws = t.Scripted.FloatRanges.Count;
        // No new draw means the contact was turned away before the catch was decided.
        t.F.Touch(target, t.BoardCoin);
        Assert.Equal(draws, t.Scripted.FloatRanges.Count);
        Assert.Empty(t.AnimatorOf(target).FiredTriggers);

        // Two misses, so that the target is still there for the second hit.
        t.Scripted.Floats(200f, 200f);
        t.Hit(target);
        t.Hit(target);
        // The second hit comes while the clip still plays: the sound is not started again, but the
        // animation trigger fires both times.
        Assert.Equal(1, t.F.Audio.Count(t.HitClip));
        Assert.Equal(["HitTrigger", "HitTrigger"], t.AnimatorOf(target).FiredTriggers);
    }

    [Fact]
    public void A_yz_target_starts_on_its_path_and_re_aims_exactly_every_rotatespeed_at_whole_points_in_range()
    {
        var random = new ScriptedRandom(new GameRandom(5));
        // The two queued numbers become the y and z of the starting place. The first aim point is
        // not drawn but fixed at (4, 3, 1).
        random.Ints(6, -6);
        var t = new TargetFixture(random, yzSpawner: false, csSpawner: false);
        var target = t.SpawnYz("YZniu");
        var yz = target.GetComponent<YZ>()!;
        Assert.Equal((3, 7), random.IntRanges[^2]);
        Assert.Equal((-6, 5), random.IntRanges[^1]);
        Assert.Equal(new Vector3(4f, 3f, 1f), yz.AimPoint);
        // It began at (4, 6, −6) and glides towards (4, 3, 1) over 10 s, facing it.
        var expectedFacing = Vector3.Normalize(new Vector3(0f, -3f, 7f));
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, yz.Facing), expectedFacing) > 0.9999f);

        var asked = random.IntRanges.Count;
        var seen = new HashSet<(float, float)>();
        for (var reaim = 0; reaim < 40; reaim++)
        {
            // 6 s of 1/64 s frames is 384 frames exactly (the start frame counts towards the first).
            t.F.Frames(382);
            Assert.Equal(asked + 2 * reaim, random.IntRanges.Count);
            t.F.Frames(1);
            Assert.Equal(0f, yz.SinceReaim);
            // Re-aiming draws from wider ranges than the start: y from 3 to 7 and z from −7 to 5,
            // as the upper bounds are exclusive.
            Assert.Equal((3, 8), random.IntRanges[^2]);
            Assert.Equal((-7, 6), random.IntRanges[^1]);
            var aim = yz.AimPoint;
            Assert.Equal(4f, aim.X);
            Assert.InRange(aim.Y, 3f, 7f);
            Assert.InRange(aim.Z, -7f, 5f);
            Assert.Equal(MathF.Round(aim.Y), aim.Y);
            Assert.Equal(MathF.Round(aim.Z), aim.Z);
            seen.Add((aim.Y, aim.Z));
            // This frame stands in for the start frame of the next round, so each round is 382 + 1
            // + 1 = 384 frames.
            t.F.Frames(1);
            Assert.Equal(4f, target.Position.X, 4);
        }
        // There are 5 × 13 = 65 possible points, so more than 20 different ones in 40 draws shows
        // that the aim does not stick to a few.
        Assert.True(seen.Count > 20);
    }

    [Fact]
    public void A_yz_target_moves_to_its_point_in_speed_seconds_and_turns_a_tenth_of_the_way_each_frame()
    {
        var random = new ScriptedRandom(new GameRandom(5));
        // Starts the target at (4, 3, −6), so its way to (4, 3, 1) is 7 long and runs along z
        // alone.
        random.Ints(3, -6);
        var t = new TargetFixture(random);
        var target = t.Yz("YZyu", "QuickYz");
        // Here speed is the duration of the glide in seconds, so a larger value is slower. It is
        // set before the copy is made, so that the copy starts with it.
        target.GetComponent<YZ>()!.speed = 4f;
        t.Scene.AddTemplate(target);
        var live = t.Started(t.Scene.Copy(target, Vector3.Zero, Quaternion.Identity));
        t.F.Frames(2 * 64);
        // Half of the 4 s has passed, so z is −6 + 7 / 2 = −2.5.
        Assert.Equal(new Vector3(4f, 3f, -2.5f), live.Position, new Vector3Comparer(0.02f));
        t.F.Frames(2 * 64);
        Assert.Equal(new Vector3(4f, 3f, 1f), live.Position, new Vector3Comparer(0.001f));
        Assert.True(Vector3.Dot(live.Forward, Vector3.UnitZ) > 0.999f);
    }

    /// <summary>
    /// A bound that is passed decides the sign on its own axis: y 9 is too high and gives −1, z −12
    /// is too low and gives +1. An axis that starts inside keeps +1.
    /// </summary>
    [Theory]
    // start (y, z) beyond a bound, and the sign the speeds must take from the first frame on
    [InlineData(9f, 0f, -1, 1)]
    [InlineData(1f, 0f, 1, 1)]
    [InlineData(5f, 11f, 1, -1)]
    [InlineData(5f, -12f, 1, 1)]
    [InlineData(8f, -9f, -1, 1)]
    public void A_cs_target_made_beyond_its_box_heads_back_inside_from_its_first_frame(float y, float z, int ySign, int zSign)
    {
        var t = new TargetFixture(new GameRandom(9));
        var template = t.Cs("CS3", "FarCs");
        template.LocalPosition = new Vector3(0f, y, z);
        t.Scene.AddTemplate(template);
        var target = t.Started(t.Scene.Copy(template, t.CsParent));
        var speeds = target.GetComponent<wlCS>()!.Speeds;
        // Speeds.X drives the world's y and Speeds.Y its z.
        Assert.Equal(ySign, MathF.Sign(speeds.X));
        Assert.Equal(zSign, MathF.Sign(speeds.Y));
        Assert.Equal(4f, target.Position.X);
        t.F.Run(40f);
        // The box is y 3 to 7 and z −8 to 8. The extra 0.1 allows for the step that crosses a
        // bound before the target turns.
        Assert.InRange(target.Position.Y, 2.9f, 7.1f);
        Assert.InRange(target.Position.Z, -8.1f, 8.1f);
        Assert.Equal(4f, target.Position.X);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Points within the tolerance count as equal whatever their bits, so a hash of the
        /// coordinates could tell equal points apart. One constant keeps the two methods in
        /// agreement.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
