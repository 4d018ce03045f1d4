/*
 * Maps a class name to its component type, so that SceneFileLoader can create a component from the
 * "type" text in a scene file. The constructor scans the engine's own assembly first, then the
 * given ones.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace CoinPusher.Engine;

/// <summary>Component types by class name, for scene files.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    public ComponentRegistry(params Assembly[] assemblies)
    {
        Register(typeof(Component).Assembly);
        foreach (var a in assemblies) Register(a);
    }

    public void Register(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
        {
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null) continue;
            // Keys carry no namespace, so equal short names collide; scanning the same assembly
            // again finds the same types and passes.
            if (_types.TryGetValue(t.Name, out var other) && other != t)
                throw new InvalidOperationException($"two component types are named {t.Name}: {other.FullName} and {t.FullName}");
            _types[t.Name] = t;
        }
    }

    public Type? Find(string name) => _types.GetValueOrDefault(name);
}
