using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// Fits the game's HUD to the window's shape. The scene lays the panels out for a wide window:
/// wallet at the top left, the level bar in the middle, money at the top right. Where the window
/// is too narrow for the three side by side (square and portrait windows), the level bar and
/// the free-coin box move down under the wallet and money, and the tap hint below them; the
/// fire button moves up over the price buttons. It runs
/// before each frame's layout; with no change of shape it does nothing.
/// </summary>
internal sealed class HudLayout
{
    /// <summary>Canvas width in reference pixels that the three top panels need side by side.</summary>
    public const float WideWidth = 1030f;

    private readonly Placement[] _placements;
    private readonly UiCanvas? _canvas;
    private Vector2 _lastScreen = new(-1, -1);

    public bool Compact { get; private set; }

    private sealed class Placement(UiElement element, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        public readonly UiElement Element = element;
        public readonly Vector2 Anchor = anchor, Pivot = pivot, Offset = offset, Size = size;
        public readonly Vector2 SceneAnchor = element.anchorMin, ScenePivot = element.pivot, SceneOffset = element.offset, SceneSize = element.size;
    }

    public HudLayout(Scene scene)
    {
        var canvasObj = scene.FindByName("Canvas");
        _canvas = canvasObj?.GetComponent<UiCanvas>();
        var list = new List<Placement>();
        // Compact places, in reference pixels, for the panels the scene has.
        Add(scene, list, "Canvas/XpPanel", new(0.5f, 0), new(0.5f, 0), new(0, 240), null);
        Add(scene, list, "Canvas/RegenPanel", new(0, 0), new(0, 0), new(20, 126), null);
        Add(scene, list, "Canvas/TapHint", new(0.5f, 0), new(0.5f, 0), new(0, 320), null);
        // The fire button goes up over the price buttons, clear of the aiming stick.
        Add(scene, list, "Canvas/FireButton", new(1, 1), new(1, 1), new(-20, -160), null);
        _placements = list.ToArray();
    }

    private static void Add(Scene scene, List<Placement> into, string path, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2? size)
    {
        var e = scene.FindByPath(path)?.GetComponent<UiElement>();
        if (e == null || e.anchorMin != e.anchorMax) return; // a stretched element fits itself
        into.Add(new Placement(e, anchor, pivot, offset, size ?? e.size));
    }

    /// <summary>The canvas's width in reference pixels for a screen.</summary>
    public float ReferenceWidth(Vector2 screen) => _canvas == null ? screen.X : screen.X / _canvas.ScaleFor(screen);

    /// <summary>Screen pixels per reference pixel of the HUD.</summary>
    public float Scale(Vector2 screen) => _canvas?.ScaleFor(screen) ?? 1f;

    public void Apply(Vector2 screen)
    {
        if (screen == _lastScreen) return;
        _lastScreen = screen;
        Compact = ReferenceWidth(screen) < WideWidth;
        foreach (var p in _placements)
        {
            var e = p.Element;
            e.anchorMin = e.anchorMax = Compact ? p.Anchor : p.SceneAnchor;
            e.pivot = Compact ? p.Pivot : p.ScenePivot;
            e.offset = Compact ? p.Offset : p.SceneOffset;
            e.size = Compact ? p.Size : p.SceneSize;
        }
    }
}
