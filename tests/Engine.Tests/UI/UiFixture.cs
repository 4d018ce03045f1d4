/*
 * Gives UI tests a small scene to work in and components that record what reaches them. A test
 * builds the fixture, adds components under the canvas, then moves the pointer; the pointer
 * helpers set the state and run one frame, so the UI has reacted by the time they return. Results
 * are read from the scene's captured log or from the recording components.
 */
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.UI;

/// <summary>A scene with one canvas, and a pointer to drive it frame by frame.</summary>
internal sealed class UiFixture
{
    public readonly Scene Scene;
    public readonly SceneObject Canvas;

    public UiFixture(Vector2? screen = null)
    {
        Scene = new Scene(new SceneServices { Log = new GameLog(null, capture: true), Random = new GameRandom(1), DataFolder = Path.GetTempPath() });
        Scene.ScreenSize = screen ?? new Vector2(1280, 720);
        Canvas = new SceneObject("Canvas");
        Canvas.AddComponent(new UiCanvas());
        Scene.BeginLoad();
        Scene.Add(Canvas);
        Scene.EndLoad();
    }

    public UiSystem Ui => UiSystem.Of(Scene);

    public SceneObject Add(string name, Component c, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        o.AddComponent(c);
        Scene.Add(o, parent ?? Canvas);
        return o;
    }

    public void Frame(float dt = 1f / 60f) => Scene.Frame(dt);

    public void Press(Vector2 p) { Scene.Input.SetPointer(p, true); Frame(); }
    /// <summary>
    /// The pointer stays down, so this is a drag; it makes the same calls as Press, and what
    /// differs is the pointer state left by the frame before.
    /// </summary>
    public void Move(Vector2 p) { Scene.Input.SetPointer(p, true); Frame(); }
    public void Release(Vector2 p) { Scene.Input.SetPointer(p, false); Frame(); }

    public IReadOnlyList<string> Log => Scene.Log.Lines;
}

/// <summary>Receives button clicks.</summary>
internal sealed class ClickSink : Component
{
    public readonly List<string> got = new();
    public void OnClick(SceneObject g) => got.Add("OnClick:" + g.Name);
    /// <summary>
    /// Reads the selection at the moment of the call, so the entry shows what was selected while
    /// the handler ran, or "none".
    /// </summary>
    public void ChoseTupl() => got.Add("ChoseTupl:" + (UiSystem.SelectedIn(Scene)?.Name ?? "none"));
    public void Say(string s) => got.Add("Say:" + s);
    /// <summary>
    /// Throws on purpose, for tests of a handler that fails.
    /// </summary>
    public void Boom() => throw new InvalidOperationException("handler failed");
}

/// <summary>Records whether its frame hook saw a pointer press, as the tap zone reads it.</summary>
internal sealed class PressWatcher : Component
{
    public int presses;
    protected internal override void OnFrame()
    {
        if (Scene.Input.PointerPressedThisFrame) presses++;
    }
}
