using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>No advertising on this platform: initialising and listening work, no advert is ever ready.</summary>
public sealed class NoAdvertisingService : IAdvertisingService
{
    public static readonly NoAdvertisingService Instance = new();

    public void Initialize(string gameId, bool testMode) { }
    public void AddListener(IAdvertisingListener listener) { }
    public void RemoveListener(IAdvertisingListener listener) { }
    public bool IsReady(string placementId) => false;
    public void Show(string placementId) { }
}
