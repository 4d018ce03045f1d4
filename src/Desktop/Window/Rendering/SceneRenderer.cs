using System.Numerics;
using CoinPusher.Engine;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// Draws the scene's shapes through its main camera with per-pixel lighting. Coins of one look
/// go in one instanced draw. Nothing is allocated per frame once the batches have grown.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly Shader _lit;
    private readonly Shader _litInstanced;
    private readonly Shader _litStatic;
    private readonly Locs _locsStatic;
    private readonly StaticBatch _static;
    private Material _material;
    private Material _materialInstanced;
    private readonly Mesh[] _meshes;
    private readonly GlyphAtlas _atlas;
    private readonly Locs _locs;
    private readonly Locs _locsInstanced;
    private readonly List<CoinBatch> _batches;
    // Batches made up front: a new look (a special coin, a prize) showing up mid-game allocates nothing.
    private const int BatchesMadeAhead = 64;
    // Batches holding a look (some may have had nothing to draw last frame), and the ones drawn last frame.
    private int _batchesUsed;
    private int[] _drawn = new int[BatchesMadeAhead];
    private int _drawnCount;
    private readonly Vector3[] _pointPos = new Vector3[4];
    private readonly Vector3[] _pointColor = new Vector3[4];
    private readonly float[] _pointRange = new float[4];
    // Contact shadows: a soft dark square under every coin on the board, in one instanced call.
    private readonly Shader _shadow;
    private Material _shadowMaterial;
    private readonly Mesh _square;
    private readonly int _shadowStrength;
    private Matrix4x4[] _shadows = new Matrix4x4[512];
    private int _shadowCount;
    private float _floorY = -1000f;
    private Scene? _floorOf;

    public int LastDrawCalls { get; private set; }

    /// <summary>An extra flash per object (the window's presentation: coins a joker turned).</summary>
    public Func<SceneObject, float>? Highlight { get; set; }
    public int LastInstanced { get; private set; }

    private sealed class Locs
    {
        public int BaseColor, Metallic, Emissive, Flash, GlyphColor, GlyphRect, HasGlyph, GlyphUpright, ViewPos, LightDir, LightColor, Ambient, PointCount, Contact, FloorY, Glints;
        public readonly int[] PointPos = new int[4], PointColor = new int[4], PointRange = new int[4];

        public Locs(Shader s)
        {
            BaseColor = Raylib.GetShaderLocation(s, "baseColor");
            Metallic = Raylib.GetShaderLocation(s, "metallic");
            Emissive = Raylib.GetShaderLocation(s, "emissive");
            Flash = Raylib.GetShaderLocation(s, "flash");
            GlyphColor = Raylib.GetShaderLocation(s, "glyphColor");
            GlyphRect = Raylib.GetShaderLocation(s, "glyphRect");
            HasGlyph = Raylib.GetShaderLocation(s, "hasGlyph");
            GlyphUpright = Raylib.GetShaderLocation(s, "glyphUpright");
            ViewPos = Raylib.GetShaderLocation(s, "viewPos");
            LightDir = Raylib.GetShaderLocation(s, "lightDir");
            LightColor = Raylib.GetShaderLocation(s, "lightColor");
            Ambient = Raylib.GetShaderLocation(s, "ambientColor");
            PointCount = Raylib.GetShaderLocation(s, "pointCount");
            Contact = Raylib.GetShaderLocation(s, "contact");
            FloorY = Raylib.GetShaderLocation(s, "floorY");
            Glints = Raylib.GetShaderLocation(s, "glints");
            for (var i = 0; i < 4; i++)
            {
                PointPos[i] = Raylib.GetShaderLocation(s, $"pointPos[{i}]");
                PointColor[i] = Raylib.GetShaderLocation(s, $"pointColor[{i}]");
                PointRange[i] = Raylib.GetShaderLocation(s, $"pointRange[{i}]");
            }
        }
    }

    /// <summary>Pieces of one mesh that look alike (coins, the parts of composed shapes), drawn in one instanced call.</summary>
    private sealed class CoinBatch
    {
        public ShapePrimitive Mesh;
        public Vector4 Color, GlyphColor, GlyphRect;
        public float Metallic, Emissive;
        public bool HasGlyph, Upright;
        public Matrix4x4[] Transforms = new Matrix4x4[64];
        public int Count;
        public int LastCount;

        public bool Matches(ShapePrimitive mesh, in Vector4 color, in Vector4 glyphColor, in Vector4 glyphRect, float metallic, float emissive, bool hasGlyph, bool upright) =>
            Mesh == mesh && Color == color && Metallic == metallic && Emissive == emissive && HasGlyph == hasGlyph &&
            (!hasGlyph || (GlyphRect == glyphRect && GlyphColor == glyphColor && Upright == upright));
    }

    public unsafe SceneRenderer(FontSet fonts)
    {
        _lit = Raylib.LoadShaderFromMemory(Shaders.Vertex, Shaders.Fragment);
        _litInstanced = Raylib.LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.Fragment);
        _litInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_litInstanced, "instanceTransform");
        _locs = new Locs(_lit);
        _locsInstanced = new Locs(_litInstanced);
        _litStatic = Raylib.LoadShaderFromMemory(Shaders.StaticVertex, Shaders.Fragment);
        _locsStatic = new Locs(_litStatic);
        _static = new StaticBatch(_litStatic);
        _atlas = new GlyphAtlas(fonts);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _atlas.Texture;
        _materialInstanced = Raylib.LoadMaterialDefault();
        _materialInstanced.Shader = _litInstanced;
        _materialInstanced.Maps[(int)MaterialMapIndex.Albedo].Texture = _atlas.Texture;
        _batches = new List<CoinBatch>(BatchesMadeAhead);
        for (var i = 0; i < BatchesMadeAhead; i++) _batches.Add(new CoinBatch());
        _meshes = new Mesh[6];
        _meshes[(int)ShapePrimitive.Coin] = MeshBuilder.Coin().Upload();
        _meshes[(int)ShapePrimitive.Box] = MeshBuilder.Box().Upload();
        _meshes[(int)ShapePrimitive.Cylinder] = MeshBuilder.Cylinder().Upload();
        _meshes[(int)ShapePrimitive.Sphere] = MeshBuilder.Sphere().Upload();
        _meshes[(int)ShapePrimitive.Cone] = MeshBuilder.Cone().Upload();
        _meshes[(int)ShapePrimitive.Ring] = MeshBuilder.Cylinder(24, 0.35f).Upload();
        _shadow = Raylib.LoadShaderFromMemory(Shaders.ShadowVertex, Shaders.ShadowFragment);
        _shadow.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shadow, "instanceTransform");
        _shadowStrength = Raylib.GetShaderLocation(_shadow, "strength");
        _shadowMaterial = Raylib.LoadMaterialDefault();
        _shadowMaterial.Shader = _shadow;
        _square = MeshBuilder.Square().Upload();
    }

    public bool ShadersOk => _shadow.Id != Rlgl.GetShaderIdDefault() && _lit.Id != Rlgl.GetShaderIdDefault() && _litInstanced.Id != Rlgl.GetShaderIdDefault() && _litStatic.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Shapes of the cabinet drawn in the one merged call, and how often that mesh was made.</summary>
    public int StaticShapes => _static.ShapeCount;
    public int StaticRebuilds => _static.Rebuilds;

    public Mesh CoinMesh => _meshes[(int)ShapePrimitive.Coin];
    public Mesh BoxMesh => _meshes[(int)ShapePrimitive.Box];
    public Material InstancedMaterial => _materialInstanced;
    public Material Material => _material;

    /// <summary>Before <c>BeginDrawing</c>: renders coin glyphs that were asked for.</summary>
    public void Prepare() => _atlas.Flush();

    private ShapeLibrary _shapes = new();

    /// <summary>Draws the scene's shapes; inside <c>BeginDrawing</c>, after the background is cleared.</summary>
    public void Draw(Scene scene, float width, float height)
    {
        LastDrawCalls = 0;
        LastInstanced = 0;
        _shapes = scene.Shapes;
        var cam = scene.MainCamera;
        var registry = scene.GetSystem<RenderRegistry>();
        if (cam == null || !cam.HasOwnerInScene() || registry == null) return;
        var eye = cam.Owner.Position;
        var camera = new Camera3D(eye, eye + cam.Owner.Forward, cam.Owner.Up, cam.fieldOfView, CameraProjection.Perspective);
        if (_floorOf != scene) FindFloor(scene);
        SetLights(registry, eye);
        _static.Update(registry);

        Raylib.BeginMode3D(camera);
        var calls = 0;
        _static.Draw(ref calls);
        LastDrawCalls += calls;
        var visuals = registry.Visuals;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < visuals.Count; i++)
            {
                var v = visuals[i];
                if (!v.visible || (v.color.W < 0.999f) != (pass == 1) || !v.Owner.ActiveInHierarchy || (pass == 0 && _static.Contains(v))) continue;
                var world = RenderRegistry.DrawMatrix(v.Owner, out var flash);
                if (Highlight != null) flash = MathF.Max(flash, Highlight(v.Owner));
                var shape = Matrix4x4.CreateScale(v.size) * Matrix4x4.CreateTranslation(v.center) * world;
                if (v.shape == ShapeKind.Coin && flash <= 0f && pass == 0) AddCoin(v, shape);
                else DrawParts(v, shape, flash, pass == 0 && flash <= 0f);
            }
            if (pass == 0)
            {
                FlushCoins();
                FlushShadows();
            }
        }
        Raylib.EndMode3D();
    }

    private void AddCoin(ShapeVisual v, in Matrix4x4 m)
    {
        var hasGlyph = _atlas.TryGet(v.glyph, out var rect);
        AddInstance(ShapePrimitive.Coin, v.color, v.glyphColor, rect, v.metallic, v.emissive, hasGlyph, hasGlyph && Upright(v), m);
        AddShadow(m);
    }

    /// <summary>The board's top, where coins rest: the floor's shape, once per scene.</summary>
    private void FindFloor(Scene scene)
    {
        _floorOf = scene;
        _floorY = -1000f;
        var floor = scene.FindByPath("Board/Floor")?.GetComponent<ShapeVisual>();
        if (floor == null) return;
        var top = Vector3.Transform(floor.center + new Vector3(0f, floor.size.Y * 0.5f, 0f), floor.Owner.LocalToWorld);
        _floorY = top.Y;
    }

    // Coins this far above the floor cast no shade worth drawing (in the air, in the tray).
    private const float ShadeHeight = 2.5f;

    /// <summary>Whether coins cast their contact shadows (the render bench weighs them).</summary>
    public bool ContactShadows { get; set; } = true;

    private void AddShadow(in Matrix4x4 coin)
    {
        if (!ContactShadows) return;
        var at = coin.Translation;
        if (at.Y < _floorY - 0.05f || at.Y > _floorY + ShadeHeight) return;
        // The coin's diameter and thickness from its axes: x and z span the face, y the thickness.
        var across = MathF.Max(new Vector3(coin.M11, coin.M12, coin.M13).Length(), new Vector3(coin.M31, coin.M32, coin.M33).Length());
        var thick = new Vector3(coin.M21, coin.M22, coin.M23).Length();
        var size = across * 1.3f;
        var m = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(at.X, at.Y - thick * 0.5f - 0.012f, at.Z);
        if (_shadowCount == _shadows.Length) Array.Resize(ref _shadows, _shadows.Length * 2);
        _shadows[_shadowCount++] = Matrix4x4.Transpose(m);
    }

    private void FlushShadows()
    {
        if (_shadowCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Raylib.SetShaderValue(_shadow, _shadowStrength, 0.5f, ShaderUniformDataType.Float);
        Raylib.DrawMeshInstanced(_square, _shadowMaterial, _shadows, _shadowCount);
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        LastDrawCalls++;
        LastShadows = _shadowCount;
        _shadowCount = 0;
    }

    /// <summary>Coins that cast a contact shadow last frame.</summary>
    public int LastShadows { get; private set; }

    /// <summary>
    /// Whether a glyph is turned upright to the camera: pieces that physics tumbles (coins,
    /// prizes) show it as they lie; targets, moved by code, float before the player and read upright.
    /// </summary>
    private static bool Upright(ShapeVisual v)
    {
        var body = v.Owner.GetComponentInParent<RigidBody>();
        return body == null || body.isKinematic;
    }

    private void AddInstance(ShapePrimitive mesh, in Vector4 color, in Vector4 glyphColor, in Vector4 rect, float metallic, float emissive, bool hasGlyph, bool upright, in Matrix4x4 m)
    {
        // A look keeps its batch from frame to frame, so the big batches (the plain coins) grow
        // their arrays once instead of each slot growing in turn as the order of looks changes.
        CoinBatch? batch = null;
        CoinBatch? free = null;
        for (var i = 0; i < _batchesUsed; i++)
        {
            var b = _batches[i];
            if (b.Matches(mesh, color, glyphColor, rect, metallic, emissive, hasGlyph, upright)) { batch = b; break; }
            // Unused last frame and so far this one: its look may go to another.
            if (free == null && b.Count == 0 && b.LastCount == 0) free = b;
        }
        if (batch == null)
        {
            if (free == null)
            {
                if (_batchesUsed == _batches.Count)
                {
                    _batches.Add(new CoinBatch());
                    Array.Resize(ref _drawn, _batches.Count);
                }
                free = _batches[_batchesUsed++];
            }
            batch = free;
            batch.Mesh = mesh;
            batch.Color = color;
            batch.GlyphColor = glyphColor;
            batch.GlyphRect = rect;
            batch.Metallic = metallic;
            batch.Emissive = emissive;
            batch.HasGlyph = hasGlyph;
            batch.Upright = upright;
            batch.Count = 0;
        }
        if (batch.Count == batch.Transforms.Length) Array.Resize(ref batch.Transforms, batch.Transforms.Length * 2);
        batch.Transforms[batch.Count++] = Matrix4x4.Transpose(m);
    }

    private void FlushCoins()
    {
        _drawnCount = 0;
        for (var i = 0; i < _batchesUsed; i++)
        {
            var b = _batches[i];
            b.LastCount = b.Count;
            if (b.Count == 0) continue;
            SetSurface(_litInstanced, _locsInstanced, b.Color, b.Metallic, b.Emissive, 0f, b.HasGlyph, b.GlyphColor, b.GlyphRect, b.Upright);
            Raylib.DrawMeshInstanced(_meshes[(int)b.Mesh], _materialInstanced, b.Transforms, b.Count);
            LastDrawCalls++;
            LastInstanced += b.Count;
            _drawn[_drawnCount++] = i;
            b.Count = 0;
        }
    }

    private void DrawParts(ShapeVisual v, in Matrix4x4 shape, float flash, bool mayBatch)
    {
        var parts = _shapes.For(v.shape);
        var upright = !string.IsNullOrEmpty(v.glyph) && Upright(v);
        for (var i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref parts[i];
            var color = p.Fixed ?? v.color * p.Tint;
            color.W = v.color.W;
            var glyph = p.Glyph && _atlas.TryGet(v.glyph, out var rect) ? rect : default;
            var hasGlyph = p.Glyph && glyph != default;
            var m = p.Local * shape;
            // The instanced shader's normals need the axes at right angles (a rotation times a scale).
            if (mayBatch && Orthogonal(m))
            {
                AddInstance(p.Mesh, color, v.glyphColor, glyph, p.Metallic ?? v.metallic, v.emissive, hasGlyph, hasGlyph && upright, m);
                continue;
            }
            SetSurface(_lit, _locs, color, p.Metallic ?? v.metallic, v.emissive, flash, hasGlyph, v.glyphColor, glyph, hasGlyph && upright);
            Raylib.DrawMesh(_meshes[(int)p.Mesh], _material, Matrix4x4.Transpose(m));
            LastDrawCalls++;
        }
    }

    private static bool Orthogonal(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var lx = x.LengthSquared();
        var ly = y.LengthSquared();
        var lz = z.LengthSquared();
        const float tol = 1e-4f;
        return Sq(Vector3.Dot(x, y)) <= tol * lx * ly && Sq(Vector3.Dot(y, z)) <= tol * ly * lz && Sq(Vector3.Dot(x, z)) <= tol * lx * lz;
    }

    private static float Sq(float a) => a * a;

    private static void SetSurface(Shader s, Locs l, Vector4 color, float metallic, float emissive, float flash, bool hasGlyph, Vector4 glyphColor, Vector4 glyphRect, bool upright = false)
    {
        Raylib.SetShaderValue(s, l.BaseColor, color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, l.Metallic, metallic, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, l.Emissive, emissive, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, l.Flash, flash, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, l.HasGlyph, hasGlyph ? 1f : 0f, ShaderUniformDataType.Float);
        if (hasGlyph)
        {
            Raylib.SetShaderValue(s, l.GlyphColor, glyphColor, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, l.GlyphRect, glyphRect, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, l.GlyphUpright, upright ? 1f : 0f, ShaderUniformDataType.Float);
        }
    }

    private void SetLights(RenderRegistry registry, Vector3 eye)
    {
        var dir = Vector3.Normalize(new Vector3(-0.3f, -1f, -0.45f));
        var color = new Vector3(1f, 0.93f, 0.8f);
        var ambient = new Vector3(0.3f, 0.22f, 0.2f);
        var points = 0;
        var pos = _pointPos;
        var col = _pointColor;
        var range = _pointRange;
        var haveDirectional = false;
        var lights = registry.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.Owner.ActiveInHierarchy) continue;
            var c = new Vector3(l.color.X, l.color.Y, l.color.Z) * l.intensity;
            if (l.kind == LightKind.Directional && !haveDirectional)
            {
                haveDirectional = true;
                dir = l.Owner.Forward;
                color = c;
                ambient = new Vector3(l.ambient.X, l.ambient.Y, l.ambient.Z);
            }
            else if (l.kind == LightKind.Point && points < 4)
            {
                pos[points] = l.Owner.Position;
                col[points] = c;
                range[points] = MathF.Max(0.01f, l.range);
                points++;
            }
        }
        Apply(_lit, _locs, eye, dir, color, ambient, points, 1f, 1f);
        Apply(_litInstanced, _locsInstanced, eye, dir, color, ambient, points, 1f, 1f);
        // The cabinet lies at the floor's height itself: its shade comes from the coins' squares.
        // Its broad gold keeps the room's reflection without the pieces' glints, which cost per pixel.
        Apply(_litStatic, _locsStatic, eye, dir, color, ambient, points, 0f, 0f);
        Raylib.SetShaderValue(_litStatic, _locsStatic.HasGlyph, 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_litStatic, _locsStatic.Flash, 0f, ShaderUniformDataType.Float);
    }

    private void Apply(Shader s, Locs l, Vector3 eye, Vector3 dir, Vector3 color, Vector3 ambient, int points, float contact, float glints)
    {
        Raylib.SetShaderValue(s, l.Glints, glints, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, l.Contact, contact, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, l.FloorY, _floorY, ShaderUniformDataType.Float);
        var pos = _pointPos;
        var col = _pointColor;
        var range = _pointRange;
        {
            Raylib.SetShaderValue(s, l.ViewPos, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l.LightDir, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l.LightColor, color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l.Ambient, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l.PointCount, points, ShaderUniformDataType.Int);
            for (var k = 0; k < points; k++)
            {
                Raylib.SetShaderValue(s, l.PointPos[k], pos[k], ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(s, l.PointColor[k], col[k], ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(s, l.PointRange[k], range[k], ShaderUniformDataType.Float);
            }
        }
    }

    /// <summary>
    /// Draws one shape with the plain lit shader, seen from <paramref name="eye"/>, inside a 3D mode
    /// the caller began (the help's pictures of the game's pieces). The lights are the scene's of
    /// the last frame; no contact shade, no batching.
    /// </summary>
    public void DrawShape(Scene scene, ShapeVisual v, in Matrix4x4 world, Vector3 eye)
    {
        _shapes = scene.Shapes;
        Raylib.SetShaderValue(_lit, _locs.ViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locs.Contact, 0f, ShaderUniformDataType.Float);
        var shape = Matrix4x4.CreateScale(v.size) * Matrix4x4.CreateTranslation(v.center) * world;
        DrawParts(v, shape, 0f, false);
    }

    /// <summary>The coin batches of the last frame: their transforms (as raylib takes them) and counts, for the benchmark's bare loop.</summary>
    internal int LastBatchCount => _drawnCount;

    internal (Matrix4x4[] Transforms, int Count) LastBatch(int i) => (_batches[_drawn[i]].Transforms, _batches[_drawn[i]].LastCount);

    internal Mesh LastBatchMesh(int i) => _meshes[(int)_batches[_drawn[i]].Mesh];

    /// <summary>Sets the instanced shader's surface to a batch of the last frame.</summary>
    internal void BindBatchSurface(int i)
    {
        var b = _batches[_drawn[i]];
        SetSurface(_litInstanced, _locsInstanced, b.Color, b.Metallic, b.Emissive, 0f, b.HasGlyph, b.GlyphColor, b.GlyphRect, b.Upright);
    }

    /// <summary>Draws the merged cabinet as it was last made (for the benchmark's bare loop).</summary>
    internal void DrawStatic()
    {
        var calls = 0;
        _static.Draw(ref calls);
    }

    /// <summary>Sets the plain shader's surface.</summary>
    internal void BindSurface(Vector4 color, float metallic) => SetSurface(_lit, _locs, color, metallic, 0f, 0f, false, default, default);

    public unsafe void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        _materialInstanced.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_litInstanced);
        _static.Dispose();
        Raylib.UnloadShader(_litStatic);
        Raylib.UnloadMesh(_square);
        _shadowMaterial.Shader = default;
        Raylib.UnloadShader(_shadow);
        _atlas.Dispose();
    }
}

internal static class CameraExtensions
{
    public static bool HasOwnerInScene(this CameraComponent c) => c.HasOwner && c.Owner.Scene != null && !c.Owner.IsRemoved;
}
