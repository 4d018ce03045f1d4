using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>Receives the advertising service's callbacks, on the main thread.</summary>
public interface IAdvertisingListener
{
    void OnAdvertReady(string placementId);
    void OnAdvertError(string message);
    void OnAdvertStarted(string placementId);
    void OnAdvertFinished(string placementId, AdvertResult result);
}
