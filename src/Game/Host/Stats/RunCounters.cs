using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>The run's counters, made together so that each hears the game from its first event on.</summary>
public static class RunCounters
{
    public static void Attach(Scene scene)
    {
        BoardStats.For(scene);
        CannonStats.For(scene);
        TargetStats.For(scene);
        ZoneLosses.For(scene);
    }
}
