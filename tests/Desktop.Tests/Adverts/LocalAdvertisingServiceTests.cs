/*
 * Tests LocalAdvertisingService by stepping a scene frame by frame and checking what a listener
 * hears, and when. Rig ties together a scene, the service and a recording Listener; its helpers
 * advance the scene in steps of 1/60 s, so timings follow counted frames and not the speed of the
 * machine. A typical test waits until an advert is ready, calls Show, runs the scene on and reads
 * Heard. Results are delivered while a frame runs, so a test has to step the scene before it looks
 * for one.
 */
using CoinPusher.Desktop.Adverts;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Tests.Adverts;

public class LocalAdvertisingServiceTests
{
    /// <summary>
    /// The length of one frame in seconds, also used as the tolerance where a time can be a frame
    /// off.
    /// </summary>
    private const float Dt = 1f / 60f;

    private sealed class Listener(Scene scene) : IAdvertisingListener
    {
        public List<(long Frame, double At, string What)> Heard { get; } = new();
        public Action? OnFinished { get; set; }

        /// <summary>
        /// Stamps unscaled time, because that is the clock the adverts run on; it goes on while the
        /// game is paused.
        /// </summary>
        private void Add(string what) => Heard.Add((scene.Time.FrameCount, scene.Time.UnscaledNow, what));
        public void OnAdvertReady(string placementId) => Add("ready " + placementId);
        public void OnAdvertError(string message) => Add("error");
        public void OnAdvertStarted(string placementId) => Add("started " + placementId);
        public void OnAdvertFinished(string placementId, AdvertResult result)
        {
            Add($"{result} {placementId}");
            // Runs after the entry is recorded, so a hook that throws still leaves the result in
            // Heard.
            OnFinished?.Invoke();
        }
    }

    private sealed class Rig
    {
        /// <summary>
        /// The log captures its lines so that tests can search them for errors.
        /// </summary>
        public Scene Scene { get; } = new(new SceneServices { Log = new GameLog(null, capture: true), DataFolder = Path.GetTempPath() });
        public LocalAdvertisingService Ads { get; }
        public Listener Listener { get; }

        public Rig(AdvertScript script)
        {
            Ads = new LocalAdvertisingService(script, Scene.Log);
            Scene.AddSystem(Ads);
            Listener = new Listener(Scene);
            Scene.Frame(Dt);
            Ads.Initialize("test-game", false);
            Ads.AddListener(Listener);
        }

        public void RunReal(double seconds)
        {
            // Ends less than a frame past the requested time. The 1e-9 keeps a rounding error from
            // costing an extra frame: RunReal(1) takes 60 frames.
            var until = Scene.Time.UnscaledNow + seconds;
            while (Scene.Time.UnscaledNow < until - 1e-9) Scene.Frame(Dt);
        }

        public void RunUntilReady()
        {
            // The bound of 10,000 frames, about 167 s of scene time, makes a service that does not
            // become ready fail the assertion below instead of hanging the test.
            for (var i = 0; i < 10_000 && !Ads.IsReady("rewardedVideo"); i++) Scene.Frame(Dt);
            Assert.True(Ads.IsReady("rewardedVideo"));
        }
    }

    [Theory]
    // script, what the listener hears after Show, seconds of real time from Show to the result
    [InlineData(AdvertScript.Player, "started rewardedVideo|Finished rewardedVideo", LocalAdvertisingService.ClipLength)]
    [InlineData(AdvertScript.Finish, "started rewardedVideo|Finished rewardedVideo", LocalAdvertisingService.ClipLength)]
    [InlineData(AdvertScript.Skip, "started rewardedVideo|Skipped rewardedVideo", LocalAdvertisingService.SkipAfter + LocalAdvertisingService.ScriptedSkipDelay)]
    [InlineData(AdvertScript.Fail, "error|Failed rewardedVideo", LocalAdvertisingService.FailAfter)]
    public void Each_script_reports_its_result_on_a_later_frame_after_its_time(AdvertScript script, string heard, float after)
    {
        var r = new Rig(script);
        r.RunUntilReady();
        var shownFrame = r.Scene.Time.FrameCount;
        var shownAt = r.Scene.Time.UnscaledNow;
        r.Ads.Show("rewardedVideo");
        Assert.True(r.Ads.IsShowing);
        Assert.False(r.Ads.IsReady("rewardedVideo"));
        // Show must not call back from inside itself. The listener has been registered since the
        // rig was built, so the empty list also shows that becoming ready was not announced to it.
        Assert.Empty(r.Listener.Heard);
        // A person is asked first: the card waits as long as it takes, and the clip's time counts from 观看.
        Assert.Equal(script == AdvertScript.Player, r.Ads.CardUp);
        if (script == AdvertScript.Player)
        {
            // Waits longer than the whole clip to show that time on the card does not count
            // towards it.
            r.RunReal(after + 3);
            Assert.Empty(r.Listener.Heard);
            Assert.True(r.Ads.Watch());
            Assert.False(r.Ads.CardUp);
            // Both baselines move to the moment of Watch; measured from Show, the result would
            // seem to come at least after + 3 seconds late.
            shownFrame = r.Scene.Time.FrameCount;
            shownAt = r.Scene.Time.UnscaledNow;
        }
        else Assert.False(r.Ads.Watch());

        r.RunReal(after + 0.5);
        Assert.Equal(heard, string.Join("|", r.Listener.Heard.Select(h => h.What)));
        // Strictly later frames: even the first callback may not share the frame in which the
        // advert was started.
        Assert.All(r.Listener.Heard, h => Assert.True(h.Frame > shownFrame));
        var result = r.Listener.Heard[^1];
        // Never early, and at most two frames late, since a result can be reported only when a
        // frame comes round.
        Assert.InRange(result.At - shownAt, after, after + 2 * Dt + 1e-6);
        Assert.False(r.Ads.IsShowing);
        Assert.Equal((1, 1), (r.Ads.Shows, r.Ads.Results.Values.Sum()));
    }

