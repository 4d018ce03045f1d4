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
    private static readonly ConcurrentDictionary<Type, Func<object, object>?> s_collectionCopiers = new();

    // The book-keeping of one copy, kept for the next (copies are made on the scene's thread; a copy
    // made from inside another copy's hooks gets its own).
    [ThreadStatic] private static Scratch? t_scratch;

    private sealed class Scratch
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(SceneObject Source, SceneObject Copy)> Objects = new();
        public readonly List<(Component Source, Component Copy)> Pairs = new();
    }

    public static SceneObject CloneHierarchy(SceneObject source)
    {
        var scratch = t_scratch ?? new Scratch();
        t_scratch = null;
        try
        {
            return CloneHierarchy(source, scratch);
        }
        finally
        {
            scratch.Map.Clear();
            scratch.Objects.Clear();
            scratch.Pairs.Clear();
            t_scratch = scratch;
        }
    }

    private static SceneObject CloneHierarchy(SceneObject source, Scratch scratch)
    {
        var map = scratch.Map;
        var root = CloneObjects(source, scratch);
        var pairs = scratch.Pairs;
        foreach (var (src, dst) in scratch.Objects)
        {
            var comps = src.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                var copy = c.CloneRaw();
                copy.Created = copy.Started = copy.Destroyed = false;
                copy.StartFailure = null;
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

    private static SceneObject CloneObjects(SceneObject src, Scratch scratch)
    {
        var dst = src.CloneShallow();
        scratch.Map[src] = dst;
        scratch.Objects.Add((src, dst));
        var children = src.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = CloneObjects(children[i], scratch);
            dst.AttachChildInternal(c);
        }
        return dst;
    }

    /// <summary>
    /// The fields a copy may need to change: only reference fields can point into the hierarchy or hold
    /// an array or collection (value fields and strings are copied as they are, and reading them would box).
    /// </summary>
    private static FieldInfo[] FieldsOf(Type t) => s_fields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var x = type; x != null && x != typeof(Component); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if ((!f.IsInitOnly || f.FieldType.IsArray) && MayNeedCopying(f.FieldType)) list.Add(f);
        return list.ToArray();
    });

    private static bool MayNeedCopying(Type fieldType)
    {
        if (fieldType.IsValueType || fieldType == typeof(string) || fieldType.IsPointer) return false;
        // A sealed type that is neither an object, a component, an array nor a collection never holds one.
        if (fieldType.IsSealed && !fieldType.IsArray && fieldType != typeof(SceneObject) && !typeof(Component).IsAssignableFrom(fieldType)
            && !typeof(System.Collections.ICollection).IsAssignableFrom(fieldType)) return false;
        return true;
    }

    /// <summary>A shallow copy of a list, set or map (with its comparer), or null for other collections.</summary>
    private static object? OwnCopy(object collection) =>
        s_collectionCopiers.GetOrAdd(collection.GetType(), CollectionCopier) is { } copy ? copy(collection) : null;

    /// <summary>Made once per collection type: a copy through the collection's own copying constructor.</summary>
    private static Func<object, object>? CollectionCopier(Type type)
    {
        if (!type.IsGenericType) return null;
        var generic = type.GetGenericTypeDefinition();
        var args = type.GetGenericArguments();
        Type[] parameters;
        if (generic == typeof(List<>)) parameters = [typeof(IEnumerable<>).MakeGenericType(args)];
        else if (generic == typeof(HashSet<>)) parameters = [typeof(IEnumerable<>).MakeGenericType(args), typeof(IEqualityComparer<>).MakeGenericType(args)];
        else if (generic == typeof(Dictionary<,>)) parameters = [typeof(IDictionary<,>).MakeGenericType(args), typeof(IEqualityComparer<>).MakeGenericType(args[0])];
        else return null;
        var ctor = type.GetConstructor(parameters)!;
        var comparer = parameters.Length == 1 ? null : type.GetProperty("Comparer")!;
        return collection => comparer == null ? ctor.Invoke([collection]) : ctor.Invoke([collection, comparer.GetValue(collection)]);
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
