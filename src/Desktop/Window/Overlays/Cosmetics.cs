using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// The looks that completed sets unlock, put on the scene's shapes before they are drawn: a coin
/// face (the plain coins carry an ingot's 宝 in red), a jade cabinet trim, a chasing pattern on the
/// cabinet's bulbs. Only colours and marks change; nothing the game plays with.
/// </summary>
internal sealed class Cosmetics
{
    public const string CoinGlyph = "宝";
    public static readonly Vector4 CoinGlyphColor = new(0.72f, 0.08f, 0.05f, 1f);
    public static readonly Vector4 JadeTrim = new(0.22f, 0.72f, 0.48f, 1f);

    private readonly Scene _scene;
    private bool _coinFace, _trim;
    private readonly List<ShapeVisual> _bulbs = new();
    private readonly List<(ShapeVisual V, Vector4 Color, float Emissive)> _bulbBase = new();
    private readonly List<SceneObject> _coins = new();
    private bool _lights;
    private double _nextCheck;

    public Cosmetics(Scene scene) => _scene = scene;

    public bool CoinFace => _coinFace;
    public bool Trim => _trim;
    public bool Lights => _lights;

    public void Apply(ProgressData p, double now)
    {
        if (now >= _nextCheck)
        {
            _nextCheck = now + 0.5;
            if (!_coinFace && p.Unlocked(Cosmetic.CoinFace)) SetCoinFace();
            // Coins made since (from the template) carry it already; restored and live ones are set here.
            if (_coinFace) RecolourLiveCoins();
            if (!_trim && p.Unlocked(Cosmetic.CabinetTrim)) SetTrim();
            if (!_lights && p.Unlocked(Cosmetic.LightPattern)) FindBulbs();
        }
        if (_lights) Chase(now);
    }

    private void SetCoinFace()
    {
        _coinFace = true;
        if (_scene.Templates.TryGetValue("CoinStandard", out var t) && t.GetComponent<ShapeVisual>() is { } v)
        {
            v.glyph = CoinGlyph;
            v.glyphColor = CoinGlyphColor;
        }
    }

    private void RecolourLiveCoins()
    {
        _coins.Clear();
        _scene.FindAllByTag("CoinStandard", _coins);
        foreach (var c in _coins)
            if (c.GetComponent<ShapeVisual>() is { } v && v.glyph != CoinGlyph)
            {
                v.glyph = CoinGlyph;
                v.glyphColor = CoinGlyphColor;
            }
    }

    /// <summary>The cabinet's trims: the bands on the frame and the rails' and walls' edges.</summary>
    public static bool IsTrim(SceneObject o) =>
        o.Name.StartsWith("Trim", StringComparison.Ordinal) || o.Name.Contains("Band", StringComparison.Ordinal) || o.Name.EndsWith("Rim", StringComparison.Ordinal);

    private void SetTrim()
    {
        _trim = true;
        foreach (var root in _scene.Roots) Recolour(root);
    }

    private static void Recolour(SceneObject o)
    {
        if (IsTrim(o) && o.GetComponent<ShapeVisual>() is { } v) v.color = JadeTrim with { W = v.color.W };
        foreach (var c in o.Children) Recolour(c);
    }

    private void FindBulbs()
    {
        _lights = true;
        var dressing = _scene.FindByName("Dressing");
        if (dressing == null) return;
        foreach (var c in dressing.Children)
            if (c.Name.StartsWith("Bulb", StringComparison.Ordinal) && c.GetComponent<ShapeVisual>() is { } v)
            {
                _bulbs.Add(v);
                _bulbBase.Add((v, v.color, v.emissive));
            }
    }

    /// <summary>A light running up both sides of the cabinet, one bulb after another.</summary>
    private void Chase(double now)
    {
        for (var i = 0; i < _bulbBase.Count; i++)
        {
            var (v, color, emissive) = _bulbBase[i];
            var k = i % 9;
            var phase = (float)((now * 1.6 - k * 0.11) % 1.0);
            var on = MathF.Max(0f, 1f - phase * 4f);
            v.emissive = MathF.Min(1f, emissive * 0.35f + on);
            v.color = Vector4.Lerp((color * 0.55f) with { W = color.W }, new Vector4(1f, 0.95f, 0.7f, color.W), on);
        }
    }
}
