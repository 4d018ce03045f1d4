using System.Numerics;

namespace CoinPusher.Engine;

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
