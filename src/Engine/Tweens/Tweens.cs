using System.Numerics;

namespace CoinPusher.Engine;

public enum Ease { Linear, OutQuad, InOutSine }

/// <summary>A move of one scene object to a world position over a duration of game time.</summary>
public sealed class Tween
{
    internal Tween(SceneObject target, Vector3 from, Vector3 to, float duration, Ease ease)
    {
        Target = target;
        From = from;
        To = to;
        Duration = duration;
        Ease = ease;
    }

    public SceneObject Target { get; }
    public Vector3 From { get; private set; }
    public Vector3 To { get; private set; }
    public float Duration { get; private set; }
    public Ease Ease { get; private set; }
    public float Elapsed { get; private set; }
    public bool IsActive { get; internal set; } = true;
    internal bool InList;

    /// <summary>Runs once when the move arrives (not when it is replaced or stopped).</summary>
    public event Action<Tween>? Completed;

    /// <summary>Stops the move where it is.</summary>
    public void Kill() => IsActive = false;

    internal void Restart(Vector3 from, Vector3 to, float duration, Ease ease)
    {
        From = from;
        To = to;
        Duration = duration;
        Ease = ease;
        Elapsed = 0;
        IsActive = true;
        Completed = null;
    }

    /// <summary>Advances the move; returns false once it is over.</summary>
    internal bool Advance(float dt, GameLog log)
    {
        if (!IsActive || Target.IsRemoved) { IsActive = false; return false; }
        Elapsed += dt;
        var u = Duration <= 0 ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);
        Target.Position = Vector3.Lerp(From, To, Shape(Ease, u));
        if (u < 1f) return true;
        IsActive = false;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception e)
        {
            log.Error($"tween completion of {Target} failed: {e.GetType().Name}: {e.Message}");
        }
        return false;
    }

    public static float Shape(Ease ease, float u) => ease switch
    {
        Ease.OutQuad => 1f - (1f - u) * (1f - u),
        Ease.InOutSine => 0.5f - 0.5f * MathF.Cos(MathF.PI * u),
        _ => u,
    };
}

/// <summary>
/// Moves objects to positions over time. Each object has at most one move: a new request
/// replaces the running one (from wherever the object is now), and a request for the same
/// destination and duration as the running one lets it carry on, so asking every frame moves
/// the object there in the asked time instead of piling up moves.
/// </summary>
public static class Tweens
{
    /// <summary>Moves an object in the world to a position over a duration of game time.</summary>
    public static Tween MoveTo(SceneObject target, Vector3 position, float duration, Ease ease = Ease.Linear)
    {
        var scene = target.Scene ?? throw new InvalidOperationException($"{target} is not in a running scene");
        var system = scene.GetSystem<TweenSystem>() ?? EngineSystems.Ensure(scene).Tweens;
        return system.MoveTo(target, position, duration, ease);
    }

    /// <summary>Stops the move of an object, if any.</summary>
    public static void Kill(SceneObject target) => target.Scene?.GetSystem<TweenSystem>()?.Kill(target);

    /// <summary>The running move of an object, or null.</summary>
    public static Tween? Of(SceneObject target) => target.Scene?.GetSystem<TweenSystem>()?.Find(target);
}

/// <summary>Advances every running move at the start of each frame, in game time.</summary>
public sealed class TweenSystem : ISceneSystem
{
    int ISceneSystem.Order => SystemOrder.Tweens;

    private readonly Dictionary<SceneObject, Tween> _byTarget = new(ReferenceEqualityComparer.Instance);
    private readonly List<Tween> _running = new();

    /// <summary>Moves running now.</summary>
    public int ActiveCount => _running.Count;

    internal Tween? Find(SceneObject target) => _byTarget.TryGetValue(target, out var t) && t.IsActive ? t : null;

    internal Tween MoveTo(SceneObject target, Vector3 position, float duration, Ease ease)
    {
        if (float.IsNaN(duration) || duration < 0) duration = 0;
        if (_byTarget.TryGetValue(target, out var t))
        {
            if (t.IsActive && t.To == position && t.Duration == duration && t.Ease == ease) return t;
            t.Restart(target.Position, position, duration, ease);
            if (!t.InList) { t.InList = true; _running.Add(t); }
            return t;
        }
        t = new Tween(target, target.Position, position, duration, ease) { InList = true };
        _byTarget[target] = t;
        _running.Add(t);
        return t;
    }

    internal void Kill(SceneObject target)
    {
        if (_byTarget.TryGetValue(target, out var t)) t.Kill();
    }

    void ISceneSystem.OnFrameBegin(Scene scene)
    {
        if (_running.Count == 0) return;
        var dt = scene.Time.FrameTime;
        var w = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (t.Advance(dt, scene.Log) || t.IsActive) { _running[w++] = t; continue; }
            t.InList = false;
            if (t.Target.IsRemoved) _byTarget.Remove(t.Target);
        }
        _running.RemoveRange(w, _running.Count - w);
        if (_byTarget.Count > 4 * _running.Count + 64) Prune();
    }

    private void Prune()
    {
        List<SceneObject>? gone = null;
        foreach (var kv in _byTarget)
            if (!kv.Value.IsActive) (gone ??= new()).Add(kv.Key);
        if (gone != null) foreach (var k in gone) _byTarget.Remove(k);
    }
}
