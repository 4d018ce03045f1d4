using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// What the window adds to the cannon: the path the next lucky coin will fly (from the muzzle,
/// the aim, the launch speed and gravity the game itself uses) with a mark on what it will meet,
/// and the energy gauge's count, its five thresholds with the beast each summons, the next
/// beast's name and a fanfare when one arrives. It reads the game and changes nothing.
/// The path is worked out before the scene's frame (physics may be queried then), drawn after.
/// </summary>
internal sealed class CannonOverlay
{
    /// <summary>The five beasts of the energy cycle, in order: tag and name.</summary>
    public static readonly (string Tag, string Name)[] Beasts = GameKinds.Table.Beasts.Select(b => (b.Tag, b.Name)).ToArray();

    public const string NextPrefix = "下一只 ";
    public const string Arrived = "吉祥兽驾到";
    public const string CycleDone = "新一轮";

    private readonly Scene _scene;
    private readonly FontSet _fonts;
    private readonly IAudioOutput? _audio;
    private readonly AudioPlayer _voice = new() { volume = 0.9f };
    private readonly ShotPath _path = new();
    private readonly string[] _nextTexts = new string[Beasts.Length];
    private bool _attached;
    private GameManagerScript? _game;
    private Slider? _gauge;
    private int _shownCount = -1;
    private string _countText = "";
    private int _lastCount;
    private int _arrived = -1;
    private double _arrivedAt = double.NegativeInfinity;

    public CannonOverlay(Scene scene, FontSet fonts, IAudioOutput? audio)
    {
        _scene = scene;
        _fonts = fonts;
        _audio = audio;
        for (var i = 0; i < Beasts.Length; i++) _nextTexts[i] = NextPrefix + Beasts[i].Name;
    }

    /// <summary>The path last worked out.</summary>
    public ShotPath Path => _path;

    private void Attach()
    {
        _attached = true;
        _game = _scene.FindByTag("GameController")?.GetComponent<GameManagerScript>();
        _gauge = _game?.nengliang;
        _lastCount = _game?.EnergyCount ?? 0;
        _controls.Clear();
        foreach (var path in ControlPaths)
            if (_scene.FindByPath(path)?.GetComponent<UiElement>() is { } e) _controls.Add(e);
    }

    // The controls the gauge's beast names must not lie over (the layout may put one beside the gauge).
    private static readonly string[] ControlPaths = ["Canvas/FireButton", "Canvas/MoveBGImage", "Canvas/PowerPanel", "Canvas/AdvertOffer/YesButton"];
    private readonly List<UiElement> _controls = new();

    /// <summary>How much of a column beside the gauge the controls cover, in square pixels (0: free), off-screen counted as covered.</summary>
    private float Covered(ScreenRect column, Vector2 screen)
    {
        var off = MathF.Max(0f, -column.X) + MathF.Max(0f, column.X + column.Width - screen.X);
        var covered = off * column.Height;
        foreach (var c in _controls)
        {
            if (!c.Owner.ActiveInHierarchy) continue;
            var r = c.LastRect;
            var w = MathF.Min(column.X + column.Width, r.X + r.Width) - MathF.Max(column.X, r.X);
            var h = MathF.Min(column.Y + column.Height, r.Y + r.Height) - MathF.Max(column.Y, r.Y);
            if (w > 0f && h > 0f) covered += w * h;
        }
        return covered;
    }

    /// <summary>Before the scene's frame: flies the next shot through the world as it stands.</summary>
    public void Prepare()
    {
        if (!_attached) Attach();
        _path.Trace(_scene, _game);
    }

    /// <summary>After the scene's frame: a beast that came on with the last shot gets its fanfare.</summary>
    public void Update()
    {
        if (!_attached) Attach();
        if (_game == null) return;
        var count = _game.EnergyCount;
        if (count != _lastCount)
        {
            var arrived = ArrivedWith(_lastCount, count);
            _lastCount = count;
            if (arrived >= 0)
            {
                _arrived = arrived;
                _arrivedAt = _scene.Time.UnscaledNow;
                if (_audio != null && GameSounds.Library.Find(GameSounds.BeastFanfare) is { } clip) _audio.Play(_voice, clip);
            }
        }
    }

    /// <summary>
    /// The beast (its index in <see cref="Beasts"/>) that the shot taking the energy count from
    /// <paramref name="before"/> to <paramref name="after"/> summoned, or −1: a count that passed a
    /// threshold, or went back to 0 from within one shot's price of the last (the golden dragon).
    /// </summary>
    public static int ArrivedWith(int before, int after)
    {
        var t = GameManagerScript.BeastThresholds;
        if (after == 0 && before > t[^1] - 10) return t.Length - 1;
        for (var i = 0; i < t.Length - 1; i++)
            if (before <= t[i] && after > t[i]) return i;
        return -1;
    }

