using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Simulation;

/// <summary>
/// A what-if file: new values for the constants the game keeps fixed (catch, drop and spawn weights),
/// for a simulation only. The game never reads it; every output made with one says so in its title.
/// <code>{ "title": "double koi", "set": { "JiXiangShou.JY": 60, "Droprate.Coin": 12 } }</code>
/// Each key is a component type and one of its number fields; the value goes to that field of every
/// such component in the scene and its templates before the first frame.
/// </summary>
public sealed class WhatIf
{
    public required string File { get; init; }
    public required string Title { get; init; }
    public required string Sha256 { get; init; }
    public required IReadOnlyList<(string Key, FieldInfo Field, double Value)> Changes { get; init; }

    private static readonly Assembly GameAssembly = typeof(GameManagerScript).Assembly;

    /// <summary>Reads and checks a what-if file; a bad one is a <see cref="FormatException"/> naming the file and key.</summary>
    public static WhatIf Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = System.IO.File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"--what-if: {path} cannot be read: {e.Message}");
        }
        JsonObject root;
        try
        {
            root = JsonNode.Parse(bytes) as JsonObject ?? throw new FormatException($"--what-if: {path}: not a JSON object");
        }
        catch (JsonException e)
        {
            throw new FormatException($"--what-if: {path}: not valid JSON ({e.Message})");
        }
        if (root["set"] is not JsonObject set || set.Count == 0) throw new FormatException($"--what-if: {path}: needs a \"set\" object with at least one \"Component.field\": number");
        var changes = new List<(string, FieldInfo, double)>();
        foreach (var kv in set)
        {
            var field = Resolve(kv.Key, $"--what-if: {path}");
            if (kv.Value is not JsonValue jv || !jv.TryGetValue<double>(out var value) || !double.IsFinite(value))
                throw new FormatException($"--what-if: {path}: \"{kv.Key}\" must be a finite number");
            if (value < 0) throw new FormatException($"--what-if: {path}: \"{kv.Key}\" must not be negative (a weight)");
            changes.Add((kv.Key, field, value));
        }
        var title = root["title"] is JsonValue t && t.TryGetValue<string>(out var s) && s.Length > 0 ? s : Path.GetFileNameWithoutExtension(path);
        return new WhatIf { File = Path.GetFullPath(path), Title = title, Sha256 = Convert.ToHexStringLower(SHA256.HashData(bytes)), Changes = changes };
    }

    /// <summary>The what-if of a run's configuration (its "set" map), without its file.</summary>
    public static WhatIf FromJson(JsonObject o) => new()
    {
        File = (string?)o["file"] ?? "",
        Title = (string?)o["title"] ?? "",
        Sha256 = (string?)o["sha256"] ?? "",
        Changes = ((JsonObject)o["set"]!).Select(kv => (kv.Key, Resolve(kv.Key, "whatIf"), (double)kv.Value!)).ToList(),
    };

    /// <summary>"Type.field" to the field: a number field of a component type of the game.</summary>
    public static FieldInfo Resolve(string key, string where)
    {
        var dot = key.IndexOf('.');
        if (dot <= 0 || dot == key.Length - 1) throw new FormatException($"{where}: \"{key}\" must be Component.field");
        var typeName = key[..dot];
        var fieldName = key[(dot + 1)..];
        var type = GameAssembly.GetTypes().FirstOrDefault(t => t.Name == typeName && typeof(Component).IsAssignableFrom(t))
            ?? throw new FormatException($"{where}: \"{key}\": the game has no component {typeName}");
        var field = type.GetField(fieldName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            ?? throw new FormatException($"{where}: \"{key}\": {typeName} has no field {fieldName}");
        if (field.FieldType != typeof(float) && field.FieldType != typeof(int) && field.FieldType != typeof(double))
            throw new FormatException($"{where}: \"{key}\": {typeName}.{fieldName} is not a number");
        return field;
    }

    /// <summary>Sets the new values on every matching component, live and in the templates.</summary>
    public void Apply(Scene scene)
    {
        var objects = scene.AllObjects().Concat(scene.Templates.Values.SelectMany(t => t.SelfAndDescendants())).ToList();
        foreach (var (_, field, value) in Changes)
            foreach (var o in objects)
                foreach (var c in o.Components)
                    if (field.DeclaringType!.IsInstanceOfType(c))
                        field.SetValue(c, field.FieldType == typeof(int) ? (object)(int)Math.Round(value)
                            : field.FieldType == typeof(float) ? (object)(float)value : (object)value);
    }

    /// <summary>"what-if double koi: JiXiangShou.JY=60": the words every title made with it carries.</summary>
    public string Caption => $"what-if {Title}: " + string.Join(", ", Changes.Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.Key}={c.Value}")));

    public JsonObject ToJson()
    {
        var set = new JsonObject();
        foreach (var c in Changes) set[c.Key] = c.Value;
        return new JsonObject { ["file"] = File, ["sha256"] = Sha256, ["title"] = Title, ["set"] = set };
    }
}

