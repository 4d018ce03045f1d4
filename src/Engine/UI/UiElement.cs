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

/// <summary>
/// Base of every user-interface element: a rectangle laid out inside its parent's rectangle (or
/// the canvas) by anchors, in reference pixels of the canvas (1280×720 by default). Anchors and
/// pivot are fractions of the parent: (0, 0) is its top-left corner, (1, 1) its bottom-right.
/// With both anchors at one point the element has <see cref="size"/> and sits <see cref="offset"/>
/// from that point; with anchors apart on an axis it stretches between them and
/// <see cref="size"/> is added to the stretched length.
/// </summary>
public abstract class UiElement : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>The point of the element that sits at the anchor (0..1 of its own size).</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Reference pixels from the anchor to the pivot; +y is down.</summary>
    public Vector2 offset;
    /// <summary>Reference pixels: the size, or what is added to the stretched length.</summary>
    public Vector2 size = new(160f, 40f);

    /// <summary>Where the element was laid out in the last frame (screen pixels); the UI system and the renderer write it.</summary>
    public ScreenRect LastRect { get; internal set; }

    internal override void OnEnterScene(Scene scene) => UiSystem.Of(scene).Register(this);

    internal override void OnLeaveScene(Scene scene) => scene.GetSystem<UiSystem>()?.Unregister(this);

    /// <summary>Lays this element out inside a parent rectangle (screen pixels) at a canvas scale (screen pixels per reference pixel).</summary>
    public ScreenRect Layout(in ScreenRect parent, float scale)
    {
        var r = UiLayout.Place(parent, anchorMin, anchorMax, pivot, offset, size, scale);
        var extra = ExtraOffset();
        if (extra != Vector2.Zero) r = r.Offset(extra * scale);
        return r;
    }

    /// <summary>Run-time offset in reference pixels added by motion (pop-ups rising).</summary>
    private Vector2 ExtraOffset()
    {
        var comps = Owner.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is PopupFloat f) return f.Offset;
        return Vector2.Zero;
    }
}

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

/// <summary>
/// The root of a user interface: every UI element below this object is laid out over the whole
/// window and scaled with it from the reference resolution.
/// </summary>
public sealed class UiCanvas : Component
{
    public Vector2 referenceResolution = new(1280f, 720f);
    /// <summary>0 follows the window's width, 1 its height; between blends the two.</summary>
    public float matchHeight = 0.5f;
    /// <summary>Canvases are drawn in ascending order.</summary>
    public int sortOrder;

    public float ScaleFor(Vector2 screen) => UiLayout.CanvasScale(screen, referenceResolution, matchHeight);

    internal override void OnEnterScene(Scene scene) => UiSystem.Of(scene).Register(this);

    internal override void OnLeaveScene(Scene scene) => scene.GetSystem<UiSystem>()?.Unregister(this);
}

public enum TextAlign { Left, Center, Right }

public enum ImageShape { Rectangle, Rounded, Circle }

/// <summary>A filled shape: panels, backgrounds, icons.</summary>
public sealed class UiImage : UiElement
{
    public Vector4 color = new(0.55f, 0.08f, 0.06f, 0.85f);
    public ImageShape shape = ImageShape.Rounded;
    /// <summary>A border drawn inside the edge; alpha 0 for none.</summary>
    public Vector4 borderColor = new(0.95f, 0.75f, 0.3f, 1f);
    public float borderWidth;
}
