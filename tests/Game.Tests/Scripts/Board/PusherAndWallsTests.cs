/*
 * Checks how the pusher and the walls move over time, and what an editor outline draws, by
 * stepping a test scene frame by frame and comparing positions, colliders and sounds with expected
 * values. Track turns a run of pusher frames into a string of letters, and RunCycle turns a wall
 * cycle into a WallEvents record of times. Both take a callback that runs just before a frame, so
 * a test can change the speed or start another cycle midway. Their frames last 0.25 s, which
 * binary floating point holds exactly, so arrivals and times can be compared with plain equality.
 */
using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game.Tests.TestSupport;

namespace CoinPusher.Game.Tests.Board;

public class PusherAndWallsTests
{
    private const float Dt = 0.25f;

    /// <summary>Where the pusher stands after each frame: N near end, F far end, - between.</summary>
    private static string Track(GameFixture f, int frames, Action<int>? at = null)
    {
        var p = f.Pusher.GetComponent<PusherScript>()!;
        var s = "";
        // Frames count from 1 and the callback comes before the frame, so a change made at i == 9
        // takes effect after eight frames have run.
        for (var i = 1; i <= frames; i++)
        {
            at?.Invoke(i);
            f.Scene.Frame(Dt);
            var pos = f.Pusher.Position;
            // Vector equality is exact, so an end shows up only when the pusher lands on it with
            // no rounding remainder.
            s += pos == p.NearEnd ? "N" : pos == p.FarEnd ? "F" : "-";
        }
        return s;
    }

    [Fact]
    public void Pusher_goes_back_and_forth_between_its_start_and_the_marker()
    {
        // Speed 0.75: legs of 4 s, 16 frames of 0.25 s.
        var f = new GameFixture(new GameOptions { Configure = g => g.pusherSpeed = 0.75f });
        var p = f.Pusher.GetComponent<PusherScript>()!;
        Assert.Equal(new Vector3(0f, 0.5f, -6f), p.NearEnd);
        Assert.Equal(f.PusherMaxDist.Position, p.FarEnd);
        Assert.Equal(2, f.Pusher.Layer);
        // A leg of 16 frames shows 15 positions in between and the arrival as the sixteenth, so 48
        // frames cover out, back and out again.
        var leg = new string('-', 15);
        Assert.Equal(leg + "F" + leg + "N" + leg + "F", Track(f, 48));
    }

    [Fact]
    public void A_new_speed_mid_leg_holds_from_the_next_leg()
    {
        var f = new GameFixture(new GameOptions { Configure = g => g.pusherSpeed = 0.75f });
        // The new speed comes halfway through the first leg; 16 + 4 + 4 = 24 frames then show the
        // rest of that leg and two fast ones.
        var track = Track(f, 24, i => { if (i == 9) f.Pusher.GetComponent<PusherScript>()!.SetPusherSpeed(3f); });
        // The running leg keeps its 4 s; then legs of 1 s (4 frames).
        Assert.Equal(new string('-', 15) + "F" + "---N" + "---F", track);
    }

    [Fact]
    public void Pusher_is_put_back_to_its_rotation_at_every_step()
    {
        var f = new GameFixture();
        var start = f.Pusher.Rotation;
        f.Frames(3);
        f.Pusher.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        f.Frames(1);
        Assert.Equal(start, f.Pusher.Rotation);
    }

    [Fact]
    public void Pusher_without_its_marker_fails_with_one_clear_line()
    {
        var log = new GameLog(null, capture: true);
        var scene = new Scene(new SceneServices { Log = log });
        var o = new SceneObject("Pusher");
        o.AddComponent<PusherScript>();
        // Adding the object to the scene is enough to make the component look for its marker and
        // log the line; no frame is run.
        scene.Add(o);
        Assert.Contains("PusherMaxDist", Assert.Single(log.Lines));
    }

    /// <summary>
    /// Times are seconds since RunCycle began, and null means the event was not seen. UpSounds
    /// counts from the fixture's creation, so it includes a rise begun before RunCycle.
    /// </summary>
    private sealed record WallEvents(double? Raised, double? DownSound, double? Lowered, double? Triggers, int UpSounds);

