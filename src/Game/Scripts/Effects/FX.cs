using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>An effect that lives <see cref="V"/> seconds from its start, or 3 seconds from a "DestryMy".</summary>
public sealed class FX : Component
{
    public float V;

    protected override void OnStart() => Scene.RemoveAfter(Owner, V);

    // Named message "DestryMy"; an argument, if sent, is ignored.
    private void DestryMy() => Scene.RemoveAfter(Owner, 3f);
}
