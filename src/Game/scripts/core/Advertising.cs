using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>Result of a rewarded advert, with the service's numeric values.</summary>
public enum AdvertResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>Receives the advertising service's callbacks, on the main thread.</summary>
public interface IAdvertisingListener
{
    void OnAdvertReady(string placementId);
    void OnAdvertError(string message);
    void OnAdvertStarted(string placementId);
    void OnAdvertFinished(string placementId, AdvertResult result);
}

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

public static class Advertising
{

    /// <summary>The game's identifier with the advertising service.</summary>
    public const string GameId = "coin-pusher-desktop";

    /// <summary>The service of a scene, or the one that has no adverts.</summary>
    public static IAdvertisingService For(Scene scene) => scene.GetSystem<IAdvertisingService>() ?? NoAdvertisingService.Instance;
}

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