    [Fact]
    public void Ready_a_moment_after_initialising_then_not_again_until_a_while_after_each_advert()
    {
        var r = new Rig(AdvertScript.Finish);
        Assert.False(r.Ads.IsReady("rewardedVideo"));
        // Read straight after Initialize, so no more than one frame of the delay may have gone.
        Assert.InRange(r.Ads.SecondsUntilReady("rewardedVideo"), LocalAdvertisingService.FirstReadyDelay - Dt, LocalAdvertisingService.FirstReadyDelay);
        r.RunReal(LocalAdvertisingService.FirstReadyDelay - 0.1);
        Assert.False(r.Ads.IsReady("rewardedVideo"));
        r.RunReal(0.2);
        Assert.True(r.Ads.IsReady("rewardedVideo"));
        // Readiness belongs to a placement: an empty identifier is not ready even while the real
        // one is.
        Assert.False(r.Ads.IsReady(""));

        r.Ads.Show("rewardedVideo");
        r.RunReal(LocalAdvertisingService.ClipLength + 0.1);
        Assert.False(r.Ads.IsShowing);
        // The run went 0.1 s past the clip, so a little of the new wait has already elapsed; 0.2
        // leaves room for frame steps.
        Assert.InRange(r.Ads.SecondsUntilReady("rewardedVideo"), LocalAdvertisingService.ReadyAgainDelay - 0.2f, LocalAdvertisingService.ReadyAgainDelay);
        // Together with the 0.1 s above this stops about 0.4 s short of the delay, and the next
        // 0.6 s ends about 0.2 s beyond it.
        r.RunReal(LocalAdvertisingService.ReadyAgainDelay - 0.5);
        Assert.False(r.Ads.IsReady("rewardedVideo"));
        r.RunReal(0.6);
        Assert.True(r.Ads.IsReady("rewardedVideo"));
    }

    [Fact]
    public void None_is_never_ready_and_a_show_that_is_not_ready_fails_on_the_next_frame()
    {
        var r = new Rig(AdvertScript.None);
        r.RunReal(60);
        Assert.False(r.Ads.IsReady("rewardedVideo"));
        Assert.Equal(float.PositiveInfinity, r.Ads.SecondsUntilReady("rewardedVideo"));
        var frame = r.Scene.Time.FrameCount;
        r.Ads.Show("rewardedVideo");
        Assert.Empty(r.Listener.Heard);
        r.Scene.Frame(Dt);
        // The caller still gets a result when nothing was ready, so a game that paused for the
        // advert can resume.
        Assert.Equal(["error", "Failed rewardedVideo"], r.Listener.Heard.Select(h => h.What));
        Assert.All(r.Listener.Heard, h => Assert.Equal(frame + 1, h.Frame));
        // A refused show is not counted as an advert shown.
        Assert.Equal(0, r.Ads.Shows);
    }

    [Fact]
    public void No_on_the_card_ends_the_advert_as_failed_without_a_clip()
    {
        var r = new Rig(AdvertScript.Player);
        r.RunUntilReady();
        r.Ads.Show("rewardedVideo");
        r.RunReal(1);
        // The first answer settles the card, so a second Decline or a late Watch returns false and
        // changes nothing.
        Assert.True(r.Ads.Decline());
        Assert.False(r.Ads.Decline());
        Assert.False(r.Ads.Watch());
        r.Scene.Frame(Dt);
        // Unlike the Fail script, a refusal brings no "error" before the result, and no "started"
        // because no clip began.
        Assert.Equal(["Failed rewardedVideo"], r.Listener.Heard.Select(h => h.What));
        Assert.False(r.Ads.IsShowing);
        Assert.Equal((1, 1), (r.Ads.Shows, r.Ads.Declines));
        // Declined is an advert like another: the next one is ready a while later.
        Assert.False(r.Ads.IsReady("rewardedVideo"));
    }

