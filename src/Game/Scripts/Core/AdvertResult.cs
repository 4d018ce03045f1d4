using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>Result of a rewarded advert, with the service's numeric values.</summary>
public enum AdvertResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
