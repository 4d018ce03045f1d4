using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.UI;

public class GamepadControlsTests
{
    private sealed class Rig
    {
        public readonly UiFixture F = new();
        public readonly Joystick Stick = new() { anchorMin = new(0, 0), anchorMax = new(0, 0), pivot = new(0.5f, 0.5f), offset = new(200, 500), size = new(200, 200) };
        public readonly ClickSink Sink = new();
        public readonly List<Vector2> Aims = new();
        public readonly WorldBounds Zone = new(new Vector3(-4, 0, 2), new Vector3(4, 0.2f, 6));
        public readonly GamepadControls Pad;

        public Rig()
        {
            F.Add("MoveBGImage", Stick);
            Stick.ValueChanged += v => Aims.Add(v);
            var gc = new SceneObject("GameController");
            gc.AddComponent(Sink);
            F.Scene.Add(gc);
            var x = 400f;
            foreach (var n in new[] { "Power1", "Power3", "Power5", "Power10" })
            {
                F.Add(n, new Button { anchorMin = new(0, 0), anchorMax = new(0, 0), offset = new(x, 600), size = new(80, 50), target = gc, message = "ChoseTupl" });
                x += 100;
            }
            // A camera above and behind the board, looking down at it.
            var cam = new SceneObject("Camera") { LocalPosition = new Vector3(0, 10, -8) };
            cam.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.9f);
            cam.AddComponent(new CameraComponent());
            F.Scene.Add(cam);
            Pad = new GamepadControls
            {
                HoldButton = "Fire1",
                StepButtons = ["Power1", "Power3", "Power5", "Power10"],
                JoystickName = "MoveBGImage",
                CursorArea = _ => Zone,
            };
            Input.Gamepad.Connect("test pad");
        }

        public InputState Input => F.Scene.Input;

