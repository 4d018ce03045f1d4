using CoinPusher.Engine;

namespace CoinPusher.Game.Tests.TestSupport;

/// <summary>An advertising service for tests: readiness is set by hand, every call is recorded, results are sent by the test.</summary>
public sealed class ScriptedAdverts : IAdvertisingService, IAdvertisingStatus, IAdvertCard
{
    /// <summary>The service's own card before the clip, set by hand; the answers are counted.</summary>
    public bool CardUp { get; set; }
    public int Watched { get; private set; }
    public int Declined { get; private set; }

    public bool Watch()
    {
        if (!CardUp) return false;
        CardUp = false;
        Watched++;
        return true;
    }

    public bool Decline()
    {
        if (!CardUp) return false;
        CardUp = false;
        Declined++;
        return true;
    }

    public bool Ready { get; set; } = true;
    public float SecondsToReady { get; set; }
    public bool IsShowing { get; set; }
    public List<string> Calls { get; } = new();
    public List<IAdvertisingListener> Listeners { get; } = new();

    public void Initialize(string gameId, bool testMode) => Calls.Add($"Initialize({gameId}, {testMode})");
    public void AddListener(IAdvertisingListener listener)
    {
        Calls.Add("AddListener");
        Listeners.Add(listener);
    }
    public void RemoveListener(IAdvertisingListener listener)
    {
        Calls.Add("RemoveListener");
        Listeners.Remove(listener);
    }
    public bool IsReady(string placementId)
    {
        Calls.Add($"IsReady({placementId})");
        return Ready;
    }
    public void Show(string placementId) => Calls.Add($"Show({placementId})");
    public float SecondsUntilReady(string placementId) => Ready ? 0f : SecondsToReady;

    public int Count(string call) => Calls.Count(c => c == call);

    /// <summary>Sends a result to every listener, as the service would at the start of a frame.</summary>
    public void Finish(string placementId, AdvertResult result)
    {
        foreach (var l in Listeners.ToArray()) l.OnAdvertFinished(placementId, result);
    }
}
