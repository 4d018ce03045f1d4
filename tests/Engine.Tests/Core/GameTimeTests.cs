/*
 * Checks the scene's clock and what hangs on it: timed waits, repeating calls, delayed removals
 * and routines. The tests advance time themselves, through Scene.Frame or TestScene.RunUntil, so
 * results depend on simulated time and not on the machine's speed. RoutineHost records what ran in
 * events and ticks.
 */
using System.Collections;
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.Core;

public class GameTimeTests
{
    [Fact]
    public void Time_scale_zero_freezes_waits_removals_and_repeating_calls_but_frames_go_on()
    {
        var scene = TestScene.New();
        var host = new RoutineHost();
        var o = scene.Add(TestScene.Obj("Host", host));
        var victim = scene.Add(new SceneObject("Victim"));
        host.StartRoutine(host.WaitThenNote(1f, "waited"));
        host.RepeatCall("Tick", 0.5f, 0.5f);
        scene.RemoveAfter(victim, 1f);
        // By 0.75 s the call due at 0.5 s has run once, while the wait and the removal still have
        // 0.25 s to go.
        TestScene.RunUntil(scene, 0.75);
        Assert.Equal(1, host.ticks);

        scene.Time.TimeScale = 0;
        for (var i = 0; i < 600; i++) scene.Frame(1 / 60f);
        Assert.Equal(1, host.ticks);
        Assert.Empty(host.events);
        Assert.False(victim.IsRemoved);
        Assert.Equal(0f, scene.Time.FrameTime);
        // 600 frames of 1/60 s add 10 s to the unscaled clock only. The scaled one stays near
        // 0.75, so everything due at 1 s happens before 1.1 below.
        Assert.Equal(10.0 + 0.75, scene.Time.UnscaledNow, 1);

        scene.Time.TimeScale = 1;
        TestScene.RunUntil(scene, 1.1);
        Assert.Equal(["waited"], host.events);
        Assert.True(victim.IsRemoved);
        Assert.Equal(2, host.ticks);
        Assert.False(o.IsRemoved);
    }

    [Fact]
    public void Repeating_call_first_after_the_delay_then_every_period()
    {
        var scene = TestScene.New();
        var host = new RoutineHost();
        scene.Add(TestScene.Obj("Host", host));
        host.RepeatCall("Tick", 1f, 1f);
        TestScene.RunUntil(scene, 0.98);
        Assert.Equal(0, host.ticks);
        TestScene.RunUntil(scene, 1.01);
        Assert.Equal(1, host.ticks);
        TestScene.RunUntil(scene, 5.01);
        Assert.Equal(5, host.ticks);
    }

    [Fact]
    public void Routines_first_step_at_once_frame_waits_by_name_and_waiting_for_another()
    {
        var scene = TestScene.New();
        var host = new RoutineHost();
        scene.Add(TestScene.Obj("Host", host));
        host.StartRoutine(host.Frames(3));
        // StartRoutine runs up to the first yield inside the call, so f0 is there before any
        // frame.
        Assert.Equal(["f0"], host.events);
        scene.Frame(1 / 60f);
        scene.Frame(1 / 60f);
        Assert.Equal(["f0", "f1", "f2"], host.events);

        host.events.Clear();
        host.StartRoutine("ByName");
        Assert.Equal(["by-name"], host.events);

        host.events.Clear();
        var outer = host.StartRoutine(host.Outer(0.5f));
        Assert.Equal(["outer-begin"], host.events);
        // The outer routine resumes only once the inner 0.5 s wait has ended, hence the order of
        // events.
        TestScene.RunUntil(scene, scene.Time.Now + 0.6);
        Assert.Equal(["outer-begin", "inner-end", "outer-end"], host.events);
        Assert.False(outer.IsRunning);
        Assert.Throws<MissingMethodException>(() => host.StartRoutine("NoSuchRoutine"));
    }
}
