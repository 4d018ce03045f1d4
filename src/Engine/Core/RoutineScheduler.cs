using System.Collections;

namespace CoinPusher.Engine;

/// <summary>Runs the timed routines of a scene, once per frame, in game time.</summary>
public sealed class RoutineScheduler
{
    private readonly Scene _scene;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _added = new();
    private bool _iterating;

    internal RoutineScheduler(Scene scene) => _scene = scene;

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var r in _running) if (r.IsRunning) n++;
            foreach (var r in _added) if (r.IsRunning) n++;
            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        if (owner.Owner.IsRemoved) throw new InvalidOperationException($"cannot start a routine on removed {owner}");
        var r = new Routine(owner, body);
        Step(r);
        if (r.IsRunning) Track(r);
        return r;
    }

    internal Routine Repeat(Component owner, Action action, float delay, float period)
    {
        var r = new Routine(owner, EmptyEnumerator.Instance)
        {
            RepeatAction = action,
            RepeatPeriod = period,
            ResumeAt = _scene.Time.Now + Math.Max(0f, delay),
        };
        Track(r);
        return r;
    }

    private void Track(Routine r)
    {
        if (r.InList) return;
        r.InList = true;
        if (_iterating) _added.Add(r);
        else _running.Add(r);
    }

    /// <summary>Ends every routine of a component (its object is being removed).</summary>
    internal void StopAll(Component owner)
    {
        foreach (var r in _running) if (r.Owner == owner) Stop(r);
        foreach (var r in _added) if (r.Owner == owner) Stop(r);
    }

    public void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        ReleaseWaiters(r);
    }

    /// <summary>Resumes every routine whose wait is over. Called once per frame by the frame loop.</summary>
    internal void Update()
    {
        var now = _scene.Time.Now;
        var frame = _scene.Time.FrameCount;
        _iterating = true;
        try
        {
            // Index loop: routines started while resuming go to _added and wait for the next frame.
            var list = _running;
            for (var i = 0; i < list.Count; i++)
            {
                var r = list[i];
                if (!r.IsRunning || r.WaitingFor != null) continue;
                if (r.RepeatAction != null)
                {
                    while (r.IsRunning && now >= r.ResumeAt)
                    {
                        Invoke(r, r.RepeatAction);
                        r.ResumeAt += r.RepeatPeriod > 0 ? r.RepeatPeriod : double.PositiveInfinity;
                    }
                    continue;
                }
                if (double.IsNaN(r.ResumeAt))
                {
                    if (frame < r.ResumeFrame) continue;
                }
                else if (now < r.ResumeAt || frame < r.ResumeFrame) continue;
                Step(r);
            }
        }
        finally
        {
            _iterating = false;
        }
        // Compact finished routines and take in new ones; allocation free in steady state.
        var w = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsRunning) _running[w++] = r;
            else r.InList = false;
        }
        _running.RemoveRange(w, _running.Count - w);
        foreach (var r in _added)
        {
            if (r.IsRunning) _running.Add(r);
            else r.InList = false;
        }
        _added.Clear();
    }

    private void Invoke(Routine r, Action a)
    {
        var p = _scene.Probe?.Begin() ?? 0;
        try
        {
            a();
        }
        catch (Exception e)
        {
            _scene.Log.HookFailed(r.Owner, "repeating call", e);
        }
        _scene.Probe?.End("repeating call", r.Owner.GetType(), p);
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    private void Step(Routine r)
    {
        if (!r.IsRunning) return;
        if (r.Owner.Owner.IsRemoved) { Stop(r); return; }
        bool more;
        var p = _scene.Probe?.Begin() ?? 0;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            _scene.Log.HookFailed(r.Owner, "timed routine", e);
            more = false;
        }
        _scene.Probe?.End("timed routine", r.Owner.GetType(), p);
        if (!more)
        {
            Stop(r);
            return;
        }
        switch (r.Body.Current)
        {
            case null:
                r.ResumeAt = double.NaN;
                r.ResumeFrame = _scene.Time.FrameCount + 1;
                break;
            case WaitSeconds ws:
                // A timed wait resumes on a later frame, even when it is 0 seconds long.
                r.ResumeAt = _scene.Time.Now + ws.Duration;
                r.ResumeFrame = _scene.Time.FrameCount + 1;
                break;
            case Routine other:
                if (!other.IsRunning)
                {
                    // Already over: carry on at once.
                    Step(r);
                    return;
                }
                r.WaitingFor = other;
                (other.Waiters ??= new List<Routine>()).Add(r);
                break;
            case IEnumerator nested:
                // A bare nested routine: run it as a routine of the same component and wait for it.
                var inner = Start(r.Owner, nested);
                if (!inner.IsRunning) { Step(r); return; }
                r.WaitingFor = inner;
                (inner.Waiters ??= new List<Routine>()).Add(r);
                break;
            default:
                r.ResumeAt = double.NaN;
                r.ResumeFrame = _scene.Time.FrameCount + 1;
                break;
        }
    }

    private void ReleaseWaiters(Routine ended)
    {
        if (ended.Waiters == null) return;
        var waiters = ended.Waiters;
        ended.Waiters = null;
        foreach (var w in waiters)
        {
            if (w.WaitingFor != ended) continue;
            w.WaitingFor = null;
            // The waiter goes on in the same frame, right where the awaited routine ended.
            Step(w);
            if (w.IsRunning) Track(w);
        }
    }

    private sealed class EmptyEnumerator : IEnumerator
    {
        public static readonly EmptyEnumerator Instance = new();
        public object? Current => null;
        public bool MoveNext() => false;
        public void Reset() { }
    }
}
