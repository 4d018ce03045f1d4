using System.Numerics;
using CoinPusher.Engine;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// The cabinet's shapes that never move, merged into one mesh in world space and drawn in one
/// call. A shape qualifies when nothing in its chain of objects carries a rigid body or an
/// animator and it is opaque. Every frame the merged shapes are checked against what was baked
/// (pose versions, visibility, surface); a shape that changed is left out from then on and the
/// mesh is made again, so a moving or recoloured piece is never drawn stale. Nothing is
/// allocated per frame while nothing changes.
/// </summary>
internal sealed class StaticBatch : IDisposable
{
    private readonly Shader _shader;
    private Material _material;
    private readonly MeshBuilder?[] _primitives = new MeshBuilder?[6];
    private readonly List<Entry> _entries = new();
    private readonly HashSet<ShapeVisual> _baked = new();
    private readonly HashSet<ShapeVisual> _changed = new();
    private Mesh _mesh;
    private bool _hasMesh;
    private int _registryCount = -1;
    private bool _dirty = true;

    private struct Entry
    {
        public ShapeVisual Visual;
        public long Stamp;
        public Vector4 Color;
        public float Metallic, Emissive;
    }

    public StaticBatch(Shader shader)
    {
        _shader = shader;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    public int ShapeCount => _entries.Count;
    public int Rebuilds { get; private set; }

    /// <summary>Whether a shape is drawn by the merged mesh this frame.</summary>
    public bool Contains(ShapeVisual v) => _baked.Contains(v);

    /// <summary>Checks the baked shapes and makes the mesh again when the scene's shapes changed; before drawing.</summary>
    public void Update(RenderRegistry registry)
    {
        var visuals = registry.Visuals;
        // New shapes may be static cabinet parts (a scene finishing its load); coins coming and
        // going are not, but the count is all there is to see cheaply, so check candidates then.
        if (visuals.Count != _registryCount)
        {
            _registryCount = visuals.Count;
            for (var i = 0; i < visuals.Count && !_dirty; i++)
                if (!_baked.Contains(visuals[i]) && !_changed.Contains(visuals[i]) && Qualifies(visuals[i])) _dirty = true;
        }
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var v = e.Visual;
            if (v.Owner.Scene == null || !v.visible || !v.Owner.ActiveInHierarchy || Stamp(v.Owner) != e.Stamp ||
                v.color != e.Color || v.metallic != e.Metallic || v.emissive != e.Emissive)
            {
                _changed.Add(v);
                _dirty = true;
            }
        }
        if (_dirty) Rebuild(visuals);
    }

    public void Draw(ref int drawCalls)
    {
        if (!_hasMesh) return;
        Raylib.DrawMesh(_mesh, _material, Matrix4x4.Identity);
        drawCalls++;
    }

    private bool Qualifies(ShapeVisual v)
    {
        if (!v.visible || v.color.W < 0.999f || _changed.Contains(v)) return false;
        var o = v.Owner;
        if (o.Scene == null || o.IsTemplate || o.IsRemoved || !o.ActiveInHierarchy) return false;
        if (v.shape is not (ShapeKind.Box or ShapeKind.Cylinder or ShapeKind.Sphere)) return false;
        for (var p = o; p != null; p = p.Parent)
        {
            var comps = p.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody or Animator or UiElement) return false;
        }
        return true;
    }

    private static long Stamp(SceneObject o)
    {
        long s = 17;
        for (var p = o; p != null; p = p.Parent) s = s * 1_000_003 + p.PoseVersion * 131L + p.ScaleVersion;
        return s;
    }

    private MeshBuilder PrimitiveOf(string k)
    {
        var i = k switch { ShapeKind.Cylinder => 2, ShapeKind.Sphere => 3, _ => 1 };
        return _primitives[i] ??= i switch { 2 => MeshBuilder.Cylinder(), 3 => MeshBuilder.Sphere(), _ => MeshBuilder.Box() };
    }

    private void Rebuild(IReadOnlyList<ShapeVisual> visuals)
    {
        _dirty = false;
        Rebuilds++;
        _entries.Clear();
        _baked.Clear();
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var col = new List<Color>();
        var surf = new List<Vector2>();
        for (var i = 0; i < visuals.Count; i++)
        {
            var v = visuals[i];
            if (!Qualifies(v)) continue;
            var prim = PrimitiveOf(v.shape);
            if (pos.Count + prim.Positions.Count > 60000) break; // 16-bit indices; the rest draw one by one
            var world = Matrix4x4.CreateScale(v.size) * Matrix4x4.CreateTranslation(v.center) * RenderRegistry.DrawMatrix(v.Owner, out _);
            Matrix4x4.Invert(world, out var inv);
            var normalM = Matrix4x4.Transpose(inv);
            var c = UiRenderer.ToColor(v.color);
            for (var k = 0; k < prim.Positions.Count; k++)
            {
                pos.Add(Vector3.Transform(prim.Positions[k], world));
                nrm.Add(Vector3.Normalize(Vector3.TransformNormal(prim.Normals[k], normalM)));
                col.Add(c);
                surf.Add(new Vector2(v.metallic, v.emissive));
            }
            _entries.Add(new Entry { Visual = v, Stamp = Stamp(v.Owner), Color = v.color, Metallic = v.metallic, Emissive = v.emissive });
            _baked.Add(v);
        }
        if (_hasMesh)
        {
            Raylib.UnloadMesh(_mesh);
            _hasMesh = false;
        }
        if (pos.Count == 0) return;
        _mesh = Upload(pos, nrm, col, surf);
        _hasMesh = true;
    }

    private static unsafe Mesh Upload(List<Vector3> pos, List<Vector3> nrm, List<Color> col, List<Vector2> surf)
    {
        var mesh = new Mesh(pos.Count, pos.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocTexCoords2();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var c = mesh.ColorsAs<Color>();
        var t = mesh.TexCoordsAs<Vector2>();
        var t2 = mesh.TexCoords2As<Vector2>();
        for (var i = 0; i < pos.Count; i++)
        {
            v[i] = pos[i];
            n[i] = nrm[i];
            c[i] = col[i];
            t[i] = new Vector2(-1f, -1f);
            t2[i] = surf[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        if (_hasMesh) Raylib.UnloadMesh(_mesh);
        _hasMesh = false;
    }
}
