using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>
/// One gamepad as the game reads it: connected or not, its sticks (each axis −1 to 1, +y up),
/// the right trigger (0 to 1) and its buttons held and pressed this frame. The window writes it
/// before each frame; a test can write it just the same.
/// </summary>
public sealed class GamepadState
{
    private static readonly int ButtonCount = Enum.GetValues<PadButton>().Length;
    private readonly bool[] _down = new bool[ButtonCount];
    private readonly bool[] _pressed = new bool[ButtonCount];

    public bool Connected { get; private set; }
    public string Name { get; private set; } = "";
    public Vector2 LeftStick { get; private set; }
    public Vector2 RightStick { get; private set; }
    public float RightTrigger { get; private set; }

    public bool IsDown(PadButton b) => Connected && _down[(int)b];

    /// <summary>Went down since the last frame.</summary>
    public bool WasPressed(PadButton b) => Connected && _pressed[(int)b];

    public void Connect(string name)
    {
        Connected = true;
        Name = name;
    }

    /// <summary>Let go of the pad: everything reads as released.</summary>
    public void Disconnect()
    {
        Connected = false;
        Name = "";
        Array.Clear(_down);
        Array.Clear(_pressed);
        LeftStick = RightStick = Vector2.Zero;
        RightTrigger = 0;
    }

    /// <summary>A button's state this frame; going down marks it pressed.</summary>
    public void SetButton(PadButton b, bool down)
    {
        if (down && !_down[(int)b]) _pressed[(int)b] = true;
        _down[(int)b] = down;
    }

    /// <summary>A press and release inside one frame still counts as a press.</summary>
    public void Press(PadButton b) => _pressed[(int)b] = true;

    public void SetAxes(Vector2 leftStick, Vector2 rightStick, float rightTrigger)
    {
        LeftStick = Clamp(leftStick);
        RightStick = Clamp(rightStick);
        RightTrigger = float.IsNaN(rightTrigger) ? 0 : Math.Clamp(rightTrigger, 0f, 1f);
    }

    private static Vector2 Clamp(Vector2 v)
    {
        if (float.IsNaN(v.X) || float.IsNaN(v.Y)) return Vector2.Zero;
        v = Vector2.Clamp(v, -Vector2.One, Vector2.One);
        var len = v.Length();
        return len > 1f ? v / len : v;
    }

    internal void EndFrame() => Array.Clear(_pressed);
}
