namespace CoinPusher.Engine;

/// <summary>Colliders and rigid bodies: they join the physics world with their live object and leave with it.</summary>
public abstract class PhysicsComponent : Component
{
    // Run-time state; a copy starts without any (see OnCloned).
    internal PhysicsBody? Body;
    internal bool InScene;

    internal override void OnEnterScene(Scene scene)
    {
        InScene = true;
        scene.Physics.Register(this);
    }

    internal override void OnLeaveScene(Scene scene)
    {
        InScene = false;
        scene.Physics.Unregister(this);
    }
}
