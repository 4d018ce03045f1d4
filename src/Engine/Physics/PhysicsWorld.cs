using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>The scene's rigid-body world. (Placeholder until the Jitter2 layer lands.)</summary>
public sealed partial class PhysicsWorld
{
    private readonly Scene _scene;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>One fixed step: move bodies, then run the contact hooks of contacts that began.</summary>
    internal void Step(float dt) { _ = _scene; _ = dt; }
}
