using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Adverts;

/// <summary>
/// The advertising service of this program: no network, our own short clip. An advert is ready
/// <see cref="FirstReadyDelay"/> seconds after initialising and again <see cref="ReadyAgainDelay"/>
/// seconds after each advert ends, so a quick second offer meets "not ready". Showing one lasts
/// <see cref="ClipLength"/> seconds of real time (the game is paused, so game time stands still);
/// it can be skipped after <see cref="SkipAfter"/>. Callbacks go out on the main thread at the
/// start of a frame, never in the frame the advert was asked for. It is the game's thread's alone
/// (the thread that made it): a call from another thread is refused, the first one with a log line.
/// With a person watching (<see cref="AdvertScript.Player"/>) a show begins with a card that says
/// what the advert gives: the clip plays only after <see cref="Watch"/>, and <see cref="Decline"/>
/// ends it as failed. A scripted show has its answer already and skips the card.
/// </summary>
public sealed class LocalAdvertisingService : IAdvertisingService, IAdvertisingStatus, IAdvertCard
{
    public const float FirstReadyDelay = 2f;
    public const float ReadyAgainDelay = 15f;
    public const float ClipLength = 6f;
    public const float SkipAfter = 2f;
    /// <summary>A scripted skip waits this long after the button shows, as a hand would.</summary>
    public const float ScriptedSkipDelay = 0.3f;
    public const float FailAfter = 1.2f;

    private readonly GameLog? _log;
    private readonly List<IAdvertisingListener> _listeners = new();
    private readonly List<(string? Placement, string? Error)> _refusals = new();
    private double _now;
    private long _frame;
    private double _readyAt = double.PositiveInfinity;

    public LocalAdvertisingService(AdvertScript script, GameLog? log = null)
    {
        Script = script;
        _log = log;
        _thread = Environment.CurrentManagedThreadId;
    }

    private readonly int _thread;
    private int _refusedCalls;

    /// <summary>Calls refused because they came from a thread other than the game's.</summary>
    public int RefusedCalls => Volatile.Read(ref _refusedCalls);

    /// <summary>
    /// Whether a call may go on: the service keeps no locks, so a call from another thread is refused
    /// whole (never half served); the first refusal is logged, the rest counted.
    /// </summary>
    private bool OnGameThread(string call)
    {
        if (Environment.CurrentManagedThreadId == _thread) return true;
        if (Interlocked.Increment(ref _refusedCalls) == 1)
            _log?.Error($"adverts: {call} called from thread {Environment.CurrentManagedThreadId}, not the game's ({_thread}); refused (the service is the game thread's only)");
        return false;
    }

