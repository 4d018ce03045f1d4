using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// Frames the main camera for the window's shape: the board's front edge, the god of wealth and
/// the spaces where the beasts and the swimming targets move all fall inside the part of the window
/// that the HUD leaves free. The camera keeps the scene's direction and field of view; only its
/// place changes (back and up for a tall window, where the width is what limits). Runs when the
/// window's shape changes; a headless run keeps the scene's camera.
/// </summary>
internal sealed class CameraFraming
{
    /// <summary>Boxes that must be seen whole (world units): where things move, widened by their size.</summary>
    public static readonly (Vector3 Min, Vector3 Max)[] Keep =
    [
        // The front edge, where coins spill into the tray, and the back of the board.
        (new(-5.3f, 0f, -5.5f), new(-5.0f, 0.4f, 5.5f)),
        (new(7.5f, 0f, -5.5f), new(8.5f, 3.5f, 5.5f)),
        // The god of wealth: he floats at x -2.35, y 5..7, z -2..1.5.
        (new(-3.2f, 3.6f, -2.8f), new(-1.5f, 8.4f, 2.3f)),
        // The beasts: x 0.8, y 4..10, z -1..1, up to 3 units long.
        (new(-0.7f, 2.5f, -2.5f), new(2.3f, 11.5f, 2.5f)),
        // The gliding targets: x 4, y 3..8, z -7..6, up to 3.8 long.
        (new(2.1f, 2.0f, -8.9f), new(5.9f, 9.0f, 7.9f)),
        // The drifting treasures: x 3, y 3..7, z -8..8, 1.9 across.
        (new(2.6f, 2.0f, -9.0f), new(3.4f, 8.0f, 9.0f)),
    ];

    private readonly Scene _scene;
    private readonly HudLayout _hud;
    private Vector3 _home;
    private bool _haveHome;
    private Vector2 _lastScreen = new(-1, -1);

    public CameraFraming(Scene scene, HudLayout hud)
    {
        _scene = scene;
        _hud = hud;
    }

    /// <summary>Margin kept inside the free area, as a part of its size.</summary>
    public const float Margin = 0.03f;

    public void Apply(Vector2 screen)
    {
        var cam = _scene.MainCamera;
        if (cam == null || !cam.HasOwnerInScene() || screen.X < 1 || screen.Y < 1) return;
        if (!_haveHome)
        {
            _home = cam.Owner.Position;
            _haveHome = true;
        }
        if (screen == _lastScreen) return;
        _lastScreen = screen;
        cam.Owner.Position = Solve(cam, _home, screen, _hud.BoardArea(screen));
    }

    /// <summary>
    /// The camera's place, starting from <paramref name="start"/>, at which every kept box lies inside
    /// <paramref name="area"/>: a few rounds of moving it along its view (to fit the size) and across
    /// it (to centre the picture).
    /// </summary>
    public static Vector3 Solve(CameraComponent cam, Vector3 start, Vector2 screen, ScreenRect area)
    {
        var fwd = cam.Owner.Forward;
        var up = cam.Owner.Up;
        var right = Vector3.Cross(fwd, up);
        var aspect = screen.X / screen.Y;
        var tanHalf = MathF.Tan(cam.fieldOfView * MathF.PI / 360f);
        // The free area in normalised device units (x right, y up), less the margin.
        var mx = area.Width * Margin;
        var my = area.Height * Margin;
        var x0 = 2f * (area.X + mx) / screen.X - 1f;
        var x1 = 2f * (area.X + area.Width - mx) / screen.X - 1f;
        var y0 = 1f - 2f * (area.Y + area.Height - my) / screen.Y;
        var y1 = 1f - 2f * (area.Y + my) / screen.Y;
        var pos = start;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var round = 0; round < 60; round++)
        {
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue, depth = 0;
            var n = 0;
            foreach (var (bmin, bmax) in Keep)
            {
                for (var i = 0; i < 8; i++)
                {
                    var w = new Vector3((i & 1) == 0 ? bmin.X : bmax.X, (i & 2) == 0 ? bmin.Y : bmax.Y, (i & 4) == 0 ? bmin.Z : bmax.Z);
                    var d = w - pos;
                    var z = MathF.Max(0.5f, Vector3.Dot(d, fwd));
                    var nx = Vector3.Dot(d, right) / (z * tanHalf * aspect);
                    var ny = Vector3.Dot(d, up) / (z * tanHalf);
                    minX = MathF.Min(minX, nx); maxX = MathF.Max(maxX, nx);
                    minY = MathF.Min(minY, ny); maxY = MathF.Max(maxY, ny);
                    depth += z;
                    n++;
                }
            }
            depth /= n;
            var scale = MathF.Max((maxX - minX) / (x1 - x0), (maxY - minY) / (y1 - y0));
            var cx = (minX + maxX - x0 - x1) * 0.5f;
            var cy = (minY + maxY - y0 - y1) * 0.5f;
            if (MathF.Abs(scale - 1f) < 0.002f && MathF.Abs(cx) < 0.002f && MathF.Abs(cy) < 0.002f) break;
            // Across: a shift of the picture by cx is a move of cx · depth · tan · aspect at that depth.
            pos += right * (cx * depth * tanHalf * aspect * 0.8f) + up * (cy * depth * tanHalf * 0.8f);
            // Along: the picture's size goes as 1 / depth.
            pos -= fwd * (depth * (scale - 1f) * 0.8f);
        }
        return pos;
    }
}
