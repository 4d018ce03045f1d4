using System.Numerics;

namespace CoinPusher.Engine;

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
