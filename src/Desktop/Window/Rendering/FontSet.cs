using System.Numerics;
using System.Runtime.InteropServices;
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
    public const string RelativePath = "Content/fonts/NotoSansSC-Subset.otf";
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

    /// <summary>
    /// The glyphs of every size, rasterised and packed into one image with its mipmaps without
    /// the GPU, so all of it runs on workers while the scene loads and the window opens; the
    /// window's thread only uploads the finished image.
    /// </summary>
    internal sealed unsafe class Rasterised
    {
        public string Path = "";
        public int[] Codepoints = [];
        public string? Error;
        public GlyphInfo*[] Glyphs = new GlyphInfo*[Sizes.Length];
        public Rectangle*[] Recs = new Rectangle*[Sizes.Length];
        /// <summary>Every size and the white patch, gray and alpha, all mip levels; native memory of ours (or none).</summary>
        public Image Atlas;
        public bool Complete;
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
            var images = new Image[Sizes.Length];
            Parallel.For(0, Sizes.Length, i =>
            {
                fixed (byte* data = bytes)
                fixed (int* cps = r.Codepoints)
                {
                    var glyphs = Raylib.LoadFontData(data, bytes.Length, Sizes[i], cps, r.Codepoints.Length, FontType.Default);
                    if (glyphs == null) return;
                    Rectangle* recs = null;
                    images[i] = Raylib.GenImageFontAtlas(glyphs, &recs, r.Codepoints.Length, Sizes[i], GlyphPadding, 0);
                    if (images[i].Data != null && images[i].Format != PixelFormat.UncompressedGrayAlpha)
                        Raylib.ImageFormat(ref images[i], PixelFormat.UncompressedGrayAlpha);
                    r.Glyphs[i] = glyphs;
                    r.Recs[i] = recs;
                }
            });
            r.Complete = true;
            for (var i = 0; i < Sizes.Length; i++) r.Complete &= r.Glyphs[i] != null && r.Recs[i] != null && images[i].Data != null;
            if (r.Complete) r.Atlas = Pack(images, r);
            foreach (var img in images)
                if (img.Data != null) Raylib.UnloadImage(img);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            r.Error = e.Message;
            r.Complete = false;
        }
        return r;
    }

    private const int GlyphPadding = 4;
    private const int WhitePatch = 16;

    /// <summary>
    /// Puts every size's glyphs under a white patch, one below the other, moves the sizes' glyph
    /// rectangles to their place, and adds the mip levels (2 × 2 averages, as the driver's own
    /// mipmaps would be), laid out one after the other as raylib uploads them.
    /// </summary>
    private static unsafe Image Pack(Image[] images, Rasterised r)
    {
        var width = WhitePatch;
        var height = WhitePatch;
        foreach (var img in images)
        {
            width = Math.Max(width, img.Width);
            height += img.Height + 2;
        }
        var levels = 1;
        long bytes = 0;
        for (int w = width, h = height; ; levels++)
        {
            bytes += (long)w * h * 2;
            if (w == 1 && h == 1) break;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        var data = (byte*)NativeMemory.Alloc((nuint)bytes);
        var top = new Span<byte>(data, width * height * 2);
        // Gray is white everywhere (the glyphs are white, their coverage is alpha), so averaging
        // a glyph's edge with the empty space around it does not darken it.
        for (var i = 0; i < top.Length; i += 2)
        {
            top[i] = 255;
            top[i + 1] = 0;
        }
        for (var y = 0; y < WhitePatch; y++) top.Slice(y * width * 2, WhitePatch * 2).Fill(255);
        var at = WhitePatch + 2;
        for (var i = 0; i < images.Length; i++)
        {
            var row = images[i].Width * 2;
            var src = (byte*)images[i].Data;
            for (var y = 0; y < images[i].Height; y++)
                new ReadOnlySpan<byte>(src + y * row, row).CopyTo(top.Slice((at + y) * width * 2, row));
            for (var g = 0; g < r.Codepoints.Length; g++) r.Recs[i][g].Y += at;
            at += images[i].Height + 2;
        }
        var level = data;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            var w2 = Math.Max(1, w / 2);
            var h2 = Math.Max(1, h / 2);
            var next = level + (long)w * h * 2;
            HalveLevel(level, w, h, next, w2, h2);
            level = next;
            w = w2;
            h = h2;
        }
        return new Image { Data = data, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha };
    }

    private static unsafe void HalveLevel(byte* src, int w, int h, byte* dst, int w2, int h2)
    {
        var s = (nint)src;
        var d = (nint)dst;
        Parallel.For(0, h2, y =>
        {
            var y0 = Math.Min(2 * y, h - 1);
            var y1 = Math.Min(2 * y + 1, h - 1);
            var r0 = (byte*)s + (long)y0 * w * 2;
            var r1 = (byte*)s + (long)y1 * w * 2;
            var o = (byte*)d + (long)y * w2 * 2;
            for (var x = 0; x < w2; x++)
            {
                var x0 = Math.Min(2 * x, w - 1) * 2;
                var x1 = Math.Min(2 * x + 1, w - 1) * 2;
                o[x * 2] = (byte)((r0[x0] + r0[x1] + r1[x0] + r1[x1] + 2) >> 2);
                o[x * 2 + 1] = (byte)((r0[x0 + 1] + r0[x1 + 1] + r1[x0 + 1] + r1[x1 + 1] + 2) >> 2);
            }
        });
    }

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
        var complete = r.Error == null && r.Complete && r.Atlas.Data != null;
        var loaded = complete ? r.Codepoints.Length : 0;
        var line = $"font: {System.IO.Path.GetFileName(r.Path)}, {loaded} of {r.Codepoints.Length} glyphs loaded at {Sizes.Length} sizes";
        if (!complete)
        {
            log.Error(line + " (the font did not load; texts fall back to the built-in font)");
            for (var i = 0; i < Sizes.Length; i++)
            {
                if (r.Glyphs[i] != null) Raylib.UnloadFontData(r.Glyphs[i], r.Codepoints.Length);
                if (r.Recs[i] != null) Raylib.MemFree(r.Recs[i]);
            }
            if (r.Atlas.Data != null) NativeMemory.Free(r.Atlas.Data);
            return Fallback(r.Codepoints.Length);
        }
        // Every size's glyphs and a white patch in one texture, and raylib draws its shapes
        // from the white patch: panels, bars and texts of the whole interface then go to the
        // GPU in one batch instead of one per change of texture.
        var shared = Raylib.LoadTextureFromImage(r.Atlas);
        NativeMemory.Free(r.Atlas.Data);
        r.Atlas = default;
        Raylib.SetTextureFilter(shared, TextureFilter.Trilinear);
        var fonts = new Font[Sizes.Length];
        for (var i = 0; i < Sizes.Length; i++)
            fonts[i] = new Font { BaseSize = Sizes[i], GlyphCount = r.Codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = r.Glyphs[i], Recs = r.Recs[i], Texture = shared };
        Raylib.SetShapesTexture(shared, new Rectangle(WhitePatch * 0.25f, WhitePatch * 0.25f, WhitePatch * 0.5f, WhitePatch * 0.5f));
        log.Info(line);
        return new FontSet(fonts, true, r.Codepoints.Length, loaded, true);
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

    /// <summary>
    /// The width of a text's first line in pixels at a height (no allocation), in the language shown
    /// (<see cref="UiText"/>); a text shown with a second language line measures its wider line.
    /// </summary>
    public float Measure(string text, float pixels)
    {
        var shown = UiText.Show(text);
        var w = MeasureLine(shown, 0, pixels, out var next);
        if (ReferenceEquals(shown, text)) return w;
        while (next < shown.Length) w = MathF.Max(w, MeasureLine(shown, next, pixels, out next));
        return w;
    }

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

    /// <summary>
    /// Draws the first line of a text with its top-left corner at a point (no allocation), in the
    /// language shown; a text shown with a second language line gets it drawn under the first.
    /// </summary>
    public void Draw(string text, Vector2 at, float pixels, Color color)
    {
        var shown = UiText.Show(text);
        if (ReferenceEquals(shown, text))
        {
            DrawLine(text, 0, at, pixels, color);
            return;
        }
        var widest = Measure(text, pixels);
        for (var start = 0; start < shown.Length;)
        {
            var w = MeasureLine(shown, start, pixels, out var next);
            // The lines are centred on one another, within the width Measure gave.
            DrawLine(shown, start, new Vector2(at.X + (widest - w) * 0.5f, at.Y), pixels, color);
            if (next <= start) break;
            start = next;
            at.Y += pixels * 1.15f;
        }
    }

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
