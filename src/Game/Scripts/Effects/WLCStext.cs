using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>A pop-up text: its sender tells it how long to live.</summary>
public sealed class WLCStext : Component
{
    /// <summary>Named message "DestryMy": removal after that many seconds of game time (an earlier one still wins).</summary>
    public void DestryMy(float TimeDes) => Scene.RemoveAfter(Owner, TimeDes);
}
