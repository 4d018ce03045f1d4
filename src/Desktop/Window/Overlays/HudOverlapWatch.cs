using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// Counts the frames in which something the player shoots at (a beast, a swimming target, the god
/// of wealth) is drawn under a HUD panel, by the target's tag: the camera and the HUD should keep
/// every one of them in clear view. It projects each target's box onto the screen at the end of
/// every frame and tests it against the panels' last laid-out rectangles. Window only.
/// </summary>
internal sealed class HudOverlapWatch : ISceneSystem
{
    /// <summary>The beasts, the swimming targets and the god of wealth.</summary>
    public static readonly string[] TargetTags = ["jy", "jcc", "jg", "jql", "jl", "YZyu", "YZniu", "YZhg", "CS1", "CS2", "CS3", "CS4", "CS5", "CaiShen"];

    /// <summary>The HUD's own panels and controls (not pop-ups, not the modal advert offer).</summary>
    public static readonly string[] PanelPaths =
        ["Canvas/WalletPanel", "Canvas/MoneyPanel", "Canvas/XpPanel", "Canvas/RegenPanel", "Canvas/EnergyPanel", "Canvas/TapHint",
         "Canvas/PowerPanel", "Canvas/FireButton", "Canvas/MoveBGImage", "Canvas/AimCaption", "Canvas/AdvertOffer/YesButton"];

    private readonly List<UiElement> _panels = new();
    private readonly List<SceneObject> _found = new();
    private readonly List<Collider> _colliders = new();
    private bool _attached;

    /// <summary>Frames with the tag's target under a panel, by tag.</summary>
    public SortedDictionary<string, int> FramesByTag { get; } = new(StringComparer.Ordinal);

    /// <summary>Frames with some target under the panel, by the panel's name.</summary>
    public SortedDictionary<string, int> FramesByPanel { get; } = new(StringComparer.Ordinal);

    public int FramesWatched { get; private set; }

    /// <summary>How far below the tap hint its stock of taps is drawn, in reference pixels.</summary>
    public const float TapStockDepth = 30f;

    public static HudOverlapWatch Attach(Scene scene)
    {
        var w = scene.GetSystem<HudOverlapWatch>();
        if (w != null) return w;
        w = new HudOverlapWatch();
        scene.AddSystem(w);
        return w;
    }

    public void OnFrameEnd(Scene scene)
    {
        if (!_attached)
        {
            _attached = true;
            foreach (var p in PanelPaths)
                if (scene.FindByPath(p)?.GetComponent<UiElement>() is { } e) _panels.Add(e);
        }
        var cam = scene.MainCamera;
        if (cam == null || scene.ScreenSize.X <= 0) return;
        FramesWatched++;
        var scale = scene.FindByName("Canvas")?.GetComponent<UiCanvas>()?.ScaleFor(scene.ScreenSize) ?? 1f;
        foreach (var tag in TargetTags)
        {
            _found.Clear();
            scene.FindAllByTag(tag, _found);
            var hit = false;
            foreach (var o in _found)
            {
                if (!ScreenBox(o, cam, scene.ScreenSize, out var box)) continue;
                foreach (var e in _panels)
                {
                    if (!e.Owner.ActiveInHierarchy) continue;
                    var r = e.LastRect;
                    if (r.Width <= 0 || r.Height <= 0) continue;
                    if (e.Owner.Name == "TapHint") r = r with { Height = r.Height + TapStockDepth * scale };
                    if (!Overlap(box, r)) continue;
                    if (!hit) FramesByTag[tag] = FramesByTag.GetValueOrDefault(tag) + 1;
                    hit = true;
                    FramesByPanel[e.Owner.Name] = FramesByPanel.GetValueOrDefault(e.Owner.Name) + 1;
                }
            }
        }
    }

    /// <summary>The screen rectangle round an object's colliders, when it is in front of the camera.</summary>
    private bool ScreenBox(SceneObject o, CameraComponent cam, Vector2 screen, out ScreenRect box)
    {
        box = default;
        _colliders.Clear();
        o.GetComponents(_colliders);
        if (_colliders.Count == 0) return false;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in _colliders)
        {
            var b = c.Bounds;
            for (var i = 0; i < 8; i++)
            {
                var w = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = cam.WorldToScreenPoint(w, screen);
                if (p.Z <= 0 || float.IsNaN(p.X)) return false;
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        // Off the screen altogether: not under anything.
        if (max.X < 0 || max.Y < 0 || min.X > screen.X || min.Y > screen.Y) return false;
        box = new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        return true;
    }

    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
