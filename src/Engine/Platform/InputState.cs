using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>
/// Input as the game reads it: held named buttons ("Fire1") and the primary pointer. The window
/// (or autoplay) writes it before each frame; the frame loop clears the per-frame edges after.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<string> _held = new();

    public Vector2 PointerPosition { get; set; }

    /// <summary>The first gamepad (disconnected when there is none).</summary>
    public GamepadState Gamepad { get; } = new();
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }

    public bool IsButtonHeld(string name) => _held.Contains(name);

    public void SetButton(string name, bool held)
    {
        if (held) _held.Add(name);
        else _held.Remove(name);
    }

    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held && !PointerHeld) PointerPressedThisFrame = true;
        if (!held && PointerHeld) PointerReleasedThisFrame = true;
        PointerHeld = held;
    }

    /// <summary>A press and release inside one frame (autoplay taps).</summary>
    public void Tap(Vector2 position)
    {
        PointerPosition = position;
        PointerPressedThisFrame = true;
        PointerReleasedThisFrame = true;
        PointerHeld = false;
    }

    internal void EndFrame()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        Gamepad.EndFrame();
    }
}
