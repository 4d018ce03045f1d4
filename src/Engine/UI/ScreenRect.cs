using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>A rectangle on the screen in pixels, origin top-left, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>Scaled about a point of the rectangle given in 0..1 of its size.</summary>
    public ScreenRect ScaledAbout(Vector2 pivot, Vector2 factor)
    {
        var px = X + pivot.X * Width;
        var py = Y + pivot.Y * Height;
        var w = Width * factor.X;
        var h = Height * factor.Y;
        return new ScreenRect(px - pivot.X * w, py - pivot.Y * h, w, h);
    }

    public ScreenRect Offset(Vector2 by) => new(X + by.X, Y + by.Y, Width, Height);
}
