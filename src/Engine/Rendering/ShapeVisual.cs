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
