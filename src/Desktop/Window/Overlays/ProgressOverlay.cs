/*
 * Keeps the player informed of progress by polling the scene's ProgressScript once per frame and
 * drawing what it reports. Update runs first: it applies the unlocked looks, takes the next
 * announcement when the toast slot is free and notes a changed notice. Draw then only paints from
 * that state, working out ages from the start times Update stored, so both must read the same
 * unscaled clock. Without a ProgressScript, both do nothing.
 */
using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// The player's progress on the board: each goal, daily goal and set is announced as it is earned
/// (a set with a flourish), the title earned shows under the level, the one-line notice of a
/// progress file that could not be read, and the looks the sets unlock (<see cref="Cosmetics"/>).
/// </summary>
internal sealed class ProgressOverlay
{
    public const float ToastSeconds = 3.5f;
    public const float NoticeSeconds = 20f;

    private readonly Scene _scene;
    private readonly FontSet _fonts;
    private readonly Cosmetics _looks;
    private UiElement? _xpPanel;
    private Announcement? _current;
    /// <summary>
    /// Unscaled time at which _current was taken; the toast's fade and its expiry both count from
    /// it.
    /// </summary>
    private double _since;
    private string? _notice;
    private double _noticeSince;

    public ProgressOverlay(Scene scene, FontSet fonts)
    {
        _scene = scene;
        _fonts = fonts;
        _looks = new Cosmetics(scene);
    }

    /// <summary>The looks the sets unlock, applied to the scene before it is drawn.</summary>
    public Cosmetics Looks => _looks;

    /// <summary>Before drawing: the unlocked looks and the next announcement.</summary>
    public void Update()
    {
        var progress = ProgressScript.For(_scene);
        if (progress == null) return;
        _looks.Apply(progress.Data, _scene.Time.UnscaledNow);
        var now = _scene.Time.UnscaledNow;
        // The slot is tested before TryTake, so an announcement is taken only when it can be shown
        // and the others wait their turn. A waiting one replaces an expired toast in the same
        // call; with none waiting, the branch below empties the slot.
        if ((_current == null || now - _since > ToastSeconds) && progress.TryTake(out var next))
        {
            _current = next;
            _since = now;
        }
        else if (_current != null && now - _since > ToastSeconds) _current = null;
        // Compared by value, so an unchanged notice keeps its age, while new text restarts the
        // full showing time.
        if (progress.Notice != _notice)
        {
            _notice = progress.Notice;
            _noticeSince = now;
        }
    }

    public void Draw(Vector2 screen)
    {
        var progress = ProgressScript.For(_scene);
        if (progress == null) return;
        var s = MathF.Min(screen.X / 1280f, screen.Y / 720f);
        // Text stops shrinking at 0.55: a 640x720 window gives s = 0.5, but text is sized with
        // 0.55.
        var legible = MathF.Max(s, 0.55f);
        DrawTitle(progress.Data, legible);
        DrawNotice(screen, s, legible);
        if (_current is { } a) DrawToast(screen, a, (float)(_scene.Time.UnscaledNow - _since), legible);
    }

    private void DrawTitle(ProgressData p, float s)
    {
        var title = Goals.TitleOf(p);
        if (title == null) return;
        // Looked up until found, then kept. A panel with no width yet gives no place to draw, so
        // the title is skipped for that frame.
        _xpPanel ??= _scene.FindByPath("Canvas/XpPanel")?.GetComponent<UiElement>();
        if (_xpPanel == null) return;
        var r = _xpPanel.LastRect;
        if (r.Width <= 0) return;
        // In the level's panel, on the level's row, between the level and the XP numbers.
        var px = MathF.Min(18f * s, r.Height * 0.3f);
        var w = _fonts.Measure(title, px);
        // Text width is taken as proportional to its size: a title 200 wide in a 300 wide panel
        // may take 120, so px is multiplied by 0.6.
        if (w > r.Width * 0.4f) { px *= r.Width * 0.4f / w; w = r.Width * 0.4f; }
        var at = new Vector2(r.X + (r.Width - w) * 0.5f, r.Y + r.Height * 0.36f - px * 0.5f);
        Raylib.DrawRectangleRounded(new Rectangle(at.X - 8f * s, at.Y - 2f * s, w + 16f * s, px * 1.3f + 4f * s), 0.5f, 6, new Color(60, 6, 8, 200));
        _fonts.Draw(title, at, px, new Color(255, 215, 110, 255));
    }

