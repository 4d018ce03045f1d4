/*
 * Turns a ProgressData into indented UTF-8 JSON bytes and such bytes back into a new ProgressData.
 * Write and Read are mirror images that each spell out the member names, so a change of layout has
 * to be made in both. Read checks a value's JSON kind before taking it, and throws at the first
 * thing that does not fit, so a caller gets either a complete object or an InvalidDataException.
 * Opening, replacing and setting aside the file on disk is left to ProgressScript.
 */
using System.Text;
using System.Text.Json;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// The progress file in the data folder, apart from the save: JSON, written like the save (temporary
/// file, flush, rename, folder flush). A file that cannot be read is refused whole: the caller keeps
/// it aside and starts without it.
/// </summary>
public static class ProgressFile
{
    public const string FileName = "progress.json";
    /// <summary>
    /// Read accepts exactly this number. Raising it alone makes the files players already have
    /// count as unreadable, and they start from nothing.
    /// </summary>
    public const int Version = 1;
    /// <summary>Bigger than any real progress by far; a file over it is not read.</summary>
    public const long MaxBytes = BoundedFile.MaxSettingsBytes;

    public static byte[] Write(ProgressData p)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("kinds");
            // The maps are sorted by ordinal comparison, so equal progress gives equal bytes
            // whatever the order in which it was won.
            foreach (var (tag, k) in p.Kinds)
            {
                w.WriteStartObject(tag);
                w.WriteNumber("count", k.Count);
                w.WriteString("first", k.First);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            WriteMap(w, "earned", p.Earned);
            WriteCounts(w, "total", p.Total);
            WriteMap(w, "texts", p.Texts);
            // Today's date, counts and met goals sit together in one object, since the counts and
            // goals mean something only for that date.
            w.WriteStartObject("today");
            w.WriteString("date", p.TodayDate);
            WriteCounts(w, "counts", p.Today);
            w.WriteStartArray("dailyDone");
            foreach (var id in p.DailyDone) w.WriteStringValue(id);
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.Write("\n"u8);
        return ms.ToArray();
    }

    private static void WriteMap(Utf8JsonWriter w, string name, SortedDictionary<string, string> map)
    {
        w.WriteStartObject(name);
        foreach (var (k, v) in map) w.WriteString(k, v);
        w.WriteEndObject();
    }

    /// <summary>
    /// ReadCounts refuses a negative number, so a counter that ever went below zero would cost the
    /// player the whole file at the next start.
    /// </summary>
    private static void WriteCounts(Utf8JsonWriter w, string name, SortedDictionary<string, long> map)
    {
        w.WriteStartObject(name);
        foreach (var (k, v) in map) w.WriteNumber(k, v);
        w.WriteEndObject();
    }

