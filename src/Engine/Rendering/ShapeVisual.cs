using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>
/// How a scene object looks: a shape by name (one of <see cref="ShapeKind"/>'s primitives or a
/// composed shape of the scene's <see cref="ShapeLibrary"/>), its size in local units, colour and
/// surface. Coins can carry a glyph (a Chinese character) on their faces.
/// </summary>
public sealed class ShapeVisual : Component
{
    /// <summary>The shape's name in the scene's shape library.</summary>
    public string shape = ShapeKind.Box;
    /// <summary>Full size in local units (the object's scale multiplies it).</summary>
    public Vector3 size = Vector3.One;
    /// <summary>Offset of the mesh from the object's origin, in local units.</summary>
    public Vector3 center;
    /// <summary>Base colour, r g b a in 0..1 (alpha below 1 is drawn see-through).</summary>
    public Vector4 color = new(0.8f, 0.8f, 0.8f, 1f);
    /// <summary>0 = painted, 1 = bare metal (gold coins).</summary>
    public float metallic;
    /// <summary>0..1 glow of the base colour regardless of light.</summary>
    public float emissive;
    /// <summary>A character embossed on the faces of a coin; empty for none.</summary>
    public string glyph = "";
    public Vector4 glyphColor = new(0.75f, 0.45f, 0.05f, 1f);
    public bool visible = true;

    internal int RegistryIndex = -1;

    internal override void OnEnterScene(Scene scene)
    {
        if (!scene.Shapes.Contains(shape))
            scene.Log.Error($"ShapeVisual on {Owner}: no shape named \"{shape}\" (known: {string.Join(", ", scene.Shapes.Names)}); drawn as a box");
        EngineSystems.Ensure(scene).Render.Add(this);
    }
    internal override void OnLeaveScene(Scene scene) => scene.GetSystem<RenderRegistry>()?.Remove(this);
    protected internal override void OnCloned(Component source) => RegistryIndex = -1;
}

public enum LightKind { Directional, Point }

/// <summary>A light. Without any, the renderer uses one warm light from above the camera.</summary>
public sealed class LightComponent : Component
{
    public LightKind kind = LightKind.Directional;
    public Vector4 color = new(1f, 0.95f, 0.85f, 1f);
    public float intensity = 1f;
    /// <summary>Point lights: the distance at which the light has faded out.</summary>
    public float range = 15f;
    /// <summary>Directional lights: the colour of the shadowless fill from all around.</summary>
    public Vector4 ambient = new(0.28f, 0.2f, 0.2f, 1f);

    internal override void OnEnterScene(Scene scene) => EngineSystems.Ensure(scene).Render.Lights.Add(this);
    internal override void OnLeaveScene(Scene scene) => scene.GetSystem<RenderRegistry>()?.Lights.Remove(this);
}

/// <summary>What the renderer draws: the shapes and lights of the running scene, kept as they come and go.</summary>
public sealed class RenderRegistry : ISceneSystem
{
    int ISceneSystem.Order => SystemOrder.Render;

    private readonly List<ShapeVisual> _visuals = new();

    /// <summary>Every shape in the running scene (in no fixed order).</summary>
    public IReadOnlyList<ShapeVisual> Visuals => _visuals;

    internal void Add(ShapeVisual v)
    {
        if (v.RegistryIndex >= 0) return;
        v.RegistryIndex = _visuals.Count;
        _visuals.Add(v);
    }

    internal void Remove(ShapeVisual v)
    {
        var i = v.RegistryIndex;
        if (i < 0 || i >= _visuals.Count || !ReferenceEquals(_visuals[i], v)) return;
        var last = _visuals[^1];
        _visuals[i] = last;
        last.RegistryIndex = i;
        _visuals.RemoveAt(_visuals.Count - 1);
        v.RegistryIndex = -1;
    }

    public List<LightComponent> Lights { get; } = new();

    /// <summary>
    /// The matrix an object is drawn with: its local matrix with any animator pose, through its
    /// parents (System.Numerics order: row vectors). Also the strongest flash on the way up.
    /// </summary>
    public static Matrix4x4 DrawMatrix(SceneObject obj, out float flash)
    {
        flash = 0f;
        var m = Matrix4x4.Identity;
        for (var o = obj; o != null; o = o.Parent)
        {
            var local = o.LocalMatrix;
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Animator a && (a.IsPlaying || a.IsDead))
                {
                    // Scale and spin about the object's own origin, shake and sink in its parent's space.
                    local = a.PoseMatrix * local * Matrix4x4.CreateTranslation(a.PoseOffset);
                    if (a.Flash > flash) flash = a.Flash;
                }
            }
            m *= local;
        }
        return m;
    }
}
