/*
 * Builds scenes and supplies components that record what the engine does to them. A test creates a
 * scene with a capturing log and, unless it passes its own, a random source seeded with 1, then
 * attaches components and runs frames. The components keep their results in public fields, which
 * the test reads afterwards.
 */
using System.Collections;
using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.Core;

/// <summary>Small helpers to build scenes in code.</summary>
internal static class TestScene
{
    public static Scene New(IGameRandom? random = null) =>
        new(new SceneServices { Log = new GameLog(null, capture: true), Random = random ?? new GameRandom(1), DataFolder = Path.GetTempPath() });

    public static SceneObject Obj(string name, params Component[] components)
    {
        var o = new SceneObject(name);
        foreach (var c in components) o.AddComponent(c);
        return o;
    }

    /// <summary>Runs frames of 1/60 s until the game clock reaches the time.</summary>
    public static void RunUntil(Scene scene, double gameSeconds, float dt = 1f / 60f)
    {
        // Ends the loop after a million frames if the clock stands still, for example at time
        // scale zero; it then returns without reaching the time. The 1e-9 spares an extra frame
        // when rounding leaves the clock a hair short.
        var guard = 0;
        while (scene.Time.Now < gameSeconds - 1e-9 && guard++ < 1_000_000) scene.Frame(dt);
    }
}

/// <summary>Writes every hook it receives into a shared journal.</summary>
internal sealed class Journal : Component
{
    public List<string>? log;
    public string id = "";
    public bool throwInFrame;

    private void Note(string what) => log?.Add($"{id}.{what}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnFrame()
    {
        // Noted before the throw, so the journal shows the call even for a frame that fails.
        Note("frame");
        if (throwInFrame) throw new InvalidOperationException("boom");
    }
    protected internal override void OnDestroy() => Note("destroy");
    protected internal override void OnContact(Contact contact) => Note("contact:" + contact.Other.Name);
    protected internal override void OnQuit() => Note("quit");
}

internal sealed class RoutineHost : Component
{
    public List<string> events = new();

    public IEnumerator WaitThenNote(float seconds, string what)
    {
        yield return Wait.Seconds(seconds);
        events.Add(what);
    }

    public IEnumerator Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            events.Add("f" + i);
            yield return null;
        }
    }

    public IEnumerator Outer(float seconds)
    {
        events.Add("outer-begin");
        // Yields the started inner routine, so "outer-end" is expected only after "inner-end".
        yield return StartRoutine(WaitThenNote(seconds, "inner-end"));
        events.Add("outer-end");
    }

    private IEnumerator ByName()
    {
        events.Add("by-name");
        yield return null;
    }

    public int ticks;
    private void Tick() => ticks++;
}

internal sealed class Receiver : Component
{
    /// <summary>
    /// Starts at -1 so that a received 0 can be told from no call.
    /// </summary>
    public float lastFloat = -1;
    public int calls;
    public void TakeFloat(float f) { lastFloat = f; calls++; }
    private void NoArg() => calls++;
}
