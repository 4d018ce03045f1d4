/*
 * Checks the cannon end to end: paying for a shot, the cooldown, the coin's flight, the barrel
 * kick, the beasts that the energy count summons, the power buttons and the aiming stick. Tests
 * build a CannonRig, run a frame so the start hooks finish, then drive it as a player would
 * through buttons, held fire and stick drags. Results are read from the game script and from the
 * scene's CannonStats. Time moves only when a test runs frames, so the cooldown must be run out
 * before a single shot can go.
 */
using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game.Tests.TestSupport;

namespace CoinPusher.Game.Tests.Cannon;

public class CannonTests
{
    /// <summary>
    /// Builds a rig with the given starting wallet and runs one frame, so that tests begin with a
    /// started scene. Tests that need other options build CannonRig themselves.
    /// </summary>
    private static CannonRig Rig(int wallet = 100)
    {
        var rig = new CannonRig(new GameOptions { Configure = g => g.startingCoin = wallet });
        rig.F.Frames(1); // start hooks
        return rig;
    }

    /// <summary>Holds fire in frames of a quarter second (one shot every other frame) until n more shots have gone.</summary>
    private static List<int> FireShots(CannonRig rig, int n, Func<int, bool>? afterEach = null)
    {
        // The target is relative to the shots already fired, so the helper can be called
        // repeatedly on one rig. The returned list holds the energy count after each shot seen,
        // which lets callers read the last value with energy[^1].
        var stats = CannonStats.For(rig.Scene);
        var energyAfter = new List<int>();
        var target = stats.Shots + n;
        rig.HoldFire(true);
        // At one shot per two frames, n shots take about 2n frames. The guard allows twice that
        // plus 8, so a cannon that stops firing, for example on an empty wallet, ends the loop
        // with a short list instead of hanging the test.
        for (var guard = 0; stats.Shots < target && guard < 4 * n + 8; guard++)
        {
            var before = stats.Shots;
            rig.F.Frames(1, 0.25f);
            if (stats.Shots != before)
            {
                energyAfter.Add(rig.Game.EnergyCount);
                // The callback runs in the same frame as the shot, before the next can go, so it
                // sees the state that shot left. Returning false ends the firing early.
                if (afterEach != null && !afterEach(stats.Shots)) break;
            }
        }
        rig.HoldFire(false);
        return energyAfter;
    }

    /// <summary>
    /// The gate compares the wallet with the plain price, but the charge may be doubled. With 5
    /// coins at price 5 the shot goes and leaves 0; with 3 coins it is refused and the 3 stay.
    /// </summary>
    [Theory]
    [InlineData(5, "Power5", false, true, 0)]
    [InlineData(3, "Power5", false, false, 3)]
    [InlineData(1, "Power1", true, true, -1)]  // 1 − 1 = 0 passes; the doubled price takes the wallet below 0
    [InlineData(10, "Power10", false, true, 0)]
    [InlineData(0, "Power1", false, false, 0)]
    public void A_shot_goes_only_when_the_wallet_can_pay_the_price_before_the_multiplier(int wallet, string power, bool doubleValue, bool shoots, int walletAfter)
    {
        var rig = Rig(wallet);
        rig.Press(power);
        if (doubleValue) rig.Game.DoublepValueTime();
        rig.F.Run(0.3f); // the first cooldown
        rig.ShootOnce();
        Assert.Equal(shoots ? 1 : 0, CannonStats.For(rig.Scene).Shots);
        Assert.Equal(shoots ? 1 : 0, rig.LiveLuckyCoins().Count);
        Assert.Equal(walletAfter, rig.Game.GetPlayerActualCoins());
        Assert.Empty(rig.F.PopUps("AddCoinText")); // a paid shot shows no pop-up
        // Energy grows by the plain price even when the charge is doubled: in the third case the
        // wallet pays 2 but the count rises by 1. The digits after "Power" give the price.
        Assert.Equal(shoots ? int.Parse(power[5..]) : 0, rig.Game.EnergyCount);
    }

