using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// A stand-in player: presses random points of the tap zone at a human pace (about three presses
/// a second, bursts included) through the same path as a real press: a screen point, the main
/// camera's ray, the tap zone's frame hook; and plays the cannon (<see cref="CannonPlay"/>).
/// It runs before the other systems of a frame, so that the UI sees its pointer as a click.
/// </summary>
public sealed partial class Autoplay : ISceneSystem
{
    /// <summary>What the stand-in player plays: the tap zone, the cannon, or both.</summary>
    public AutoplayStrategy Strategy
    {
        get => _strategy;
        init
        {
            _strategy = value;
            _cannon.KeepsCoinsForTaps = value != AutoplayStrategy.Cannon;
        }
    }
    private readonly AutoplayStrategy _strategy = AutoplayStrategy.Mixed;

    /// <summary>Named behaviours (one price, tap pace, reserve, aim) for the simulator.</summary>
    public AutoplayStyle Style
    {
        get => _cannon.Style;
        init => _cannon.Style = value;
    }

    private readonly GameRandom _random;
    private double _nextPressAt;
    private int _burstLeft;
    private SceneObject? _zone;
    private readonly List<Collider> _colliders = new();

    private readonly CannonPlay _cannon;

    public Autoplay(int seed)
    {
        _random = new GameRandom(unchecked(seed * 7919 + 17));
        _cannon = new CannonPlay(new GameRandom(unchecked(seed * 104729 + 3)));
        _nextPressAt = 1.0;
    }

    public int Presses { get; private set; }

    /// <summary>Clicks on the power buttons and drags of the joystick so far.</summary>
    public int PriceClicks => _cannon.PriceClicks;
    public int Aims => _cannon.Aims;

    /// <summary>Name of the component that marks the tap zone.</summary>
    public string TapZoneComponent { get; init; } = "TapHereScript";

    public void OnFrameBegin(Scene scene)
    {
        // Real time: a player keeps pressing while the game is paused, but not with the program's menu open.
        if (scene.Time.HostPaused) return;
        if (AnswerAdvertOffer(scene)) return;
        // The cannon first: a frame in which its hand is on the pointer has no tap.
        if (Strategy != AutoplayStrategy.Taps && _cannon.Frame(scene)) return;
        if (Strategy == AutoplayStrategy.Cannon) return;
        if (scene.Time.UnscaledNow < _nextPressAt) return;
        ScheduleNext(scene.Time.UnscaledNow);
        var zone = FindZone(scene);
        var cam = scene.MainCamera;
        if (zone == null || cam == null) return;
        // The zone may carry several boxes; a player presses anywhere on all of them.
        _colliders.Clear();
        zone.GetComponents(_colliders);
        if (_colliders.Count == 0) return;
        var b = _colliders[0].Bounds;
        foreach (var c in _colliders)
        {
            var cb = c.Bounds;
            b = new WorldBounds(Vector3.Min(b.Min, cb.Min), Vector3.Max(b.Max, cb.Max));
        }
        var p = new Vector3(_random.Range(b.Min.X + 0.1f * b.Size.X, b.Max.X - 0.1f * b.Size.X), b.Max.Y,
                            _random.Range(b.Min.Z + 0.1f * b.Size.Z, b.Max.Z - 0.1f * b.Size.Z));
        var screen = cam.WorldToScreenPoint(p, scene.ScreenSize);
        if (screen.Z <= 0 || float.IsNaN(screen.X)) return;
        scene.Input.Tap(new Vector2(screen.X, screen.Y));
        Presses++;
    }

    private void ScheduleNext(double now)
    {
        if (_burstLeft > 0)
        {
            _burstLeft--;
            _nextPressAt = now + _random.Range(0.09f, 0.16f) / Style.TapPace;
            return;
        }
        if (_random.Range(0f, 1f) < 0.2f) _burstLeft = _random.Range(2, 5);
        _nextPressAt = now + _random.Range(0.25f, 0.55f) / Style.TapPace;
    }

    private SceneObject? FindZone(Scene scene)
    {
        if (_zone != null && !_zone.IsRemoved) return _zone;
        _zone = null;
        foreach (var o in scene.AllObjects())
        {
            foreach (var c in o.Components)
            {
                if (c.GetType().Name != TapZoneComponent) continue;
                _zone = o;
                return _zone;
            }
        }
        return null;
    }
}
