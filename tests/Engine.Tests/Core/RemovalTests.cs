/*
 * Checks when removed objects really go and what goes with them. Removal can be asked for at once,
 * at the end of the frame or after a delay, and IsRemoved tells when it has happened. It takes
 * children, routines and repeating calls along, but a removal asked for inside a contact hook
 * waits until both objects have had theirs.
 */
using System.Collections;
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.Core;

public class RemovalTests
{
    public enum How { Now, FrameEnd, AfterHalfSecond }

    [Theory]
    [InlineData(How.Now, true, 0)]
    [InlineData(How.FrameEnd, false, 1)]
    [InlineData(How.AfterHalfSecond, false, 30)]
    public void Removal_takes_effect_when_asked(How how, bool goneAtOnce, int framesUntilGone)
    {
        var scene = TestScene.New();
        var log = new List<string>();
        var o = scene.Add(TestScene.Obj("O", new Journal { log = log, id = "o" }));
        var child = scene.Add(new SceneObject("Child"), o);
        scene.Frame(1 / 60f);
        switch (how)
        {
            case How.Now: scene.RemoveNow(o); break;
            case How.FrameEnd: scene.RemoveAtFrameEnd(o); break;
            default: scene.RemoveAfter(o, 0.5f); break;
        }
        Assert.Equal(goneAtOnce, o.IsRemoved);
        var frames = 0;
        while (!o.IsRemoved && frames < 1000) { scene.Frame(1 / 60f); frames++; }
        // Half a second at 1/60 s a frame is 30 frames. One more is allowed, since summed float
        // steps may fall just short of the due time.
        Assert.InRange(frames, framesUntilGone, framesUntilGone + 1);
        Assert.True(child.IsRemoved);
        Assert.Contains("o.destroy", log);
        Assert.Null(scene.FindByName("O"));
    }

    /// <summary>
    /// A later request can bring the removal forward but not put it off: 3 s then 1 s, and 1 s then
    /// 3 s, both end at 1 s.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 1f)]
    [InlineData(1f, 3f, 1f)]
    [InlineData(2f, 0f, 0f)]
    public void The_earliest_request_wins(float first, float second, float expectedGoneAt)
    {
        var scene = TestScene.New();
        var o = scene.Add(new SceneObject("O"));
        scene.RemoveAfter(o, first);
        scene.RemoveAfter(o, second);
        var dt = 1 / 60f;
        while (!o.IsRemoved && scene.Time.Now < 10) scene.Frame(dt);
        Assert.InRange(scene.Time.Now, expectedGoneAt, expectedGoneAt + 2 * dt);
    }

    private sealed class Remover : Component
    {
        protected internal override void OnContact(Contact contact) => Scene.RemoveNow(Owner);
    }

    private sealed class Reader : Component
    {
        public bool sawRemover;
        public bool sawRemoved;
        protected internal override void OnContact(Contact contact)
        {
            sawRemover = contact.Other.GetComponent<Remover>() != null;
            sawRemoved = contact.Other.IsRemoved;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_removal_in_a_contact_hook_waits_for_the_other_objects_hook(bool removerFirst)
    {
        var scene = TestScene.New();
        var coin = scene.Add(TestScene.Obj("Coin", new Remover()));
        var reader = new Reader();
        var zone = scene.Add(TestScene.Obj("Zone", reader));
        // Either object may come first in the call. With the remover first, an immediate removal
        // would leave the reader with a coin already removed, so it takes effect only after both
        // hooks, yet before DispatchContact returns.
        if (removerFirst) scene.DispatchContact(coin, null, zone, null, Vector3.Zero, Vector3.UnitY, 1);
        else scene.DispatchContact(zone, null, coin, null, Vector3.Zero, Vector3.UnitY, 1);
        Assert.True(reader.sawRemover);
        Assert.False(reader.sawRemoved);
        Assert.True(coin.IsRemoved);
    }

    [Fact]
    public void Removing_an_object_ends_its_routines_and_repeating_calls()
    {
        var scene = TestScene.New();
        var host = new RoutineHost();
        var o = scene.Add(TestScene.Obj("O", host));
        var r = host.StartRoutine(host.WaitThenNote(1f, "done"));
        host.RepeatCall("Tick", 0.1f, 0.1f);
        TestScene.RunUntil(scene, 0.5);
        var ticks = host.ticks;
        scene.RemoveNow(o);
        // Running on to 2 s passes the 1 s wait and many 0.1 s periods, so a routine or call that
        // outlived its object would show in events or ticks.
        TestScene.RunUntil(scene, 2);
        Assert.False(r.IsRunning);
        Assert.Empty(host.events);
        Assert.Equal(ticks, host.ticks);
        Assert.Equal(0, scene.Routines.Count);
    }
}
