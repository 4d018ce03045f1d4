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
    /// <summary>The service's real-time clock when the clip began (when it was asked for, or when the viewer chose to watch).</summary>
    public double StartedAt { get; internal set; }
    internal long Frame { get; set; }
    /// <summary>The card that asks the viewer first is up: the clip waits for 观看 (or ends as failed on 不了).</summary>
    public bool OnCard { get; internal set; }
    /// <summary>The viewer said no on the card.</summary>
    public bool Declined { get; internal set; }
    internal bool StartReported { get; set; }
    /// <summary>The result once decided, and when; it reaches the listeners at the next frame's start.</summary>
    public AdvertResult? Result { get; internal set; }
    public double DecidedAt { get; internal set; }
    /// <summary>A scripted failure: the clip never loads.</summary>
    public bool WillFail { get; internal init; }
}
