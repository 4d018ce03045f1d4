using System.Collections;

namespace CoinPusher.Engine;

/// <summary>
/// What a timed routine may yield: null (or <see cref="Wait.Frame"/>) waits one frame,
/// <see cref="WaitSeconds"/> waits game time, a <see cref="Routine"/> waits for that routine to end.
/// </summary>
public static class Wait
{
    /// <summary>Resume on the next frame.</summary>
    public static readonly object? Frame = null;

    /// <summary>Resume once this many seconds of game time have passed.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);
}
