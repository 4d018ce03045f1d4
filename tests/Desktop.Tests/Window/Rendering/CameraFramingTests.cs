/*
 * Builds a real game scene for each window shape, applies CameraFraming, and projects 3D boxes to
 * pixels to compare them with the window and the HUD panels. InWindow owns the scene: it creates
 * it, runs one frame, sets the screen size, lays out the HUD, hands all three to the test's
 * callback and cleans up afterwards. The HUD is applied before the framing, which takes it as
 * input. Overlap is judged on upright bounding rectangles, which is stricter than comparing the
 * drawn shapes.
 */
using System.Numerics;
using CoinPusher.Desktop.Window;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Tests.Window;

/// <summary>At every window shape, the board's front edge, the god and the spaces where the beasts and the swimming targets move are seen whole, and under no HUD panel; the cannon stands clear of the front edge wherever it aims.</summary>
public class CameraFramingTests
{
    // Wide, square and tall windows, from the smallest the program opens to large ones.
    public static TheoryData<int, int> WindowShapes => new()
    {
        { 1280, 720 }, { 1920, 1080 }, { 2560, 1440 }, { 640, 360 }, { 800, 600 }, { 1024, 768 }, { 720, 720 }, { 500, 800 }, { 1080, 1920 },
    };

    /// <summary>A fresh game after its first frame, its HUD laid out for a window of this size (not yet framed).</summary>
    private static void InWindow(int width, int height, Action<Scene, Vector2, HudLayout> check)
    {
        // A new folder for each run keeps saved progress from another run out of the scene, and
        // the fixed seed makes the random choices repeatable.
        var data = Path.Combine(Path.GetTempPath(), "coin-pusher-frame-" + Guid.NewGuid().ToString("N"));
        var scene = GameHost.Create(new GameHostOptions { DataFolder = data, Seed = 1, LogToConsole = false });
        try
        {
            scene.Frame(1f / 60f);
            var screen = new Vector2(width, height);
            scene.ScreenSize = screen;
            var hud = new HudLayout(scene);
            hud.Apply(screen);
            check(scene, screen, hud);
        }
        finally
        {
            // The log is disposed before the folder goes, since a file still held open there could
            // make the delete fail.
            scene.Log.Dispose();
            Directory.Delete(data, true);
        }
    }

    [Theory]
    [MemberData(nameof(WindowShapes))]
    public void Every_target_s_space_is_in_view_and_clear_of_the_HUD(int width, int height)
    {
        InWindow(width, height, (scene, screen, hud) =>
        {
            new CameraFraming(scene, hud).Apply(screen);
            // The panels' LastRect values are read below, so the layout has to run for this screen
            // size first.
            UiSystem.Of(scene).Layout(screen);
            var cam = scene.MainCamera!;
            // Paths that are not found, or whose object is inactive, are dropped: a hidden panel
            // covers nothing.
            var panels = HudOverlapWatch.PanelPaths
                .Select(p => (p, e: scene.FindByPath(p)?.GetComponent<UiElement>()))
                .Where(x => x.e != null && x.e.Owner.ActiveInHierarchy)
                .Select(x => (x.p, r: x.e!.LastRect)).ToList();
            // Guards against an empty or wrong list, with which the overlap checks below would
            // pass without testing anything.
            Assert.Contains(panels, x => x.p.EndsWith("YesButton", StringComparison.Ordinal));
            foreach (var (min, max) in CameraFraming.Keep)
            {
                // The bounds start inverted, so the first corner sets both of them.
                var lo = new Vector2(float.MaxValue);
                var hi = new Vector2(float.MinValue);
                // The three bits of i pick min or max on X, Y and Z. For example i = 5 (binary
                // 101) gives max.X, min.Y, max.Z.
                for (var i = 0; i < 8; i++)
                {
                    var w = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                    var p = cam.WorldToScreenPoint(w, screen);
                    // A point behind the camera has no meaningful screen position, so its X and Y
                    // must not enter the bounds.
                    Assert.True(p.Z > 0);
                    lo = Vector2.Min(lo, new Vector2(p.X, p.Y));
                    hi = Vector2.Max(hi, new Vector2(p.X, p.Y));
                }
                Assert.True(lo.X >= 0 && lo.Y >= 0 && hi.X <= width && hi.Y <= height, $"the box {min}..{max} reaches out of the {width}x{height} window: {lo}..{hi}");
                foreach (var (path, r) in panels)
                {
                    // The tap hint is treated as taller than its rectangle, by a depth that grows
                    // with the HUD scale.
                    var tapStock = path.EndsWith("TapHint", StringComparison.Ordinal) ? HudOverlapWatch.TapStockDepth * hud.Scale(screen) : 0f;
                    // The comparisons are strict, so rectangles that only share an edge do not
                    // overlap: a box ending at x = 100 passes beside a panel starting at 100.
                    var overlaps = lo.X < r.X + r.Width && r.X < hi.X && lo.Y < r.Y + r.Height + tapStock && r.Y < hi.Y;
                    Assert.False(overlaps, $"the box {min}..{max} ({lo}..{hi}) is under {path} {r} at {width}x{height}");
                }
            }
        });
    }

