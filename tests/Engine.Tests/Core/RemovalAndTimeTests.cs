/*
 * Checks when removals take effect, how scaled time drives waits, routines and repeating calls,
 * how messages reach components, and the bounds of random draws. Tests step a scene by hand with
 * frames of 1/60 s, or use TestScene.RunUntil, whose target is an absolute time on the scene's
 * clock. RoutineHost collects events and ticks, which the tests compare before and after a
 * removal, a pause or a wait. Frame counts and times allow a little slack where float sums decide
 * the exact frame.
 */
using System.Collections;
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.Core;

public class RemovalTests
{
    public enum How { Now, FrameEnd, AfterHalfSecond }

    /// <summary>
    /// The last number is the count of frames until the object is gone: 0.5 s at 1/60 s a frame
    /// makes 30. One more is accepted, as the added-up time may fall just short of the due time.
    /// </summary>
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
        // The cap of 1000 frames makes a removal that never happens fail the range check instead
        // of hanging the run.
        while (!o.IsRemoved && frames < 1000) { scene.Frame(1 / 60f); frames++; }
        Assert.InRange(frames, framesUntilGone, framesUntilGone + 1);
        // Only the parent was asked to go; its children go with it.
        Assert.True(child.IsRemoved);
        Assert.Contains("o.destroy", log);
        Assert.Null(scene.FindByName("O"));
    }

    /// <summary>
    /// A later request can bring the removal forward but not put it off: 3 s then 1 s gives 1 s,
    /// and so does 1 s then 3 s. A delay of 0 beats the pending 2 s.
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

    /// <summary>
    /// Notes what the other object looked like while the hook ran, since by the time the dispatch
    /// returns the coin is already removed.
    /// </summary>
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

    /// <summary>
    /// Both orders are tried. With the remover first, its RemoveNow must be held back until the
    /// other side's hook has run; otherwise the reader would meet an object that is gone.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_removal_in_a_contact_hook_waits_for_the_other_objects_hook(bool removerFirst)
    {
        var scene = TestScene.New();
        var coin = scene.Add(TestScene.Obj("Coin", new Remover()));
        var reader = new Reader();
        var zone = scene.Add(TestScene.Obj("Zone", reader));
        if (removerFirst) scene.DispatchContact(coin, null, zone, null, Vector3.Zero, Vector3.UnitY, 1);
        else scene.DispatchContact(zone, null, coin, null, Vector3.Zero, Vector3.UnitY, 1);
        Assert.True(reader.sawRemover);
        Assert.False(reader.sawRemoved);
        // The delay lasts only as long as the dispatch: the coin is removed when DispatchContact
        // returns.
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
        // At 0.5 s the 1 s wait is still open and the repeating call has begun, so both are alive
        // when the object is removed.
        TestScene.RunUntil(scene, 0.5);
        var ticks = host.ticks;
        scene.RemoveNow(o);
        // Running to 2 s goes well past the moment the wait would have ended, so a routine that
        // was still alive would have left its note.
        TestScene.RunUntil(scene, 2);
        Assert.False(r.IsRunning);
        Assert.Empty(host.events);
        Assert.Equal(ticks, host.ticks);
        Assert.Equal(0, scene.Routines.Count);
    }
}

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
        TestScene.RunUntil(scene, 0.75);
        Assert.Equal(1, host.ticks);

        scene.Time.TimeScale = 0;
        // 600 frames of 1/60 s are 10 s of unscaled time, while the scaled clock stays at about
        // 0.75 s.
        for (var i = 0; i < 600; i++) scene.Frame(1 / 60f);
        Assert.Equal(1, host.ticks);
        Assert.Empty(host.events);
        Assert.False(victim.IsRemoved);
        Assert.Equal(0f, scene.Time.FrameTime);
        Assert.Equal(10.0 + 0.75, scene.Time.UnscaledNow, 1);

        scene.Time.TimeScale = 1;
        // The target is scaled time, so about 0.35 s more is run. That crosses 1 s, where the
        // wait, the removal and the second tick all fall due.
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
        // The first number is the delay and the second the period, so ticks fall at 1, 2, 3, 4 and
        // 5 s, which makes five by 5.01 s.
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
        // StartRoutine runs the body up to its first yield before it returns, so f0 is there
        // without a frame.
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
        TestScene.RunUntil(scene, scene.Time.Now + 0.6);
        // The outer routine goes on only after the inner one has ended, so the order of these
        // entries shows the nesting.
        Assert.Equal(["outer-begin", "inner-end", "outer-end"], host.events);
        Assert.False(outer.IsRunning);
        // An unknown name throws at the call itself, not later when a frame runs.
        Assert.Throws<MissingMethodException>(() => host.StartRoutine("NoSuchRoutine"));
    }
}

