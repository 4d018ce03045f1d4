using System.Collections;

namespace CoinPusher.Engine;

/// <summary>A wait of game time. Reusable: the wait starts when it is yielded.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Duration = seconds;
    public float Duration { get; }
}
