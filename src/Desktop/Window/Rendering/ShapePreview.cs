using System.Numerics;
using CoinPusher.Engine;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// Pictures of the game's pieces for the help: a template (or a live object) with every shape
/// under it, drawn by the game's own renderer into a small texture, seen from the game camera's
/// direction and turning gently. A texture per piece, made when it is first shown.
/// </summary>
internal sealed class ShapePreview : IDisposable
{
    public const int Size = 256;

    private readonly SceneRenderer _renderer;
    private readonly Dictionary<SceneObject, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<ShapeVisual> _found = new();

    private sealed class Entry
    {
        public RenderTexture2D Target;
        public (ShapeVisual Look, Matrix4x4 Local)[] Looks = [];
        public Vector3 Centre;
        public float Radius = 1f;
    }

    public ShapePreview(SceneRenderer renderer) => _renderer = renderer;

    /// <summary>Draws the piece into its texture and the texture into a square on the screen.</summary>
    public void Draw(Scene scene, SceneObject piece, Rectangle at, float turnDegrees)
    {
        if (!_entries.TryGetValue(piece, out var e)) _entries[piece] = e = Make(piece);
        if (e.Looks.Length == 0) return;
        var cam = scene.MainCamera;
        var view = cam != null && cam.HasOwner ? cam.Owner.Forward : Vector3.Normalize(new Vector3(1f, -0.6f, 0f));
        var up = cam != null && cam.HasOwner ? cam.Owner.Up : Vector3.UnitY;
        var eye = e.Centre - view * e.Radius * 3.2f;
        var camera = new Camera3D(eye, e.Centre, up, 36f, CameraProjection.Perspective);
        // Turn about the piece's own centre, upright.
        var turn = Matrix4x4.CreateTranslation(-e.Centre) * Matrix4x4.CreateRotationY(turnDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(e.Centre);
        Raylib.BeginTextureMode(e.Target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.BeginMode3D(camera);
        foreach (var (look, local) in e.Looks) _renderer.DrawShape(scene, look, local * turn, eye);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        // Render textures are stored upside down.
        Raylib.DrawTexturePro(e.Target.Texture, new Rectangle(0, 0, Size, -Size), at, Vector2.Zero, 0f, Color.White);
    }

    private Entry Make(SceneObject piece)
    {
        var e = new Entry { Target = Raylib.LoadRenderTexture(Size, Size) };
        Raylib.SetTextureFilter(e.Target.Texture, TextureFilter.Bilinear);
        _found.Clear();
        piece.GetComponentsInChildren(_found, activeOnly: false);
        // Moved to the origin but turned as the game turns it (the god faces the player by his own turn).
        var toPiece = Matrix4x4.CreateTranslation(-piece.Position);
        var looks = new List<(ShapeVisual, Matrix4x4)>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _found)
        {
            if (!v.visible || v.color.W < 0.05f) continue;
            var local = v.Owner.LocalToWorld * toPiece;
            looks.Add((v, local));
            var shape = Matrix4x4.CreateScale(v.size) * Matrix4x4.CreateTranslation(v.center) * local;
            for (var k = 0; k < 8; k++)
            {
                var corner = Vector3.Transform(new Vector3((k & 1) - 0.5f, ((k >> 1) & 1) - 0.5f, ((k >> 2) & 1) - 0.5f), shape);
                min = Vector3.Min(min, corner);
                max = Vector3.Max(max, corner);
            }
        }
        e.Looks = looks.ToArray();
        if (looks.Count > 0)
        {
            e.Centre = (min + max) * 0.5f;
            e.Radius = MathF.Max(0.1f, (max - min).Length() * 0.5f);
        }
        return e;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadRenderTexture(e.Target);
        _entries.Clear();
    }
}
