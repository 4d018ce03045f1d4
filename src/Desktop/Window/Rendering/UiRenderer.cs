using System.Numerics;
using CoinPusher.Engine;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>Draws the laid-out user interface over the scene, in the game's font. No allocation per frame.</summary>
internal sealed class UiRenderer
{
    private readonly FontSet _fonts;

    public UiRenderer(FontSet fonts) => _fonts = fonts;

    public void Draw(Scene scene, Vector2 screen)
    {
        var ui = scene.GetSystem<UiSystem>();
        if (ui == null) return;
        var items = ui.Layout(screen);
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Alpha <= 0.003f || IsPopUpTemplate(it.Element.Owner)) continue;
            switch (it.Element)
            {
                case UiImage img: DrawImage(img, it); break;
                case Slider s: DrawSlider(s, it); break;
                case Button b: DrawButton(b, it, ui); break;
                case Joystick j: DrawJoystick(j, it); break;
                case TextLabel t: DrawLabel(t.text, t.fontSize * it.Scale * it.Zoom, t.alignment, t.color, t.shadow, it.Rect, it.Alpha, it.Flash); break;
            }
        }
    }

    /// <summary>
    /// A pop-up template stays in the interface (the game copies it by name) but is never meant
    /// to be seen: only its copies, which have their removal scheduled, are drawn.
    /// </summary>
    private static bool IsPopUpTemplate(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var comps = p.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is PopupFloat) return p.Scene?.ScheduledRemoval(p) == null;
        }
        return false;
    }

    private static Rectangle R(in ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    public static Color ToColor(Vector4 c, float alpha = 1f, float flash = 0f)
    {
        if (flash > 0) c = Vector4.Lerp(c, new Vector4(1, 1, 1, c.W), Math.Clamp(flash, 0f, 1f));
        return new Color(
            (byte)Math.Clamp(c.X * 255f + 0.5f, 0f, 255f),
            (byte)Math.Clamp(c.Y * 255f + 0.5f, 0f, 255f),
            (byte)Math.Clamp(c.Z * 255f + 0.5f, 0f, 255f),
            (byte)Math.Clamp(c.W * alpha * 255f + 0.5f, 0f, 255f));
    }

    private static void Fill(in ScreenRect r, ImageShape shape, Color c)
    {
        switch (shape)
        {
            case ImageShape.Circle:
                Raylib.DrawCircleV(r.Center, MathF.Min(r.Width, r.Height) * 0.5f, c);
                break;
            case ImageShape.Rounded:
                Raylib.DrawRectangleRounded(R(r), Roundness(r), 8, c);
                break;
            default:
                Raylib.DrawRectangleRec(R(r), c);
                break;
        }
    }

    private static void Border(in ScreenRect r, ImageShape shape, float width, Color c)
    {
        if (width <= 0 || c.A == 0) return;
        switch (shape)
        {
            case ImageShape.Circle:
                var rad = MathF.Min(r.Width, r.Height) * 0.5f;
                Raylib.DrawRing(r.Center, rad - width, rad, 0, 360, 48, c);
                break;
            case ImageShape.Rounded:
                Raylib.DrawRectangleRoundedLinesEx(R(r), Roundness(r), 8, width, c);
                break;
            default:
                Raylib.DrawRectangleLinesEx(R(r), width, c);
                break;
        }
    }

    // Corners of about 12 px whatever the size.
    private static float Roundness(in ScreenRect r) => Math.Clamp(24f / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);

    private static void DrawImage(UiImage img, in UiDrawItem it)
    {
        Fill(it.Rect, img.shape, ToColor(img.color, it.Alpha, it.Flash));
        Border(it.Rect, img.shape, img.borderWidth * it.Scale, ToColor(img.borderColor, it.Alpha));
    }

    private static void DrawSlider(Slider s, in UiDrawItem it)
    {
        var r = it.Rect;
        Raylib.DrawRectangleRounded(R(r), 1f, 8, ToColor(s.backColor, it.Alpha));
        var f = Math.Clamp(s.Normalized, 0f, 1f);
        if (f <= 0) return;
        var fill = s.direction switch
        {
            SliderDirection.RightToLeft => new ScreenRect(r.X + r.Width * (1 - f), r.Y, r.Width * f, r.Height),
            SliderDirection.BottomToTop => new ScreenRect(r.X, r.Y + r.Height * (1 - f), r.Width, r.Height * f),
            SliderDirection.TopToBottom => new ScreenRect(r.X, r.Y, r.Width, r.Height * f),
            _ => new ScreenRect(r.X, r.Y, r.Width * f, r.Height),
        };
        Raylib.DrawRectangleRounded(R(fill), 1f, 8, ToColor(s.fillColor, it.Alpha, it.Flash));
    }

    private void DrawButton(Button b, in UiDrawItem it, UiSystem ui)
    {
        var r = it.Rect;
        if (b.IsPressed) r = r.ScaledAbout(new Vector2(0.5f), new Vector2(0.96f));
        Fill(r, b.shape, ToColor(b.CurrentColor, it.Alpha, it.Flash));
        var selected = ReferenceEquals(ui.Selected, b.Owner);
        Border(r, b.shape, (selected ? 3f : 1.5f) * it.Scale, ToColor(selected ? b.selectedBorderColor : new Vector4(1f, 0.8f, 0.4f, 0.6f), it.Alpha));
        if (b.text.Length > 0) DrawLabel(b.text, b.fontSize * it.Scale * it.Zoom, TextAlign.Center, b.textColor, true, r, it.Alpha, 0f);
    }

    private static void DrawJoystick(Joystick j, in UiDrawItem it)
    {
        var r = it.Rect;
        var c = r.Center;
        var rad = MathF.Min(r.Width, r.Height) * 0.5f;
        Raylib.DrawCircleV(c, rad, ToColor(j.backColor, it.Alpha));
        Raylib.DrawRing(c, rad - 2f * it.Scale, rad, 0, 360, 48, ToColor(j.knobColor, it.Alpha * 0.6f));
        var reach = j.RadiusPixels(r, it.Scale);
        // Let go, the knob stays where the cannon's aim stays: the last aim reported.
        var shown = j.Value != Vector2.Zero ? j.Value : j.KeptAim;
        var knob = c + new Vector2(shown.X, -shown.Y) * reach * 0.75f;
        var knobR = MathF.Min(r.Width, r.Height) * j.knobSize * 0.5f;
        // The rest position, faint, and a line from it to the knob: how far off centre the aim is.
        Raylib.DrawCircleV(c, 4f * it.Scale, ToColor(j.knobColor, it.Alpha * 0.5f));
        if (shown != Vector2.Zero) Raylib.DrawLineEx(c, knob, 3f * it.Scale, ToColor(j.knobColor, it.Alpha * 0.45f));
        Raylib.DrawCircleV(knob, knobR, ToColor(j.knobColor, it.Alpha, j.IsDragging ? 0.25f : 0f));
    }

    /// <summary>Draws a text inside a rectangle: lines split at '\n', centred vertically, aligned horizontally.</summary>
    public void DrawLabel(string text, float pixels, TextAlign align, Vector4 color, bool shadow, in ScreenRect r, float alpha, float flash)
    {
        if (string.IsNullOrEmpty(text) || pixels < 1f) return;
        var shown = UiText.Show(text);
        if (!ReferenceEquals(shown, text))
        {
            // Another language's text may be longer than the box the Chinese was laid out for: it shrinks to fit.
            text = shown;
            var widest = 0f;
            for (var start = 0; start < text.Length;)
            {
                widest = MathF.Max(widest, _fonts.MeasureLine(text, start, pixels, out var next));
                if (next <= start) break;
                start = next;
            }
            if (widest > r.Width && widest > 0) pixels = MathF.Max(1f, pixels * r.Width / widest);
            // And a second line (the English under a kept Chinese text) shares the box's height.
            var rows = 1;
            foreach (var c in text) if (c == '\n') rows++;
            var tall = pixels * (1f + (rows - 1) * 1.2f);
            if (rows > 1 && tall > r.Height * 1.15f) pixels = MathF.Max(1f, pixels * r.Height * 1.15f / tall);
        }
        var lines = 1;
        foreach (var c in text) if (c == '\n') lines++;
        var lineHeight = pixels * 1.2f;
        var y = r.Y + (r.Height - (lines - 1) * lineHeight - pixels) * 0.5f;
        var shadowColor = ToColor(new Vector4(0.15f, 0.02f, 0.02f, 0.8f), alpha * color.W);
        var main = ToColor(color, alpha, flash);
        for (var start = 0; start < text.Length || start == 0; y += lineHeight)
        {
            var w = _fonts.MeasureLine(text, start, pixels, out var next);
            var x = align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - w,
                _ => r.X + (r.Width - w) * 0.5f,
            };
            if (shadow) _fonts.DrawLine(text, start, new Vector2(x + pixels * 0.06f, y + pixels * 0.06f), pixels, shadowColor);
            _fonts.DrawLine(text, start, new Vector2(x, y), pixels, main);
            if (next <= start) break;
            start = next;
        }
    }
}
