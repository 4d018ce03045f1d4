using System.Globalization;
using System.Numerics;
using CoinPusher.Engine;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>What the player did to the menu this frame (keys, gamepad, mouse), already read.</summary>
public struct MenuInput
{
    public bool Up, Down, Left, Right, Confirm, Back;
    public Vector2 Pointer;
    public bool PointerPressed, PointerHeld, PointerMoved;
    /// <summary>The mouse wheel's turn this frame (up positive).</summary>
    public float Wheel;
}
