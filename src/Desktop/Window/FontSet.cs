using System.Numerics;
using CoinPusher.Engine;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// The game's CJK font, rasterised at a few sizes (raylib draws glyphs at the size they were
/// loaded at); text is drawn with the nearest size at or above the asked one. Only the glyphs of
/// the committed subset are loaded, and the count is checked: a font that falls back to the
/// built-in ASCII font is reported.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const string RelativePath = "content/fonts/NotoSansSC-Subset.otf";
    private static readonly int[] Sizes = [18, 28, 40, 56, 80, 112];

    private readonly Font[] _fonts;
    private readonly bool _own;

    public int GlyphsAsked { get; }
    public int GlyphsLoaded { get; }
    public bool Ok { get; }
    public Font Largest => _fonts[^1];

    private FontSet(Font[] fonts, bool own, int asked, int loaded, bool ok)
    {
        _fonts = fonts;
        _own = own;
        GlyphsAsked = asked;
        GlyphsLoaded = loaded;
        Ok = ok;
    }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, RelativePath);

    /// <summary>Loads the font; logs one line with the glyph count (the smoke test reads it).</summary>
    public static FontSet Load(GameLog log, string? path = null)
    {
        path ??= DefaultPath;
        int[] codepoints;
        try
        {
            codepoints = FontCmap.ReadCodepoints(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Error($"font {path} cannot be read ({e.Message}); texts fall back to the built-in font");
            return Fallback(0);
        }
        var fonts = new Font[Sizes.Length];
        var minLoaded = int.MaxValue;
        for (var i = 0; i < Sizes.Length; i++)
        {
            fonts[i] = Raylib.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
            minLoaded = Math.Min(minLoaded, fonts[i].GlyphCount);
            Raylib.GenTextureMipmaps(ref fonts[i].Texture);
            Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Trilinear);
        }
        var ok = minLoaded == codepoints.Length && fonts[0].Texture.Id != Raylib.GetFontDefault().Texture.Id;
        var line = $"font: {Path.GetFileName(path)}, {minLoaded} of {codepoints.Length} glyphs loaded at {Sizes.Length} sizes";
        if (ok) log.Info(line);
        else log.Error(line + " (the font did not load; texts fall back to the built-in font)");
        if (!ok)
        {
            foreach (var f in fonts) Raylib.UnloadFont(f);
            return Fallback(codepoints.Length);
        }
        return new FontSet(fonts, true, codepoints.Length, minLoaded, true);
    }

    private static FontSet Fallback(int asked)
    {
        var d = Raylib.GetFontDefault();
        return new FontSet([d], false, asked, d.GlyphCount, false);
    }

    /// <summary>The loaded font for a pixel height.</summary>
    public Font For(float pixels)
    {
        if (_fonts.Length == 1) return _fonts[0];
        for (var i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixels * 0.95f) return _fonts[i];
        return _fonts[^1];
    }

    /// <summary>The width of a text's first line in pixels at a height (no allocation).</summary>
    public float Measure(string text, float pixels) => MeasureLine(text, 0, pixels, out _);

    /// <summary>The width of the line starting at <paramref name="start"/>; <paramref name="next"/> is where the next line starts (or the text's length).</summary>
    public float MeasureLine(string text, int start, float pixels, out int next)
    {
        var font = For(pixels);
        var scale = pixels / font.BaseSize;
        var w = 0f;
        var i = start;
        for (; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            if (cp == '\n') { i++; break; }
            if (cp == '\r') continue;
            w += Advance(font, cp) * scale;
        }
        next = i;
        return w;
    }

    /// <summary>Draws the first line of a text with its top-left corner at a point (no allocation).</summary>
    public void Draw(string text, Vector2 at, float pixels, Color color) => DrawLine(text, 0, at, pixels, color);

    /// <summary>Draws the line that starts at <paramref name="start"/>.</summary>
    public void DrawLine(string text, int start, Vector2 at, float pixels, Color color)
    {
        var font = For(pixels);
        var scale = pixels / font.BaseSize;
        var x = at.X;
        for (var i = start; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            if (cp == '\n') break;
            if (cp == '\r') continue;
            if (cp != ' ') Raylib.DrawTextCodepoint(font, cp, new Vector2(x, at.Y), pixels, color);
            x += Advance(font, cp) * scale;
        }
    }

    private static unsafe float Advance(Font font, int cp)
    {
        var idx = Raylib.GetGlyphIndex(font, cp);
        var g = font.Glyphs[idx];
        return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[idx].Width;
    }

    private static int NextCodepoint(string s, ref int i)
    {
        var c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, s[i]);
        }
        return c;
    }

    public void Dispose()
    {
        if (!_own) return;
        foreach (var f in _fonts) Raylib.UnloadFont(f);
    }
}
