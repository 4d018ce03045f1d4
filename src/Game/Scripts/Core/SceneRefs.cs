using System.Runtime.CompilerServices;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>Turns a missing scene reference into one clear error line naming the component, the object and the field.</summary>
internal static class SceneRefs
{
    public static T Need<T>(this Component c, T? value, [CallerArgumentExpression(nameof(value))] string field = "") where T : class =>
        value ?? throw new InvalidOperationException($"{c.GetType().Name} on {c.Owner}: '{field}' is not set");

    /// <summary>A component that the scene must have put on an object.</summary>
    public static T NeedComponent<T>(this Component c, SceneObject obj) where T : class =>
        obj.GetComponent<T>() ?? throw new InvalidOperationException($"{c.GetType().Name} on {c.Owner}: {obj} has no {typeof(T).Name}");

    /// <summary>The central game object, found by its tag.</summary>
    public static SceneObject FindGameController(this Component c) =>
        c.Scene.FindByTag("GameController") ?? throw new InvalidOperationException($"{c.GetType().Name} on {c.Owner}: no active scene object tagged \"GameController\"");
}
