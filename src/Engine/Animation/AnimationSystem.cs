/*
 * Keeps a list of woken animators and, at each frame end, steps them by scaled or unscaled frame
 * time. An animator drops out once Advance returns false, and Wake must add it again.
 */
using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>Advances the animators that are playing, once per frame after the frame hooks.</summary>
public sealed class AnimationSystem : ISceneSystem
{
    int ISceneSystem.Order => SystemOrder.Animation;

    private readonly List<Animator> _playing = new();

    internal void Wake(Animator a)
    {
        if (!_playing.Contains(a)) _playing.Add(a);
    }

    public int PlayingCount => _playing.Count;

    void ISceneSystem.OnFrameEnd(Scene scene)
    {
        var w = 0;
        for (var i = 0; i < _playing.Count; i++)
        {
            var a = _playing[i];
            if (!a.HasOwner || a.Owner.IsRemoved) continue;
            var dt = a.UsesRealTime ? scene.Time.UnscaledFrameTime : scene.Time.FrameTime;
            // Compacts in place: w never passes i, so kept animators slide down in order.
            if (a.Advance(dt)) _playing[w++] = a;
        }
        _playing.RemoveRange(w, _playing.Count - w);
    }
}