/// <summary>
/// A scene value set for a run: <c>Object/Path/Component.field=value</c>, with <c>field[i].sub</c>
/// into a list (<c>GameController/CoinsManagerScript.coinS[1].coinWeight=2</c>).
/// </summary>
public sealed record SceneValue(string ObjectPath, string Component, string FieldPath, double Value)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{ObjectPath}/{Component}.{FieldPath}={Value}");

    public string Key => $"{ObjectPath}/{Component}.{FieldPath}";

    public static SceneValue Parse(string text, string where)
    {
        var eq = text.LastIndexOf('=');
        if (eq <= 0) throw new FormatException($"{where}: \"{text}\" must be Object/Component.field=number");
        var key = text[..eq];
        var v = text[(eq + 1)..];
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
            throw new FormatException($"{where}: \"{text}\": {v} is not a number");
        return ParseKey(key, where) with { Value = value };
    }

    public static SceneValue ParseKey(string key, string where)
    {
        var slash = key.LastIndexOf('/');
        var dot = slash < 0 ? -1 : key.IndexOf('.', slash);
        if (slash <= 0 || dot < 0 || dot == key.Length - 1)
            throw new FormatException($"{where}: \"{key}\" must be Object/Component.field (for example GameController/GameManagerScript.wallDuration)");
        return new SceneValue(key[..slash], key[(slash + 1)..dot], key[(dot + 1)..], 0);
    }

    /// <summary>
    /// Writes a copy of the scene file with the values set (includes made absolute, so the copy loads
    /// from anywhere) and returns its path. A value the file does not have is an error naming it.
    /// </summary>
    public static string WriteScene(string sourceScene, IReadOnlyList<SceneValue> values, string intoFolder)
    {
        var root = JsonNode.Parse(System.IO.File.ReadAllBytes(sourceScene)) as JsonObject
            ?? throw new FormatException($"--set: {sourceScene} is not a scene file");
        var dir = Path.GetDirectoryName(Path.GetFullPath(sourceScene))!;
        if (root["include"] is JsonArray inc)
            for (int i = 0; i < inc.Count; i++)
                if (inc[i] is JsonValue iv && iv.TryGetValue<string>(out var f)) inc[i] = Path.GetFullPath(Path.Combine(dir, f));
        foreach (var v in values) v.SetIn(root, sourceScene);
        var path = Path.Combine(intoFolder, "scene.json");
        AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
        return path;
    }

    private void SetIn(JsonObject root, string file)
    {
        JsonNode? at = null;
        var objects = root["objects"] as JsonArray;
        foreach (var name in ObjectPath.Split('/'))
        {
            at = objects?.FirstOrDefault(o => (string?)o?["name"] == name);
            if (at == null) throw new FormatException($"--set: {file} has no object {ObjectPath} (at '{name}')");
            objects = at["children"] as JsonArray;
        }
        var comp = (at!["components"] as JsonArray)?.FirstOrDefault(c => (string?)c?["type"] == Component)
            ?? throw new FormatException($"--set: {file}: object {ObjectPath} has no component {Component}");
        JsonNode node = comp;
        var parts = FieldPath.Split('.');
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            int? index = null;
            var br = part.IndexOf('[');
            if (br > 0 && part.EndsWith(']') && int.TryParse(part[(br + 1)..^1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var ix))
            {
                index = ix;
                part = part[..br];
            }
            var last = i == parts.Length - 1 && index == null;
            if (last)
            {
                if (node[part] is not JsonValue old || !old.TryGetValue<double>(out _))
                    throw new FormatException($"--set: {file}: {Key} is not a number in the scene file");
                node[part] = Value;
                return;
            }
            var next = node[part];
            if (index is int k)
            {
                if (next is not JsonArray arr || k < 0 || k >= arr.Count) throw new FormatException($"--set: {file}: {Key}: {part} has no entry {k}");
                if (i == parts.Length - 1)
                {
                    if (arr[k] is not JsonValue ov || !ov.TryGetValue<double>(out _)) throw new FormatException($"--set: {file}: {Key} is not a number in the scene file");
                    arr[k] = Value;
                    return;
                }
                next = arr[k];
            }
            node = next ?? throw new FormatException($"--set: {file}: {Key}: no {part}");
        }
    }
}
