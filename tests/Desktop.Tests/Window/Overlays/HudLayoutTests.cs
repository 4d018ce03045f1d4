/*
 * Lays out the real game's HUD at a range of window sizes and checks the resulting rectangles and
 * text sizes in pixels. RealScene builds the game and steps one frame; each test then calls
 * HudLayout.Apply and after it UiSystem.Layout, because the measures read are those of the last
 * layout. Overlap is the rectangle test behind the check of the panels.
 */
using System.Numerics;
using CoinPusher.Desktop.Window;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Tests.Window;

/// <summary>The game's HUD laid out at the window shapes players use: nothing overlaps, nothing leaves the screen.</summary>
public class HudLayoutTests
{
    // The HUD's boxes that must never cover one another.
    private static readonly string[] Panels =
        ["Canvas/WalletPanel", "Canvas/MoneyPanel", "Canvas/XpPanel", "Canvas/RegenPanel", "Canvas/EnergyPanel", "Canvas/TapHint",
         "Canvas/PowerPanel", "Canvas/FireButton", "Canvas/MoveBGImage", "Canvas/AdvertOffer/YesButton"];

    /// <summary>
    /// The caller owns what comes back: it disposes the scene's log, then deletes the folder named
    /// by data.
    /// </summary>
    private static Scene RealScene(out string data)
    {
        data = Path.Combine(Path.GetTempPath(), "coin-pusher-hud-" + Guid.NewGuid().ToString("N"));
        var scene = GameHost.Create(new GameHostOptions { DataFolder = data, Seed = 1, LogToConsole = false });
        scene.Frame(1f / 60f);
        return scene;
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(720, 720)]
    [InlineData(500, 800)]
    [InlineData(1080, 1920)]
    public void The_panels_fit_the_window_without_covering_one_another(int width, int height)
    {
        var scene = RealScene(out var data);
        try
        {
            var screen = new Vector2(width, height);
            var hud = new HudLayout(scene);
            hud.Apply(screen);
            UiSystem.Of(scene).Layout(screen);
            // A path that no longer leads to an element throws here, so a renamed panel cannot
            // drop out of the check unnoticed.
            var rects = Panels.Select(p => (p, r: scene.FindByPath(p)!.GetComponent<UiElement>()!.LastRect)).ToArray();
            // The right and bottom edges get half a pixel for rounding; the left and top edges get
            // none.
            foreach (var (p, r) in rects)
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f,
                    $"{p} at {r} leaves the {width}x{height} window");
            // Starting j at i + 1 compares each pair once and no panel with itself: ten panels
            // make 45 pairs.
            for (var i = 0; i < rects.Length; i++)
                for (var j = i + 1; j < rects.Length; j++)
                    Assert.False(Overlap(rects[i].r, rects[j].r), $"{rects[i].p} {rects[i].r} and {rects[j].p} {rects[j].r} overlap at {width}x{height}");
        }
        finally
        {
            scene.Log.Dispose();
            Directory.Delete(data, true);
        }
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(500, 800)]
    [InlineData(720, 720)]
    [InlineData(1080, 1920)]
    public void No_text_of_the_HUD_is_smaller_than_12_pixels(int width, int height)
    {
        var scene = RealScene(out var data);
        try
        {
            var screen = new Vector2(width, height);
            new HudLayout(scene).Apply(screen);
            var items = UiSystem.Of(scene).Layout(screen);
            // Pop-up templates and hidden offers are not drawn; buttons carry text too.
            var labels = items.Where(it => it.Element is TextLabel or Button && it.Element.Owner.ActiveInHierarchy).ToList();
            // Without this, a filter that matched nothing would let the loop below pass with no
            // text checked.
            Assert.NotEmpty(labels);
            foreach (var it in labels)
            {
                var size = it.Element is TextLabel t ? t.fontSize : ((Button)it.Element).fontSize;
                // The font size is in layout units and Scale turns it into pixels: size 20 at
                // scale 0.6 is 12 px and just passes.
                Assert.True(size * it.Scale >= 12f, $"{it.Element.Owner.Path} is drawn at {size * it.Scale:0.0} px at {width}x{height}");
            }
        }
        finally
        {
            scene.Log.Dispose();
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: one ending at x
    /// 100 and one starting at 100 pass.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