    /// <summary>The predicted path and its mark, over the board and under the interface.</summary>
    public void DrawPath(Vector2 screen, float s)
    {
        var cam = _scene.MainCamera;
        var points = _path.Points;
        if (cam == null || !cam.HasOwnerInScene() || points.Length < 2) return;
        var pulse = 0.5f + 0.5f * MathF.Sin((float)_scene.Time.UnscaledNow * 6f);
        // Beads along the path, every few steps, fading with the distance flown.
        for (var i = 4; i < points.Length; i += 4)
        {
            var p = cam.WorldToScreenPoint(points[i], screen);
            if (!(p.Z > 0.1f)) continue;
            var f = 1f - i / (float)ShotPath.MaxSteps;
            var r = MathF.Max(1.5f, 90f * s / p.Z);
            Raylib.DrawCircleV(new Vector2(p.X, p.Y), r + 1.5f * s, new Color((byte)90, (byte)10, (byte)10, (byte)(150 * f)));
            Raylib.DrawCircleV(new Vector2(p.X, p.Y), r, new Color((byte)255, (byte)228, (byte)120, (byte)(90 + 140 * f)));
        }
        if (!_path.Hit) return;
        var m = cam.WorldToScreenPoint(_path.HitPoint, screen);
        if (!(m.Z > 0.1f)) return;
        var at = new Vector2(m.X, m.Y);
        var hitName = _path.HitName;
        var target = hitName != null;
        var ring = (target ? 16f : 11f) * s * (1f + 0.15f * pulse);
        var gold = target ? new Color(255, 90, 60, 255) : new Color(255, 228, 120, 230);
        Raylib.DrawRing(at, ring - 3f * s, ring, 0, 360, 32, gold);
        Raylib.DrawRing(at, ring * 0.35f - 1.5f * s, ring * 0.35f, 0, 360, 16, gold);
        for (var k = 0; k < 4; k++)
        {
            var dir = new Vector2(MathF.Cos(k * MathF.PI * 0.5f), MathF.Sin(k * MathF.PI * 0.5f));
            Raylib.DrawLineEx(at + dir * ring * 1.15f, at + dir * ring * 1.6f, 2.5f * s, gold);
        }
        if (hitName == null) return;
        var tp = MathF.Max(14f, 22f * s);
        var w = _fonts.Measure(hitName, tp);
        var box = new Rectangle(at.X - w * 0.5f - 8f * s, at.Y - ring * 1.7f - tp - 8f * s, w + 16f * s, tp + 8f * s);
        Raylib.DrawRectangleRounded(box, 0.5f, 8, new Color(60, 6, 8, 210));
        _fonts.Draw(hitName, new Vector2(box.X + 8f * s, box.Y + 3f * s), tp, new Color(255, 236, 170, 255));
    }

