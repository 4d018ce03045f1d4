using System.Numerics;

namespace CoinPusher.Engine;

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