    private void DrawNotice(Vector2 screen, float s, float legible)
    {
        if (_notice == null) return;
        var age = (float)(_scene.Time.UnscaledNow - _noticeSince);
        // Returning once the fade is over also keeps alpha from going negative below. At age 20.75
        // alpha is 0.5.
        if (age > NoticeSeconds + 1.5f) return;
        var alpha = age <= NoticeSeconds ? 1f : 1f - (age - NoticeSeconds) / 1.5f;
        var px = 20f * legible;
        var w = _fonts.Measure(_notice, px);
        if (w > screen.X - 20f) { px *= (screen.X - 20f) / w; w = screen.X - 20f; }
        // Under the save's own notice line.
        var at = new Vector2(MathF.Max(8f, (screen.X - w) * 0.5f), 206f * s);
        var pad = 8f * s;
        Raylib.DrawRectangleRec(new Rectangle(at.X - pad, at.Y - pad * 0.6f, w + 2 * pad, px + pad * 1.2f), new Color(40, 4, 6, (int)(220 * alpha)));
        _fonts.Draw(_notice, at, px, new Color(255, 214, 120, (int)(255 * alpha)));
    }

    private void DrawToast(Vector2 screen, Announcement a, float t, float s)
    {
        // Fades in over 0.2 s and out over the last 0.4 s: t = 0.1 and t = 3.3 both give 0.5. The
        // clamp holds 1 in between and 0 past the end.
        var fade = Math.Clamp(MathF.Min(t / 0.2f, (ToastSeconds - t) / 0.4f), 0f, 1f);
        // The flourish depends on the announcement's wording: text that no longer starts with this
        // prefix gets the plain card.
        var set = a.Text.StartsWith("集齐", StringComparison.Ordinal);
        var px = 26f * s;
        var sub = 19f * s;
        var w = MathF.Max(_fonts.Measure(a.Text, px), _fonts.Measure(a.Detail, sub)) + 40f * s;
        w = MathF.Min(w, screen.X - 16f);
        var h = px * 1.3f + sub * 1.4f + 24f * s;
        var centre = new Vector2(screen.X * 0.5f, screen.Y * 0.36f);
        var box = new Rectangle(centre.X - w * 0.5f, centre.Y - h * 0.5f, w, h);
        if (set)
        {
            // The flourish of a completed set: golden rings spreading out and sparks around the card.
            for (var i = 0; i < 3; i++)
            {
                // The rings run a third of a cycle apart; at t = 1 their k is 0.9, 0.23 and 0.57.
                // Alpha reaches zero as k nears 1, which hides the jump back to the small radius.
                var k = (t * 0.9f + i / 3f) % 1f;
                var rad = w * 0.35f + k * w * 0.5f;
                Raylib.DrawRing(centre, rad, rad + 4f * s, 0, 360, 64, new Color(255, 215, 90, (int)(160 * (1 - k) * fade)));
            }
            for (var i = 0; i < 12; i++)
            {
                var ang = i * MathF.Tau / 12f + t * 1.5f;
                // Twelve sparks 30 degrees apart circle on an ellipse half as high as it is wide,
                // each bobbing in its own phase.
                var rad = w * 0.55f + MathF.Sin(t * 6f + i) * 10f * s;
                Raylib.DrawCircleV(centre + new Vector2(MathF.Cos(ang), MathF.Sin(ang) * 0.5f) * rad, 4f * s, new Color(255, 240, 160, (int)(230 * fade)));
            }
        }
        // Drawn after the flourish so the card covers its middle and the text stays readable.
        Raylib.DrawRectangleRounded(box, 0.3f, 8, new Color(110, 14, 14, (int)(235 * fade)));
        Raylib.DrawRectangleRoundedLinesEx(box, 0.3f, 8, 3f * s, new Color(255, 215, 100, (int)(255 * fade)));
        DrawCentred(a.Text, box.Y + 10f * s, px, box, new Color(255, 225, 120, (int)(255 * fade)));
        DrawCentred(a.Detail, box.Y + 14f * s + px * 1.3f, sub, box, new Color(255, 240, 210, (int)(255 * fade)));
    }

    private void DrawCentred(string text, float y, float px, Rectangle box, Color c)
    {
        // Shrinks text to leave 8 pixels on each side, needed when the card was capped to the
        // screen's width.
        var w = _fonts.Measure(text, px);
        var max = box.Width - 16f;
        if (w > max) { px *= max / w; w = max; }
        _fonts.Draw(text, new Vector2(box.X + (box.Width - w) * 0.5f, y), px, c);
    }
}
