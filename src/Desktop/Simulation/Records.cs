/*
 * Stores the results of simulated games as CSV files and reads them back. A RecordWriter takes
 * finished games through Add and failed ones through AddFailure, then Complete must be called to
 * produce games.csv; after that it accepts no more records. One lock guards its three open files,
 * so several threads may report games at once. RecordReader returns the rows lazily and checks
 * their shape, relying on Csv to keep each record on a single line. JsonText holds small JSON
 * helpers.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CoinPusher.Desktop.Simulation;

/// <summary>
/// The records of a simulation, written as each game ends so that nothing waits in memory:
/// <c>timeline.csv</c> (one row per game and minute), <c>games.csv</c> (one row per game; its columns
/// are known only at the end, so rows go to a spill file first and become the CSV when the run ends)
/// and <c>failures.csv</c>. The summary is computed from these files, and <c>merge</c> reads the same.
/// </summary>
public sealed class RecordWriter : IDisposable
{
    public const string GamesFile = "games.csv";
    public const string TimelineFile = "timeline.csv";
    public const string FailuresFile = "failures.csv";
    /// <summary>
    /// Holds one JSON object per finished game until Complete has moved games.csv into place. If
    /// the run stops earlier, it stays behind with the games written so far.
    /// </summary>
    private const string SpillFile = "games.part.jsonl";

    private readonly string _dir;
    private readonly StreamWriter _timeline, _spill, _failures;
    private readonly IReadOnlyList<(string Name, string Value)> _config;
    /// <summary>
    /// Held for whole records, so lines from different threads cannot mix, and Complete cannot
    /// close a file in the middle of a write.
    /// </summary>
    private readonly object _lock = new();

    /// <param name="config">Columns every row carries (strategy, advert mode, price ...), in order.</param>
    public RecordWriter(string dir, IReadOnlyList<(string Name, string Value)> config)
    {
        _dir = dir;
        _config = config;
        _timeline = Open(TimelineFile);
        _timeline.WriteLine("seed,minute," + string.Join(",", GameRecorder.TimelineColumns));
        _spill = Open(SpillFile);
        _failures = Open(FailuresFile);
        _failures.WriteLine("seed,error");
    }

    /// <summary>
    /// Create empties a file left by an earlier run in the same folder. FileShare.Read lets other
    /// programs read the file while the run goes on.
    /// </summary>
    private StreamWriter Open(string name) => new(new FileStream(Path.Combine(_dir, name), FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));

    /// <summary>
    /// The R format parses back to the same double, and the invariant culture keeps a decimal comma
    /// from splitting a CSV cell.
    /// </summary>
    public static string Num(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    public void Add(GameRecord g)
    {
        // The text for both files is built before taking the lock, which keeps the lock short; an
        // exception while building it leaves no half-written game behind.
        var o = new JsonObject { ["seed"] = g.Seed };
        var values = new JsonObject();
        foreach (var kv in g.Values) values[kv.Key] = kv.Value;
        o["values"] = values;
        var line = o.ToJsonString();
        var sb = new StringBuilder();
        var seed = g.Seed.ToString(CultureInfo.InvariantCulture);
        // Minutes count from 1 in the file: Timeline[0] becomes minute 1.
        for (int m = 0; m < g.Timeline.Length; m++)
        {
            sb.Append(seed).Append(',').Append(m + 1);
            foreach (var v in g.Timeline[m]) sb.Append(',').Append(Num(v));
            sb.Append('\n');
        }
        lock (_lock)
        {
            _spill.WriteLine(line);
            // Flushing after each game passes it to the system at once, so a run that is killed
            // keeps its finished games.
            _spill.Flush();
            _timeline.Write(sb.ToString());
            _timeline.Flush();
        }
    }

    public void AddFailure(int seed, string message)
    {
        lock (_lock)
        {
            // Quote turns line breaks in the message into spaces, so a failure takes one line, as
            // Failures expects.
            _failures.WriteLine(seed.ToString(CultureInfo.InvariantCulture) + "," + Csv.Quote(message));
            _failures.Flush();
        }
    }

    /// <summary>Turns the spill into games.csv: one pass for the columns, one for the rows.</summary>
    public void Complete()
    {
        lock (_lock)
        {
            // The writers are closed first so that the spill is complete and free to be read and
            // deleted. A later Add or AddFailure would hit a closed writer.
            _spill.Dispose();
            _timeline.Dispose();
            _failures.Dispose();
            var spill = Path.Combine(_dir, SpillFile);
            // Games may have different metrics, so the columns are the union of them all. Sorting
            // makes their order independent of which game ended first: one game with a and c and
            // another with b give a, b, c.
            var columns = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var line in File.ReadLines(spill))
                if (JsonNode.Parse(line)?["values"] is JsonObject v)
                    foreach (var kv in v) columns.Add(kv.Key);
            var cols = columns.ToList();
            // Written under a temporary name and then moved, so games.csv never appears half
            // finished; Merge takes its presence as a sign that the folder can be read.
            var tmp = Path.Combine(_dir, GamesFile + ".tmp");
            using (var w = new StreamWriter(tmp, false, new UTF8Encoding(false)))
            {
                w.WriteLine(string.Join(",", new[] { "seed" }.Concat(_config.Select(c => c.Name)).Concat(cols).Select(Csv.Quote)));
                // The configuration cells are the same in each row, so they are built once. They
                // follow the seed, in the order of the header above.
                var configCells = string.Concat(_config.Select(c => "," + Csv.Quote(c.Value)));
                var sb = new StringBuilder();
                foreach (var line in File.ReadLines(spill))
                {
                    var o = JsonNode.Parse(line)!.AsObject();
                    var v = o["values"]!.AsObject();
                    sb.Clear();
                    sb.Append((int)o["seed"]!).Append(configCells);
                    // A metric a game never had is 0 (nothing of that kind happened), except the
                    // times of events that never came, which stay empty.
                    foreach (var c in cols)
                        sb.Append(',').Append(v[c] is JsonNode n ? Num((double)n) : AbsentIsEmpty(c) ? "" : "0");
                    w.WriteLine(sb.ToString());
                }
            }
            File.Move(tmp, Path.Combine(_dir, GamesFile), overwrite: true);
            // Deleted last: if anything above fails, the games are still in the spill.
            File.Delete(spill);
        }
    }

    /// <summary>Columns that hold the time of an event that may never happen (empty = it did not).</summary>
    public static bool AbsentIsEmpty(string column) => column is "firstDrySeconds" or "firstEmptySeconds" or "firstOfferSeconds" or "walletTrendPerMinute";

    /// <summary>
    /// Fine to call after Complete, since disposing a StreamWriter twice does nothing. Without
    /// Complete it only closes the files, and no games.csv is made.
    /// </summary>
    public void Dispose()
    {
        lock (_lock)
        {
            _spill.Dispose();
            _timeline.Dispose();
            _failures.Dispose();
        }
    }
}

/// <summary>Reads the records back, one row at a time.</summary>
public static class RecordReader
{
    /// <summary>One row of games.csv: the seed, the text columns and the numbers.</summary>
    public sealed record GameRow(int Seed, Dictionary<string, string> Text, Dictionary<string, double> Values);

    /// <summary>Text columns of games.csv: the run's configuration, not metrics.</summary>
    public static readonly HashSet<string> TextColumns = new(StringComparer.Ordinal) { "strategy", "ads", "price", "tapPace", "reserve", "aim", "whatIf", "sceneValues", "configuration", "minutes" };

    /// <summary>
    /// An iterator: the file is opened, and its errors are thrown, only when the caller starts to
    /// loop, so a try block has to surround the loop and not just this call. The file stays open
    /// until the loop ends or is left.
    /// </summary>
    public static IEnumerable<GameRow> Games(string dir)
    {
        var path = Path.Combine(dir, RecordWriter.GamesFile);
        using var r = new StreamReader(path);
        var header = Csv.Split(r.ReadLine() ?? throw new FormatException($"{path}: empty"));
        if (header.Count == 0 || header[0] != "seed") throw new FormatException($"{path}: the first column must be seed");
        string? line;
        var lineNo = 1;
        while ((line = r.ReadLine()) != null)
        {
            lineNo++;
            if (line.Length == 0) continue;
            var cells = Csv.Split(line);
            if (cells.Count != header.Count) throw new FormatException($"{path}: line {lineNo} has {cells.Count} cells, the header {header.Count}");
            if (!int.TryParse(cells[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) throw new FormatException($"{path}: line {lineNo}: seed '{cells[0]}' is not a whole number");
            var text = new Dictionary<string, string>(StringComparer.Ordinal);
            var values = new Dictionary<string, double>(StringComparer.Ordinal);
            for (int i = 1; i < header.Count; i++)
            {
                if (TextColumns.Contains(header[i])) { text[header[i]] = cells[i]; continue; }
                // An empty cell leaves the metric out of Values, so an event that never came stays
                // distinct from one at time 0.
                if (cells[i].Length == 0) continue;
                // TryParse accepts NaN and infinity, so IsFinite is needed to keep them out of
                // later sums.
                if (!double.TryParse(cells[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d))
                    throw new FormatException($"{path}: line {lineNo}, column {header[i]}: '{cells[i]}' is not a number");
                values[header[i]] = d;
            }
            yield return new GameRow(seed, text, values);
        }
    }

    public sealed record TimelineRow(int Seed, int Minute, double[] Values);

    /// <summary>
    /// Lazy like Games. Each row's Values follow the order of GameRecorder.TimelineColumns,
    /// whatever the order in the file.
    /// </summary>
    public static IEnumerable<TimelineRow> Timeline(string dir)
    {
        var path = Path.Combine(dir, RecordWriter.TimelineFile);
        using var r = new StreamReader(path);
        var header = Csv.Split(r.ReadLine() ?? throw new FormatException($"{path}: empty"));
        // Finds each expected column in the header. With expected columns a, b and the header
        // seed,minute,b,a the map is 3, 2. A missing column gives -1 and is refused below; an
        // extra one is ignored.
        var map = GameRecorder.TimelineColumns.Select(c => header.IndexOf(c)).ToArray();
        if (header.Count < 2 || header[0] != "seed" || header[1] != "minute" || map.Any(i => i < 0))
            throw new FormatException($"{path}: the header must be seed,minute,{string.Join(",", GameRecorder.TimelineColumns)}");
        string? line;
        var lineNo = 1;
        while ((line = r.ReadLine()) != null)
        {
            lineNo++;
            if (line.Length == 0) continue;
            // A plain split is enough here, because Add writes only numbers to this file and never
            // quotes a cell.
            var cells = line.Split(',');
            if (cells.Length != header.Count) throw new FormatException($"{path}: line {lineNo} has {cells.Length} cells, the header {header.Count}");
            var v = new double[map.Length];
            for (int i = 0; i < map.Length; i++)
                if (!double.TryParse(cells[map[i]], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]))
                    throw new FormatException($"{path}: line {lineNo}: '{cells[map[i]]}' is not a number");
            if (!int.TryParse(cells[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) || !int.TryParse(cells[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var minute))
                throw new FormatException($"{path}: line {lineNo}: seed and minute must be whole numbers");
            yield return new TimelineRow(seed, minute, v);
        }
    }

    /// <summary>
    /// More lenient than the other readers: a missing file means no failures, and a row that does
    /// not parse is skipped without an error.
    /// </summary>
    public static IEnumerable<(int Seed, string Error)> Failures(string dir)
    {
        var path = Path.Combine(dir, RecordWriter.FailuresFile);
        if (!File.Exists(path)) yield break;
        foreach (var line in File.ReadLines(path).Skip(1))
        {
            if (line.Length == 0) continue;
            var cells = Csv.Split(line);
            if (cells.Count == 2 && int.TryParse(cells[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) yield return (seed, cells[1]);
        }
    }
}

/// <summary>Just enough CSV: a cell with a comma, quote or line break is quoted, quotes doubled.</summary>
public static class Csv
{
    /// <summary>
    /// Line breaks become spaces even inside quotes, because the readers take one line as one
    /// record. The text a "b", c becomes "a ""b"", c".
    /// </summary>
    public static string Quote(string s) =>
        s.IndexOfAny([',', '"', '\n', '\r']) >= 0 ? "\"" + s.Replace("\"", "\"\"").Replace("\r", " ").Replace("\n", " ") + "\"" : s;

    public static List<string> Split(string line)
    {
        var cells = new List<string>();
        var sb = new StringBuilder();
        var quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (quoted)
            {
                // A doubled quote must be tested before a single one, or the first of the pair
                // would end the quoted part.
                if (c == '"' && i + 1 < line.Length && line[i + 1] == '"') { sb.Append('"'); i++; }
                else if (c == '"') quoted = false;
                else sb.Append(c);
            }
            else if (c == '"') quoted = true;
            else if (c == ',') { cells.Add(sb.ToString()); sb.Clear(); }
            else sb.Append(c);
        }
        // No comma follows the last cell, so it is added here; a line ending in a comma thus ends
        // with an empty cell.
        cells.Add(sb.ToString());
        return cells;
    }
}

/// <summary>
/// Number goes through the node's JSON text because asking a value stored as an int directly for a
/// double can throw.
/// </summary>
internal static class JsonText
{
    /// <summary>A JSON number of any backing type (int, long, double, parsed text), NaN otherwise.</summary>
    public static double Number(JsonNode? n) =>
        n is JsonValue v && v.GetValueKind() == JsonValueKind.Number ? double.Parse(v.ToJsonString(), CultureInfo.InvariantCulture) : double.NaN;

    public static readonly JsonSerializerOptions Indented = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}
