using System.Numerics;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// The characters printed on coin faces, rendered once from the game's font into one texture
/// (8 × 8 cells of 128 pixels) that the coin shader samples.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    public const int Cell = 128;
    public const int PerRow = 8;
    public const int Size = Cell * PerRow;

    private readonly FontSet _fonts;
    // Sized for every cell up front: a glyph seen for the first time mid-game allocates nothing.
    private readonly Dictionary<string, int> _cells = new(PerRow * PerRow, StringComparer.Ordinal);
    private readonly List<string> _pending = new(PerRow * PerRow);
    private RenderTexture2D _target;

    public GlyphAtlas(FontSet fonts)
    {
        _fonts = fonts;
        _target = Raylib.LoadRenderTexture(Size, Size);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
    }

    public Texture2D Texture => _target.Texture;

    /// <summary>The texture rectangle (u, v, du, dv) of a glyph, or false if it is not rendered yet (it will be next frame).</summary>
    public bool TryGet(string glyph, out Vector4 rect)
    {
        rect = default;
        if (string.IsNullOrEmpty(glyph)) return false;
        if (!_cells.TryGetValue(glyph, out var cell))
        {
            if (_cells.Count + _pending.Count >= PerRow * PerRow) return false;
            if (!_pending.Contains(glyph)) _pending.Add(glyph);
            return false;
        }
        if (cell < 0) return false;
        var cx = cell % PerRow;
        var cy = cell / PerRow;
        // Render textures are stored upside down.
        const float f = 1f / PerRow;
        rect = new Vector4(cx * f, 1f - cy * f, f, -f);
        return true;
    }

    /// <summary>Renders glyphs asked for since the last call; outside any other drawing mode.</summary>
    public void Flush()
    {
        if (_pending.Count == 0) return;
        Raylib.BeginTextureMode(_target);
        foreach (var g in _pending)
        {
            var cell = _cells.Count;
            _cells[g] = cell;
            var px = Cell * 0.8f;
            var w = _fonts.Measure(g, px);
            var x = cell % PerRow * Cell + (Cell - w) * 0.5f;
            var y = cell / PerRow * Cell + (Cell - px) * 0.5f - px * 0.04f;
            _fonts.Draw(g, new Vector2(x, y), px, Color.White);
        }
        Raylib.EndTextureMode();
        _pending.Clear();
    }

    public void Dispose() => Raylib.UnloadRenderTexture(_target);
}