    /// <summary>
    /// Fire stays held for the whole test, so the gaps between shots come from the cooldown alone,
    /// and the shot after the pause needs no new press.
    /// </summary>
    [Fact]
    public void A_held_fire_button_shoots_once_per_quarter_second_of_game_time_and_not_while_paused()
    {
        var rig = Rig(1000);
        var shotTimes = new List<double>();
        var stats = CannonStats.For(rig.Scene);
        rig.HoldFire(true);
        while (rig.Scene.Time.Now < 1.3)
        {
            var before = stats.Shots;
            rig.F.Frames(1);
            if (stats.Shots != before) shotTimes.Add(rig.Scene.Time.Now);
        }
        // 1/64 s frames: the cooldown of 1.2 falls by 4.8 a second, so shots are 0.25 s apart or a
        // frame more where the float steps leave a crumb above 0.
        const double frame = 1 / 64.0;
        Assert.InRange(shotTimes[0], 0.25, 0.25 + 2 * frame);
        for (var i = 1; i < shotTimes.Count; i++) Assert.InRange(shotTimes[i] - shotTimes[i - 1], 0.25, 0.25 + 1.5 * frame);
        // The count relies on the extra frame: at 17 frames a shot the fourth comes at about 1.06
        // s and the fifth at about 1.33 s, after the loop has ended. Gaps of exactly 0.25 s would
        // put a fifth at 1.25 s.
        Assert.Equal(4, shotTimes.Count);

        rig.Scene.Time.TimeScale = 0f;
        var cooldown = rig.Game.CannonCooldown;
        // With the time scale at 0 these frames add no game time, so the cooldown must stay
        // exactly equal, not merely close.
        rig.F.Frames(200);
        Assert.Equal(4, stats.Shots);
        Assert.Equal(cooldown, rig.Game.CannonCooldown);
        rig.Scene.Time.TimeScale = 1f;
        // 0.2 s covers the rest of the cooldown but is shorter than a full one, so a sixth shot
        // cannot fit in.
        rig.F.Run(0.2f); // what was left of the cooldown, then one shot
        Assert.Equal(5, stats.Shots);
        Assert.Equal(1000 - 5, rig.Game.GetPlayerActualCoins());
    }

    [Fact]
    public void A_shot_starts_at_the_muzzle_and_flies_along_the_direction_at_force_times_step_over_mass()
    {
        var rig = Rig();
        rig.F.Run(0.3f);
        rig.ShootOnce(1f / 120f); // one physics step
        var coin = rig.LiveLuckyCoins().Single();
        var v = coin.GetComponent<RigidBody>()!.Velocity;
        // 3000 × (1/120 s) ÷ 0.5 = 50 units per second towards −z (gravity adds a little downward).
        Assert.Equal(-50f, v.Z, 1);
        Assert.Equal(0f, v.X, 3);
        Assert.InRange(v.Y, -0.5f, 0f);
        // One step at 50 units per second moves the coin 50/120, about 0.42, from the muzzle at z
        // = 5 to about 4.58.
        Assert.Equal(rig.Muzzle.Position.Z - 50f / 120f, coin.Position.Z, 1);
    }

    [Fact]
    public void A_shot_kicks_the_barrel_back_and_flashes_at_the_muzzle_and_the_barrel_comes_back_to_rest()
    {
        var flash = new SceneObject("MuzzleFlash");
        var barrel = new SceneObject("Barrel") { LocalPosition = new Vector3(0f, 0.1f, 0f) };
        CannonKick? kick = null;
        var rig = new CannonRig(new GameOptions
        {
            AddMore = f =>
            {
                // The rig's Build assigns FPonit and parents it to the pivot before it calls this
                // delegate, so both the muzzle and its parent can be used here. The delegate runs
                // inside the constructor, which is why kick is set by the time the test goes on.
                f.Scene.AddTemplate(flash);
                kick = barrel.AddComponent(new CannonKick { flash = flash, muzzle = f.Game.FPonit }) as CannonKick;
                barrel.SetParent(f.Game.FPonit!.Parent, keepWorldPose: false);
            },
        });
        rig.F.Run(0.3f);
        rig.ShootOnce();
        // The template has the same name as its copy, so templates are filtered out to leave the
        // one flash the shot made.
        var copy = rig.Scene.AllObjects().Single(o => o.Name == "MuzzleFlash" && !o.IsTemplate);
        Assert.Equal(rig.Muzzle.Position, copy.Position);
        rig.F.Frames(2);
        Assert.True(kick!.Kicking);
        Assert.True(barrel.LocalPosition.Z < 0f, $"{barrel.LocalPosition}"); // back along its own axis
        rig.F.Run(0.3f);
        Assert.False(kick.Kicking);
        // The comparison is exact: the barrel must land on its starting pose, or small errors
        // would add up over many shots.
        Assert.Equal(new Vector3(0f, 0.1f, 0f), barrel.LocalPosition);
        Assert.True(copy.IsRemoved);
    }

