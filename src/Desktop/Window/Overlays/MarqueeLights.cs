using System.Numerics;
using CoinPusher.Engine;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// The marquee bulbs along the rails ("BulbLeft0", "BulbRight3", ...) chase towards the player:
/// every third bulb lit, the pattern stepping along, with a soft halo round each lit one that
/// blooms over the gold. Window only: it sets the bulbs' glow and draws the halos.
/// </summary>
internal sealed class MarqueeLights
{
    public const string Prefix = "Bulb";
    private const float StepsPerSecond = 7f;
    private const float Lit = 1.6f, Dim = 0.12f;

    private readonly Scene _scene;
    private readonly List<(ShapeVisual Look, int Index)> _bulbs = new();
    private bool _attached;
    private int _phase = -1;

    public MarqueeLights(Scene scene) => _scene = scene;

    public int Count => _bulbs.Count;

    private void Attach()
    {
        _attached = true;
        foreach (var o in _scene.AllObjects())
        {
            if (!o.Name.StartsWith(Prefix, StringComparison.Ordinal)) continue;
            var look = o.GetComponent<ShapeVisual>();
            if (look == null) continue;
            // The bulb's number along its rail: the digits at the end of its name.
            var digits = 0;
            while (digits < o.Name.Length && char.IsAsciiDigit(o.Name[o.Name.Length - 1 - digits])) digits++;
            var index = digits > 0 && int.TryParse(o.Name.AsSpan(o.Name.Length - digits), out var n) ? n : _bulbs.Count;
            _bulbs.Add((look, index));
        }
    }

    /// <summary>Whether bulb number <paramref name="index"/> is lit at a step of the chase.</summary>
    public static bool IsLit(int index, int phase) => ((index + phase) % 3 + 3) % 3 == 0;

    public void Update()
    {
        if (!_attached) Attach();
        if (_bulbs.Count == 0) return;
        var phase = (int)MathF.Floor((float)(_scene.Time.UnscaledNow * StepsPerSecond));
        if (phase == _phase) return;
        _phase = phase;
        foreach (var (look, index) in _bulbs) look.emissive = IsLit(index, phase) ? Lit : Dim;
    }

    /// <summary>Halos round the lit bulbs; after the scene, before the interface.</summary>
    public void DrawGlow(Vector2 screen, float s)
    {
        var cam = _scene.MainCamera;
        if (cam == null || !cam.HasOwnerInScene() || _bulbs.Count == 0) return;
        Raylib.BeginBlendMode(BlendMode.Additive);
        foreach (var (look, index) in _bulbs)
        {
            if (!look.visible || !look.Owner.ActiveInHierarchy || !IsLit(index, _phase)) continue;
            var p = cam.WorldToScreenPoint(look.Owner.Position, screen);
            if (!(p.Z > 0.1f)) continue;
            var r = MathF.Max(6f, 260f * s / p.Z);
            Raylib.DrawCircleGradient((int)p.X, (int)p.Y, r, new Color(255, 210, 130, 110), new Color(255, 160, 60, 0));
        }
        Raylib.EndBlendMode();
    }
}
