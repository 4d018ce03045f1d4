/*
 * Checks the beasts that a lucky coin can catch: the weighted draw at a hit, the sounds and
 * triggers, the payout, the removal times and the way a beast floats and turns. Summoned sets the
 * bet and brings in a beast by its tag; tests then queue values in Scripted, which the draw
 * consumes in order, and call Hit. The draw runs from 0 to weight + 3000, and a value below the
 * weight is a catch. A queued 0 therefore forces a catch and 3000 a miss. The movement test uses a
 * seeded random source instead.
 */
using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game.Tests.TestSupport;

namespace CoinPusher.Game.Tests.Cannon;

public class BeastTests
{
    private static (TargetFixture T, SceneObject Beast) Summoned(string tag, int bet = 1)
    {
        var t = new TargetFixture();
        // The bet is set before the beast arrives, but a later change still counts, as it is read
        // again at each hit.
        t.Drop.BL = bet;
        return (t, t.SummonBeast(tag));
    }

    /// <summary>
    /// The weight is the kind's base times the bet, and the comparison is strict. For jcc at bet 3
    /// it is 20 * 3 = 60, so 59.9 catches; for jy at bet 1, a draw of exactly 30 misses, and so
    /// does 3030, the top of the range.
    /// </summary>
    [Theory]
    // tag, bet, draw, caught, the catch weight drawn against 3000
    [InlineData("jy", 1, 29.99f, true, 30f)]
    [InlineData("jy", 1, 30f, false, 30f)]
    [InlineData("jy", 1, 3030f, false, 30f)]
    [InlineData("jy", 10, 299.9f, true, 300f)]
    [InlineData("jy", 10, 300f, false, 300f)]
    [InlineData("jcc", 3, 59.9f, true, 60f)]
    [InlineData("jg", 5, 49.9f, true, 50f)]
    [InlineData("jql", 1, 5f, false, 5f)]
    [InlineData("jl", 10, 9.99f, true, 10f)]
    [InlineData("jl", 10, 10f, false, 10f)]
    [InlineData("jl", 10, 3010f, false, 10f)]
    public void A_lucky_coin_draws_the_kinds_catch_weight_times_the_bet_against_3000(string tag, int bet, float draw, bool caught, float weight)
    {
        var (t, beast) = Summoned(tag, bet);
        t.Scripted.Floats(draw);

        t.Hit(beast);

        Assert.Equal((0f, weight + 3000f), t.Scripted.FloatRanges[^1]);
        Assert.Equal([weight, 3000f], beast.GetComponent<JiXiangShou>()!.Weights);
        // A catch leaves 0.1 s before removal, a miss 30 s.
        var due = t.Scene.ScheduledRemoval(beast)!.Value - t.Scene.Time.Now;
        Assert.Equal(caught ? 0.1 : 30.0, due, 4);
        Assert.Equal(caught ? 1 : 0, t.Texts("JXSGXText").Count);
        Assert.Equal(1, TargetStats.For(t.Scene).Hits(tag, bet));
        Assert.Equal(caught ? 1 : 0, TargetStats.For(t.Scene).Catches(tag, bet));
    }

    [Fact]
    public void The_bet_is_copied_before_every_draw()
    {
        var (t, koi) = Summoned("jy");
        // 3000 misses at all three bets, as the largest weight here is 30 * 10 = 300, so the beast
        // stays for the next hit.
        t.Scripted.Floats(3000f, 3000f, 3000f);
        t.Hit(koi);
        t.Drop.GetBL(5);
        t.Hit(koi);
        t.Drop.GetBL(10);
        t.Hit(koi);
        // The upper ends are 3000 plus 30 * 1, 30 * 5 and 30 * 10.
        Assert.Equal([3030f, 3150f, 3300f], t.Scripted.FloatRanges.TakeLast(3).Select(r => r.B));
        Assert.Equal(10, koi.GetComponent<JiXiangShou>()!.BetMultiplier);
    }

