using System.Text;
using System.Text.Json;

namespace CoinPusher.Engine;

/// <summary>
/// The platform's persistent key-value store of integers and texts. Kept in one JSON file in
/// the data folder and written through atomically on every change, so nothing waits for a flush.
/// </summary>
public sealed class StoredSettings
{
    private readonly Dictionary<string, long> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly GameLog _log;

    /// <summary>Settings kept only in memory (tests, or when no file is wanted).</summary>
    public StoredSettings(GameLog log) => _log = log;

    /// <summary>
    /// Settings loaded from (and written to) a file. A missing file gives defaults; an unreadable one
    /// gives defaults and one log line, and is kept beside itself before anything replaces it.
    /// </summary>
    public StoredSettings(string path, GameLog log)
    {
        _path = path;
        _log = log;
        if (Directory.Exists(path))
        {
            _log.Error($"stored settings {path} is a folder, not a file; using defaults, and nothing can be stored");
            return;
        }
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(BoundedFile.ReadAll(path, BoundedFile.MaxSettingsBytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            // Key by key: one bad value costs that key only, and the file as it was is kept aside.
            var bad = new List<string>();
            if (doc.RootElement.TryGetProperty("ints", out var ints))
            {
                if (ints.ValueKind != JsonValueKind.Object) bad.Add($"\"ints\" is {Short(ints)}, not a set of keys");
                else
                    foreach (var p in ints.EnumerateObject())
                    {
                        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt64(out var v)) _ints[p.Name] = v;
                        else bad.Add($"{p.Name} = {Short(p.Value)} is not a whole number");
                    }
            }
            if (doc.RootElement.TryGetProperty("texts", out var texts))
            {
                if (texts.ValueKind != JsonValueKind.Object) bad.Add($"\"texts\" is {Short(texts)}, not a set of keys");
                else
                    foreach (var p in texts.EnumerateObject())
                    {
                        if (p.Value.ValueKind == JsonValueKind.String) _texts[p.Name] = p.Value.GetString()!;
                        else bad.Add($"{p.Name} = {Short(p.Value)} is not a text");
                    }
            }
            if (bad.Count > 0)
            {
                var kept = KeepUnreadable(path);
                _log.Error($"stored settings {path} are partly unreadable ({string.Join("; ", bad)}); those keys take their defaults, the other {_ints.Count + _texts.Count} are kept{kept}");
            }
        }
        catch (FileTooLargeException e)
        {
            _ints.Clear();
            _texts.Clear();
            // Too big to copy: it stays where it is until the first write moves it aside.
            _unreadableInPlace = true;
            _log.Error($"stored settings {path} are refused ({e.Message}); using defaults");
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException or UnauthorizedAccessException)
        {
            _ints.Clear();
            _texts.Clear();
            var kept = KeepUnreadable(path);
            _log.Error($"stored settings {path} are unreadable ({OneLine(e.Message)}); using defaults{kept}");
        }
    }

    /// <summary>
    /// Keys whose values a reader of these settings refuses (out of its range): they are dropped, so the
    /// next write leaves them out, and the file as it was is kept aside first. Returns ", kept as ..." or "".
    /// </summary>
    public string RejectKeys(IEnumerable<string> keys)
    {
        var any = false;
        foreach (var k in keys) any |= _ints.Remove(k) | _texts.Remove(k);
        if (!any || _path == null || _keptAside || _unreadableInPlace || !File.Exists(_path)) return "";
        return KeepUnreadable(_path);
    }

    // The file as it was read is already kept aside.
    private bool _keptAside;

    /// <summary>Copies a file that could not be read whole beside itself; when that fails, the first write moves it aside instead.</summary>
    private string KeepUnreadable(string path)
    {
        try
        {
            var kept = KeptFiles.SetAside(path, UnreadableKind, DateTime.Now, plainFirst: true);
            _keptAside = true;
            return $", kept as {kept}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unreadableInPlace = true;
            return "";
        }
    }

    private static string Short(JsonElement e)
    {
        var raw = OneLine(e.GetRawText());
        return raw.Length <= 24 ? raw : raw[..24] + "…";
    }

    public const string UnreadableKind = "unreadable";

    // An unreadable file not yet copied aside: the first write moves it aside first.
    private bool _unreadableInPlace;

    /// <summary>Why the last write of the file failed, or null when it worked (or none was needed).</summary>
    public string? LastWriteFailure { get; private set; }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ").Trim();

    public string? FilePath => _path;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _texts.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _ints.TryGetValue(key, out var v) ? (int)Math.Clamp(v, int.MinValue, int.MaxValue) : defaultValue;

    public string GetText(string key, string defaultValue = "") =>
        _texts.TryGetValue(key, out var v) ? v : defaultValue;

    public bool TryGetText(string key, out string value)
    {
        if (_texts.TryGetValue(key, out var v)) { value = v; return true; }
        value = "";
        return false;
    }

    public void SetInt(string key, int value)
    {
        _ints[key] = value;
        Persist();
    }

    public void SetText(string key, string value)
    {
        _texts[key] = value;
        Persist();
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _texts.Remove(key)) Persist();
    }

    private void Persist()
    {
        if (_path == null) return;
        try
        {
            if (_unreadableInPlace && File.Exists(_path))
            {
                var kept = KeptFiles.SetAside(_path, UnreadableKind, DateTime.Now, move: true, plainFirst: true);
                _log.Info($"stored settings: the unreadable {_path} is kept as {kept}");
            }
            _unreadableInPlace = false;
            AtomicFile.Write(_path, Serialize());
            LastWriteFailure = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastWriteFailure = $"stored settings {_path} cannot be written ({e.Message})";
            _log.Error(LastWriteFailure);
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var kv in _ints.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("texts");
            foreach (var kv in _texts.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.Write(Encoding.UTF8.GetBytes("\n"));
        return ms.ToArray();
    }
}
