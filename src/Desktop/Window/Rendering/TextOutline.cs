using System.Numerics;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>Text with a dark outline round every glyph, so that it reads on gold coins and on red lacquer alike.</summary>
internal static class TextOutline
{
    private static readonly Vector2[] Around =
    [
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1),
        new(-0.71f, -0.71f), new(0.71f, -0.71f), new(-0.71f, 0.71f), new(0.71f, 0.71f),
    ];

    public static void Draw(FontSet fonts, string text, Vector2 at, float pixels, Color fill, Color outline, float width)
    {
        foreach (var d in Around) fonts.Draw(text, at + d * width, pixels, outline);
        fonts.Draw(text, at, pixels, fill);
    }
}
