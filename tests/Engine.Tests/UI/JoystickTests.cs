/*
 * Drives a Joystick through UiFixture with pointer presses, simulated keys and direct stick input,
 * and checks the value it reports, the order of its events and the aim it keeps after release.
 * Make builds the same control for each test and records its events as text. Screen y grows
 * downwards while the stick's y grows upwards, so a drag towards the top of the window gives a
 * positive Y.
 */
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.UI;

public class JoystickTests
{
    // A 200x200 joystick centred at (200, 500) on a 1280x720 window: radius 100 px.
    private static (UiFixture F, Joystick J, List<string> Events) Make()
    {
        var f = new UiFixture();
        var j = new Joystick { anchorMin = new(0, 0), anchorMax = new(0, 0), pivot = new(0.5f, 0.5f), offset = new(200, 500), size = new(200, 200) };
        f.Add("MoveBGImage", j);
        var events = new List<string>();
        // Values are rounded to two decimals, so the expected event strings stay readable and
        // small float errors don't show.
        j.ValueChanged += v => events.Add($"v({v.X:0.##},{v.Y:0.##})");
        j.PointerDown += p => events.Add($"down({p.X:0},{p.Y:0})");
        j.PointerUp += p => events.Add($"up({p.X:0},{p.Y:0})");
        return (f, j, events);
    }

    /// <summary>
    /// The value is the pointer's distance from the centre divided by 100, with y flipped. The last
    /// row is (200, 200) px from the centre, which gives (2, 2) and is shortened to length 1, or
    /// 0.7071 on each axis.
    /// </summary>
    [Theory]
    [InlineData(250f, 500f, 0.5f, 0f)]      // half right
    [InlineData(200f, 450f, 0f, 0.5f)]      // up is +y
    [InlineData(200f, 600f, 0f, -1f)]       // full down
    [InlineData(500f, 500f, 1f, 0f)]        // far right: clamped to 1
    [InlineData(400f, 300f, 0.7071f, 0.7071f)] // far diagonal: length clamped to 1
    public void A_drag_reports_the_knob_offset_over_the_radius(float px, float py, float ex, float ey)
    {
        var (f, j, _) = Make();
        f.Press(new(200, 500));
        f.Move(new(px, py));
        Assert.Equal(ex, j.Value.X, 3);
        Assert.Equal(ey, j.Value.Y, 3);
        Assert.True(j.Value.Length() <= 1.0001f);
    }

    [Fact]
    public void Press_drag_and_release_raise_down_values_and_up_with_rest_at_zero()
    {
        var (f, j, events) = Make();
        Assert.Equal(Vector2.Zero, j.Value);
        f.Press(new(250, 500));
        f.Move(new(250, 500)); // no change, no event
        f.Move(new(200, 400));
        f.Release(new(200, 400));
        // The press alone already moves the knob, after the down event. On release the zero value
        // comes before the up event, so an up handler finds the stick at rest.
        Assert.Equal(["down(250,500)", "v(0.5,0)", "v(0,1)", "v(0,0)", "up(200,400)"], events);
        Assert.Equal(Vector2.Zero, j.Value);
        Assert.False(j.IsDragging);
    }

    [Fact]
    public void Released_the_knob_keeps_the_aim_last_reported_while_the_stick_reports_rest()
    {
        var (f, j, _) = Make();
        Assert.Equal(Vector2.Zero, j.KeptAim);
        f.Press(new(200, 500));
        f.Move(new(250, 450));
        f.Release(new(250, 450));
        Assert.Equal(Vector2.Zero, j.Value);
        Assert.Equal(0.5f, j.KeptAim.X, 3);
        Assert.Equal(0.5f, j.KeptAim.Y, 3);
        // The pad's stick and the keys move on from it.
        j.DriveByStick(new Vector2(-1f, 0f));
        // A stick at rest must not wipe the kept aim, or the knob would jump to the centre
        // whenever the pad is let go.
        j.DriveByStick(Vector2.Zero);
        Assert.Equal(new Vector2(-1f, 0f), j.KeptAim);
    }

    [Fact]
    public void A_drag_keeps_following_the_pointer_outside_the_control()
    {
        var (f, j, _) = Make();
        f.Press(new(200, 500));
        f.Move(new(900, 500)); // far away: still this joystick's drag
        Assert.Equal(new Vector2(1, 0), j.Value);
    }

    [Fact]
    public void Keys_move_the_knob_from_the_last_aim_and_release_returns_it_to_rest()
    {
        var (f, j, events) = Make();
        // At speed 1 the knob covers one radius per second: 30 frames of 1/60 s give 0.5. The next
        // 60 would bring it to 1.5, but it stops at 1.
        j.keyboardSpeed = 1f;
        f.Ui.KeyboardStick = new Vector2(1, 0);
        for (var i = 0; i < 30; i++) f.Frame(1f / 60f);
        Assert.Equal(0.5f, j.Value.X, 3);
        for (var i = 0; i < 60; i++) f.Frame(1f / 60f);
        Assert.Equal(1f, j.Value.X, 3); // held on: stays at full deflection
        f.Ui.KeyboardStick = Vector2.Zero;
        f.Frame();
        Assert.Equal(Vector2.Zero, j.Value);
        Assert.Equal("v(0,0)", events[^1]);
        // The next key press goes on from the aim the stick left, not from the centre.
        f.Ui.KeyboardStick = new Vector2(0, 1);
        // From the kept aim (1, 0), 0.1 s upwards gives about (1, 0.1), which is cut back to
        // length 1. Starting from the centre the length would be just 0.1.
        f.Frame(0.1f);
        Assert.Equal(1f, j.Value.Length(), 3);
        Assert.True(j.Value.Y > 0 && j.Value.X > 0.9f);
    }

    [Fact]
    public void The_keys_keep_moving_while_the_game_is_paused_and_a_drag_wins_over_them()
    {
        var (f, j, _) = Make();
        // With the time scale at 0 the scaled frame time is 0 too, so the knob can move only by
        // unscaled time.
        f.Scene.Time.TimeScale = 0;
        f.Ui.KeyboardStick = new Vector2(-1, 0);
        f.Frame(0.2f);
        Assert.True(j.Value.X < 0);
        // The left key is still held here. The pointer is 50 px below the centre, so the result is
        // exactly (0, -0.5) with no leftward part from the keys.
        f.Press(new(200, 550));
        f.Frame(0.2f);
        Assert.Equal(new Vector2(0, -0.5f), j.Value);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_control_goes_on()
    {
        var (f, j, _) = Make();
        j.ValueChanged += _ => throw new InvalidOperationException("aim failed");
        f.Press(new(250, 500));
        // The release has to complete although the handler throws on value changes, or the stick
        // would stay deflected.
        f.Release(new(250, 500));
        Assert.Equal(Vector2.Zero, j.Value);
        Assert.Contains(f.Log, l => l.Contains("aim failed"));
    }
}
