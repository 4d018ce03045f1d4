using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>The power-ups' side of the game's events.</summary>
internal static class PowerUps
{
    /// <summary>A timed power-up's period is over: tells the game's events with the tag of the coin whose power-up it is.</summary>
    public static void Ended(Scene scene, string operation)
    {
        if (GameKinds.Table.PowerUpOf(operation) is { } coin) GameEvents.For(scene).RaisePowerUpEnded(coin.Tag);
    }
}