    /// <summary>The gauge's count, thresholds and next beast, over its panel; the arrival banner.</summary>
    public void DrawGauge(Vector2 screen, float s)
    {
        if (_game == null || _gauge == null || !_gauge.Owner.ActiveInHierarchy) return;
        var bar = _gauge.LastRect;
        if (bar.Height <= 0f) return;
        var count = _game.EnergyCount;
        var span = MathF.Max(1f, _gauge.maxValue - _gauge.minValue);
        var lp = MathF.Max(12f, 17f * s);
        var next = -1;
        // The names go left of the panel unless a control stands there and the right side is freer.
        var widest = 0f;
        foreach (var b in Beasts) widest = MathF.Max(widest, _fonts.Measure(b.Name, lp));
        var leftColumn = new ScreenRect(bar.X - 26f * s - widest, bar.Y - lp, widest + 8f * s, bar.Height + 2f * lp);
        var rightColumn = new ScreenRect(bar.X + bar.Width + 18f * s, bar.Y - lp, widest + 8f * s, bar.Height + 2f * lp);
        var left = Covered(leftColumn, screen);
        var onRight = left > 0f && Covered(rightColumn, screen) < left;
        for (var i = 0; i < Beasts.Length; i++)
        {
            var t = GameManagerScript.BeastThresholds[i];
            if (next < 0 && count <= t) next = i;
            var y = bar.Y + bar.Height * (1f - Math.Clamp((t - _gauge.minValue) / span, 0f, 1f));
            var passed = count > t;
            var tick = passed ? new Color(255, 236, 170, 255) : new Color(255, 200, 120, 200);
            Raylib.DrawLineEx(new Vector2(bar.X - 6f * s, y), new Vector2(bar.X + bar.Width + 4f * s, y), 2f * s, tick);
            // The beast's name beside the panel, lit once it came this cycle.
            var name = Beasts[i].Name;
            var w = _fonts.Measure(name, lp);
            var x = onRight ? bar.X + bar.Width + 22f * s : bar.X - 22f * s - w;
            var label = new Rectangle(x - 4f * s, y - lp * 0.5f - 2f * s, w + 8f * s, lp + 4f * s);
            var isNext = i == next;
            Raylib.DrawRectangleRounded(label, 0.5f, 6, isNext ? new Color(200, 40, 30, 235) : new Color(40, 4, 6, 200));
            _fonts.Draw(name, new Vector2(x, y - lp * 0.55f), lp, passed ? new Color(255, 215, 90, 255) : isNext ? new Color(255, 250, 235, 255) : new Color(230, 200, 170, 220));
        }
        // The count under the bar.
        if (count != _shownCount)
        {
            _shownCount = count;
            _countText = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        var cp = MathF.Max(12f, 17f * s);
        var cw = _fonts.Measure(_countText, cp);
        var cx = bar.X + bar.Width * 0.5f - cw * 0.5f;
        var cy = bar.Y + bar.Height + 5f * s;
        Raylib.DrawRectangleRounded(new Rectangle(cx - 5f * s, cy - 1f * s, cw + 10f * s, cp + 3f * s), 0.5f, 6, new Color(30, 3, 5, 220));
        _fonts.Draw(_countText, new Vector2(cx, cy), cp, new Color(255, 240, 200, 255));
        if (next >= 0)
        {
            var text = _nextTexts[next];
            var nw = _fonts.Measure(text, cp);
            var nx = MathF.Min(bar.X + bar.Width * 0.5f - nw * 0.5f, screen.X - nw - 6f * s);
            var ny = cy + cp + 6f * s;
            Raylib.DrawRectangleRounded(new Rectangle(nx - 6f * s, ny - 2f * s, nw + 12f * s, cp + 5f * s), 0.5f, 6, new Color(150, 20, 20, 230));
            _fonts.Draw(text, new Vector2(nx, ny), cp, new Color(255, 245, 220, 255));
        }
        DrawArrival(screen, s);
    }

    private void DrawArrival(Vector2 screen, float s)
    {
        var age = (float)(_scene.Time.UnscaledNow - _arrivedAt);
        if (_arrived < 0 || age > 2.6f) return;
        var a = Math.Clamp(MathF.Min(age * 5f, (2.6f - age) * 2.5f), 0f, 1f);
        var grow = 1f + 0.25f * MathF.Max(0f, 1f - age * 4f);
        var tp = 44f * s * grow;
        var sp = 26f * s;
        var name = Beasts[_arrived].Name;
        var w = _fonts.Measure(name, tp);
        var y = screen.Y * 0.36f;
        var band = new Rectangle(0, y - sp - 16f * s, screen.X, tp + sp + 34f * s);
        Raylib.DrawRectangleGradientH((int)band.X, (int)band.Y, (int)(screen.X * 0.5f) + 1, (int)band.Height, new Color(120, 10, 14, 0), new Color((byte)140, (byte)14, (byte)16, (byte)(225 * a)));
        Raylib.DrawRectangleGradientH((int)(screen.X * 0.5f), (int)band.Y, (int)(screen.X * 0.5f) + 1, (int)band.Height, new Color((byte)140, (byte)14, (byte)16, (byte)(225 * a)), new Color(120, 10, 14, 0));
        var sw = _fonts.Measure(Arrived, sp);
        _fonts.Draw(Arrived, new Vector2((screen.X - sw) * 0.5f, y - sp - 8f * s), sp, new Color((byte)255, (byte)225, (byte)150, (byte)(255 * a)));
        _fonts.Draw(name, new Vector2((screen.X - w) * 0.5f, y + 2f * s), tp, new Color((byte)255, (byte)215, (byte)70, (byte)(255 * a)));
        if (_arrived == Beasts.Length - 1)
        {
            var cw = _fonts.Measure(CycleDone, sp * 0.8f);
            _fonts.Draw(CycleDone, new Vector2((screen.X - cw) * 0.5f, y + tp + 8f * s), sp * 0.8f, new Color((byte)255, (byte)240, (byte)210, (byte)(220 * a)));
        }
    }
}