    [Fact]
    public void A_contact_with_anything_but_a_lucky_coin_does_nothing()
    {
        var (t, beast) = Summoned("jg");
        // Taken before the contact, so the test compares against draws already made instead of
        // assuming there were none.
        var draws = t.Scripted.FloatRanges.Count;

        t.F.Touch(beast, t.BoardCoin);

        Assert.Equal(draws, t.Scripted.FloatRanges.Count);
        Assert.Empty(t.F.Audio.Played);
        Assert.Empty(t.AnimatorOf(beast).FiredTriggers);
        Assert.Null(t.Scene.ScheduledRemoval(beast));
    }

    [Fact]
    public void The_hit_clip_waits_for_the_player_but_every_hit_sets_the_hit_trigger()
    {
        var (t, beast) = Summoned("jy");
        var player = beast.GetComponent<AudioPlayer>()!;
        t.Scripted.Floats(3000f, 3000f, 0f, 3000f);

        t.Hit(beast);                 // miss: the hit clip starts
        t.Hit(beast);                 // still playing: not restarted
        Assert.Equal(1, t.F.Audio.Count(t.HitClip));
        t.Hit(beast);                 // catch: the catch clip cuts in
        Assert.Equal(1, t.F.Audio.Count(t.CatchClip));
        Assert.Same(t.CatchClip, player.clip);
        t.Hit(beast);                 // the catch clip is playing: no hit clip
        Assert.Equal(1, t.F.Audio.Count(t.HitClip));
        // Four hits give four HitTriggers, and the third, a catch, adds deadTrigger right after
        // its own.
        Assert.Equal(["HitTrigger", "HitTrigger", "HitTrigger", "deadTrigger", "HitTrigger"], t.AnimatorOf(beast).FiredTriggers);

        // The fourth hit was a miss, yet the beast still goes a tenth of a second after the catch:
        // a later miss does not extend its stay.
        t.F.Run(0.3f);
        Assert.True(beast.IsRemoved);
    }

    [Fact]
    public void The_first_miss_sends_the_beast_away_30_s_later_and_a_catch_cuts_it_to_a_tenth()
    {
        var (t, beast) = Summoned("jcc");
        var t0 = t.Scene.Time.Now;
        t.Scripted.Floats(3000f, 3000f);
        t.Hit(beast);
        t.F.Run(5f);
        t.Hit(beast);
        // The second miss, 5 s after the first, leaves the removal time where the first one put
        // it.
        Assert.Equal(t0 + 30, t.Scene.ScheduledRemoval(beast)!.Value, 4);
        // 5 + 24.9 = 29.9 s keeps the beast just inside its 30 s, and another 0.2 s takes it past
        // them.
        t.F.Run(24.9f);
        Assert.False(beast.IsRemoved);
        t.F.Run(0.2f);
        Assert.True(beast.IsRemoved);

        var (u, other) = Summoned("jcc");
        var t1 = u.Scene.Time.Now;
        u.Scripted.Floats(3000f);
        u.Hit(other);
        u.F.Run(10f);
        var caughtAt = u.Scene.Time.Now;
        u.Scripted.Floats(0f);
        u.Hit(other);
        // The miss had set removal for 30 s after the first hit; the catch at 10 s pulls it
        // forward to 10.1 s.
        Assert.Equal(caughtAt + 0.1, u.Scene.ScheduledRemoval(other)!.Value, 3);
        Assert.Equal(t1 + 10, caughtAt, 2);
    }

