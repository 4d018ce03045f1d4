using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// The platform's rewarded-video service. A host puts one into the scene as a system; a scene
/// without one gets <see cref="NoAdvertisingService"/>, which never has an advert ready.
/// </summary>
public interface IAdvertisingService : ISceneSystem
{
    void Initialize(string gameId, bool testMode);
    void AddListener(IAdvertisingListener listener);
    void RemoveListener(IAdvertisingListener listener);
    bool IsReady(string placementId);
    void Show(string placementId);
}