    private static WallEvents RunCycle(GameFixture f, double seconds, Action<double>? at = null)
    {
        var walls = f.Walls.GetComponent<WallsScript>()!;
        double? raised = null, down = null, lowered = null, triggers = null;
        var start = f.Scene.Time.Now;
        while (f.Scene.Time.Now - start < seconds)
        {
            at?.Invoke(f.Scene.Time.Now - start);
            f.Scene.Frame(Dt);
            var t = f.Scene.Time.Now - start;
            if (raised == null && f.Walls.Position == walls.RaisedPosition) raised = t;
            if (down == null && f.Audio.Count(f.WallDown) > 0) down = t;
            // The walls also stand lowered, as triggers, before a cycle, so this time and the next
            // count only once the walls have been seen raised.
            if (raised != null && f.Walls.Position == walls.LoweredPosition) lowered ??= t;
            if (raised != null && walls.WallColliders.All(c => c.IsTrigger)) triggers ??= t;
        }
        return new WallEvents(raised, down, lowered, triggers, f.Audio.Count(f.WallUp));
    }

    [Fact]
    public void Lowered_walls_are_triggers_from_creation()
    {
        var f = new GameFixture();
        var walls = f.Walls.GetComponent<WallsScript>()!;
        Assert.Equal(2, walls.WallColliders.Count);
        Assert.All(walls.WallColliders, c => Assert.True(c.IsTrigger));
        Assert.Equal(f.Walls.Position + new Vector3(0f, 4f, 0f), walls.RaisedPosition);
    }

    [Fact]
    public void Wall_cycle_rises_holds_sinks_and_only_then_lets_pieces_through()
    {
        var f = new GameFixture();
        // Gives the scene a frame time of 0.25 s, which the first step taken inside MoveWalls then
        // uses.
        f.Frames(1, Dt);
        var walls = f.Walls.GetComponent<WallsScript>()!;
        // Speed 0.75: legs of 4 s, so that the frame steps add up exactly.
        walls.MoveWalls(5f, 0.75f);
        Assert.All(walls.WallColliders, c => Assert.False(c.IsTrigger));
        Assert.Equal(1, f.Audio.Count(f.WallUp));
        Assert.Equal(f.Walls.GetComponent<AudioPlayer>(), f.Audio.Played[^1].Player);

        var e = RunCycle(f, 16);
        // A leg's first step runs at once with the frame's time, and a leg hands over one frame after it arrives.
        const double leg = 4.0, hold = 5.0;
        // With 16 steps to a leg and the first taken in MoveWalls, 15 frames remain, so the walls
        // are up at 3.75 s. The hold runs from 4 to 9, when the down sound plays; the walls arrive
        // at 12.75 and become triggers at 13.
        Assert.Equal(leg - Dt, e.Raised);
        Assert.Equal(leg + hold, e.DownSound);
        Assert.Equal(leg + hold + leg - Dt, e.Lowered);
        Assert.Equal(leg + hold + leg, e.Triggers);
    }

    [Fact]
    public void A_second_cycle_runs_alongside_and_the_walls_end_down_when_the_later_one_ends()
    {
        var f = new GameFixture();
        f.Frames(1);
        var walls = f.Walls.GetComponent<WallsScript>()!;
        walls.MoveWalls(5f, 1f);
        // Steps of 0.25 s add up exactly, so t == 4.0 matches one frame. The first cycle is still
        // under way then, as its hold alone lasts 5 s.
        var e = RunCycle(f, 20, t => { if (t == 4.0) walls.MoveWalls(5f, 1f); });
        Assert.Equal(2, e.UpSounds);
        Assert.Equal(2, f.Audio.Count(f.WallDown));
        Assert.Equal(walls.LoweredPosition, f.Walls.Position);
        Assert.All(walls.WallColliders, c => Assert.True(c.IsTrigger));
    }

    [Fact]
    public void Editor_outlines_draw_the_collider_box_in_their_colour()
    {
        var f = new GameFixture();
        var drawer = new OutlineRecorder();
        // Components with nothing to outline must leave the recorder alone, since the next
        // assertion accepts exactly one box.
        foreach (var c in f.EffectZone.Components) c.OnEditorOutline(drawer);
        var box = Assert.Single(drawer.Boxes);
        Assert.Equal(f.EffectZone.Position, box.Centre);
        Assert.Equal(new Vector3(2f, 1f, 1f), box.Size);
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), box.Colour);
    }

    private sealed class OutlineRecorder : IOutlineDrawer
    {
        public List<(Vector3 Centre, Vector3 Size, Vector4 Colour)> Boxes { get; } = new();
        public void WireBox(Vector3 centre, Vector3 size, Vector4 colour) => Boxes.Add((centre, size, colour));
    }
}
