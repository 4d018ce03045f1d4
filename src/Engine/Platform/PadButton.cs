using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>The buttons of a standard gamepad, by place (A is the bottom face button).</summary>
public enum PadButton
{
    A, B, X, Y,
    LeftShoulder, RightShoulder,
    Back, Start,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}
