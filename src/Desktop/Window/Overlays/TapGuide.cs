using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// A press that met no tap zone (it fell on a coin, on the cabinet or on empty space) used to do
/// nothing at all. Now it ticks softly, and the press box's outline lights up for a moment with the
/// hint's words over it, so the player sees where a press drops a coin. The game's press is
/// unchanged: this only listens to <see cref="PressStats"/>.
/// </summary>
internal sealed class TapGuide
{
    private const double Life = 1.3;

    private readonly Scene _scene;
    private readonly FontSet _fonts;
    private readonly IAudioOutput? _audio;
    private readonly AudioPlayer _voice = new() { volume = 0.5f };
    private PressStats? _presses;
    private SceneObject? _zone;
    private BoxCollider? _box;
    private string _hint = "";
    private double _seen = double.NegativeInfinity;
    private double _shownAt = double.NegativeInfinity;
    private Vector2 _from;

    public TapGuide(Scene scene, FontSet fonts, IAudioOutput? audio)
    {
        _scene = scene;
        _fonts = fonts;
        _audio = audio;
    }

    /// <summary>Whether the outline is showing (tests, screenshots).</summary>
    public bool Showing => _scene.Time.UnscaledNow - _shownAt < Life;

    public void Update()
    {
        if (_presses == null)
        {
            _presses = _scene.GetSystem<PressStats>();
            _zone = _scene.FindByTag("GameController")?.GetComponent<GameManagerScript>()?.tapHereZone;
            _box = TapPressBox.Of(_zone);
            _hint = _scene.FindByPath("Canvas/TapHint")?.GetComponent<TextLabel>()?.text ?? "";
            if (_presses != null) _seen = _presses.LastMissAt;
            return;
        }
        if (_presses.LastMissAt <= _seen) return;
        _seen = _presses.LastMissAt;
        _shownAt = _scene.Time.UnscaledNow;
        _from = _presses.LastMissPoint;
        if (_audio != null && GameSounds.Library.Find(GameSounds.TapMiss) is { } clip) _audio.Play(_voice, clip);
    }

    public void Draw(float scale)
    {
        var t = _scene.Time.UnscaledNow - _shownAt;
        if (t < 0 || t >= Life || _zone == null || _box == null || _scene.MainCamera is not { } cam) return;
        Span<Vector3> corners = stackalloc Vector3[4];
        TapPressBox.Corners(_zone, _box, corners);
        Span<Vector2> p = stackalloc Vector2[4];
        var centre = Vector2.Zero;
        for (var i = 0; i < 4; i++)
        {
            var sp = cam.WorldToScreenPoint(corners[i], _scene.ScreenSize);
            if (sp.Z <= 0) return;
            p[i] = new Vector2(sp.X, sp.Y);
            centre += p[i] * 0.25f;
        }
        var a = (float)Math.Clamp((Life - t) / 0.4, 0, 1);
        var pulse = 0.5f + 0.5f * MathF.Cos((float)t * 12f);
        var line = new Color((byte)255, (byte)236, (byte)140, (byte)(255 * a * (0.6f + 0.4f * pulse)));
        var fill = new Color((byte)255, (byte)215, (byte)80, (byte)(70 * a));
        // Both windings: raylib draws only counter-clockwise triangles, and the box may come either way round.
        Raylib.DrawTriangle(p[0], p[1], p[2], fill); Raylib.DrawTriangle(p[0], p[2], p[1], fill);
        Raylib.DrawTriangle(p[0], p[2], p[3], fill); Raylib.DrawTriangle(p[0], p[3], p[2], fill);
        var w = MathF.Max(2f, 4f * scale);
        for (var i = 0; i < 4; i++) Raylib.DrawLineEx(p[i], p[(i + 1) % 4], w, line);
        // A line from the missed press to the box's middle.
        var toward = Vector2.Lerp(_from, centre, (float)Math.Clamp(t / 0.25, 0, 1));
        Raylib.DrawLineEx(_from, toward, MathF.Max(2f, 3f * scale), new Color((byte)255, (byte)236, (byte)140, (byte)(180 * a)));
        Raylib.DrawCircleV(_from, 6f * MathF.Max(scale, 0.6f), new Color((byte)255, (byte)236, (byte)140, (byte)(200 * a)));
        if (_hint.Length == 0) return;
        var tp = MathF.Max(16f, 28f * scale);
        var tw = _fonts.Measure(_hint, tp);
        var at = new Vector2(centre.X - tw * 0.5f, centre.Y - tp * 0.55f);
        TextOutline.Draw(_fonts, _hint, at, tp, new Color((byte)255, (byte)248, (byte)220, (byte)(255 * a)), new Color((byte)70, (byte)8, (byte)6, (byte)(230 * a)), MathF.Max(1.5f, 2f * scale));
    }
}
