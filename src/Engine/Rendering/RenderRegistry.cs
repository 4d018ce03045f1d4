using System.Numerics;

namespace CoinPusher.Engine;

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
