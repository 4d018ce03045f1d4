using CoinPusher.Engine;

namespace CoinPusher.Game;

public static class Advertising
{

    /// <summary>The game's identifier with the advertising service.</summary>
    public const string GameId = "coin-pusher-desktop";

    /// <summary>The service of a scene, or the one that has no adverts.</summary>
    public static IAdvertisingService For(Scene scene) => scene.GetSystem<IAdvertisingService>() ?? NoAdvertisingService.Instance;
}
