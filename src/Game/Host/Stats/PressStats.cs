using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// Where the pointer's presses went: a press over no on-screen control whose ray meets something
/// other than the tap zone first drops nothing and says nothing. Those are counted by what took
/// them (the tag, or the name of an untagged object; "nothing" for empty space), and the last one
/// is kept so that the window can show the player where to press.
/// </summary>
public sealed class PressStats : ISceneSystem
{
    /// <summary>What took a press that met nothing at all.</summary>
    public const string Nothing = "nothing";

    /// <summary>The same reach as the tap zone's own ray.</summary>
    private const float Reach = 100f;

    private SceneObject? _zone;

    /// <summary>Presses that reached the tap zone (dropped or refused there).</summary>
    public int ZonePresses { get; private set; }

    /// <summary>Presses over on-screen controls (buttons, the joystick): not meant for the board.</summary>
    public int ControlPresses { get; private set; }

    /// <summary>Presses that met something else first, by what they met.</summary>
    public SortedDictionary<string, int> MissedByWhat { get; } = new(StringComparer.Ordinal);

    public int Missed { get; private set; }

    /// <summary>Real time of the last missed press (negative infinity before any), and where it was.</summary>
    public double LastMissAt { get; private set; } = double.NegativeInfinity;
    public Vector2 LastMissPoint { get; private set; }

    public static PressStats For(Scene scene)
    {
        var s = scene.GetSystem<PressStats>();
        if (s == null)
        {
            s = new PressStats();
            scene.AddSystem(s);
        }
        return s;
    }

    // Before the frame hooks: the bodies stand where the tap zone's ray will find them.
    public void OnFrameBegin(Scene scene)
    {
        var input = scene.Input;
        if (!input.PointerPressedThisFrame || scene.Time.HostPaused) return;
        if (scene.GetSystem<UiSystem>() is { PointerOverControl: true })
        {
            ControlPresses++;
            return;
        }
        var zone = Zone(scene);
        var camera = scene.MainCamera;
        if (zone == null || camera == null) return;
        var ray = camera.ScreenPointToRay(input.PointerPosition, scene.ScreenSize);
        string what;
        if (!scene.Physics.RayCast(ray, Reach, out var hit)) what = Nothing;
        else if (hit.Collider.Owner == zone)
        {
            ZonePresses++;
            return;
        }
        else what = What(hit.Collider.Owner);
        Missed++;
        MissedByWhat[what] = MissedByWhat.GetValueOrDefault(what) + 1;
        LastMissAt = scene.Time.UnscaledNow;
        LastMissPoint = input.PointerPosition;
    }

    private static string What(SceneObject o)
    {
        if (o.Tag != SceneObject.DefaultTag) return o.Tag;
        var top = o;
        while (top.Parent != null && top.Parent.Tag == SceneObject.DefaultTag) top = top.Parent;
        return top.Name;
    }

    private SceneObject? Zone(Scene scene)
    {
        if (_zone is { IsRemoved: false }) return _zone;
        _zone = scene.FindByTag("GameController")?.GetComponent<GameManagerScript>()?.tapHereZone;
        return _zone;
    }
}
