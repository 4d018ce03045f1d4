using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// The first gamepad raylib sees, read into the scene's input every frame: picked up when it is
/// plugged in and let go when it is pulled out, without a restart. Also turns it into menu moves
/// and maps it onto the game's controls (<see cref="GamepadControls"/>) with the game's names.
/// </summary>
internal sealed class GamepadInput
{
    private const int MaxPads = 4;
    private const float FlickOn = 0.6f, FlickOff = 0.3f;

    private readonly Scene _scene;
    private readonly List<Collider> _colliders = new();
    private int _pad = -1;
    private bool _triggerSeenAtRest;
    private Vector2 _flick;

    public GamepadInput(Scene scene)
    {
        _scene = scene;
        Controls = new GamepadControls
        {
            HoldButton = "Fire1",
            StepButtons = ["Power1", "Power3", "Power5", "Power10"],
            JoystickName = "MoveBGImage",
            CursorArea = TapZoneBounds,
        };
    }

    public GamepadControls Controls { get; }
    public GamepadState State => _scene.Input.Gamepad;
    public bool Connected => State.Connected;

    /// <summary>Reads the pad into the scene's input (call once per frame, before anything reads it).</summary>
    public void Read()
    {
        var state = State;
        if (_pad >= 0 && !Raylib.IsGamepadAvailable(_pad))
        {
            _scene.Log.Info($"gamepad {state.Name} disconnected");
            state.Disconnect();
            _pad = -1;
        }
        if (_pad < 0)
        {
            for (var i = 0; i < MaxPads; i++)
            {
                if (!Raylib.IsGamepadAvailable(i)) continue;
                _pad = i;
                _triggerSeenAtRest = false;
                _flick = Vector2.Zero;
                var name = Raylib.GetGamepadName_(i) ?? "";
                state.Connect(name);
                _scene.Log.Info($"gamepad connected: {name}");
                break;
            }
            if (_pad < 0) return;
        }
        var p = _pad;
        Set(state, p, PadButton.A, GamepadButton.RightFaceDown);
        Set(state, p, PadButton.B, GamepadButton.RightFaceRight);
        Set(state, p, PadButton.X, GamepadButton.RightFaceLeft);
        Set(state, p, PadButton.Y, GamepadButton.RightFaceUp);
        Set(state, p, PadButton.LeftShoulder, GamepadButton.LeftTrigger1);
        Set(state, p, PadButton.RightShoulder, GamepadButton.RightTrigger1);
        Set(state, p, PadButton.Back, GamepadButton.MiddleLeft);
        Set(state, p, PadButton.Start, GamepadButton.MiddleRight);
        Set(state, p, PadButton.DpadUp, GamepadButton.LeftFaceUp);
        Set(state, p, PadButton.DpadDown, GamepadButton.LeftFaceDown);
        Set(state, p, PadButton.DpadLeft, GamepadButton.LeftFaceLeft);
        Set(state, p, PadButton.DpadRight, GamepadButton.LeftFaceRight);
        // Screen y is down on the pad's axes; ours is up.
        var left = new Vector2(Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftY));
        var right = new Vector2(Raylib.GetGamepadAxisMovement(p, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(p, GamepadAxis.RightY));
        // The trigger axis rests at −1; some drivers report 0 until it is first touched, so
        // only the upper half counts until the rest position has been seen.
        var axis = Raylib.GetGamepadAxisMovement(p, GamepadAxis.RightTrigger);
        if (axis < -0.5f) _triggerSeenAtRest = true;
        var trigger = _triggerSeenAtRest ? (axis + 1f) * 0.5f : MathF.Max(0f, axis);
        state.SetAxes(left, right, trigger);
    }

    private static void Set(GamepadState s, int pad, PadButton b, GamepadButton raylib)
    {
        s.SetButton(b, Raylib.IsGamepadButtonDown(pad, raylib));
        // A press shorter than a frame is still a press.
        if (Raylib.IsGamepadButtonPressed(pad, raylib)) s.Press(b);
    }

    /// <summary>The pad as menu moves: the d-pad or a flick of the left stick, A to choose, B to go back.</summary>
    public MenuInput MenuMoves()
    {
        var s = State;
        var m = new MenuInput();
        if (!s.Connected) return m;
        var stick = s.LeftStick;
        bool Flick(ref float latch, float v, int sign)
        {
            var on = v * sign > FlickOn;
            if (on && latch * sign <= 0) { latch = sign; return true; }
            if (latch * sign > 0 && v * sign < FlickOff) latch = 0;
            return false;
        }
        var fx = _flick.X;
        var fy = _flick.Y;
        m.Up = s.WasPressed(PadButton.DpadUp) | Flick(ref fy, stick.Y, 1);
        m.Down = s.WasPressed(PadButton.DpadDown) | Flick(ref fy, stick.Y, -1);
        m.Right = s.WasPressed(PadButton.DpadRight) | Flick(ref fx, stick.X, 1);
        m.Left = s.WasPressed(PadButton.DpadLeft) | Flick(ref fx, stick.X, -1);
        _flick = new Vector2(fx, fy);
        m.Confirm = s.WasPressed(PadButton.A);
        m.Back = s.WasPressed(PadButton.B);
        return m;
    }

    /// <summary>The top of the tap zone's colliders: where the pad's cursor moves.</summary>
    private WorldBounds? TapZoneBounds(Scene scene)
    {
        var zone = scene.FindByTag("GameController")?.GetComponent<GameManagerScript>()?.tapHereZone;
        if (zone == null || zone.IsRemoved || !zone.ActiveInHierarchy) return null;
        _colliders.Clear();
        zone.GetComponents(_colliders);
        if (_colliders.Count == 0) return null;
        var b = _colliders[0].Bounds;
        foreach (var c in _colliders) b = new WorldBounds(Vector3.Min(b.Min, c.Bounds.Min), Vector3.Max(b.Max, c.Bounds.Max));
        return b;
    }

    /// <summary>The cursor over the tap zone while a pad is connected: a gold ring with a cross.</summary>
    public void DrawCursor()
    {
        if (Controls.CursorScreen is not { } p) return;
        var s = MathF.Max(0.5f, Raylib.GetScreenHeight() / 720f);
        var pulse = 0.5f + 0.5f * MathF.Sin((float)_scene.Time.UnscaledNow * 6f);
        // Grey while something in front of the zone (the god of wealth, a coin) would take the press.
        var open = OverZone(p);
        var ring = open ? new Color(255, 225, 120, 235) : new Color(170, 160, 150, 200);
        Raylib.DrawCircleV(p, 18f * s, open ? new Color(255, 220, 90, (int)(40 + 40 * pulse)) : new Color(120, 110, 100, 50));
        Raylib.DrawRing(p, 14f * s, 18f * s, 0, 360, 32, ring);
        Raylib.DrawLineEx(p - new Vector2(8f * s, 0), p + new Vector2(8f * s, 0), 2f * s, ring);
        Raylib.DrawLineEx(p - new Vector2(0, 8f * s), p + new Vector2(0, 8f * s), 2f * s, ring);
    }

    private bool OverZone(Vector2 screen)
    {
        var zone = _scene.FindByTag("GameController")?.GetComponent<GameManagerScript>()?.tapHereZone;
        var cam = _scene.MainCamera;
        if (zone == null || cam == null) return false;
        return _scene.Physics.RayCast(cam.ScreenPointToRay(screen, _scene.ScreenSize), 100f, out var hit) && hit.Collider.Owner == zone;
    }
}
