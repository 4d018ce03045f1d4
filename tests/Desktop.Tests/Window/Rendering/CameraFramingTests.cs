using System.Numerics;
using CoinPusher.Desktop.Window;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Tests.Window;

/// <summary>At every window shape, the board's front edge, the god and the spaces where the beasts and the swimming targets move are seen whole, and under no HUD panel.</summary>
public class CameraFramingTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(640, 360)]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(720, 720)]
    [InlineData(500, 800)]
    [InlineData(1080, 1920)]
    public void Every_target_s_space_is_in_view_and_clear_of_the_HUD(int width, int height)
    {
        var data = Path.Combine(Path.GetTempPath(), "coin-pusher-frame-" + Guid.NewGuid().ToString("N"));
        var scene = GameHost.Create(new GameHostOptions { DataFolder = data, Seed = 1, LogToConsole = false });
        try
        {
            scene.Frame(1f / 60f);
            var screen = new Vector2(width, height);
            scene.ScreenSize = screen;
            var hud = new HudLayout(scene);
            hud.Apply(screen);
            new CameraFraming(scene, hud).Apply(screen);
            UiSystem.Of(scene).Layout(screen);
            var cam = scene.MainCamera!;
            var panels = HudOverlapWatch.PanelPaths
                .Select(p => (p, e: scene.FindByPath(p)?.GetComponent<UiElement>()))
                .Where(x => x.e != null && x.e.Owner.ActiveInHierarchy)
                .Select(x => (x.p, r: x.e!.LastRect)).ToList();
            Assert.Contains(panels, x => x.p.EndsWith("YesButton", StringComparison.Ordinal));
            foreach (var (min, max) in CameraFraming.Keep)
            {
                var lo = new Vector2(float.MaxValue);
                var hi = new Vector2(float.MinValue);
                for (var i = 0; i < 8; i++)
                {
                    var w = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                    var p = cam.WorldToScreenPoint(w, screen);
                    Assert.True(p.Z > 0);
                    lo = Vector2.Min(lo, new Vector2(p.X, p.Y));
                    hi = Vector2.Max(hi, new Vector2(p.X, p.Y));
                }
                Assert.True(lo.X >= 0 && lo.Y >= 0 && hi.X <= width && hi.Y <= height, $"the box {min}..{max} reaches out of the {width}x{height} window: {lo}..{hi}");
                foreach (var (path, r) in panels)
                {
                    var tapStock = path.EndsWith("TapHint", StringComparison.Ordinal) ? HudOverlapWatch.TapStockDepth * hud.Scale(screen) : 0f;
                    var overlaps = lo.X < r.X + r.Width && r.X < hi.X && lo.Y < r.Y + r.Height + tapStock && r.Y < hi.Y;
                    Assert.False(overlaps, $"the box {min}..{max} ({lo}..{hi}) is under {path} {r} at {width}x{height}");
                }
            }
        }
        finally
        {
            scene.Log.Dispose();
            Directory.Delete(data, true);
        }
    }
}
