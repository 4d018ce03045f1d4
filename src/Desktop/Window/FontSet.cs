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

    private Font[] _fonts;
    private bool _own;
    private Task<Rasterised>? _pending;
    private GameLog? _log;

    public int GlyphsAsked { get; private set; }
    public int GlyphsLoaded { get; private set; }
    public bool Ok { get; private set; }
    public Font Largest { get { Ready(); return _fonts[^1]; } }

    private FontSet(Font[] fonts, bool own, int asked, int loaded, bool ok)
    {
        _fonts = fonts;
        _own = own;
        GlyphsAsked = asked;
        GlyphsLoaded = loaded;
        Ok = ok;
    }

    private FontSet(GameLog log, Task<Rasterised> pending)
    {
        _fonts = [];
        _log = log;
        _pending = pending;
    }

    /// <summary>
    /// A font whose glyphs are still being rasterised: it finishes (on this thread, which must
    /// own the window) at its first use, so the game's first frame can run meanwhile.
    /// </summary>
    public static FontSet Deferred(GameLog log, Task<Rasterised> rasterising) => new(log, rasterising);

    /// <summary>Finishes a deferred font now (before the first drawing).</summary>
    public void Ready()
    {
        if (_pending == null) return;
        var done = Load(_log!, _pending);
        _pending = null;
        _log = null;
        _fonts = done._fonts;
        _own = done._own;
        GlyphsAsked = done.GlyphsAsked;
        GlyphsLoaded = done.GlyphsLoaded;
        Ok = done.Ok;
    }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, RelativePath);

    /// <summary>The glyphs of every size, rasterised without the GPU (so it can run while the window opens).</summary>
    internal sealed unsafe class Rasterised
    {
        public string Path = "";
        public int[] Codepoints = [];
        public string? Error;
        public GlyphInfo*[] Glyphs = new GlyphInfo*[Sizes.Length];
        public Rectangle*[] Recs = new Rectangle*[Sizes.Length];
        public Image[] Atlases = new Image[Sizes.Length];
    }

    /// <summary>Starts rasterising the font's sizes on worker threads.</summary>
    public static Task<Rasterised> Rasterise(string? path = null)
    {
        path ??= DefaultPath;
        return Task.Run(() => RasteriseNow(path));
    }

    private static unsafe Rasterised RasteriseNow(string path)
    {
        var r = new Rasterised { Path = path };
        try
        {
            r.Codepoints = FontCmap.ReadCodepoints(path);
            var ext = System.IO.Path.GetExtension(path).ToLowerInvariant();
            // raylib reads only these two as vector fonts; anything else would be its ASCII font.
            if (ext is not (".ttf" or ".otf")) { r.Error = "not a .ttf or .otf file"; return r; }
            var bytes = File.ReadAllBytes(path);
            Parallel.For(0, Sizes.Length, i =>
            {
                fixed (byte* data = bytes)
                fixed (int* cps = r.Codepoints)
                {
                    var glyphs = Raylib.LoadFontData(data, bytes.Length, Sizes[i], cps, r.Codepoints.Length, FontType.Default);
                    if (glyphs == null) return;
                    Rectangle* recs = null;
                    r.Atlases[i] = Raylib.GenImageFontAtlas(glyphs, &recs, r.Codepoints.Length, Sizes[i], GlyphPadding, 0);
                    r.Glyphs[i] = glyphs;
                    r.Recs[i] = recs;
                }
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            r.Error = e.Message;
        }
        return r;
    }

    private const int GlyphPadding = 4;

    /// <summary>Loads the font; logs one line with the glyph count (the smoke test reads it).</summary>
    public static FontSet Load(GameLog log, string? path = null) => Load(log, Rasterise(path));

    /// <summary>Finishes loading a font whose rasterising was started before (needs the window).</summary>
    public static unsafe FontSet Load(GameLog log, Task<Rasterised> rasterising)
    {
        var r = rasterising.GetAwaiter().GetResult();
        if (r.Error != null && r.Codepoints.Length == 0)
        {
            log.Error($"font {r.Path} cannot be read ({r.Error}); texts fall back to the built-in font");
            return Fallback(0);
        }
        var loaded = 0;
        var complete = r.Error == null;
        for (var i = 0; i < Sizes.Length && complete; i++) complete = r.Glyphs[i] != null && r.Atlases[i].Data != null;
        if (complete) loaded = r.Codepoints.Length;
        var line = $"font: {System.IO.Path.GetFileName(r.Path)}, {loaded} of {r.Codepoints.Length} glyphs loaded at {Sizes.Length} sizes";
        if (!complete)
        {
            log.Error(line + " (the font did not load; texts fall back to the built-in font)");
            for (var i = 0; i < Sizes.Length; i++)
            {
                if (r.Glyphs[i] != null) Raylib.UnloadFontData(r.Glyphs[i], r.Codepoints.Length);
                if (r.Recs[i] != null) Raylib.MemFree(r.Recs[i]);
                if (r.Atlases[i].Data != null) Raylib.UnloadImage(r.Atlases[i]);
            }
            return Fallback(r.Codepoints.Length);
        }
        var fonts = new Font[Sizes.Length];
        for (var i = 0; i < Sizes.Length; i++)
            fonts[i] = new Font { BaseSize = Sizes[i], GlyphCount = r.Codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = r.Glyphs[i], Recs = r.Recs[i] };
        ShareOneTexture(fonts, r.Atlases);
        log.Info(line);
        return new FontSet(fonts, true, r.Codepoints.Length, loaded, true);
    }

    /// <summary>
    /// Puts every size's glyphs and a white patch into one texture, and has raylib draw its
    /// shapes from the white patch: panels, bars and texts of the whole interface then go to the
    /// GPU in one batch instead of one per change of texture.
    /// </summary>
    private static unsafe void ShareOneTexture(Font[] fonts, Image[] images)
    {
        const int white = 16;
        var width = white;
        var height = white;
        for (var i = 0; i < fonts.Length; i++)
        {
            Raylib.ImageFormat(ref images[i], PixelFormat.UncompressedR8G8B8A8);
            width = Math.Max(width, images[i].Width);
            height += images[i].Height + 2;
        }
        var pixels = new byte[width * height * 4];
        // The white patch, at the top left.
        for (var y = 0; y < white; y++)
            for (var x = 0; x < white * 4; x++) pixels[y * width * 4 + x] = 255;
        var top = new int[fonts.Length];
        var at = white + 2;
        for (var i = 0; i < fonts.Length; i++)
        {
            top[i] = at;
            var src = (byte*)images[i].Data;
            var row = images[i].Width * 4;
            for (var y = 0; y < images[i].Height; y++)
                new ReadOnlySpan<byte>(src + y * row, row).CopyTo(pixels.AsSpan((at + y) * width * 4, row));
            at += images[i].Height + 2;
            Raylib.UnloadImage(images[i]);
        }
        Texture2D shared;
        fixed (byte* data = pixels)
        {
            var img = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            shared = Raylib.LoadTextureFromImage(img);
        }
        Raylib.GenTextureMipmaps(ref shared);
        Raylib.SetTextureFilter(shared, TextureFilter.Trilinear);
        for (var i = 0; i < fonts.Length; i++)
        {
            fonts[i].Texture = shared;
            for (var g = 0; g < fonts[i].GlyphCount; g++) fonts[i].Recs[g].Y += top[i];
        }
        Raylib.SetShapesTexture(shared, new Rectangle(white * 0.25f, white * 0.25f, white * 0.5f, white * 0.5f));
    }

    private static FontSet Fallback(int asked)
    {
        var d = Raylib.GetFontDefault();
        return new FontSet([d], false, asked, d.GlyphCount, false);
    }

    /// <summary>The loaded font for a pixel height.</summary>
    public Font For(float pixels)
    {
        Ready();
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
        if (_pending != null) Ready();
        if (!_own) return;
        // The sizes share one texture: unload it once, with the last font.
        Raylib.SetShapesTexture(default, default);
        for (var i = 0; i < _fonts.Length; i++)
        {
            var f = _fonts[i];
            if (i < _fonts.Length - 1) f.Texture = default;
            Raylib.UnloadFont(f);
        }
    }
}
