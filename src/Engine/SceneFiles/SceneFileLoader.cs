/*
 * Turns a JSON scene file and its includes into scene objects in two passes, then hands them to
 * the scene. In the first pass ReadFile walks the files while BuildObject and BuildComponent make
 * the object trees, leaving each component's fields for later. In the second, SetFields goes
 * through those queued components: Convert fits each JSON value to the field's type and
 * ResolveObject follows references, which may point forward or into another file because every
 * object exists by then. One LoadState per call carries the results between the passes. Bad data
 * raises SceneFileException before the scene is touched.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace CoinPusher.Engine;

/// <summary>
/// Reads scene files (JSON): scene objects and templates with their components and the values of
/// their public fields. The whole file is checked before anything enters the scene.
/// </summary>
public sealed class SceneFileLoader
{
    /// <summary>
    /// Maps the "type" text of a component to the class to create; a name it does not find ends the
    /// load.
    /// </summary>
    private readonly ComponentRegistry _registry;
    /// <summary>
    /// Looks up the sounds that AudioClip fields name.
    /// </summary>
    private readonly AudioClipLibrary _clips;

    public SceneFileLoader(ComponentRegistry registry, AudioClipLibrary clips)
    {
        _registry = registry;
        _clips = clips;
    }

    /// <summary>
    /// A component that exists but has no field values yet. The JSON element is a view into its
    /// JsonDocument, so it can be read only until Load disposes the documents; file and owner serve
    /// error messages and relative references.
    /// </summary>
    private sealed class Pending(string file, SceneObject owner, Component component, JsonElement json)
    {
        public string File = file;
        public SceneObject Owner = owner;
        public Component Component = component;
        public JsonElement Json = json;
    }

    /// <summary>
    /// Everything one Load call gathers, shared by the main file and its includes, so names and
    /// references work across files.
    /// </summary>
    private sealed class LoadState
    {
        /// <summary>
        /// Top-level objects in reading order, which is also the order they are added to the scene.
        /// </summary>
        public readonly List<SceneObject> Roots = new();
        /// <summary>
        /// Top-level templates by exact, case-sensitive name; two files of one load cannot both
        /// define the same name.
        /// </summary>
        public readonly Dictionary<string, SceneObject> Templates = new(StringComparer.Ordinal);
        public readonly List<Pending> Pending = new();
        /// <summary>
        /// Full paths already read. Entries stay for the whole load, so a file reached by two
        /// separate branches is refused just like a true loop.
        /// </summary>
        public readonly HashSet<string> Files = new(StringComparer.Ordinal);
        /// <summary>
        /// Kept open until the fields are set, since the queued JSON elements read from them.
        /// </summary>
        public readonly List<JsonDocument> Documents = new();
    }

    /// <summary>Loads a scene file into a scene: templates are stored, objects added, creation hooks run.</summary>
    public void Load(Scene scene, string path)
    {
        var state = new LoadState();
        try
        {
            ReadFile(Path.GetFullPath(path), state, depth: 1);
            // Starts only when all files are read: a reference to an object or component further
            // down would not resolve earlier.
            foreach (var p in state.Pending) SetFields(p, state);
        }
        finally
        {
            // Runs on failure too, and by now no JSON element is needed: the values have been
            // converted into the components.
            foreach (var d in state.Documents) d.Dispose();
        }
        // From here the scene changes. The matching EndLoad sits in a finally, so a throw while
        // adding does not leave the load open.
        scene.BeginLoad();
        try
        {
            // Templates go in before the objects, so they are already stored when the first object
            // is added.
            foreach (var t in state.Templates.Values) scene.AddTemplate(t);
            foreach (var r in state.Roots) scene.Add(r);
        }
        finally
        {
            scene.EndLoad();
        }
    }

    /// <summary>How deep includes may nest: far more than a scene needs, far less than the stack holds.</summary>
    public const int MaxIncludeDepth = 32;

    /// <summary>
    /// Reads one file into the shared state and calls itself for includes. The main file has depth
    /// 1, so with the limit of 32 a file at depth 32 is still read, but any include in it is
    /// refused. The path must be a full one, because both the repeat check and the includes' folder
    /// rest on it.
    /// </summary>
    private void ReadFile(string path, LoadState state, int depth)
    {
        var name = Path.GetFileName(path);
        if (!state.Files.Add(path)) throw new SceneFileException($"{name}: included twice (an include loop?)");
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAll(path, BoundedFile.MaxSceneBytes, playerFile: false);
        }
        catch (FileTooLargeException e)
        {
            // Read failures become SceneFileException here, so a caller of Load gets one kind of
            // error with the file's name in it.
            throw new SceneFileException($"{name}: refused, {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneFileException($"{name}: cannot be read ({e.Message})");
        }
        JsonDocument doc;
        try
        {
            // Accepts two things strict JSON forbids, comments and a comma after the last item, as
            // scene files are written by hand.
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new SceneFileException($"{name}: malformed JSON at line {(e.LineNumber ?? 0) + 1}: {FirstSentence(e.Message)}");
        }
        // Registered before any further check, so the document is disposed even if the next line
        // throws.
        state.Documents.Add(doc);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new SceneFileException($"{name}: the top level must be an object");
        // Members are handled in file order: an "include" placed before "objects" puts the
        // included roots ahead of this file's own.
        foreach (var prop in root.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "include":
                    if (prop.Value.ValueKind != JsonValueKind.Array) throw new SceneFileException($"{name}: \"include\" must be an array of file names");
                    foreach (var inc in prop.Value.EnumerateArray())
                    {
                        if (inc.ValueKind != JsonValueKind.String) throw new SceneFileException($"{name}: \"include\" must be an array of file names");
                        if (depth >= MaxIncludeDepth)
                            throw new SceneFileException($"{name}: includes \"{inc.GetString()}\" {MaxIncludeDepth} files deep; includes may nest at most {MaxIncludeDepth} deep");
                        // Include names are relative to the folder of the file that holds them,
                        // not to the main file. GetFullPath also folds away parts such as
                        // "sub/../", so two spellings of one path meet the same entry in the
                        // repeat check.
                        ReadFile(Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path)!, inc.GetString()!)), state, depth + 1);
                    }
                    break;
                case "objects":
                    foreach (var o in ArrayOf(prop.Value, name, "objects"))
                        state.Roots.Add(BuildObject(o, name, null, state, isTemplate: false));
                    break;
                case "templates":
                    foreach (var o in ArrayOf(prop.Value, name, "templates"))
                    {
                        var t = BuildObject(o, name, null, state, isTemplate: true);
                        if (!state.Templates.TryAdd(t.Name, t)) throw new SceneFileException($"{name}: template '{t.Name}' is defined twice");
                    }
                    break;
                case "$schema":
                case "comment":
                    break;
                default:
                    throw new SceneFileException($"{name}: unknown top-level member \"{prop.Name}\"");
            }
        }
    }

    /// <summary>
    /// Gives the error its file and member name; EnumerateArray on another kind of value would
    /// throw without them.
    /// </summary>
    private static JsonElement.ArrayEnumerator ArrayOf(JsonElement e, string file, string what)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new SceneFileException($"{file}: \"{what}\" must be an array");
        return e.EnumerateArray();
    }

    /// <summary>
    /// Trims a JSON error to its text before the first ". ", dropping the path and position details
    /// that follow. A message without that mark is kept whole.
    /// </summary>
    private static string FirstSentence(string s)
    {
        var i = s.IndexOf(". ", StringComparison.Ordinal);
        return i > 0 ? s[..i] : s;
    }

    /// <summary>
    /// Builds one object with its whole subtree; parent is null for a top-level object or template.
    /// The template flag changes only the wording of errors: both kinds are built alike, and
    /// ReadFile decides where the result goes.
    /// </summary>
    private SceneObject BuildObject(JsonElement json, string file, SceneObject? parent, LoadState state, bool isTemplate)
    {
        var where = parent == null ? "" : parent.Path + "/";
        if (json.ValueKind != JsonValueKind.Object) throw new SceneFileException($"{file}: an object under '{where}' is not a JSON object");
        // The name is looked up ahead of the loop because it may stand anywhere in the object,
        // while every later error message needs it.
        if (!json.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameEl.GetString()))
            throw new SceneFileException($"{file}: an object under '{where}' has no \"name\"");
        var obj = new SceneObject(nameEl.GetString()!);
        // Must precede the next line: obj.Path includes the parents only once the object is
        // attached.
        parent?.AttachChildInternal(obj);
        var ctx = $"{file}: {(isTemplate ? "template" : "object")} '{obj.Path}'";
        foreach (var prop in json.EnumerateObject())
        {
            try
            {
                switch (prop.Name)
                {
                    case "name": break;
                    // A JSON null gives the default tag; a number or flag makes GetString throw,
                    // which the catch below turns into an error naming the field.
                    case "tag": obj.Tag = prop.Value.GetString() ?? SceneObject.DefaultTag; break;
                    case "layer":
                        var layer = prop.Value.GetInt32();
                        if (layer is < 0 or > 31) throw new SceneFileException($"{ctx}, field 'layer': {layer} is not a layer from 0 to 31");
                        obj.Layer = layer;
                        break;
                    case "active": obj.ActiveSelf = prop.Value.GetBoolean(); break;
                    case "position": obj.LocalPosition = ReadVector3(prop.Value, $"{ctx}, field 'position'"); break;
                    case "rotation": obj.LocalRotation = ReadEuler(prop.Value, $"{ctx}, field 'rotation'"); break;
                    case "scale":
                        // A single number scales all axes alike: 2 gives (2, 2, 2).
                        obj.LocalScale = prop.Value.ValueKind == JsonValueKind.Number ? new Vector3(Single(prop.Value, $"{ctx}, field 'scale'")) : ReadVector3(prop.Value, $"{ctx}, field 'scale'");
                        break;
                    case "components":
                        foreach (var c in ArrayOf(prop.Value, file, "components")) BuildComponent(c, file, obj, ctx, state);
                        break;
                    case "children":
                        foreach (var c in ArrayOf(prop.Value, file, "children")) BuildObject(c, file, obj, state, isTemplate);
                        break;
                    default:
                        throw new SceneFileException($"{ctx}: unknown member \"{prop.Name}\"");
                }
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException)
            {
                // Adds the object and field to errors from the JSON readers and from ReadVector3.
                // A SceneFileException from a nested object or component is not caught, so it
                // keeps its own, more exact context.
                throw new SceneFileException($"{ctx}, field '{prop.Name}': {e.Message}");
            }
        }
        return obj;
    }

    /// <summary>
    /// Creates a component and attaches it at once, without values. A field of another component
    /// that refers to it by type can then find it in the second pass, whatever the order in the
    /// file.
    /// </summary>
    private void BuildComponent(JsonElement json, string file, SceneObject obj, string ctx, LoadState state)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw new SceneFileException($"{ctx}: a component without a \"type\"");
        var typeName = typeEl.GetString()!;
        var type = _registry.Find(typeName) ?? throw new SceneFileException($"{ctx}: unknown component \"{typeName}\"");
        // Needs a public parameterless constructor on the component class. Fields absent from the
        // JSON keep the values it and the initialisers give.
        var component = (Component)Activator.CreateInstance(type)!;
        obj.AddComponent(component);
        state.Pending.Add(new Pending(file, obj, component, json));
    }

    /// <summary>
    /// Fills one queued component. Members are set in file order, so property setters run in that
    /// order, and if a member appears twice the last value stays.
    /// </summary>
    private void SetFields(Pending p, LoadState state)
    {
        var type = p.Component.GetType();
        var ctx = $"{p.File}: object '{p.Owner.Path}', component {type.Name}";
        foreach (var prop in p.Json.EnumerateObject())
        {
            if (prop.Name == "type") continue;
            var member = FindMember(type, prop.Name)
                ?? throw new SceneFileException($"{ctx}: unknown field '{prop.Name}'");
            var fieldCtx = $"{ctx}, field '{prop.Name}'";
            var value = Convert(prop.Value, member.Type, fieldCtx, p.Owner, state);
            try
            {
                member.Set(p.Component, value);
            }
            catch (Exception e) when (e is ArgumentException or TargetInvocationException)
            {
                // Reflection wraps what a property setter throws in a TargetInvocationException;
                // the inner exception has the useful message.
                throw new SceneFileException($"{fieldCtx}: {(e.InnerException ?? e).Message}");
            }
        }
    }

    /// <summary>
    /// Lets fields and properties be set the same way: the type to convert to, and a delegate
    /// taking the instance and the value.
    /// </summary>
    private sealed record Member(Type Type, Action<object, object?> Set);

    /// <summary>
    /// Finds a settable public instance member by exact name, inherited ones included, with fields
    /// tried before properties. Readonly fields, properties without a public setter and indexers do
    /// not count; null means nothing fits, and the callers turn that into an error.
    /// </summary>
    private static Member? FindMember(Type type, string name)
    {
        var f = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
        if (f != null && !f.IsInitOnly) return new Member(f.FieldType, f.SetValue);
        var pr = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        // CanWrite is also true for a private setter, hence the separate IsPublic test.
        if (pr != null && pr.CanWrite && pr.SetMethod!.IsPublic && pr.GetIndexParameters().Length == 0)
            return new Member(pr.PropertyType, pr.SetValue);
        return null;
    }

    /// <summary>
    /// Converts one JSON value to type t, calling itself for array items, list items and members of
    /// nested objects. The context grows on the way down, as in "field 'prizes'[2].weight", so an
    /// error points at the exact value. The order of the tests matters: the broad class case must
    /// stay last.
    /// </summary>
    private object? Convert(JsonElement v, Type t, string ctx, SceneObject owner, LoadState state)
    {
        if (v.ValueKind == JsonValueKind.Null)
        {
            // Null suits reference types and nullable value types; for a plain float or an enum it
            // is an error rather than a silent zero.
            if (t.IsValueType && Nullable.GetUnderlyingType(t) == null) throw new SceneFileException($"{ctx}: null is not a {TypeName(t)}");
            return null;
        }
        try
        {
            if (t == typeof(float)) return Single(v, ctx);
            if (t == typeof(double))
            {
                var d = Number(v, ctx).GetDouble();
                return double.IsFinite(d) ? d : throw new SceneFileException($"{ctx}: {v.GetRawText()} is beyond the range of a number");
            }
            if (t == typeof(int))
            {
                // Refuses fractions such as 1.5 and values too large, such as 3000000000, instead
                // of rounding or wrapping.
                if (!Number(v, ctx).TryGetInt32(out var i)) throw new SceneFileException($"{ctx}: {v.GetRawText()} is not a whole 32-bit number");
                return i;
            }
            if (t == typeof(long))
            {
                if (!Number(v, ctx).TryGetInt64(out var l)) throw new SceneFileException($"{ctx}: {v.GetRawText()} is not a whole number");
                return l;
            }
            if (t == typeof(bool))
            {
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new SceneFileException($"{ctx}: expected true or false, got {v.GetRawText()}");
                return v.GetBoolean();
            }
            if (t == typeof(string)) return Str(v, ctx);
            if (t.IsEnum)
            {
                var s = Str(v, ctx);
                // TryParse also accepts numerals, so "99" would parse for any int-based enum;
                // IsDefined then refuses a value the enum does not declare.
                if (!Enum.TryParse(t, s, ignoreCase: false, out var e) || !Enum.IsDefined(t, e!))
                    throw new SceneFileException($"{ctx}: \"{s}\" is not one of {string.Join(", ", Enum.GetNames(t))}");
                return e;
            }
            if (t == typeof(Vector2)) { var a = Floats(v, 2, ctx); return new Vector2(a[0], a[1]); }
            if (t == typeof(Vector3)) return ReadVector3(v, ctx);
            // Every Vector4 field is read as a colour, so it takes a hex text as well as four
            // numbers.
            if (t == typeof(Vector4)) return ReadColour(v, ctx);
            if (t == typeof(Quaternion)) return ReadEuler(v, ctx);
            if (t == typeof(SceneObject)) return ResolveObject(Str(v, ctx), ctx, owner, state);
            if (typeof(Component).IsAssignableFrom(t))
            {
                // The text names an object, not a component; the field's type selects which of its
                // components is meant.
                var target = ResolveObject(Str(v, ctx), ctx, owner, state);
                return target.GetComponent(t) ?? throw new SceneFileException($"{ctx}: '{target.Path}' has no {t.Name}");
            }
            if (t == typeof(AudioClip))
            {
                var name = Str(v, ctx);
                return _clips.Find(name) ?? throw new SceneFileException($"{ctx}: no sound named \"{name}\"");
            }
            if (t.IsArray)
            {
                var et = t.GetElementType()!;
                if (v.ValueKind != JsonValueKind.Array) throw new SceneFileException($"{ctx}: expected an array of {TypeName(et)}");
                var arr = Array.CreateInstance(et, v.GetArrayLength());
                var i = 0;
                foreach (var e in v.EnumerateArray()) { arr.SetValue(Convert(e, et, $"{ctx}[{i}]", owner, state), i); i++; }
                return arr;
            }
            // Has to come before the class case: List<T> has a parameterless constructor too and
            // would be read as an object with fields.
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var et = t.GetGenericArguments()[0];
                if (v.ValueKind != JsonValueKind.Array) throw new SceneFileException($"{ctx}: expected an array of {TypeName(et)}");
                var list = (IList)Activator.CreateInstance(t)!;
                var i = 0;
                foreach (var e in v.EnumerateArray()) list.Add(Convert(e, et, $"{ctx}[{i++}]", owner, state));
                return list;
            }
            // Plain data classes, filled member by member like a component. Components and lists
            // can also have a parameterless constructor, which is why their cases stand above;
            // delegates are kept out.
            if (t.IsClass && t.GetConstructor(Type.EmptyTypes) != null && !typeof(Delegate).IsAssignableFrom(t))
            {
                if (v.ValueKind != JsonValueKind.Object) throw new SceneFileException($"{ctx}: expected an object with the fields of {t.Name}");
                var rec = Activator.CreateInstance(t)!;
                foreach (var p in v.EnumerateObject())
                {
                    var m = FindMember(t, p.Name) ?? throw new SceneFileException($"{ctx}: {t.Name} has no field '{p.Name}'");
                    m.Set(rec, Convert(p.Value, m.Type, $"{ctx}.{p.Name}", owner, state));
                }
                return rec;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            // ReadVector3 throws a FormatException without context; it gets the field's name here.
            throw new SceneFileException($"{ctx}: {e.Message}");
        }
        // Reached when no case took the type, for example byte or a delegate.
        throw new SceneFileException($"{ctx}: fields of type {TypeName(t)} cannot be set from a scene file");
    }

    /// <summary>
    /// Words for error messages, so that someone editing a scene reads "whole number" and not
    /// Int32; other types show their own name.
    /// </summary>
    private static string TypeName(Type t) => t.Name switch { "Single" => "number", "Int32" => "whole number", "Boolean" => "flag", "String" => "text", _ => t.Name };

    private static JsonElement Number(JsonElement v, string ctx) =>
        v.ValueKind == JsonValueKind.Number ? v : throw new SceneFileException($"{ctx}: expected a number, got {v.GetRawText()}");

    private static string Str(JsonElement v, string ctx) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new SceneFileException($"{ctx}: expected a text, got {v.GetRawText()}");

    /// <summary>
    /// Reads exactly n numbers; a shorter or longer array is an error, not padded or cut.
    /// </summary>
    private static float[] Floats(JsonElement v, int n, string ctx)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n)
            throw new SceneFileException($"{ctx}: expected an array of {n} numbers, got {v.GetRawText()}");
        var a = new float[n];
        var i = 0;
        foreach (var e in v.EnumerateArray()) a[i++] = Single(e, ctx);
        return a;
    }

    /// <summary>A 32-bit number; one beyond its range (1e39) would come in as infinity and poison every pose it touches.</summary>
    private static float Single(JsonElement v, string ctx)
    {
        // GetSingle can return infinity for a number too large, so the result is tested and not
        // the text.
        var f = Number(v, ctx).GetSingle();
        return float.IsFinite(f) ? f : throw new SceneFileException($"{ctx}: {v.GetRawText()} is beyond the range of a 32-bit number (3.4e38 either way)");
    }

    /// <summary>
    /// A wrong shape raises FormatException without ctx, so a caller must catch it and add the
    /// place, as BuildObject and Convert do. Only errors in the single numbers use ctx.
    /// </summary>
    private static Vector3 ReadVector3(JsonElement v, string ctx)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
            throw new FormatException($"expected an array of 3 numbers, got {v.GetRawText()}");
        var a = Floats(v, 3, ctx);
        return new Vector3(a[0], a[1], a[2]);
    }

    /// <summary>Euler degrees: about z, then x, then y.</summary>
    public static Quaternion EulerDegrees(Vector3 e)
    {
        const float d = MathF.PI / 180f;
        // The arguments are yaw, pitch and roll, hence the order Y, X, Z: (0, 90, 0) is a quarter
        // turn about y.
        return Quaternion.CreateFromYawPitchRoll(e.Y * d, e.X * d, e.Z * d);
    }

    private static Quaternion ReadEuler(JsonElement v, string ctx) => EulerDegrees(ReadVector3(v, ctx));

    /// <summary>
    /// Takes "#rrggbb", "#rrggbbaa" or an array of four numbers. The array's numbers are used as
    /// they are, without clamping to 0..1.
    /// </summary>
    private static Vector4 ReadColour(JsonElement v, string ctx)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            {
                // Six digits lack alpha, so they move up one byte and get FF, fully opaque:
                // "#ff8000" becomes ff8000ff, which is about (1, 0.5, 0, 1).
                if (s.Length == 7) rgb = (rgb << 8) | 0xFF;
                return new Vector4((rgb >> 24) / 255f, ((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
            }
            throw new SceneFileException($"{ctx}: \"{s}\" is not a colour (#rrggbb or #rrggbbaa)");
        }
        var a = Floats(v, 4, ctx);
        return new Vector4(a[0], a[1], a[2], a[3]);
    }

    /// <summary>
    /// Finds the object a reference means: "template:Name" is a template, "." the owner itself,
    /// "./" and "../" start a path from the owner, and anything else is a path from a top-level
    /// object. Only objects of this load are searched, not those already in the scene.
    /// </summary>
    private static SceneObject ResolveObject(string reference, string ctx, SceneObject owner, LoadState state)
    {
        SceneObject? found;
        if (reference.StartsWith("template:", StringComparison.Ordinal))
        {
            var name = reference["template:".Length..];
            found = state.Templates.GetValueOrDefault(name);
            return found ?? throw new SceneFileException($"{ctx}: no template named '{name}'");
        }
        if (reference == ".") return owner;
        if (reference.StartsWith("./", StringComparison.Ordinal) || reference.StartsWith("../", StringComparison.Ordinal))
        {
            var cur = owner;
            // From 'Machine/Coin', "../Slot/Door" steps up to Machine, then down to Slot and Door.
            // Inside a template the same walk stays within the template's own tree.
            foreach (var part in reference.Split('/'))
            {
                if (part == ".") continue;
                if (part == "..") { cur = cur.Parent ?? throw new SceneFileException($"{ctx}: '{reference}' goes above the top of the scene"); continue; }
                cur = cur.FindChild(part) ?? throw new SceneFileException($"{ctx}: '{reference}' leads nowhere from '{owner.Path}'");
            }
            return cur;
        }
        var parts = reference.Split('/');
        found = null;
        // Root names may repeat; the first in reading order wins, and the search does not go back
        // to a later one if the rest of the path fails there.
        foreach (var r in state.Roots)
            if (r.Name == parts[0]) { found = r; break; }
        // Stops as soon as a step finds no child, leaving null for the error below.
        for (var i = 1; found != null && i < parts.Length; i++) found = found.FindChild(parts[i]);
        return found ?? throw new SceneFileException($"{ctx}: no scene object at '{reference}'");
    }
}
