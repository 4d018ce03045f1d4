using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// Fits the game's HUD to the window's shape, and says which part of the window the board has.
/// The scene lays the HUD out for a wide window, in two side columns (wallet, free coins, level on
/// the left; money, tap hint, advert button, energy, fire and prices on the right), leaving the
/// middle to the board. A window too narrow for that (square and portrait windows) gets a tall
/// layout: wallet and money on top, free coins and level under them, the tap hint below, the board
/// in the middle, and the controls in a band under it (stick at the left, energy beside it, fire,
/// advert button and prices at the right). It runs before each frame's layout; with no change of
/// shape it does nothing.
/// </summary>
internal sealed class HudLayout
{
    /// <summary>Canvas width in reference pixels that the side columns need round the board.</summary>
    public const float WideWidth = 1030f;

    /// <summary>The wide layout's columns, in reference pixels from each side.</summary>
    public const float LeftColumn = 290f, RightColumn = 300f;

    /// <summary>The tall layout: the HUD above the board ends here (reference pixels from the top), the band below starts this far from the bottom.</summary>
    public const float TallTop = 296f, TallBottom = 330f;

    private readonly List<Placement> _placements = new();
    private readonly UiCanvas? _canvas;
    private Vector2 _lastScreen = new(-1, -1);

    public bool Compact { get; private set; }

    private sealed class Placement(UiElement element, Func<float, (Vector2 Anchor, Vector2 Pivot, Vector2 Offset, Vector2 Size)> tall)
    {
        public readonly UiElement Element = element;
        public readonly Func<float, (Vector2 Anchor, Vector2 Pivot, Vector2 Offset, Vector2 Size)> Tall = tall;
        public readonly Vector2 SceneAnchor = element.anchorMin, ScenePivot = element.pivot, SceneOffset = element.offset, SceneSize = element.size;
    }

    public HudLayout(Scene scene)
    {
        var canvasObj = scene.FindByName("Canvas");
        _canvas = canvasObj?.GetComponent<UiCanvas>();
        Vector2 tl = new(0, 0), tr = new(1, 0), top = new(0.5f, 0), bl = new(0, 1), br = new(1, 1);
        // Tall places, in reference pixels, for the panels the scene has; the argument is the canvas's width.
        Add(scene, "Canvas/XpPanel", w => (tr, tr, new(-20, 126), new(XpWidth(w), 70)));
        Add(scene, "Canvas/XpPanel/XpBar", w => (bl, bl, new(14, -10), new(XpWidth(w) - 28, 16)));
        Add(scene, "Canvas/RegenPanel", _ => (tl, tl, new(20, 126), new(250, 44)));
        Add(scene, "Canvas/TapHint", _ => (top, top, new(0, 226), new(500, 34)));
        Add(scene, "Canvas/FireButton", _ => (br, br, new(-20, -160), new(110, 110)));
        Add(scene, "Canvas/AdvertOffer/YesButton", _ => (br, br, new(-140, -160), new(210, 44)));
        Add(scene, "Canvas/EnergyPanel", _ => (bl, bl, new(256, -56), new(56, 250)));
    }

    /// <summary>The level bar's width in the tall layout: what is left right of the free-coin box, at most its wide width.</summary>
    private static float XpWidth(float canvasWidth) => Math.Clamp(canvasWidth - 330f, 250f, 420f);

    private void Add(Scene scene, string path, Func<float, (Vector2, Vector2, Vector2, Vector2)> tall)
    {
        var e = scene.FindByPath(path)?.GetComponent<UiElement>();
        if (e == null || e.anchorMin != e.anchorMax) return; // a stretched element fits itself
        _placements.Add(new Placement(e, tall));
    }

    /// <summary>The canvas's width in reference pixels for a screen.</summary>
    public float ReferenceWidth(Vector2 screen) => _canvas == null ? screen.X : screen.X / _canvas.ScaleFor(screen);

    /// <summary>Screen pixels per reference pixel of the HUD.</summary>
    public float Scale(Vector2 screen) => _canvas?.ScaleFor(screen) ?? 1f;

    /// <summary>The part of the window (screen pixels) that no HUD panel covers, where the board and its targets are framed.</summary>
    public ScreenRect BoardArea(Vector2 screen)
    {
        var s = Scale(screen);
        if (ReferenceWidth(screen) >= WideWidth)
            return new ScreenRect(LeftColumn * s, 0, MathF.Max(1, screen.X - (LeftColumn + RightColumn) * s), screen.Y);
        var top = TallTop * s;
        return new ScreenRect(0, top, screen.X, MathF.Max(1, screen.Y - top - TallBottom * s));
    }

    public void Apply(Vector2 screen)
    {
        if (screen == _lastScreen) return;
        _lastScreen = screen;
        var width = ReferenceWidth(screen);
        Compact = width < WideWidth;
        foreach (var p in _placements)
        {
            var e = p.Element;
            if (Compact)
            {
                var (anchor, pivot, offset, size) = p.Tall(width);
                e.anchorMin = e.anchorMax = anchor;
                e.pivot = pivot;
                e.offset = offset;
                e.size = size;
            }
            else
            {
                e.anchorMin = e.anchorMax = p.SceneAnchor;
                e.pivot = p.ScenePivot;
                e.offset = p.SceneOffset;
                e.size = p.SceneSize;
            }
        }
    }
}
