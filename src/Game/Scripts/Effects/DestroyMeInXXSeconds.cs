using System.Collections;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>An effect that removes itself <see cref="waitingTime"/> seconds of game time after it was made.</summary>
public sealed class DestroyMeInXXSeconds : Component
{
    public float waitingTime;

    protected override void OnCreate() => StartRoutine(StopEmitter());

    private IEnumerator StopEmitter()
    {
        yield return Wait.Seconds(waitingTime);
        Scene.RemoveAtFrameEnd(Owner);
    }
}
