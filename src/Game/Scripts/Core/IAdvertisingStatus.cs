using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// What a service can tell the offer's panel and a stand-in player beyond the game's five calls:
/// whether an advert is on the screen and how long until one is ready.
/// </summary>
public interface IAdvertisingStatus
{
    /// <summary>An advert is being shown (it has not reported its result yet).</summary>
    bool IsShowing { get; }

    /// <summary>Seconds of real time until the placement is ready: 0 when it is, infinity when it never will be.</summary>
    float SecondsUntilReady(string placementId);
}
