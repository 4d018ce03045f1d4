using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>Offers a control or an animation event a way to remove an object on the spot.</summary>
public sealed class ExampleSceneScript : Component
{
    public void DestroyMe() => Scene.RemoveNow(Owner);
}