    [Fact]
    public void A_person_may_skip_only_once_the_button_shows_and_minimising_fails_the_advert()
    {
        var r = new Rig(AdvertScript.Player);
        r.RunUntilReady();
        r.Ads.Show("rewardedVideo");
        Assert.True(r.Ads.Watch());
        // Stops 0.2 s before skipping is allowed; the 0.3 s further down carries it 0.1 s past
        // that point.
        r.RunReal(LocalAdvertisingService.SkipAfter - 0.2);
        Assert.False(r.Ads.CanSkip);
        Assert.False(r.Ads.Skip());
        r.RunReal(0.3);
        Assert.True(r.Ads.CanSkip);
        Assert.True(r.Ads.Skip());
        // The first skip has already ended the advert, though its result is not delivered until
        // the next frame.
        Assert.False(r.Ads.Skip());
        r.Scene.Frame(Dt);
        Assert.Equal("Skipped rewardedVideo", r.Listener.Heard[^1].What);

        // A fresh rig, because the first one has used up its advert and would have to wait for
        // another.
        var again = new Rig(AdvertScript.Player);
        again.RunUntilReady();
        again.Ads.Show("rewardedVideo");
        again.Ads.Watch();
        again.RunReal(1);
        again.Ads.Interrupt("the window was minimised");
        again.Scene.Frame(Dt);
        Assert.Equal("Failed rewardedVideo", again.Listener.Heard[^1].What);
        Assert.Contains(again.Scene.Log.Lines, l => l.Contains("interrupted (the window was minimised)"));
    }

    [Fact]
    public void Scripted_runs_ignore_a_skip_press()
    {
        var r = new Rig(AdvertScript.Finish);
        r.RunUntilReady();
        r.Ads.Show("rewardedVideo");
        r.RunReal(LocalAdvertisingService.SkipAfter + 0.1);
        // Tried after SkipAfter, when a person could skip, so the refusal comes from the script
        // and not from the time.
        Assert.False(r.Ads.Skip());
        r.RunReal(LocalAdvertisingService.ClipLength);
        Assert.Equal("Finished rewardedVideo", r.Listener.Heard[^1].What);
    }

    [Fact]
    public void A_listener_that_leaves_or_throws_in_its_callback_does_not_stop_the_others()
    {
        var r = new Rig(AdvertScript.Skip);
        var second = new Listener(r.Scene);
        // The first listener both removes itself and throws while the service is still telling its
        // listeners, the two ways a callback could upset that loop.
        r.Listener.OnFinished = () =>
        {
            r.Ads.RemoveListener(r.Listener);
            throw new InvalidOperationException("boom");
        };
        r.Ads.AddListener(second);
        // Added twice on purpose: the exact list expected below has each callback once, so a
        // duplicate registration must not count.
        r.Ads.AddListener(second);
        r.RunUntilReady();
        r.Ads.Show("rewardedVideo");
        r.RunReal(4);
        Assert.Equal(["started rewardedVideo", "Skipped rewardedVideo"], second.Heard.Select(h => h.What));
        Assert.Contains(r.Scene.Log.Lines, l => l.StartsWith("[error]") && l.Contains("boom"));
    }

    [Fact]
    public void An_empty_game_identifier_is_an_error_and_nothing_is_ever_ready()
    {
        // Built without Rig, which would initialise the service with a valid identifier.
        var scene = new Scene(new SceneServices { Log = new GameLog(null, capture: true), DataFolder = Path.GetTempPath() });
        var ads = new LocalAdvertisingService(AdvertScript.Finish, scene.Log);
        scene.AddSystem(ads);
        // A blank counts as empty, not just a string of length zero.
        ads.Initialize(" ", false);
        for (var i = 0; i < 300; i++) scene.Frame(Dt);
        Assert.False(ads.IsReady("rewardedVideo"));
        Assert.Contains(scene.Log.Lines, l => l.StartsWith("[error]") && l.Contains("game identifier"));
    }

    [Fact]
    public void Calls_from_another_thread_are_refused_whole_with_one_line_and_the_game_thread_is_served_as_before()
    {
        var r = new Rig(AdvertScript.Finish);
        r.RunUntilReady();
        var stranger = new Listener(r.Scene);
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < 500; i++)
            {
                // On a foreign thread IsReady is refused and answers false, so Show is not reached
                // and each round makes three refused calls.
                if (r.Ads.IsReady("rewardedVideo")) r.Ads.Show("rewardedVideo");
                r.Ads.AddListener(stranger);
                r.Ads.SecondsUntilReady("rewardedVideo");
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        // All threads must have ended before the counters are read, or the totals could still
        // change.
        threads.ForEach(t => t.Join());

        Assert.Equal(0, r.Ads.Shows);
        // 8 threads times 500 rounds times 3 calls is 12,000 refusals, yet the log may hold just
        // one error line for them.
        Assert.Equal(8 * 500 * 3, r.Ads.RefusedCalls);
        Assert.Contains("not the game's", Assert.Single(r.Scene.Log.Lines, l => l.StartsWith("[error]")));

        // The game's own thread: one advert, one result, to its listener only.
        r.Ads.Show("rewardedVideo");
        r.RunReal(LocalAdvertisingService.ClipLength + 0.5);
        Assert.Equal(1, r.Ads.Shows);
        Assert.Equal(["started rewardedVideo", "Finished rewardedVideo"], r.Listener.Heard.Select(h => h.What));
        // The stranger's AddListener calls were refused as well, so it hears nothing of the advert
        // shown here.
        Assert.Empty(stranger.Heard);
    }
}