    /// <summary>
    /// Each number is the first shot whose energy exceeds 300, 900, 1800, 3000 or 5000. At price
    /// 10, shot 30 gives exactly 300 and shot 31 gives 310, so the koi comes at 31; at price 1 it
    /// comes at 301.
    /// </summary>
    public static TheoryData<int, int[]> SummonShots => new()
    {
        // price, the shot numbers that summon the koi, golden toad, money turtle, qilin and dragon
        { 10, [31, 91, 181, 301, 501] },
        { 1, [301, 901, 1801, 3001, 5001] },
    };

    [Theory]
    [MemberData(nameof(SummonShots))]
    public void The_beasts_come_one_per_threshold_in_order_and_the_dragon_starts_a_new_cycle(int price, int[] summonAt)
    {
        // The longest run is 5001 + 301 = 5302 shots at price 1, so a wallet of 6000 shots does
        // not run dry.
        var rig = Rig(price * 6000);
        rig.Press("Power" + price);
        var summonedAt = new List<(int Shot, string Tag)>();
        var seen = new Dictionary<string, int>();
        var summoned = CannonStats.For(rig.Scene).BeastsSummoned;
        FireShots(rig, summonAt[^1] + 300 / price + 1, shot =>
        {
            // Compares the running totals with those of the previous shot and records one entry
            // per new beast. Two beasts on one shot would give two entries and fail the comparison
            // below.
            foreach (var (tag, n) in summoned)
                for (var k = seen.GetValueOrDefault(tag); k < n; k++) summonedAt.Add((shot, tag));
            foreach (var (tag, n) in summoned) seen[tag] = n;
            if (shot == summonAt[^1])
            {
                // The dragon's shot clears the count, the energy bar and the flags together, so
                // the next cycle starts from 0 and the koi can be summoned again.
                Assert.Equal(0, rig.Game.EnergyCount);
                Assert.Equal(0f, rig.F.Energy.value);
                Assert.Equal((false, false, false, false, false), rig.Game.BeastFlags);
            }
            return true;
        });
        var cycle = summonAt.Select((s, i) => (s, CannonRig.BeastTags[i])).ToList();
        // Counting restarts at 0, so at price 10 the second koi needs 31 more shots: 501 + 31 =
        // 532.
        cycle.Add((summonAt[^1] + 300 / price + 1, "jy")); // the next koi after the count passes 300 again
        Assert.Equal(cycle, summonedAt);
        // A beast is a child of the summoning point and keeps its template's local pose.
        var koi = rig.Scene.FindAllByTag("jy")[0];
        Assert.Same(rig.BeastPoint, koi.Parent);
        Assert.Equal(new Vector3(0f, 1f, 0f), koi.LocalPosition);
        Assert.Equal(2, CannonStats.For(rig.Scene).BeastsSummoned["jy"]);
    }

    [Fact]
    public void Thresholds_are_strict_a_jump_over_one_summons_and_a_price_change_keeps_the_count()
    {
        var rig = Rig(2000);
        rig.Press("Power10");
        var energy = FireShots(rig, 30);
        Assert.Equal(300, energy[^1]);
        Assert.Empty(rig.LiveBeasts()); // exactly 300 summons nothing
        rig.Press("Power1");
        Assert.Equal(300, rig.Game.EnergyCount);
        Assert.Equal(new[] { 301 }, FireShots(rig, 1));
        Assert.Equal(new[] { "jy" }, rig.LiveBeasts().Select(b => b.Tag));

        var jump = Rig(2000);
        jump.Press("Power10");
        FireShots(jump, 29);
        jump.Press("Power5");
        // 29 shots at 10 give 290, and one at 5 gives 295, which sets up a count that steps past
        // 300 without landing on it.
        Assert.Equal(new[] { 295 }, FireShots(jump, 1));
        jump.Press("Power10");
        Assert.Equal(new[] { 305 }, FireShots(jump, 1)); // 295 → 305 passes 300 on this shot
        Assert.Equal(new[] { "jy" }, jump.LiveBeasts().Select(b => b.Tag));
        Assert.Equal(2000 - 290 - 5 - 10, jump.Game.GetPlayerActualCoins());
    }