    [Fact]
    public void A_toad_caught_twice_within_its_last_tenth_pays_twice_with_double_value()
    {
        var (t, toad) = Summoned("jcc");
        t.Game.SetPlayerActualCoins(0, true);
        t.Game.SetPlayerZQ(0f, true);
        t.Game.DoublepValueTime();
        t.Scripted.Floats(0f, 0f);

        t.Hit(toad);
        // Three frames of 1/64 s are about 0.05 s, so the toad is still there for a second catch.
        // The four frames at the end bring the total to 7/64, about 0.11 s, past its last tenth.
        t.F.Frames(3);
        t.Hit(toad);

        // Two catches, doubled, at 300 coins each make 1200. The pop-ups checked below show the
        // amount before doubling.
        Assert.Equal(2 * 2 * 300, t.Game.GetPlayerActualCoins());
        Assert.Equal(2 * 2 * 30000f, t.Game.GetplayerRMB());
        Assert.Equal(["+300个", "+300个"], t.F.PopUpTexts("AddCoinText"));
        Assert.Equal(["+30000元", "+30000元"], t.F.PopUpTexts("AddrmbText"));
        Assert.Equal(["恭喜你请到吉祥兽 :金蟾蜍", "恭喜你请到吉祥兽 :金蟾蜍"], t.Texts("JXSGXText"));
        Assert.Equal(2, TargetStats.For(t.Scene).Catches("jcc", 1));
        t.F.Frames(4);
        Assert.True(toad.IsRemoved);
    }

    /// <summary>
    /// The bet is 10 here, yet the toad's 300 coins and 30000 in money match the amounts at bet 1
    /// in the test above: for the toad, the bet raises the chance, not the payout.
    /// </summary>
    [Theory]
    [InlineData("jy", 100, 10000f, "恭喜你请到吉祥兽 :金鲤")]
    [InlineData("jcc", 300, 30000f, "恭喜你请到吉祥兽 :金蟾蜍")]
    [InlineData("jg", 500, 50000f, "恭喜你请到吉祥兽 :金钱龟")]
    [InlineData("jql", 700, 70000f, "恭喜你请到吉祥兽 :金麒麟")]
    [InlineData("jl", 900, 90000f, "恭喜你请到吉祥兽 :黄金龙")]
    public void A_catch_greets_for_3_s_places_the_marker_for_5_s_and_pays_the_kinds_amounts(string tag, int coins, float money, string greeting)
    {
        var (t, beast) = Summoned(tag, 10);
        var wallet = t.Game.GetPlayerActualCoins();
        // 0 lies below any positive weight, so each kind is caught whatever its base.
        t.Scripted.Floats(0f);

        t.Hit(beast);

        Assert.Equal(wallet + coins, t.Game.GetPlayerActualCoins());
        Assert.Equal(money, t.Game.GetplayerRMB());
        var popUp = Assert.Single(t.PopUps("JXSGXText"));
        Assert.Equal(greeting, popUp.GetComponent<TextLabel>()!.text);
        Assert.Equal(t.Scene.Time.Now + 3, t.Scene.ScheduledRemoval(popUp)!.Value, 4);
        var marker = Assert.Single(t.Markers());
        Assert.Equal(t.RewardPoint.Position, marker.Position);
        Assert.Equal(t.Scene.Time.Now + 5, t.Scene.ScheduledRemoval(marker)!.Value, 4);
        Assert.Equal(["HitTrigger", "deadTrigger"], t.AnimatorOf(beast).FiredTriggers);
        // 5.1 s outlasts both the 3 s greeting and the 5 s marker.
        t.F.Run(5.1f);
        Assert.Empty(t.Markers());
        Assert.Empty(t.PopUps("JXSGXText"));
    }

