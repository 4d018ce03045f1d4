/*
 * Drops copies of the rig's lucky coins into a running cannon board and checks how they react to
 * what they touch. Each test runs a frame, copies a coin from the rig's bullets, runs another
 * frame and then hands the pair to Touch, which calls the hooks of both sides. The results are
 * read from the scene: whether the coin is removed, which effect copies appeared, when they are
 * due to go, and what HitCounter saw on the other side.
 */
using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game.Tests.TestSupport;

namespace CoinPusher.Game.Tests.Cannon;

public class LuckyCoinTests
{
    /// <summary>Counts the contacts it receives: a target that must see the hit.</summary>
    private sealed class HitCounter : Component
    {
        public int hits;
        protected internal override void OnContact(Contact contact)
        {
            // Counts by the tag of the other side, so a total of 1 proves both that the hook ran
            // and that it still saw the coin's tag.
            if (contact.Other.Tag == LuckyCoin.CoinTag) hits++;
        }
    }

    public enum Fx { None, God, Target }

    [Theory]
    [InlineData("Destroyer", true, Fx.None)]
    [InlineData("Untagged", true, Fx.None)]
    [InlineData("CaiShen", true, Fx.God)]
    [InlineData("jy", true, Fx.Target)]
    [InlineData("jl", true, Fx.Target)]
    [InlineData("YZhg", true, Fx.Target)]
    [InlineData("CS5", true, Fx.Target)]
    [InlineData("CoinStandard", false, Fx.None)]
    [InlineData("PrizeIngot", false, Fx.None)]
    [InlineData("Board", false, Fx.None)]
    [InlineData("cs5", false, Fx.None)]    // tags are exact
    public void A_lucky_coin_reacts_to_what_it_touches_by_tag(string tag, bool removed, Fx fx)
    {
        var rig = new CannonRig();
        rig.F.Frames(1);
        var coin = rig.Scene.Copy(rig.Bullets[1], new Vector3(0f, 4f, 0f), Quaternion.Identity);
        // Far off: only the contact made here reaches the hooks.
        var other = new SceneObject("Other") { Tag = tag, LocalPosition = new Vector3(0f, 4f, 30f) };
        var counter = other.AddComponent<HitCounter>();
        rig.Scene.Add(other);
        rig.F.Frames(1);
        rig.F.Touch(coin, other);
        Assert.Equal(removed, coin.IsRemoved);
        Assert.Equal(1, counter.hits); // the other side's hook runs, whichever removal happens
        // The effect copies share their name with the template they were made from, so templates
        // are left out of the count.
        var fxGod = rig.Scene.AllObjects().Where(o => o.Name == rig.HitFx.Name && !o.IsTemplate).ToList();
        var fxTarget = rig.Scene.AllObjects().Where(o => o.Name == rig.HitFx2.Name && !o.IsTemplate).ToList();
        Assert.Equal(fx == Fx.God ? 1 : 0, fxGod.Count);
        Assert.Equal(fx == Fx.Target ? 1 : 0, fxTarget.Count);
        foreach (var e in fxGod.Concat(fxTarget))
        {
            Assert.Null(e.Parent);
            // The effect is due to go 0.55 s after the contact. No frame has run since Touch, so
            // Time.Now is still the moment of the contact.
            Assert.InRange(rig.Scene.ScheduledRemoval(e)!.Value - rig.Scene.Time.Now, 0.5499, 0.5501);
        }
    }

    [Fact]
    public void The_target_hook_still_runs_when_it_comes_after_the_coin_removed_itself()
    {
        var rig = new CannonRig();
        rig.F.Frames(1);
        var coin = rig.Scene.Copy(rig.Bullets[0], new Vector3(0f, 4f, 0f), Quaternion.Identity);
        var beast = rig.Scene.Copy(rig.Beasts["jql"], new Vector3(0f, 4f, 30f), Quaternion.Identity);
        var counter = beast.AddComponent<HitCounter>();
        rig.F.Frames(1);
        rig.F.Touch(coin, beast); // the coin's hook runs first and removes it
        Assert.True(coin.IsRemoved);
        Assert.Equal(1, counter.hits);
        // The catch statistics count the hit under the beast's tag even though the coin was
        // already removed.
        Assert.Equal(1, CannonStats.For(rig.Scene).HitsByTag["jql"]);
    }

    [Fact]
    public void A_lucky_coin_that_hits_no_target_bounces_on_and_is_gone_5_seconds_after_the_shot()
    {
        var rig = new CannonRig();
        // An "Untagged" object removes the coin, as the theory above shows, so the ground and the
        // pusher are tagged "Board" before the first frame. Otherwise a bounce could end the coin
        // early.
        rig.F.Ground.Tag = "Board";
        rig.F.Pusher.Tag = "Board";
        rig.F.Frames(1);
        var coin = rig.Scene.Copy(rig.Bullets[0], new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        var firedAt = rig.Scene.Time.Now;
        var board = rig.F.Place("CoinStandard", new Vector3(0f, 0.5f, -2f));
        rig.F.Frames(1);
        rig.F.Touch(coin, board);
        rig.F.Touch(coin, rig.F.Pusher);
        Assert.False(coin.IsRemoved);
        var turned = coin.Rotation;
        rig.F.Frames(1);
        Assert.NotEqual(turned, coin.Rotation); // it spins every frame
        // Takes off the time already spent since the shot, so this run ends 4.9 s after it and the
        // next one at 5.1 s, one on each side of the 5 s limit.
        rig.F.Run(4.9f - (float)(rig.Scene.Time.Now - firedAt));
        Assert.False(coin.IsRemoved, "gone before 5 s");
        rig.F.Run(0.2f);
        Assert.True(coin.IsRemoved);
        // Gravity belongs to the whole scene, so it must still have the board's value after the
        // coin has lived and gone.
        Assert.Equal(CoinStandardScript.BoardGravity, rig.Scene.Physics.Gravity);
    }
}
