using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>
/// An on-screen joystick. Dragging the knob reports the stick vector: the knob's offset from its
/// rest position divided by the radius, +x right and +y up, each axis in [−1, 1], length at most
/// 1, and (0, 0) at rest. Arrow keys / WASD drive the same knob through <see cref="DriveByKeys"/>.
/// </summary>
public sealed class Joystick : UiElement
{
    /// <summary>Reference pixels from the centre to full deflection; 0 = half the smaller side of the rectangle.</summary>
    public float radius;
    /// <summary>Diameter of the knob as a fraction of the control's smaller side.</summary>
    public float knobSize = 0.45f;
    /// <summary>Stick units per second that a held key moves the knob.</summary>
    public float keyboardSpeed = 1.5f;
    public Vector4 backColor = new(0.3f, 0.04f, 0.04f, 0.55f);
    public Vector4 knobColor = new(1f, 0.8f, 0.3f, 0.95f);

    /// <summary>The stick vector changed (drag, keys, release).</summary>
    public event Action<Vector2>? ValueChanged;
    /// <summary>A press began on the control; the screen position.</summary>
    public event Action<Vector2>? PointerDown;
    /// <summary>The press on the control ended; the screen position.</summary>
    public event Action<Vector2>? PointerUp;

    public Vector2 Value { get; private set; }
    public bool IsDragging { get; private set; }
    public bool IsDrivenByKeys { get; private set; }

    private Vector2 _lastNonZero;

    /// <summary>The last stick vector that was not (0, 0): the aim a released stick leaves the cannon with; (0, 0) before any.</summary>
    public Vector2 KeptAim => _lastNonZero;

    /// <summary>Radius of full deflection in screen pixels for a laid-out rectangle.</summary>
    public float RadiusPixels(in ScreenRect rect, float scale) =>
        radius > 0 ? radius * scale : MathF.Max(1f, MathF.Min(rect.Width, rect.Height) * 0.5f);

    /// <summary>The stick vector for a pointer at a screen point.</summary>
    public static Vector2 VectorFor(Vector2 pointer, Vector2 centre, float radiusPixels)
    {
        var d = (pointer - centre) / MathF.Max(1e-3f, radiusPixels);
        var v = new Vector2(d.X, 0f - d.Y); // screen y is down; never -0
        var len = v.Length();
        if (len > 1f) v /= len;
        v.X = Math.Clamp(v.X, -1f, 1f);
        v.Y = Math.Clamp(v.Y, -1f, 1f);
        return v;
    }

    internal void BeginDrag(Vector2 pointer, in ScreenRect rect, float scale)
    {
        IsDragging = true;
        IsDrivenByKeys = false;
        Raise(PointerDown, pointer, "pointer-down");
        Drag(pointer, rect, scale);
    }

    internal void Drag(Vector2 pointer, in ScreenRect rect, float scale) =>
        SetValue(VectorFor(pointer, rect.Center, RadiusPixels(rect, scale)));

    internal void EndDrag(Vector2 pointer)
    {
        if (!IsDragging) return;
        IsDragging = false;
        SetValue(Vector2.Zero);
        Raise(PointerUp, pointer, "pointer-up");
    }

    /// <summary>
    /// Moves the knob from the keys held this frame (each axis −1, 0 or 1, +y up). The knob starts
    /// from the last reported aim, so keys fine-tune it; with no key held it returns to rest.
    /// A drag in progress wins over the keys.
    /// </summary>
    public void DriveByKeys(Vector2 direction, float realSeconds)
    {
        if (IsDragging) return;
        if (direction == Vector2.Zero)
        {
            if (!IsDrivenByKeys) return;
            IsDrivenByKeys = false;
            SetValue(Vector2.Zero);
            return;
        }
        var v = IsDrivenByKeys ? Value : _lastNonZero;
        IsDrivenByKeys = true;
        v += Vector2.Normalize(direction) * keyboardSpeed * MathF.Max(0f, realSeconds);
        var len = v.Length();
        if (len > 1f) v /= len;
        SetValue(new Vector2(Math.Clamp(v.X, -1f, 1f), Math.Clamp(v.Y, -1f, 1f)));
    }

    /// <summary>
    /// Sets the knob from a gamepad's stick (each axis −1 to 1, +y up) as a drag would; a stick
    /// back at rest lets the knob go to rest once. A drag in progress wins over the stick.
    /// </summary>
    public void DriveByStick(Vector2 stick)
    {
        if (IsDragging) return;
        if (stick == Vector2.Zero)
        {
            if (!IsDrivenByStick) return;
            IsDrivenByStick = false;
            SetValue(Vector2.Zero);
            return;
        }
        IsDrivenByStick = true;
        IsDrivenByKeys = false;
        var len = stick.Length();
        if (len > 1f) stick /= len;
        SetValue(new Vector2(Math.Clamp(stick.X, -1f, 1f), Math.Clamp(stick.Y, -1f, 1f)));
    }

    public bool IsDrivenByStick { get; private set; }

    private void SetValue(Vector2 v)
    {
        if (v == Value) return;
        Value = v;
        if (v != Vector2.Zero) _lastNonZero = v;
        var handler = ValueChanged;
        if (handler == null) return;
        try
        {
            handler(v);
        }
        catch (Exception e)
        {
            var scene = Owner.Scene;
            if (scene == null) throw;
            scene.Log.HookFailed(this, "joystick value handler", e);
        }
    }

    private void Raise(Action<Vector2>? handler, Vector2 p, string what)
    {
        if (handler == null) return;
        try
        {
            handler(p);
        }
        catch (Exception e)
        {
            var scene = Owner.Scene;
            if (scene == null) throw;
            scene.Log.HookFailed(this, $"joystick {what} handler", e);
        }
    }

    protected internal override void OnCloned(Component source)
    {
        ValueChanged = null;
        PointerDown = null;
        PointerUp = null;
        Value = Vector2.Zero;
        _lastNonZero = Vector2.Zero;
        IsDragging = IsDrivenByKeys = IsDrivenByStick = false;
    }
}