    [Fact]
    public void The_power_buttons_set_price_and_multiplier_by_the_selected_elements_name()
    {
        var rig = Rig();
        Assert.Equal(1, rig.Game.ShotPrice);
        Assert.Equal(1, rig.Drops.BL);
        // Pressing twice shows that the price is set, not added or multiplied: it stays 5.
        rig.Press("Power5");
        rig.Press("Power5");
        Assert.Equal(5, rig.Game.ShotPrice);
        Assert.Equal(5, rig.Drops.BL);
        Assert.Equal("5倍招财", rig.BLLabel.text);
        rig.Press("Power10");
        Assert.Equal("10倍招财", rig.BLLabel.text);

        // Any other selected element, or none, leaves the price alone.
        var other = new SceneObject("power10");
        // The name differs from a real button's in the case of one letter, so the match must be
        // case-sensitive.
        rig.Scene.Add(other);
        UiSystem.Of(rig.Scene).Selected = other;
        rig.Game.ChoseTupl();
        UiSystem.Of(rig.Scene).Selected = null;
        rig.Game.ChoseTupl();
        Assert.Equal(10, rig.Game.ShotPrice);
        Assert.Equal("10倍招财", rig.BLLabel.text);
    }

    /// <summary>
    /// The turn is 28 degrees times x and the tilt is -16 degrees times y: (0.5, -0.5) gives 14 and
    /// 8.
    /// </summary>
    public static TheoryData<float, float, float, float> StickAngles => new()
    {
        // stick x, stick y, degrees about y, degrees about z
        { 1f, 0f, 28f, 0f },
        { 0f, 1f, 0f, -16f },
        { 0.5f, -0.5f, 14f, 8f },
        { -1f, 0f, -28f, 0f },
    };

    [Theory]
    [MemberData(nameof(StickAngles))]
    public void The_stick_sets_the_pivot_to_an_absolute_turn_and_tilt(float x, float y, float aboutY, float aboutZ)
    {
        var rig = Rig();
        rig.StickTo(new Vector2(0.3f, 0.3f)); // an earlier aim plays no part
        rig.StickTo(new Vector2(x, y));
        var expected = SceneFileLoader.EulerDegrees(new Vector3(0f, aboutY, aboutZ));
        // A dot product near 1 means nearly the same rotation; this bound allows about half a
        // degree.
        Assert.True(Quaternion.Dot(expected, rig.Pivot.LocalRotation) > 0.99999f, $"{rig.Pivot.LocalRotation} != {expected}");
        // The muzzle and the direction turn with it.
        var forward = Vector3.Transform(-Vector3.UnitZ, expected);
        Assert.True(Vector3.Distance(forward, rig.Direction.Forward) < 1e-4f);
    }

    [Fact]
    public void A_released_stick_keeps_the_aim_and_a_disabled_hand_ignores_the_stick()
    {
        var rig = Rig();
        rig.StickTo(new Vector2(1f, 0f));
        var aim = rig.Pivot.LocalRotation;
        // A centred knob stands for a released stick; it must not swing the cannon back to
        // straight ahead.
        rig.StickTo(Vector2.Zero);
        Assert.Equal(aim, rig.Pivot.LocalRotation);

        rig.Hand.enable = false;
        foreach (var v in new[] { new Vector2(0f, 1f), new Vector2(0.5f, -0.5f), new Vector2(-1f, 0f) })
        {
            rig.StickTo(v);
            Assert.Equal(aim, rig.Pivot.LocalRotation);
        }
    }

    [Fact]
    public void The_hand_switches_on_an_inactive_joystick_and_a_missing_one_is_a_clear_error()
    {
        var rig = new CannonRig(stickActive: false);
        rig.F.Frames(1);
        Assert.True(rig.StickHolder.ActiveSelf);
        Assert.Same(rig.Stick, rig.Hand.Stick);

        // The rename happens after the joystick joins the canvas but before the first frame, so
        // the hand's lookup by name fails at start. The failure is expected in the fixture's error
        // list, not as an exception.
        var bare = new CannonRig(new GameOptions { AddMore = f => f.Canvas.Children.First(c => c.Name == MoveHand.JoystickName).Name = "Other" });
        bare.F.Frames(1);
        Assert.Contains(bare.F.Errors, e => e.Contains("MoveBGImage") && e.Contains("Canvas"));
    }
}
