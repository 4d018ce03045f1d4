/*
 * Finds component methods by name through reflection and remembers each answer per concrete type
 * and name, so the search is paid for once. Send delivers a message to the components of one
 * object, while InvokeRoutine and GetAction turn a name into an enumerator or a delegate for the
 * scene's routine scheduler. These three share one lookup; Overrides keeps its own cache, because
 * it asks about hooks declared on Component.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace CoinPusher.Engine;

/// <summary>
/// Looks methods up by name once per component type, for named messages, routines started by
/// name and repeating calls.
/// </summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// ArgumentType is null exactly when TakesArgument is false.
    /// </summary>
    private sealed record Receiver(MethodInfo Method, bool TakesArgument, Type? ArgumentType);

    private static readonly ConcurrentDictionary<(Type, string), Receiver?> s_receivers = new();

    /// <summary>
    /// A miss is cached as null too, so components without the method cost only a dictionary lookup
    /// on later messages.
    /// </summary>
    private static Receiver? Find(Type type, string name) =>
        s_receivers.GetOrAdd((type, name), static key =>
        {
            // Walks from the concrete type up, so the most derived match wins. Going level by
            // level also finds private methods of base classes, which reflection leaves out when
            // asked on a derived type.
            for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != key.Item2 || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 0) return new Receiver(m, false, null);
                    if (ps.Length == 1) return new Receiver(m, true, ps[0].ParameterType);
                }
            }
            return null;
        });

    // Per thread and per depth of nested messages: the copy of the receivers and the argument array.
    [ThreadStatic] private static Stack<(List<Component> Receivers, object?[] Args)>? t_scratch;

    /// <summary>Sends a named message to every component of the object that has a method of that name.</summary>
    public static int Send(SceneObject target, string name, object? argument, bool requireReceiver)
    {
        var pool = t_scratch ??= new Stack<(List<Component>, object?[])>();
        // The pair is popped while in use, so a receiver that sends another message gets a
        // different list and argument array.
        var (comps, args) = pool.TryPop(out var s) ? s : (new List<Component>(), new object?[1]);
        try
        {
            // Copy: a receiver may add or remove components.
            var live = target.Components;
            // A component added during delivery misses this message; one removed during it still
            // gets it.
            for (var i = 0; i < live.Count; i++) comps.Add(live[i]);
            return Send(target, name, argument, requireReceiver, comps, args);
        }
        finally
        {
            comps.Clear();
            args[0] = null;
            pool.Push((comps, args));
        }
    }

    private static int Send(SceneObject target, string name, object? argument, bool requireReceiver, List<Component> comps, object?[] args)
    {
        var delivered = 0;
        foreach (var c in comps)
        {
            var r = Find(c.GetType(), name);
            if (r == null) continue;
            delivered++;
            if (r.TakesArgument)
            {
                var a = argument;
                // An int 3 sent to a float parameter arrives as 3f; null sent to an int parameter
                // arrives as 0.
                if (a != null && r.ArgumentType != null && !r.ArgumentType.IsInstanceOfType(a))
                    a = Convert.ChangeType(a, r.ArgumentType, System.Globalization.CultureInfo.InvariantCulture);
                else if (a == null && r.ArgumentType is { IsValueType: true })
                    a = Activator.CreateInstance(r.ArgumentType);
                args[0] = a;
            }
            try
            {
                r.Method.Invoke(c, r.TakesArgument ? args : null);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // Rethrows the receiver's own exception with its stack trace intact; the
                // components after it don't get the message.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }
        if (delivered == 0 && requireReceiver)
            throw new MissingReceiverException($"message \"{name}\" sent to {target} has no receiver");
        return delivered;
    }

    public static IEnumerator InvokeRoutine(Component c, string name)
    {
        var r = Find(c.GetType(), name);
        if (r == null || r.TakesArgument || !typeof(IEnumerator).IsAssignableFrom(r.Method.ReturnType))
            throw new MissingMethodException($"{c.GetType().Name} has no routine \"{name}\" without arguments");
        // For an iterator method this only creates the enumerator; its body first runs when the
        // scheduler steps it.
        return (IEnumerator)r.Method.Invoke(c, null)!;
    }

    public static Action GetAction(Component c, string name)
    {
        var r = Find(c.GetType(), name);
        if (r == null || r.TakesArgument)
            throw new MissingMethodException($"{c.GetType().Name} has no method \"{name}\" without arguments");
        // Binding to Action needs a void method; one that returns a value makes CreateDelegate
        // throw.
        return (Action)r.Method.CreateDelegate(typeof(Action), c);
    }

    private static readonly ConcurrentDictionary<(Type, string), bool> s_overrides = new();

    /// <summary>Whether a component type overrides one of the base hooks (only those are called).</summary>
    public static bool Overrides(Type type, string hook) =>
        s_overrides.GetOrAdd((type, hook), static key =>
        {
            // GetBaseDefinition leads an override back to Component, whereas a method that merely
            // hides a hook with "new" leads to itself and doesn't count. Overrides inherited from
            // an intermediate class do count.
            foreach (var m in key.Item1.GetMethods(Flags))
                if (m.Name == key.Item2 && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                    return true;
            return false;
        });
}