    [Fact]
    public void A_weight_field_changed_on_the_component_is_the_one_its_hit_draws_with()
    {
        // A designer's what-if sets the component's weight field by name; the draw must follow it, not the table's row.
        var (t, toad) = Summoned("jcc");
        var beast = toad.GetComponent<JiXiangShou>()!;
        // Looks up a private field by name. If the field is renamed, GetField returns null and the
        // test fails at this line instead of at compile time.
        typeof(JiXiangShou).GetField("JCC", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(beast, 99f);
        t.Scripted.Floats(3000f);

        t.Hit(toad);

        Assert.Equal(99f, beast.CatchWeight);
        Assert.Equal([99f, 3000f], beast.Weights);
    }

    [Fact]
    public void A_beast_with_a_tag_of_no_kind_draws_with_the_koi_weight_leaves_on_a_miss_and_a_catch_does_nothing()
    {
        var t = new TargetFixture();
        // Built as a koi and then given a tag that matches no kind, so the weight falls back to
        // the koi's 30.
        var template = t.Beast("jy", "OddBeast");
        template.Tag = "Untagged";
        t.Scene.AddTemplate(template);
        var odd = t.Started(t.Scene.Copy(template, t.BeastPoint));
        var wallet = t.Game.GetPlayerActualCoins();
        // The first draw falls in the catch range and the second misses, so the two outcomes are
        // checked in turn on one beast.
        t.Scripted.Floats(0f, 3000f);

        t.Hit(odd);
        Assert.Equal(30f, odd.GetComponent<JiXiangShou>()!.CatchWeight);
        Assert.Equal(wallet, t.Game.GetPlayerActualCoins());
        Assert.Empty(t.PopUps("JXSGXText"));
        Assert.Empty(t.Markers());
        // A catch without a kind schedules no removal, so the beast remains until the miss below
        // sends it away.
        Assert.Null(t.Scene.ScheduledRemoval(odd));
        Assert.Equal(1, t.F.Audio.Count(t.HitClip));
        Assert.Equal(0, t.F.Audio.Count(t.CatchClip));

        t.Hit(odd);
        Assert.Equal(t.Scene.Time.Now + 30, t.Scene.ScheduledRemoval(odd)!.Value, 4);
    }

    [Fact]
    public void A_beast_floats_up_and_across_at_2_then_turns_back_slower_inside_its_box_and_turns_a_tenth_of_a_degree_a_frame()
    {
        // A fixed seed makes the randomly drawn return speeds the same on each run.
        var t = new TargetFixture(new GameRandom(3));
        var beast = t.SummonBeast("jql");
        var start = beast.Position;
        t.F.Frames(30);
        var moved = beast.Position - start;
        Assert.Equal(start.X, beast.Position.X);
        // 30 frames of 1/64 s at 2 units a second give 30 / 64 * 2 = 0.9375.
        Assert.Equal(0.9375f, moved.Y, 4);
        Assert.Equal(0.9375f, moved.Z, 4);

        float minY = 100, maxY = -100, minZ = 100, maxZ = -100;
        // 64 frames a second for 120 s, time enough to reach all four bounds.
        for (var i = 0; i < 64 * 120; i++)
        {
            var before = beast.Position;
            t.F.Frames(1);
            var p = beast.Position;
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
            // Speeds.X is the speed along the height and Speeds.Y the one along z, not along the
            // world axes of the same letters.
            var speeds = beast.GetComponent<JiXiangShou>()!.Speeds;
            // Each frame's bound tests look at where the beast was when the frame began.
            if (before.Y >= 10f) Assert.InRange(speeds.X, -0.6f, -0.3f);
            if (before.Y <= 4f) Assert.InRange(speeds.X, 0.2f, 0.4f);
            if (before.Z >= 1f) Assert.InRange(speeds.Y, -0.8f, -0.3f);
            if (before.Z <= -1f) Assert.InRange(speeds.Y, 0.3f, 0.8f);
        }
        // The box is 4..10 high and −1..1 across; one frame's step can carry it just past a bound.
        Assert.InRange(minY, 3.9f, 4.5f);
        // Even at the opening speed of 2, one frame covers about 0.03 units, well within the 0.1
        // allowed past a bound. The inner limits prove that the beast really gets near each one.
        Assert.InRange(maxY, 9.5f, 10.1f);
        Assert.InRange(minZ, -1.1f, -0.5f);
        Assert.InRange(maxZ, 0.5f, 1.1f);
        Assert.Equal(start.X, beast.Position.X);
        // 30 + 7680 + the starting frame, a tenth of a degree each, about the beast's own y.
        var turned = 0.1f * (30 + 64 * 120 + 1) % 360f;
        // 7711 frames make 771.1 degrees, which the remainder brings down to about 51.1.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turned * MathF.PI / 180f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, beast.LocalRotation)) > 0.9999f, $"rotation {beast.LocalRotation}, expected {expected}");
    }
}
