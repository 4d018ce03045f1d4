using System.Collections;
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.Core;

/// <summary>Starts a timed wait from its first frame hook, as game code does.</summary>
internal sealed class WaitFromFrameHook : Component
{
    public float seconds;
    public long startedIn = -1, resumedIn = -1;

    protected internal override void OnFrame()
    {
        if (startedIn >= 0) return;
        startedIn = Scene.Time.FrameCount;
        StartRoutine(Body());
    }

    private IEnumerator Body()
    {
        yield return Wait.Seconds(seconds);
        resumedIn = Scene.Time.FrameCount;
    }
}

public class TimedWaitTests
{
    [Theory]
    [InlineData(0f, 1f, 1)]      // 0 seconds: the next frame, not the same one
    [InlineData(0f, 0f, 1)]      // paused: a 0-second wait is still over on the next frame
    [InlineData(0.05f, 1f, 3)]   // 1/60 s frames: 0.05 s is over on the third frame after
    public void A_timed_wait_resumes_on_a_later_frame(float seconds, float timeScale, long framesLater)
    {
        var scene = TestScene.New();
        var c = new WaitFromFrameHook { seconds = seconds };
        scene.Add(TestScene.Obj("Waiter", c));
        scene.Time.TimeScale = timeScale;
        for (var i = 0; i < 10 && c.resumedIn < 0; i++) scene.Frame(1 / 60f);
        Assert.True(c.startedIn >= 0);
        Assert.Equal(c.startedIn + framesLater, c.resumedIn);
    }
}
