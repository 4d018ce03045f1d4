/*
 * Checks the drop table behind the god of wealth and the god himself: which item a weighted draw
 * makes and where, how the multiplier affects weights and label, what a lucky coin's touch sets
 * off, and how the god floats. Most tests queue the random values they want, then call CreatObj or
 * stage a touch, and read the outcome from CannonStats and the table's last drop. Values are
 * queued after the start frame, so the start hooks cannot use them up.
 */
using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game.Tests.TestSupport;

namespace CoinPusher.Game.Tests.Cannon;

public class DropTableTests
{
    private static CannonRig Rig()
    {
        var rig = new CannonRig(new GameOptions { Random = new ScriptedRandom(new GameRandom(99)) });
        rig.F.Frames(1); // start hooks
        return rig;
    }

    [Fact]
    public void The_weights_total_21_92_and_a_draw_at_the_total_is_Null_with_no_drop()
    {
        // The ten weights are nine items followed by the Null outcome, whose weight of 10 closes
        // the list. A draw equal to the total lies past the last range and must still end as Null.
        var rig = Rig();
        var w = rig.Drops.Weights;
        Assert.Equal(new[] { 0.01f, 0.03f, 0.05f, 0.08f, 0.2f, 0.5f, 1f, 10f, 0.05f, 10f }, w.ToArray());
        var objects = rig.Scene.ObjectCount;
        rig.F.Scripted!.Floats(21.92f).Ints(3);
        rig.Drops.CreatObj();
        var (a, b) = rig.F.Scripted.FloatRanges[^1];
        // The upper bound is a sum of floats, so it is rounded to four places before the
        // comparison.
        Assert.Equal((0f, 21.92f), (a, MathF.Round(b, 4)));
        Assert.Equal(1, CannonStats.For(rig.Scene).DropTable["Null"]);
        Assert.Equal(objects, rig.Scene.ObjectCount);
        // The drop point is drawn whatever the key: 1 to 4, the end excluded.
        Assert.Equal((1, 5), rig.F.Scripted.IntRanges[^1]);
        // Drawn points count from 1, so a draw of 3 is index 2.
        Assert.Equal(rig.DropPoints[2].Position, rig.Drops.LastDropPoint);
    }