    public AdvertScript Script { get; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public bool Initialized => GameId != null;

    /// <summary>The advert on the screen, or null.</summary>
    public AdvertShowing? Current { get; private set; }

    public bool IsShowing => Current != null;

    /// <summary>Adverts shown, and results reported by value.</summary>
    public int Shows { get; private set; }
    public SortedDictionary<AdvertResult, int> Results { get; } = new();

    /// <summary>The result of the last advert that ended, and when (real time).</summary>
    public AdvertResult? LastResult { get; private set; }
    public double LastEndedAt { get; private set; } = double.NegativeInfinity;

    /// <summary>Real time now, as the service last saw it (it stands still while the program's menu pauses the game).</summary>
    public double Now => _now;

    // ---------------------------------------------------------------- the game's five calls

    public void Initialize(string gameId, bool testMode)
    {
        if (!OnGameThread(nameof(Initialize))) return;
        if (string.IsNullOrWhiteSpace(gameId))
        {
            _log?.Error("adverts: the game identifier is empty; no advert will be ready");
            return;
        }
        GameId = gameId;
        TestMode = testMode;
        _readyAt = _now + FirstReadyDelay;
        _log?.Info($"adverts: local service for {gameId}, test mode {(testMode ? "on" : "off")}, adverts {Script.ToString().ToLowerInvariant()}");
    }

    public void AddListener(IAdvertisingListener listener)
    {
        if (!OnGameThread(nameof(AddListener))) return;
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IAdvertisingListener listener)
    {
        if (OnGameThread(nameof(RemoveListener))) _listeners.Remove(listener);
    }

    public bool IsReady(string placementId) => OnGameThread(nameof(IsReady)) && SecondsUntilReady(placementId) <= 0f;

    public float SecondsUntilReady(string placementId)
    {
        if (!OnGameThread(nameof(SecondsUntilReady))) return float.PositiveInfinity;
        if (!Initialized || Script == AdvertScript.None || string.IsNullOrEmpty(placementId)) return float.PositiveInfinity;
        if (Current != null) return (float)Math.Max(0.001, (Current.OnCard ? _now : Current.StartedAt) + ClipLength - _now + ReadyAgainDelay);
        return (float)Math.Max(0, _readyAt - _now);
    }

    public void Show(string placementId)
    {
        if (!OnGameThread(nameof(Show))) return;
        if (!IsReady(placementId))
        {
            // As a real service would: an error, then the advert reported failed.
            _refusals.Add((placementId, $"placement '{placementId}' is not ready"));
            return;
        }
        Shows++;
        Current = new AdvertShowing(placementId, _now, _frame) { WillFail = Script == AdvertScript.Fail, OnCard = Script == AdvertScript.Player };
        _log?.Info($"adverts: showing {placementId}{(Current.OnCard ? ", asking the viewer first" : "")}");
    }

    // ---------------------------------------------------------------- the card

    /// <summary>The card is up, waiting for the viewer's answer.</summary>
    public bool CardUp => Current is { OnCard: true, Result: null };

    /// <summary>观看: the clip starts now (and its start is reported at the next frame).</summary>
    public bool Watch()
    {
        if (!OnGameThread(nameof(Watch)) || !CardUp) return false;
        var c = Current!;
        c.OnCard = false;
        c.StartedAt = _now;
        c.Frame = _frame;
        _log?.Info($"adverts: {c.PlacementId} watched from the card");
        return true;
    }

    /// <summary>不了: the advert ends as failed, no clip, no coins.</summary>
    public bool Decline()
    {
        if (!OnGameThread(nameof(Decline)) || !CardUp) return false;
        var c = Current!;
        c.OnCard = false;
        c.Declined = true;
        _log?.Info($"adverts: {c.PlacementId} declined on the card");
        Decide(AdvertResult.Failed);
        return true;
    }

    /// <summary>Adverts the viewer declined on the card.</summary>
    public int Declines { get; private set; }

    // ---------------------------------------------------------------- the viewer

    /// <summary>Whether the skip button is up.</summary>
    public bool CanSkip => Current is { Result: null, WillFail: false } c && _now - c.StartedAt >= SkipAfter;

    /// <summary>The viewer pressed skip (only a person's press counts, and only once the button shows).</summary>
    public bool Skip()
    {
        if (!OnGameThread(nameof(Skip))) return false;
        if (Script != AdvertScript.Player || !CanSkip) return false;
        Decide(AdvertResult.Skipped);
        return true;
    }

    /// <summary>The advert could not go on (the window was minimised): it fails.</summary>
    public void Interrupt(string why)
    {
        if (!OnGameThread(nameof(Interrupt))) return;
        if (Current is not { Result: null }) return;
        _log?.Info($"adverts: {Current.PlacementId} interrupted ({why})");
        Decide(AdvertResult.Failed);
    }

    private void Decide(AdvertResult result)
    {
        Current!.Result = result;
        Current.DecidedAt = _now;
    }

    // ---------------------------------------------------------------- the frame

    void ISceneSystem.OnFrameBegin(Scene scene)
    {
        if (!OnGameThread("the frame")) return;
        // The program's pause menu holds the advert too.
        if (!scene.Time.HostPaused) _now += scene.Time.UnscaledFrameTime;
        _frame = scene.Time.FrameCount;
        Advance();
    }

    private void Advance()
    {
        if (_refusals.Count > 0)
        {
            var refused = _refusals.ToArray();
            _refusals.Clear();
            foreach (var (placement, error) in refused)
            {
                Tell(static (l, e) => l.OnAdvertError(e), error!);
                Report(placement!, AdvertResult.Failed);
            }
        }
        var c = Current;
        if (c == null || _frame <= c.Frame) return;
        // The card waits for the viewer; nothing is started or timed until then.
        if (c.OnCard) return;
        if (!c.StartReported && !c.Declined)
        {
            c.StartReported = true;
            if (!c.WillFail) Tell(static (l, p) => l.OnAdvertStarted(p), c.PlacementId);
        }
        if (c.Result == null)
        {
            var elapsed = _now - c.StartedAt;
            if (c.WillFail && elapsed >= FailAfter)
            {
                Tell(static (l, e) => l.OnAdvertError(e), $"the advert for '{c.PlacementId}' did not load");
                Decide(AdvertResult.Failed);
            }
            else if (Script == AdvertScript.Skip && elapsed >= SkipAfter + ScriptedSkipDelay) Decide(AdvertResult.Skipped);
            else if (!c.WillFail && elapsed >= ClipLength) Decide(AdvertResult.Finished);
            // A decision made now still goes out now: the frame it was asked in is over.
        }
        if (c.Result is AdvertResult r)
        {
            if (c.Declined) Declines++;
            Current = null;
            _readyAt = _now + ReadyAgainDelay;
            LastResult = r;
            LastEndedAt = _now;
            Report(c.PlacementId, r);
        }
    }

    private void Report(string placementId, AdvertResult result)
    {
        Results[result] = Results.GetValueOrDefault(result) + 1;
        _log?.Info($"adverts: {placementId} {result.ToString().ToLowerInvariant()}");
        Tell(static (l, s) => l.OnAdvertFinished(s.placementId, s.result), (placementId, result));
    }

    /// <summary>Every listener, from a copy: a callback may add or remove listeners.</summary>
    /// <remarks>The call takes its state as an argument: a lambda that captured it would cost an allocation every frame.</remarks>
    private void Tell<TState>(Action<IAdvertisingListener, TState> call, TState state)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { call(l, state); }
            catch (Exception e) { _log?.Error($"adverts: a listener failed: {e.GetType().Name}: {e.Message}"); }
        }
    }
}