/// <summary>Starts a timed wait from its first frame hook, as game code does.</summary>
internal sealed class WaitFromFrameHook : Component
{
    public float seconds;
    /// <summary>
    /// -1 stands for "not yet". The test loop runs until resumedIn is no longer negative, and
    /// OnFrame uses startedIn to start the wait only once.
    /// </summary>
    public long startedIn = -1, resumedIn = -1;

    protected internal override void OnFrame()
    {
        if (startedIn >= 0) return;
        // Noted before StartRoutine, so the count is that of the frame in which the wait begins.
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
    /// <summary>
    /// The last number is the distance between the starting and the resuming frame. For 0.05 s that
    /// is 0.05 * 60 = 3, with the starting frame not counted.
    /// </summary>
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
        // Ten frames are more than any case needs. A wait that never ends leaves resumedIn at -1
        // and fails the comparison.
        for (var i = 0; i < 10 && c.resumedIn < 0; i++) scene.Frame(1 / 60f);
        Assert.True(c.startedIn >= 0);
        Assert.Equal(c.startedIn + framesLater, c.resumedIn);
    }
}

public class MessageTests
{
    [Fact]
    public void A_message_reaches_every_component_with_that_name_with_its_argument()
    {
        var scene = TestScene.New();
        var a = new Receiver();
        var b = new Receiver();
        // The Journal has no TakeFloat, and the message passes it by without an error because
        // other components take it.
        var o = scene.Add(TestScene.Obj("O", a, b, new Journal()));
        Scene.SendMessage(o, "TakeFloat", 2.5f);
        Assert.Equal((2.5f, 2.5f), (a.lastFloat, b.lastFloat));
        Scene.SendMessage(o, "TakeFloat", 3); // an int argument is converted
        Assert.Equal(3f, a.lastFloat);
        Scene.SendMessage(o, "NoArg", 1.0f);  // an argument for a method without one is ignored
        // Two TakeFloat messages and one NoArg make three calls.
        Assert.Equal(3, a.calls);
    }

    [Fact]
    public void A_message_nobody_handles_is_a_clear_error()
    {
        var scene = TestScene.New();
        var o = scene.Add(TestScene.Obj("Popup", new Journal()));
        var e = Assert.Throws<MissingReceiverException>(() => Scene.SendMessage(o, "DestryMy", 2f));
        Assert.Contains("DestryMy", e.Message);
        Assert.Contains("Popup", e.Message);
        // The optional form returns 0 for the same message instead of throwing.
        Assert.Equal(0, Scene.SendMessageOptional(o, "DestryMy", 2f));
    }
}

public class RandomTests
{
    /// <summary>
    /// The upper end is included: all bits set gives exactly 1, not the nearest value below it.
    /// </summary>
    [Theory]
    [InlineData(0u, 0f)]
    [InlineData(uint.MaxValue, 1f)]
    public void The_unit_draw_reaches_both_ends(uint bits, float expected) =>
        Assert.Equal(expected, GameRandom.UnitFromBits(bits));

    [Fact]
    public void Ranges_stay_inside_their_bounds_and_seeds_repeat()
    {
        var r = new GameRandom(42);
        var seenTop = false;
        for (var i = 0; i < 20000; i++)
        {
            var f = r.Range(-2f, 3f);
            Assert.InRange(f, -2f, 3f);
            // For whole numbers the upper bound is left out, so Range(0, 4) gives 0 to 3; the
            // float form above may return both of its bounds.
            var n = r.Range(0, 4);
            Assert.InRange(n, 0, 3);
            seenTop |= n == 3;
        }
        Assert.True(seenTop);
        // An empty range gives back its lower bound and does not throw.
        Assert.Equal(5, r.Range(5, 5));
        var x = new GameRandom(7);
        var y = new GameRandom(7);
        // Each generator keeps its own state, so drawing from x and y in turn during the
        // comparison does not disturb either sequence.
        Assert.Equal(Enumerable.Range(0, 10).Select(_ => x.Range(0, 1000)), Enumerable.Range(0, 10).Select(_ => y.Range(0, 1000)));
    }
}
