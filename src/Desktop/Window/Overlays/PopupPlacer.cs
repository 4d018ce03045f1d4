using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// Moves each coin and amount pop-up to where its gain happened: the scoring point (or the tap
/// point, the caught target) projected to the screen, the coin pop-up just left of it and the
/// amount just right. Gains with no place (free coins, adverts) rise under their balance's
/// panel. Pop-ups of a burst stack into a rising column instead of piling up. The texts are left as the game
/// wrote them; only where the copy sits changes.
/// </summary>
internal sealed class PopupPlacer
{
    private const float LineHeight = 46f;     // reference pixels between stacked pop-ups
    private const float SideOffset = 78f;     // coin pop-up left, amount right of the point
    private const float Lift = 40f;           // start a little above the point itself
    private const double BurstGap = 0.35;     // seconds between pop-ups of one burst

    private readonly Scene _scene;
    private GameManagerScript? _game;
    private SceneObject? _canvas;
    private UiCanvas? _canvasUi;
    private bool _attached;

    private struct Pending
    {
        public SceneObject Copy;
        public Vector3? Point;
        public bool Money;
    }

    private readonly Pending[] _pending = new Pending[64];
    private int _pendingCount;


    public PopupPlacer(Scene scene) => _scene = scene;

    /// <summary>Pop-ups placed since the start (for checks).</summary>
    public int PlacedCount { get; private set; }

    private void Attach()
    {
        _attached = true;
        _game = _scene.FindByTag("GameController")?.GetComponent<GameManagerScript>();
        _canvas = _scene.FindByName("Canvas");
        _canvasUi = _canvas?.GetComponent<UiCanvas>();
        // Heard after the game's own displays, which made the pop-up copy.
        if (_game != null) _game.BalanceChanged += OnBalance;
    }

    /// <summary>Before the scene's first frame (the game's start hook may already pay out).</summary>
    public void Prepare()
    {
        if (!_attached) Attach();
    }

    private void OnBalance(BalanceChange change)
    {
        if (!change.Announced || _canvas == null || _game == null) return;
        var money = change.Kind == BalanceKind.Money;
        if (!money && !(change.Kind == BalanceKind.Coins && change.Passed >= 1)) return;
        var children = _canvas.Children;
        if (children.Count == 0) return;
        var copy = children[^1];
        var template = money ? _game.Addtextobj : _game.AddCointext;
        if (template == null || copy == template || copy.Name != template.Name) return;
        if (_pendingCount == _pending.Length) return;
        _pending[_pendingCount++] = new Pending { Copy = copy, Point = change.WorldPoint, Money = money };
    }

    /// <summary>After the scene's frame: places the pop-ups made in it, before they are first drawn.</summary>
    public void Update(Vector2 screen)
    {
        if (!_attached) Attach();
        if (_pendingCount == 0) return;
        var scale = _canvasUi?.ScaleFor(screen) ?? 1f;
        var refScreen = screen / MathF.Max(scale, 1e-4f);
        for (var i = 0; i < _pendingCount; i++)
        {
            var p = _pending[i];
            _pending[i] = default;
            if (p.Copy.IsRemoved || p.Copy.Scene == null) continue;
            var label = p.Copy.GetComponent<TextLabel>();
            if (label == null) continue;
            var start = Where(p, screen, scale, refScreen);
            var pop = p.Copy.GetComponent<PopupFloat>();
            var rise = pop?.riseSpeed ?? 0f;
            start = Stack(start, p.Money, rise, refScreen, out var depth);
            if (pop != null) pop.staggerPixels = 0f;
            // Deep in a burst the pop-ups are smaller, so a cascade stays a column, not a wall.
            if (depth >= 2) label.fontSize *= depth >= 5 ? 0.62f : 0.78f;
            label.anchorMin = label.anchorMax = Vector2.Zero;
            label.pivot = new Vector2(0.5f, 0.5f);
            label.offset = start;
            PlacedCount++;
        }
        _pendingCount = 0;
    }

    private Vector2 Where(in Pending p, Vector2 screen, float scale, Vector2 refScreen)
    {
        var side = p.Money ? SideOffset : -SideOffset;
        if (p.Point is Vector3 w && _scene.MainCamera is { } cam && cam.HasOwnerInScene())
        {
            var s = cam.WorldToScreenPoint(w, screen);
            if (s.Z > 0 && float.IsFinite(s.X) && float.IsFinite(s.Y))
            {
                // Keep the point far enough from the edges for both pop-ups to stay whole and apart.
                var margin = SideOffset + 100f;
                var x = Math.Clamp(s.X / scale, margin, MathF.Max(margin, refScreen.X - margin));
                return new Vector2(x + side, s.Y / scale - Lift);
            }
        }
        // No place of its own: under the balance's panel.
        var panel = _scene.FindByPath(p.Money ? "Canvas/MoneyPanel" : "Canvas/WalletPanel")?.GetComponent<UiElement>();
        if (panel != null && panel.LastRect.Width > 0)
        {
            var r = panel.LastRect;
            return new Vector2(r.Center.X / scale, (r.Y + r.Height) / scale + LineHeight);
        }
        return new Vector2(refScreen.X * (p.Money ? 0.72f : 0.28f), refScreen.Y * 0.55f);
    }

    private struct Burst
    {
        public double LastAt;
        public float AnchorX, BaseY, TopY;
        public int Count;
    }

    private Burst _coinBurst = new() { LastAt = double.NegativeInfinity };
    private Burst _moneyBurst = new() { LastAt = double.NegativeInfinity };

    /// <summary>
    /// Pop-ups of one kind that follow each other closely are one burst: they form one column
    /// over the point where the burst began, each a line above the one before (which has risen
    /// meanwhile), smaller from the third on. A column that reaches the upper part of the screen
    /// starts again at its foot, where the first ones have long risen away.
    /// </summary>
    private Vector2 Stack(Vector2 start, bool money, float rise, Vector2 refScreen, out int depth)
    {
        ref var b = ref money ? ref _moneyBurst : ref _coinBurst;
        var now = _scene.Time.Now;
        var since = now - b.LastAt;
        if (since > BurstGap)
        {
            b.AnchorX = start.X;
            b.BaseY = MathF.Max(start.Y, 60f);
            b.TopY = b.BaseY;
            b.Count = 0;
            b.LastAt = now;
            depth = 0;
            return new Vector2(b.AnchorX, b.BaseY);
        }
        b.Count++;
        depth = b.Count;
        var line = LineHeight * (depth >= 5 ? 0.62f : depth >= 2 ? 0.78f : 1f);
        var top = b.TopY - rise * (float)since;
        var y = MathF.Min(b.BaseY, top + 0f) - line;
        if (y < refScreen.Y * 0.22f) y = b.BaseY;
        b.TopY = y;
        b.LastAt = now;
        // A slight zig-zag reads as coins tumbling in.
        var x = b.AnchorX + ((depth & 1) == 0 ? -10f : 10f);
        return new Vector2(x, y);
    }
}
