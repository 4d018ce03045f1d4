using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>The scene's rigid-body world. (Placeholder until the Jitter2 layer lands.)</summary>
public sealed partial class PhysicsWorld
{
    private readonly Scene _scene;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Layers that ray casts see unless told otherwise: all but layer 2.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>Whether bodies on two layers collide (all pairs do at first).</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide) { _ = layerA; _ = layerB; _ = collide; }

    public bool LayersCollide(int layerA, int layerB) { _ = layerA; _ = layerB; return true; }

    /// <summary>The nearest hit along a ray within a distance, on the layers of the mask; triggers are not hit.</summary>
    public bool RayCast(Ray ray, float maxDistance, out RayHit hit, int layerMask = DefaultRaycastLayers)
    {
        _ = ray; _ = maxDistance; _ = layerMask;
        hit = default;
        return false;
    }

    /// <summary>Every collider overlapping a sphere, on all layers, triggers included.</summary>
    public void OverlapSphere(Vector3 centre, float radius, List<Collider> into) { _ = centre; _ = radius; _ = into; }

    /// <summary>One fixed step: move bodies, then run the contact hooks of contacts that began.</summary>
    internal void Step(float dt) { _ = _scene; _ = dt; }
}
