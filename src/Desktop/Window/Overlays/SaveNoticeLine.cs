using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// One line at the top of the board, under the tap hint, when the save could not be read or was set aside, naming
/// where the copy is. It stays for a while and then fades: the log keeps it too.
/// </summary>
internal sealed class SaveNoticeLine(FontSet fonts)
{
    public const float ShownSeconds = 20f;
    public const float FadeSeconds = 1.5f;

    private string? _text;
    private double _since;

    public void Draw(Scene scene, Vector2 screen)
    {
        var notice = SaveManagerScript.For(scene)?.Notice;
        if (notice != _text)
        {
            _text = notice;
            _since = scene.Time.UnscaledNow;
        }
        if (_text == null) return;
        var age = (float)(scene.Time.UnscaledNow - _since);
        if (age > ShownSeconds + FadeSeconds) return;
        var alpha = age <= ShownSeconds ? 1f : 1f - (age - ShownSeconds) / FadeSeconds;

        // Never under 12 px: a tall window's width alone would make it unreadable.
        var s = MathF.Max(0.62f, MathF.Min(screen.X / 1280f, screen.Y / 720f));
        var px = 20f * s;
        var w = fonts.Measure(_text, px);
        var at = new Vector2(MathF.Max(8f * s, (screen.X - w) * 0.5f), 172f * s);
        var pad = 8f * s;
        Raylib.DrawRectangleRec(new Rectangle(at.X - pad, at.Y - pad * 0.6f, w + 2 * pad, px + pad * 1.2f), new Color(40, 4, 6, (int)(220 * alpha)));
        fonts.Draw(_text, at, px, new Color(255, 214, 120, (int)(255 * alpha)));
    }
}
