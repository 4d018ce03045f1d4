using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// A kind's picture on its book page, from the look its template has in the game: a coin is its
/// disc in its colour with the character on its face, a prize its block with its colour and mark, a
/// beast or a target the colour of its body with the first character of its name. Until the kind is
/// won it is a dark silhouette.
/// </summary>
internal static class KindIcon
{
    private static readonly Color Silhouette = new(38, 18, 18, 255);

    /// <summary>The template's first visible shape (the object's own, else its first child's that has one).</summary>
    public static ShapeVisual? LookOf(Scene scene, BookKind kind)
    {
        if (!scene.Templates.TryGetValue(kind.Template, out var t)) return null;
        return First(t);
    }

    private static ShapeVisual? First(SceneObject o)
    {
        var v = o.GetComponent<ShapeVisual>();
        if (v != null && v.visible) return v;
        foreach (var c in o.Children)
        {
            var found = First(c);
            if (found != null) return found;
        }
        return null;
    }

    public static void Draw(Scene scene, FontSet f, BookKind kind, Vector2 centre, float r, bool won)
    {
        var look = LookOf(scene, kind);
        var color = won && look != null ? UiRenderer.ToColor(look.color with { W = 1f }) : Silhouette;
        var mark = look != null && look.glyph.Length > 0 ? look.glyph : kind.Name[..1];
        var markColor = won && look != null && look.glyph.Length > 0 ? UiRenderer.ToColor(look.glyphColor with { W = 1f }) : new Color(255, 240, 200, 255);
        var round = kind.Group is BookGroup.Coin || kind.Tag == "CoinStandard" || look?.shape is ShapeKind.Cylinder or ShapeKind.Coin;
        if (round || kind.Group is BookGroup.Beast or BookGroup.Target)
        {
            Raylib.DrawCircleV(centre, r, color);
            Raylib.DrawRing(centre, r * 0.82f, r * 0.9f, 0, 360, 48, won ? new Color(255, 230, 150, 200) : new Color(70, 40, 40, 255));
        }
        else
        {
            var rect = new Rectangle(centre.X - r, centre.Y - r * 0.8f, r * 2f, r * 1.6f);
            Raylib.DrawRectangleRounded(rect, 0.35f, 6, color);
            Raylib.DrawRectangleRoundedLinesEx(rect, 0.35f, 6, 2f, won ? new Color(255, 230, 150, 200) : new Color(70, 40, 40, 255));
        }
        if (!won)
        {
            var q = "?";
            var qpx = r * 1.1f;
            f.Draw(q, new Vector2(centre.X - f.Measure(q, qpx) * 0.5f, centre.Y - qpx * 0.55f), qpx, new Color(120, 80, 70, 255));
            return;
        }
        var px = r * 1.0f;
        f.Draw(mark, new Vector2(centre.X - f.Measure(mark, px) * 0.5f, centre.Y - px * 0.55f), px, markColor);
    }
}
