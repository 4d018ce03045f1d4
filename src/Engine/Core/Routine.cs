using System.Collections;

namespace CoinPusher.Engine;

/// <summary>A handle on a running timed routine.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Component Owner;
    internal IEnumerator Body;
    internal double ResumeAt;        // game time; NaN = waiting for a frame
    internal Routine? WaitingFor;
    internal List<Routine>? Waiters;
    internal long ResumeFrame;       // the earliest frame in which a wait resumes
    internal bool InList;

    // repeating call
    internal Action? RepeatAction;
    internal float RepeatPeriod;

    public bool IsRunning { get; internal set; } = true;
    public Component Component => Owner;
}
