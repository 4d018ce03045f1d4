using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>
/// Plays a scene with a gamepad through the same inputs as the mouse and keys: the left stick
/// drives an on-screen joystick, the right trigger or A holds a named input button, the shoulder
/// buttons step through a row of on-screen buttons (clicking them, so the game sees the same
/// selected element and message), and X presses the pointer at a cursor that the right stick
/// moves over an area of the board. The names are the game's; the window calls <see cref="Update"/>
/// after it has read the devices and before the scene's frame.
/// </summary>
public sealed class GamepadControls
{
    /// <summary>The held input button that A and the right trigger hold ("Fire1").</summary>
    public string HoldButton { get; init; } = "";

    /// <summary>Names of the buttons the shoulders step through, lowest first.</summary>
    public IReadOnlyList<string> StepButtons { get; init; } = [];

    /// <summary>Name of the joystick the left stick drives; empty for every active one.</summary>
    public string JoystickName { get; init; } = "";

    /// <summary>The world box whose top the cursor moves over (null: no cursor).</summary>
    public Func<Scene, WorldBounds?>? CursorArea { get; init; }

    /// <summary>Stick travel below this counts as rest.</summary>
    public float DeadZone { get; init; } = 0.18f;

    /// <summary>How far the cursor goes per second at full deflection, in screen heights.</summary>
    public float CursorSpeed { get; init; } = 0.45f;

    /// <summary>The trigger counts as held from here.</summary>
    public const float TriggerThreshold = 0.35f;

    private Vector3? _cursor;
    private int _step;
    private readonly List<Joystick> _joysticks = new();
    private Joystick? _named;

    /// <summary>The cursor on the board (world), while a pad is connected and the area is there.</summary>
    public Vector3? Cursor => _cursor;

    /// <summary>Where the cursor is on the screen this frame (null when it is not shown).</summary>
    public Vector2? CursorScreen { get; private set; }

    /// <summary>Coins dropped with the pad (presses at the cursor) so far.</summary>
    public int CursorPresses { get; private set; }

    /// <summary>The stick with the dead zone taken out and the rest rescaled to 0–1.</summary>
    public static Vector2 ApplyDeadZone(Vector2 v, float deadZone)
    {
        var len = v.Length();
        if (len <= deadZone || len == 0) return Vector2.Zero;
        var scaled = MathF.Min(1f, (len - deadZone) / (1f - deadZone));
        return v / len * scaled;
    }

    public void Update(Scene scene)
    {
        var pad = scene.Input.Gamepad;
        CursorScreen = null;
        if (!pad.Connected)
        {
            _cursor = null;
            return;
        }
        var input = scene.Input;
        var ui = UiSystem.Of(scene);

        if (HoldButton.Length > 0 && (pad.IsDown(PadButton.A) || pad.RightTrigger >= TriggerThreshold))
            input.SetButton(HoldButton, true);

        DriveJoysticks(scene, ApplyDeadZone(pad.LeftStick, DeadZone));

        if (StepButtons.Count > 0)
        {
            var dir = (pad.WasPressed(PadButton.RightShoulder) ? 1 : 0) - (pad.WasPressed(PadButton.LeftShoulder) ? 1 : 0);
            if (dir != 0) Step(scene, ui, dir);
        }

        MoveCursor(scene, ApplyDeadZone(pad.RightStick, DeadZone));
        if (pad.WasPressed(PadButton.X) && CursorScreen is { } at && !input.PointerHeld)
        {
            input.Tap(at);
            CursorPresses++;
        }
    }

    private void DriveJoysticks(Scene scene, Vector2 stick)
    {
        _joysticks.Clear();
        if (JoystickName.Length > 0)
        {
            // Found once (a name search walks the whole scene), again only when it went away.
            if (_named is not { HasOwner: true } || _named.Owner.IsRemoved)
                _named = scene.FindByName(JoystickName)?.GetComponent<Joystick>();
            if (_named is { HasOwner: true } j && j.Owner.ActiveInHierarchy) _joysticks.Add(j);
        }
        else
        {
            foreach (var c in UiSystem.Of(scene).Canvases)
                if (c.HasOwner && c.Owner.ActiveInHierarchy)
                    foreach (var o in c.Owner.SelfAndDescendants())
                        if (o.ActiveInHierarchy && o.GetComponent<Joystick>() is { } j) _joysticks.Add(j);
        }
        foreach (var j in _joysticks) j.DriveByStick(stick);
    }

    /// <summary>One step along the row, from the selected one if it is in the row; clamped at the ends.</summary>
    private void Step(Scene scene, UiSystem ui, int dir)
    {
        if (ui.Selected is { IsRemoved: false } sel)
            for (var i = 0; i < StepButtons.Count; i++)
                if (string.Equals(StepButtons[i], sel.Name, StringComparison.Ordinal)) _step = i;
        var next = Math.Clamp(_step + dir, 0, StepButtons.Count - 1);
        // At either end a further step does nothing, once that end is the selected one.
        if (next == _step && ui.Selected is { IsRemoved: false } s && s.Name == StepButtons[next]) return;
        if (scene.FindByName(StepButtons[next]) is not { ActiveInHierarchy: true } obj || obj.GetComponent<Button>() is not { interactable: true } b) return;
        _step = next;
        // As a press would: the button becomes the selected element, then it clicks.
        ui.Selected = obj;
        b.Click();
    }

    private void MoveCursor(Scene scene, Vector2 stick)
    {
        var cam = scene.MainCamera;
        if (CursorArea?.Invoke(scene) is not { } area || cam == null)
        {
            _cursor = null;
            return;
        }
        var top = area.Max.Y;
        var c = _cursor ?? new Vector3(area.Center.X, top, area.Center.Z);
        c = Clamp(c, area, top);
        var screen = scene.ScreenSize;
        if (stick != Vector2.Zero)
        {
            // Move in screen space: solve for the world step along x and z that gives the wanted
            // screen step, whatever way the camera looks at the board.
            var want = new Vector2(stick.X, -stick.Y) * CursorSpeed * screen.Y * scene.Time.UnscaledFrameTime;
            var p0 = cam.WorldToScreenPoint(c, screen);
            var px = cam.WorldToScreenPoint(c + Vector3.UnitX, screen);
            var pz = cam.WorldToScreenPoint(c + Vector3.UnitZ, screen);
            var ax = new Vector2(px.X - p0.X, px.Y - p0.Y);
            var az = new Vector2(pz.X - p0.X, pz.Y - p0.Y);
            var det = ax.X * az.Y - ax.Y * az.X;
            if (MathF.Abs(det) > 1e-6f && p0.Z > 0)
            {
                var dx = (want.X * az.Y - want.Y * az.X) / det;
                var dz = (ax.X * want.Y - ax.Y * want.X) / det;
                c = Clamp(c + new Vector3(dx, 0, dz), area, top);
            }
        }
        _cursor = c;
        var s = cam.WorldToScreenPoint(c, screen);
        CursorScreen = s.Z > 0 && !float.IsNaN(s.X) ? new Vector2(s.X, s.Y) : null;
    }

    // A little inside the edges, so a press at the cursor still lands on the area.
    private static Vector3 Clamp(Vector3 p, WorldBounds area, float top)
    {
        var inset = area.Size * 0.04f;
        return new(Math.Clamp(p.X, area.Min.X + inset.X, area.Max.X - inset.X), top, Math.Clamp(p.Z, area.Min.Z + inset.Z, area.Max.Z - inset.Z));
    }
}
