using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// The book's pictures: each kind's template drawn by the game's own renderer, as the board's camera
/// sees it, into a small texture made the first time its page is shown. Only the template's shapes are
/// copied, onto a stage scene of their own, far from the cabinet, so nothing of the game is touched.
/// </summary>
internal sealed class KindPictures : IDisposable
{
    public const int Size = 192;
    /// <summary>Pictures made in one frame at most (the rest follow in the next frames).</summary>
    public const int PerFrame = 6;

    private readonly Scene _game;
    private readonly SceneRenderer _renderer;
    private readonly Dictionary<string, RenderTexture2D> _made = new(StringComparer.Ordinal);
    private readonly HashSet<string> _none = new(StringComparer.Ordinal);
    private long _frame = -1;
    private int _madeThisFrame;

    public KindPictures(Scene game, SceneRenderer renderer)
    {
        _game = game;
        _renderer = renderer;
    }

    /// <summary>The kind's picture, made now if this frame still has room; false while there is none.</summary>
    public bool TryGet(BookKind kind, out Texture2D texture)
    {
        texture = default;
        if (_made.TryGetValue(kind.Tag, out var rt))
        {
            texture = rt.Texture;
            return true;
        }
        if (_none.Contains(kind.Tag)) return false;
        if (_frame != _game.Time.FrameCount)
        {
            _frame = _game.Time.FrameCount;
            _madeThisFrame = 0;
        }
        if (_madeThisFrame >= PerFrame) return false;
        _madeThisFrame++;
        var made = Make(kind);
        if (made is not { } m)
        {
            _none.Add(kind.Tag);
            return false;
        }
        _made[kind.Tag] = m;
        texture = m.Texture;
        return true;
    }

    /// <summary>Draws a picture in a square: in its colours, or as a dark silhouette.</summary>
    public static void Draw(Texture2D t, Vector2 centre, float half, bool won)
    {
        // Render textures come out upside down.
        var src = new Rectangle(0, 0, t.Width, -t.Height);
        var dst = new Rectangle(centre.X - half, centre.Y - half, half * 2, half * 2);
        Raylib.DrawTexturePro(t, src, dst, Vector2.Zero, 0f, won ? Color.White : new Color(28, 12, 12, 255));
    }

    private RenderTexture2D? Make(BookKind kind)
    {
        if (!_game.Templates.TryGetValue(kind.Template, out var template)) return null;
        var stage = new Scene(new SceneServices { Log = new GameLog(null), Shapes = _game.Shapes });
        var far = new Vector3(0f, 2000f, 0f);
        var root = CopyLooks(template);
        root.LocalPosition = far;
        // A stage piece is never merged into the cabinet's still shapes (an animator keeps it out).
        root.AddComponent<Animator>();
        stage.Add(root);
        if (!Bounds(root, out var centre, out var radius)) return null;

        var view = _game.MainCamera?.Owner.Rotation ?? Quaternion.Identity;
        var camera = new SceneObject("BookCamera") { LocalRotation = view };
        var cam = camera.AddComponent<CameraComponent>();
        cam.fieldOfView = 30f;
        cam.farPlane = 200f;
        var forward = Vector3.Transform(Vector3.UnitZ, view);
        var distance = radius / MathF.Tan(MathF.PI / 180f * 15f);
        camera.LocalPosition = centre - forward * distance;
        stage.Add(camera);
        var light = new SceneObject("BookLight") { LocalRotation = _game.FindByName("KeyLight")?.Rotation ?? Quaternion.CreateFromYawPitchRoll(1f, 0.9f, 0f) };
        var l = light.AddComponent<LightComponent>();
        l.intensity = 1.2f;
        l.ambient = new Vector4(0.42f, 0.32f, 0.3f, 1f);
        stage.Add(light);

        var rt = Raylib.LoadRenderTexture(Size, Size);
        if (rt.Id == 0) return null;
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        _renderer.Draw(stage, Size, Size);
        Raylib.EndTextureMode();
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        return rt;
    }

    /// <summary>A copy of an object's shapes and poses only: no collider, body or script comes along.</summary>
    private static SceneObject CopyLooks(SceneObject from)
    {
        var to = new SceneObject(from.Name) { LocalPosition = from.LocalPosition, LocalRotation = from.LocalRotation, LocalScale = from.LocalScale };
        foreach (var c in from.Components)
            if (c is ShapeVisual v && v.visible)
            {
                var copy = to.AddComponent<ShapeVisual>();
                copy.shape = v.shape;
                copy.size = v.size;
                copy.center = v.center;
                copy.color = v.color with { W = 1f };
                copy.metallic = v.metallic;
                copy.emissive = v.emissive;
                copy.glyph = v.glyph;
                copy.glyphColor = v.glyphColor;
            }
        foreach (var child in from.Children) CopyLooks(child).SetParent(to, keepWorldPose: false);
        return to;
    }

    /// <summary>A sphere around every shape of the copy (each taken as its box).</summary>
    private static bool Bounds(SceneObject root, out Vector3 centre, out float radius)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var any = false;
        void Walk(SceneObject o)
        {
            foreach (var c in o.Components)
                if (c is ShapeVisual v)
                {
                    var half = Vector3.Abs(v.size * o.LossyScale) * 0.5f;
                    var at = Vector3.Transform(v.center * o.LossyScale, o.Rotation) + o.Position;
                    var r = half.Length();
                    min = Vector3.Min(min, at - new Vector3(r));
                    max = Vector3.Max(max, at + new Vector3(r));
                    any = true;
                }
            foreach (var ch in o.Children) Walk(ch);
        }
        Walk(root);
        centre = (min + max) * 0.5f;
        radius = any ? MathF.Max(0.05f, (max - min).Length() * 0.5f * 0.75f) : 0f;
        return any;
    }

    public void Dispose()
    {
        foreach (var rt in _made.Values) Raylib.UnloadRenderTexture(rt);
        _made.Clear();
    }
}