    /// <summary>Reads a progress file's bytes; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static ProgressData Read(ReadOnlySpan<byte> bytes)
    {
        JsonDocument doc;
        try
        {
            // JsonDocument keeps reading from the memory it is given, which a span cannot provide,
            // hence the copy. The layout nests three levels (root, kinds, one kind), so a depth of
            // 8 leaves room and still stops deeply nested input.
            doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            // The parser's exception becomes the one type promised to callers, with its message
            // squeezed onto a single line.
            throw new InvalidDataException($"not JSON ({e.Message.ReplaceLineEndings(" ")})");
        }
        // The strings taken with GetString are copies of their own, so the result stays valid
        // after the document is disposed.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
            // The kind is tested first because TryGetInt32 throws on anything but a number; on a
            // number such as 1.5 it returns false.
            if (!root.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var version))
                throw new InvalidDataException("no version number");
            if (version != Version) throw new InvalidDataException($"version {version} is not {Version}");
            var p = new ProgressData();
            // Only the members asked for by name are looked at. Unknown ones are passed over
            // without error and are gone after the next write.
            foreach (var kind in Object(root, "kinds"))
            {
                if (kind.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"kinds.{kind.Name} is not an object");
                var rec = new KindRecord
                {
                    Count = Count(kind.Value, "count", $"kinds.{kind.Name}"),
                    First = Text(kind.Value, "first", $"kinds.{kind.Name}"),
                };
                // An empty text is allowed, as a new KindRecord starts with one; anything else
                // must be a real day.
                if (rec.First.Length > 0 && !IsDay(rec.First)) throw new InvalidDataException($"kinds.{kind.Name}.first \"{rec.First}\" is not a date");
                // Assigning by index lets the last of two equal names win, where Add would throw.
                p.Kinds[kind.Name] = rec;
            }
            foreach (var e in Object(root, "earned"))
            {
                if (e.Value.ValueKind != JsonValueKind.String) throw new InvalidDataException($"earned.{e.Name} is not a text");
                p.Earned[e.Name] = e.Value.GetString()!;
            }
            ReadCounts(Object(root, "total"), p.Total, "total");
            foreach (var t in Object(root, "texts"))
            {
                if (t.Value.ValueKind != JsonValueKind.String) throw new InvalidDataException($"texts.{t.Name} is not a text");
                p.Texts[t.Name] = t.Value.GetString()!;
            }
            if (!root.TryGetProperty("today", out var today) || today.ValueKind != JsonValueKind.Object) throw new InvalidDataException("no today object");
            p.TodayDate = Text(today, "date", "today");
            // An empty date is what a ProgressData holds before its first day is set, so it is
            // accepted too.
            if (p.TodayDate.Length > 0 && !IsDay(p.TodayDate)) throw new InvalidDataException($"today.date \"{p.TodayDate}\" is not a date");
            ReadCounts(Object(today, "counts"), p.Today, "today.counts");
            if (!today.TryGetProperty("dailyDone", out var done) || done.ValueKind != JsonValueKind.Array) throw new InvalidDataException("today.dailyDone is not a list");
            foreach (var d in done.EnumerateArray())
            {
                if (d.ValueKind != JsonValueKind.String) throw new InvalidDataException("today.dailyDone holds something other than a text");
                p.DailyDone.Add(d.GetString()!);
            }
            return p;
        }
    }

    /// <summary>
    /// A missing member and one of the wrong kind are refused alike; an empty object is fine and
    /// simply yields nothing.
    /// </summary>
    private static JsonElement.ObjectEnumerator Object(JsonElement parent, string name)
    {
        if (!parent.TryGetProperty(name, out var o) || o.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"no {name} object");
        return o.EnumerateObject();
    }

    private static void ReadCounts(JsonElement.ObjectEnumerator from, SortedDictionary<string, long> into, string where)
    {
        foreach (var c in from)
        {
            // Zero passes. A fraction, a negative number or one beyond the range of long, such as
            // 9223372036854775808, is refused.
            if (c.Value.ValueKind != JsonValueKind.Number || !c.Value.TryGetInt64(out var n) || n < 0)
                throw new InvalidDataException($"{where}.{c.Name} is not a count");
            into[c.Name] = n;
        }
    }

    private static long Count(JsonElement o, string name, string where)
    {
        if (!o.TryGetProperty(name, out var c) || c.ValueKind != JsonValueKind.Number || !c.TryGetInt64(out var n) || n < 0)
            throw new InvalidDataException($"{where}.{name} is not a count");
        return n;
    }

    private static string Text(JsonElement o, string name, string where)
    {
        if (!o.TryGetProperty(name, out var t) || t.ValueKind != JsonValueKind.String) throw new InvalidDataException($"{where}.{name} is not a text");
        return t.GetString()!;
    }

    /// <summary>
    /// The match is exact: a month written with one digit fails, and so does a 30th of February.
    /// </summary>
    private static bool IsDay(string s) =>
        DateTime.TryParseExact(s, DayFormat, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out _);

    public const string DayFormat = "yyyy-MM-dd";

    /// <summary>
    /// The invariant culture fixes the Gregorian calendar and plain digits. Days are compared as
    /// text, so the same day must give the same text on every system.
    /// </summary>
    public static string Day(DateTime local) => local.ToString(DayFormat, System.Globalization.CultureInfo.InvariantCulture);

    public static string Describe(Exception e) => e.Message.ReplaceLineEndings(" ").Trim();

    internal static string Utf8(byte[] b) => Encoding.UTF8.GetString(b);
}