    /// <summary>
    /// A draw takes the first key whose running total is above it, so 0.01, A's own total, already
    /// belongs to B. The totals are 0.37 to 0.87 for F, then 1.87 for G, 11.87 for L and 11.92 for
    /// N; from there on it is Null.
    /// </summary>
    public static TheoryData<float, string, int> Draws => new()
    {
        // draw, key, drop item (1..9, 0 for none)
        { 0f, "A", 1 },
        { 0.0099f, "A", 1 },
        { 0.01f, "B", 2 },
        { 0.5f, "F", 6 },
        { 1.5f, "G", 7 },
        { 1.9f, "L", 8 },
        { 11.86f, "L", 8 },
        { 11.89f, "N", 9 },
        { 11.95f, "Null", 0 },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void A_draw_makes_its_item_at_the_drawn_point_with_no_rotation_and_no_parent(float draw, string key, int item)
    {
        var rig = Rig();
        rig.F.Scripted!.Floats(draw).Ints(2);
        rig.Drops.CreatObj();
        Assert.Equal(1, CannonStats.For(rig.Scene).DropTable[key]);
        if (item == 0) return;
        var copy = rig.Drops.LastDrop(item)!;
        // Keys and tags are separate names: key L makes item 8, which is tagged DropH.
        Assert.Equal(rig.DropItems[item - 1].Tag, copy.Tag);
        Assert.Equal(rig.DropPoints[1].Position, copy.Position);
        Assert.Equal(Quaternion.Identity, copy.Rotation);
        Assert.Null(copy.Parent);
        Assert.False(copy.IsTemplate);
    }

    [Fact]
    public void A_new_multiplier_is_shown_and_read_by_targets_but_the_drop_weights_stay_as_built()
    {
        var rig = Rig();
        // Copied before the change, so the comparison does not read one live list twice.
        var built = rig.Drops.Weights.ToArray();
        rig.Drops.GetBL(10);
        Assert.Equal(10, rig.Drops.BL);
        Assert.Equal("10倍招财", rig.BLLabel.text);
        Assert.Equal(built, rig.Drops.Weights.ToArray());
    }

    [Fact]
    public void A_multiplier_given_by_the_scene_scales_the_weights_once_at_start()
    {
        var rig = new CannonRig();
        // Set before the first frame, because the start hook builds the weights. Rig() would have
        // run that frame already.
        rig.Drops.BL = 3;
        rig.F.Frames(1);
        // Null's weight is not scaled: the nine items sum to 11.92, and 3 × 11.92 + 10 = 45.76,
        // the same as 3 × 21.92 - 20.
        Assert.Equal(3 * 21.92f - 20f, rig.Drops.Weights.Sum(), 3);
        Assert.Equal(10f, rig.Drops.Weights[^1]);
    }

    [Fact]
    public void Two_lucky_coins_on_the_god_in_one_frame_give_two_draws_and_two_sounds()
    {
        var rig = Rig();
        var c1 = rig.Scene.Copy(rig.Bullets[0], rig.God.Position, Quaternion.Identity);
        var c2 = rig.Scene.Copy(rig.Bullets[3], rig.God.Position, Quaternion.Identity);
        // 5 falls in L's range and 21 in Null's. No frame runs between the two touches, so both
        // count as the same frame, and the draw that drops nothing still plays the sound.
        rig.F.Scripted!.Floats(5f, 21f).Ints(1, 4);
        rig.F.Touch(c1, rig.God);
        rig.F.Touch(rig.God, c2); // the other order of hooks
        var stats = CannonStats.For(rig.Scene);
        Assert.Equal(1, stats.DropTable["L"]);
        Assert.Equal(1, stats.DropTable["Null"]);
        Assert.Equal(2, rig.F.Audio.Played.Count(p => p.Clip == rig.GodClip));
        Assert.True(c1.IsRemoved && c2.IsRemoved);
        Assert.Equal(2, stats.HitsByTag[CaiShen.GodTag]);
    }

    [Fact]
    public void Other_contacts_of_the_god_do_nothing()
    {
        var rig = Rig();
        // An ordinary coin lacks the lucky coin's tag, so it must cause neither a draw nor a
        // sound.
        var coin = rig.F.Place("CoinStandard", rig.God.Position);
        rig.F.Touch(rig.God, coin);
        Assert.Empty(CannonStats.For(rig.Scene).DropTable);
        Assert.DoesNotContain(rig.F.Audio.Played, p => p.Clip == rig.GodClip);
    }

    [Fact]
    public void The_god_starts_at_his_place_and_floats_inside_his_box()
    {
        var rig = new CannonRig(new GameOptions { Random = new GameRandom(5) });
        rig.God.Position = new Vector3(4f, 0f, 4f); // the start hook puts him in his place
        rig.F.Frames(1, 1f / 60f);
        Assert.Equal(-2.35f, rig.God.Position.X);
        // From (6, 0): 6 units per second up and towards +z for the first frame.
        Assert.Equal(6f + 0.1f, rig.God.Position.Y, 3);
        Assert.Equal(0.1f, rig.God.Position.Z, 3);
        // Each extreme starts beyond the opposite end of the box, so the first frame replaces it.
        var (minY, maxY, minZ, maxZ) = (9f, 0f, 9f, -9f);
        // 7200 frames are two minutes of game time, enough for him to reach all four bounds.
        for (var i = 0; i < 60 * 120; i++)
        {
            rig.F.Frames(1, 1f / 60f);
            var p = rig.God.Position;
            Assert.Equal(-2.35f, p.X);
            (minY, maxY, minZ, maxZ) = (MathF.Min(minY, p.Y), MathF.Max(maxY, p.Y), MathF.Min(minZ, p.Z), MathF.Max(maxZ, p.Z));
        }
        // The first bound is overshot at 6 u/s; after that the slow speeds keep him within a frame's step.
        Assert.InRange(minY, 4.95f, 5.2f);
        Assert.InRange(maxY, 6.9f, 7.15f);
        Assert.InRange(minZ, -2.05f, -1.8f);
        Assert.InRange(maxZ, 1.4f, 1.65f);
    }
}
