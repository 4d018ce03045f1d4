/*
 * Keeps one Tween per object in _byTarget and reuses it for later moves, while _running holds the
 * ones OnFrameBegin advances. A tween's InList flag records whether it is in _running, so MoveTo
 * can restart a tween without listing it twice.
 */
using System.Numerics;

namespace CoinPusher.Engine;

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
            // A killed tween stays listed until the next frame; adding it again would advance it
            // twice per frame.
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
            // A Completed handler may restart this same tween, so Advance returns false while the
            // tween is active again and must stay listed. Handlers may also append moves, which
            // the re-read Count picks up this frame.
            if (t.Advance(dt, scene.Log) || t.IsActive) { _running[w++] = t; continue; }
            t.InList = false;
            if (t.Target.IsRemoved) _byTarget.Remove(t.Target);
        }
        _running.RemoveRange(w, _running.Count - w);
        // Finished tweens stay mapped for reuse until they far outnumber running ones: with none
        // running, the 65th entry triggers Prune.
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