    [Theory]
    [MemberData(nameof(WindowShapes))]
    public void The_cannon_covers_no_part_of_the_front_edge_at_any_aim_and_its_muzzle_is_in_view(int width, int height)
    {
        InWindow(width, height, (scene, screen, hud) =>
        {
            var cam = scene.MainCamera!;
            // Read before Apply turns the camera. Forward.Y is -1 when looking straight down, so a
            // steeper view means a smaller value; the 1e-4 below absorbs rounding when the pitch
            // is unchanged.
            var scenePitch = cam.Owner.Forward.Y;
            new CameraFraming(scene, hud).Apply(screen);
            // It looks down at least as steeply as the scene's camera, and not straight down.
            Assert.InRange(cam.Owner.Forward.Y, -0.95f, scenePitch + 1e-4f);
            var (lipMin, lipMax) = CameraFraming.Keep[0];
            var (lipLo, lipHi) = CameraFraming.ScreenBox(cam, screen, CameraFraming.Corners(lipMin, lipMax));
            var stick = scene.FindByName("Canvas")!.FindChild(MoveHand.JoystickName)!.GetComponent<Joystick>()!;
            var visuals = new List<ShapeVisual>();
            scene.FindByName(CameraFraming.CannonName)!.GetComponentsInChildren(visuals, true);
            // Makes sure that the barrel is among the measured parts; without it the cannon could
            // pass by being measured too small.
            Assert.Contains(visuals, v => v.shape == GameShapes.CannonBarrel);
            foreach (var aim in new[] { Vector2.Zero, Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY, new(0.7f, 0.7f), new(-0.7f, 0.7f), new(0.7f, -0.7f), new(-0.7f, -0.7f) })
            {
                // The centred aim goes in as a push of 1e-4, because zero is what the next call
                // sends to let go. No frame runs afterwards, so the aim must reach the cannon's
                // transforms within these calls.
                stick.DriveByStick(aim == Vector2.Zero ? new Vector2(0f, 1e-4f) : aim);
                stick.DriveByStick(Vector2.Zero);
                var corners = new List<Vector3>();
                foreach (var v in visuals)
                {
                    // System.Numerics applies the leftmost matrix first: the unit shape is scaled,
                    // moved to its centre, then placed in the world. Each part's own Local comes
                    // before all three.
                    var m = Matrix4x4.CreateScale(v.size) * Matrix4x4.CreateTranslation(v.center) * v.Owner.LocalToWorld;
                    foreach (var part in scene.Shapes.For(v.shape))
                        corners.AddRange(CameraFraming.Corners(new Vector3(-0.5f), new Vector3(0.5f)).Select(c => Vector3.Transform(c, part.Local * m)));
                }
                var (lo, hi) = CameraFraming.ScreenBox(cam, screen, corners);
                var covers = lo.X < lipHi.X && lipLo.X < hi.X && lo.Y < lipHi.Y && lipLo.Y < hi.Y;
                Assert.False(covers, $"aimed {aim}, the cannon ({lo}..{hi}) stands over the front edge ({lipLo}..{lipHi}) at {width}x{height}");
                var muzzle = cam.WorldToScreenPoint(scene.FindByName("FPonit")!.Position, screen);
                Assert.True(muzzle.Z > 0 && muzzle.X is > 0 && muzzle.X < width && muzzle.Y > 0 && muzzle.Y < height,
                    $"aimed {aim}, the muzzle is off the {width}x{height} window at {muzzle}");
            }
        });
    }
}
