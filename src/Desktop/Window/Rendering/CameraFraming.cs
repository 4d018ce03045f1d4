using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// Frames the main camera for the window's shape: the board's front edge, the god of wealth and
/// the spaces where the beasts and the swimming targets move all fall inside the part of the window
/// that the HUD leaves free. The camera keeps the scene's field of view and heading and moves (back
/// and up for a tall window, where the width is what limits); it looks down more steeply than the
/// scene's camera only as far as it must for the cannon, at any aim, to stand below the front edge
/// on the screen and not in front of it. Runs when the window's shape changes; a headless run keeps
/// the scene's camera.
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
    private Quaternion _homeRotation;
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
            _homeRotation = cam.Owner.Rotation;
            _haveHome = true;
        }
        if (screen == _lastScreen) return;
        _lastScreen = screen;
        var area = _hud.BoardArea(screen);
        var cannon = CannonPoints(_scene);
        for (var tilt = 0f; ; tilt += 1f)
        {
            cam.Owner.Rotation = _homeRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt * MathF.PI / 180f);
            cam.Owner.Position = Solve(cam, _home, screen, area);
            if (tilt >= MaxExtraPitch || !Overlaps(cam, screen, cannon)) break;
        }
    }

    /// <summary>Degrees the camera may look down beyond the scene's camera to see the front edge past the cannon.</summary>
    public const float MaxExtraPitch = 30f;

    /// <summary>The name of the cannon's root object; every visual under it is the cannon's.</summary>
    public const string CannonName = "Cannon";

    /// <summary>
    /// Corners of the cannon's visual parts (world units) at the rest aim and at the stick's eight
    /// extremes: the barrel swings, and it must clear the front edge wherever it points.
    /// </summary>
    public static List<Vector3> CannonPoints(Scene scene)
    {
        var points = new List<Vector3>();
        var root = scene.FindByName(CannonName);
        if (root == null) return points;
        var visuals = new List<ShapeVisual>();
        root.GetComponentsInChildren(visuals, true);
        var hands = new List<MoveHand>();
        root.GetComponentsInChildren(hands, true);
        var pivot = hands.Count > 0 ? hands[0].Owner : null;
        var rest = pivot?.LocalRotation ?? Quaternion.Identity;
        try
        {
            // The stick's disc, on a grid and round its rim.
            var aims = new List<Vector2>();
            for (var i = -4; i <= 4; i++)
                for (var j = -4; j <= 4; j++)
                {
                    var a = new Vector2(i, j) / 4f;
                    aims.Add(a.Length() > 1f ? Vector2.Normalize(a) : a);
                }
            foreach (var a in aims)
            {
                if (pivot != null) pivot.LocalRotation = StickAim(a.X, a.Y);
                else if (a != Vector2.Zero) continue;
                foreach (var v in visuals)
                {
                    var m = Matrix4x4.CreateScale(v.size) * Matrix4x4.CreateTranslation(v.center) * v.Owner.LocalToWorld;
                    foreach (var part in scene.Shapes.For(v.shape))
                        for (var i = 0; i < 8; i++)
                            points.Add(Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), part.Local * m));
                }
            }
        }
        finally
        {
            if (pivot != null) pivot.LocalRotation = rest;
        }
        return points;
    }

    /// <summary>The aim pivot's rotation for a stick at (x, y): turn about y, tilt about z, as the cannon's stick gives it.</summary>
    private static Quaternion StickAim(float x, float y) =>
        Quaternion.CreateFromYawPitchRoll(x * MoveHand.TurnDegrees * MathF.PI / 180f, 0f, y * MoveHand.TiltDegrees * MathF.PI / 180f);

    /// <summary>Pixels kept between the cannon and the front edge on the screen.</summary>
    public const float CannonGap = 3f;

    /// <summary>Whether the screen box of <paramref name="points"/> comes within <see cref="CannonGap"/> of the front edge's screen box.</summary>
    public static bool Overlaps(CameraComponent cam, Vector2 screen, IReadOnlyList<Vector3> points)
    {
        if (points.Count == 0) return false;
        var (lipLo, lipHi) = ScreenBox(cam, screen, Corners(Keep[0].Min, Keep[0].Max));
        var (lo, hi) = ScreenBox(cam, screen, points);
        return lo.X < lipHi.X + CannonGap && lipLo.X < hi.X + CannonGap && lo.Y < lipHi.Y + CannonGap && lipLo.Y < hi.Y + CannonGap;
    }

    public static IEnumerable<Vector3> Corners(Vector3 min, Vector3 max)
    {
        for (var i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
    }

    /// <summary>The screen box (pixels, y down) of world points.</summary>
    public static (Vector2 Min, Vector2 Max) ScreenBox(CameraComponent cam, Vector2 screen, IEnumerable<Vector3> points)
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var w in points)
        {
            var p = cam.WorldToScreenPoint(w, screen);
            lo = Vector2.Min(lo, new Vector2(p.X, p.Y));
            hi = Vector2.Max(hi, new Vector2(p.X, p.Y));
        }
        return (lo, hi);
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
