using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Adverts;

/// <summary>An advert on the screen: what the overlay draws.</summary>
public sealed class AdvertShowing
{
    internal AdvertShowing(string placementId, double startedAt, long frame)
    {
        PlacementId = placementId;
        StartedAt = startedAt;
        Frame = frame;
    }

    public string PlacementId { get; }
    /// <summary>The service's real-time clock when it was asked for.</summary>
    public double StartedAt { get; }
    internal long Frame { get; }
    internal bool StartReported { get; set; }
    /// <summary>The result once decided, and when; it reaches the listeners at the next frame's start.</summary>
    public AdvertResult? Result { get; internal set; }
    public double DecidedAt { get; internal set; }
    /// <summary>A scripted failure: the clip never loads.</summary>
    public bool WillFail { get; internal init; }
}
