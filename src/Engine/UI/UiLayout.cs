using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>The anchor layout arithmetic.</summary>
public static class UiLayout
{
    public static ScreenRect Place(in ScreenRect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 offset, Vector2 size, float scale)
    {
        var lo = parent.Min + anchorMin * parent.Size;
        var hi = parent.Min + anchorMax * parent.Size;
        var span = hi - lo;
        var w = span.X + size.X * scale;
        var h = span.Y + size.Y * scale;
        var x = lo.X + span.X * pivot.X + offset.X * scale - pivot.X * w;
        var y = lo.Y + span.Y * pivot.Y + offset.Y * scale - pivot.Y * h;
        return new ScreenRect(x, y, MathF.Max(0, w), MathF.Max(0, h));
    }

    /// <summary>
    /// Screen pixels per reference pixel: the width ratio and the height ratio blended in log space
    /// by <paramref name="matchHeight"/> (0 = follow the width, 1 = follow the height).
    /// </summary>
    public static float CanvasScale(Vector2 screen, Vector2 reference, float matchHeight)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        var lw = MathF.Log(screen.X / reference.X);
        var lh = MathF.Log(screen.Y / reference.Y);
        var m = Math.Clamp(matchHeight, 0f, 1f);
        return MathF.Exp(lw + (lh - lw) * m);
    }
}