        /// <summary>One frame as the window runs it: the devices are read, the pad is mapped, the scene runs.</summary>
        public void Frame(Action<GamepadState>? buttons = null, Vector2 left = default, Vector2 right = default, float trigger = 0)
        {
            var g = Input.Gamepad;
            // Each button once per frame, as the window reads them: held ones stay down.
            var probe = new GamepadState();
            probe.Connect("probe");
            buttons?.Invoke(probe);
            foreach (var b in Enum.GetValues<PadButton>())
            {
                g.SetButton(b, probe.IsDown(b));
                if (probe.WasPressed(b) && !probe.IsDown(b)) g.Press(b);
            }
            g.SetAxes(left, right, trigger);
            Input.SetButton("Fire1", false); // the keyboard's part: nothing held
            Pad.Update(F.Scene);
            F.Frame();
        }
    }

    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(0.2f, false, false)]
    [InlineData(0.6f, false, true)]
    [InlineData(0f, true, true)]
    public void The_right_trigger_or_A_holds_Fire1(float trigger, bool a, bool held)
    {
        var r = new Rig();
        var seen = false;
        r.Input.Gamepad.SetButton(PadButton.A, a);
        r.Input.Gamepad.SetAxes(default, default, trigger);
        r.Pad.Update(r.F.Scene);
        seen = r.Input.IsButtonHeld("Fire1");
        Assert.Equal(held, seen);
    }

    [Fact]
    public void The_left_stick_drives_the_joystick_and_rest_leaves_it_as_a_release_does()
    {
        var r = new Rig();
        r.Frame(left: new Vector2(0.1f, 0.05f));   // inside the dead zone: nothing
        Assert.Empty(r.Aims);
        r.Frame(left: new Vector2(1f, 0f));
        r.Frame(left: new Vector2(0.59f, -0.59f));
        r.Frame();
        r.Frame();
        Assert.Equal(3, r.Aims.Count);
        Assert.Equal(new Vector2(1f, 0f), r.Aims[0]);
        Assert.True(r.Aims[1].X > 0.45f && r.Aims[1].Y < -0.45f && r.Aims[1].Length() <= 1.0001f, $"{r.Aims[1]}");
        Assert.Equal(Vector2.Zero, r.Aims[2]);
    }

    [Fact]
    public void The_shoulders_step_through_the_prices_by_clicking_the_same_buttons()
    {
        var r = new Rig();
        r.Frame(g => g.SetButton(PadButton.RightShoulder, true));
        r.Frame(g => g.SetButton(PadButton.RightShoulder, true));   // held: no second step
        r.Frame(g => g.Press(PadButton.RightShoulder));             // a tap shorter than a frame still steps
        r.Frame(g => g.Press(PadButton.RightShoulder));
        r.Frame(g => g.Press(PadButton.RightShoulder));             // at the top: stays
        Assert.Equal(["ChoseTupl:Power3", "ChoseTupl:Power5", "ChoseTupl:Power10"], r.Sink.got);

        // A mouse click on a price moves the row's place: the next step starts from there.
        r.F.Press(new Vector2(420, 620));
        r.F.Release(new Vector2(420, 620));
        r.Frame(g => g.Press(PadButton.LeftShoulder));  // at the bottom already: nothing
        r.Frame(g => g.Press(PadButton.RightShoulder));
        Assert.Equal(["ChoseTupl:Power3", "ChoseTupl:Power5", "ChoseTupl:Power10", "ChoseTupl:Power1", "ChoseTupl:Power3"], r.Sink.got);
        Assert.Equal("Power3", UiSystem.SelectedIn(r.F.Scene)?.Name);
    }

    [Fact]
    public void X_presses_the_pointer_at_a_cursor_the_right_stick_moves_over_the_area()
    {
        var r = new Rig();
        var cam = r.F.Scene.MainCamera!;
        r.Frame();
        var start = r.Pad.Cursor!.Value;
        Assert.Equal((0f, 0.2f, 4f), (start.X, start.Y, start.Z));
        var startScreen = r.Pad.CursorScreen!.Value;

        // Right on the stick moves the cursor right on the screen, up moves it up.
        for (var i = 0; i < 20; i++) r.Frame(right: new Vector2(1, 0));
        Assert.True(r.Pad.CursorScreen!.Value.X > startScreen.X + 50, $"{startScreen} → {r.Pad.CursorScreen}");
        Assert.Equal(startScreen.Y, r.Pad.CursorScreen!.Value.Y, 0);
        for (var i = 0; i < 20; i++) r.Frame(right: new Vector2(0, 1));
        Assert.True(r.Pad.CursorScreen!.Value.Y < startScreen.Y - 30, $"{startScreen} → {r.Pad.CursorScreen}");
        // Held against an edge it stays on the area.
        for (var i = 0; i < 600; i++) r.Frame(right: new Vector2(1, 1));
        var c = r.Pad.Cursor!.Value;
        Assert.InRange(c.X, r.Zone.Min.X, r.Zone.Max.X);
        Assert.InRange(c.Z, r.Zone.Min.Z, r.Zone.Max.Z);

        // X: a press and release of the pointer at the cursor, in the frame the game reads it.
        var pressedAt = (Vector2?)null;
        r.Input.Gamepad.Press(PadButton.X);
        r.Pad.Update(r.F.Scene);
        if (r.Input.PointerPressedThisFrame) pressedAt = r.Input.PointerPosition;
        Assert.Equal(r.Pad.CursorScreen, pressedAt);
        var ray = cam.ScreenPointToRay(pressedAt!.Value, r.F.Scene.ScreenSize);
        var hit = ray.GetPoint((c.Y - ray.Origin.Y) / ray.Direction.Y);
        Assert.Equal(c.X, hit.X, 2);
        Assert.Equal(c.Z, hit.Z, 2);
        Assert.Equal(1, r.Pad.CursorPresses);
    }

    [Fact]
    public void A_pad_let_go_releases_everything_and_shows_no_cursor()
    {
        var r = new Rig();
        r.Frame(g => g.SetButton(PadButton.A, true), left: new Vector2(1, 0));
        Assert.True(r.Input.Gamepad.IsDown(PadButton.A));
        r.Input.Gamepad.Disconnect();
        r.Input.SetButton("Fire1", false);
        r.Pad.Update(r.F.Scene);
        Assert.False(r.Input.IsButtonHeld("Fire1"));
        Assert.False(r.Input.Gamepad.IsDown(PadButton.A));
        Assert.Null(r.Pad.CursorScreen);
        // Plugged in again: picked up at once, the cursor back in the middle.
        r.Input.Gamepad.Connect("again");
        r.Frame(g => g.SetButton(PadButton.A, true));
        Assert.NotNull(r.Pad.CursorScreen);
        Assert.Equal(4f, r.Pad.Cursor!.Value.Z, 3);
    }
}
