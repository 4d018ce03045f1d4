using System.Collections.Concurrent;
using System.Reflection;

namespace CoinPusher.Engine;

/// <summary>
/// Copies a hierarchy of scene objects with their components and field values. References that
/// point inside the copied hierarchy are redirected to the copies, so a copy never talks to its template.
/// </summary>
internal static class Cloning
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static SceneObject CloneHierarchy(SceneObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CloneObjects(source, map);
        var pairs = new List<(Component Source, Component Copy)>();
        var objects = map.ToArray();
        foreach (var kv in objects)
        {
            var src = (SceneObject)kv.Key;
            var dst = (SceneObject)kv.Value;
            foreach (var c in src.Components)
            {
                var copy = c.CloneRaw();
                copy.Created = copy.Started = copy.Destroyed = false;
                map[c] = copy;
                pairs.Add((c, copy));
                dst.AttachClonedComponent(copy);
            }
        }
        foreach (var (src, copy) in pairs)
        {
            RemapFields(copy, map);
            copy.OnCloned(src);
        }
        return root;
    }

    private static SceneObject CloneObjects(SceneObject src, Dictionary<object, object> map)
    {
        var dst = src.CloneShallow();
        map[src] = dst;
        foreach (var child in src.Children)
        {
            var c = CloneObjects(child, map);
            dst.AttachChildInternal(c);
        }
        return dst;
    }

    private static FieldInfo[] FieldsOf(Type t) => s_fields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var x = type; x != null && x != typeof(Component); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly || f.FieldType.IsArray) list.Add(f);
        return list.ToArray();
    });

    /// <summary>A shallow copy of a list, set or map (with its comparer), or null for other collections.</summary>
    private static object? OwnCopy(object collection)
    {
        var type = collection.GetType();
        if (!type.IsGenericType) return null;
        var generic = type.GetGenericTypeDefinition();
        var args = type.GetGenericArguments();
        Type[] parameters;
        if (generic == typeof(List<>)) parameters = [typeof(IEnumerable<>).MakeGenericType(args)];
        else if (generic == typeof(HashSet<>)) parameters = [typeof(IEnumerable<>).MakeGenericType(args), typeof(IEqualityComparer<>).MakeGenericType(args)];
        else if (generic == typeof(Dictionary<,>)) parameters = [typeof(IDictionary<,>).MakeGenericType(args), typeof(IEqualityComparer<>).MakeGenericType(args[0])];
        else return null;
        var ctor = type.GetConstructor(parameters)!;
        return parameters.Length == 1
            ? ctor.Invoke([collection])
            : ctor.Invoke([collection, type.GetProperty("Comparer")!.GetValue(collection)]);
    }

    private static void RemapFields(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var v = f.GetValue(copy);
            if (v == null) continue;
            switch (v)
            {
                case SceneObject or Component:
                    if (map.TryGetValue(v, out var mapped)) f.SetValue(copy, mapped);
                    break;
                case Array arr when !f.IsInitOnly:
                    // Arrays are per copy; elements that point inside the hierarchy follow it.
                    var clone = (Array)arr.Clone();
                    for (var i = 0; i < clone.Length; i++)
                    {
                        var e = clone.GetValue(i);
                        if (e is SceneObject or Component && map.TryGetValue(e, out var me)) clone.SetValue(me, i);
                    }
                    f.SetValue(copy, clone);
                    break;
                case System.Collections.ICollection when !f.IsInitOnly && !f.IsPublic && OwnCopy(v) is { } own:
                    // So are the private lists, sets and maps a component fills as it runs (shallow copies);
                    // a list the scene handed to a public field stays the scene's.
                    f.SetValue(copy, own);
                    break;
            }
        }
    }
}
