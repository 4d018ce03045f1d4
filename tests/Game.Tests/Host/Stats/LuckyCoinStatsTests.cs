/*
 * Throws four lucky coins by hand into the game's scene, each toward a different end, and checks
 * that the stats put each in its own class. The coins fly together in one run, so the counts are
 * read once, after the last must have ended. A second test checks the mapping from target tags to
 * families.
 */
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game.Tests.Host.Stats;

/// <summary>Where each lucky coin went, told apart on the game's own scene.</summary>
public sealed class LuckyCoinStatsTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("cp-lucky-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_hit_a_miss_on_the_board_a_gutter_and_a_coin_out_of_the_cabinet_are_told_apart()
    {
        var scene = GameHost.Create(new GameHostOptions { DataFolder = _data, Seed = 5, LogToConsole = false, CaptureLog = true, Deterministic = true });
        scene.Frame(1f / 60f);
        // Switches the spawn points off, so that no spawned target gets in a coin's way.
        foreach (var name in (string[])["YYpoint", "CSpoint"]) scene.FindByName(name)!.ActiveSelf = false;
        var stats = LuckyCoinStats.For(scene);
        var ends = new List<LuckyCoinStats.FlightEnd>();
        // Subscribed before the throws, so that no flight's end is missed.
        stats.FlightEnded += ends.Add;
        var template = scene.FindTemplate("LuckyCoin1")!;
        var god = scene.FindByTag(CaiShen.GodTag)!;
        // Copies the template and sets the speed directly, without the hand or a shot's cost; the
        // stats still count each copy as fired.
        SceneObject Throw(Vector3 at, Vector3 velocity)
        {
            var c = scene.Copy(template, at, Quaternion.Identity);
            c.GetComponent<RigidBody>()!.Velocity = velocity;
            return c;
        }
        // Straight into the god of wealth; dropped onto the middle of the board; over the left gutter; far behind the cabinet.
        Throw(god.Position + new Vector3(-1.5f, 0, 0), new Vector3(20f, 0, 0));
        Throw(new Vector3(-2f, 1f, 0), Vector3.Zero);
        Throw(new Vector3(-3f, 0.5f, -6f), Vector3.Zero);
        Throw(new Vector3(20f, 5f, 0), Vector3.Zero);
        // Six seconds, longer than a lucky coin lives, so the one left on the board has expired by
        // then.
        for (var i = 0; i < 6 * 60; i++) scene.Frame(1f / 60f);

        Assert.Equal(4, stats.Fired);
        Assert.Equal(0, stats.InFlight);
        Assert.Equal(1, stats.HitByFamily[LuckyCoinStats.God]);
        Assert.Equal(1, stats.Expired);
        // One hit, one expired and two lost make up the four fired. The lost ones are the gutter
        // coin and the one behind the cabinet.
        Assert.Equal(2, stats.Lost);
        Assert.Equal(1, stats.LostBy["LossLeft"]);
        // The coin behind the cabinet may be booked under either name, so the sum is checked; a
        // name without losses has no entry and counts as 0.
        Assert.Equal(1, stats.LostBy.GetValueOrDefault("outside") + stats.LostBy.GetValueOrDefault("LossBottom"));
        Assert.True(stats.Landed >= 1, "the coin dropped on the board landed");
        var expired = Assert.Single(ends, e => e.Outcome == "expired");
        Assert.True(expired.Landed);
        Assert.Equal(LuckyCoin.LifeSeconds, expired.Seconds, 1);
    }

    [Fact]
    public void Every_target_a_lucky_coin_strikes_has_a_family_and_the_board_has_none()
    {
        // Takes the tags from the game's own tables, so a kind added there without a family fails
        // here.
        Assert.All(GameKinds.Table.Beasts.Select(k => k.Tag).Concat(GameKinds.Table.Swimmers.Select(k => k.Tag)).Append(CaiShen.GodTag), t => Assert.NotNull(LuckyCoinStats.FamilyOf(t)));
        Assert.Null(LuckyCoinStats.FamilyOf("Board"));
    }
}
