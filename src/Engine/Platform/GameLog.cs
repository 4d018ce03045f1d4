using System.Text;

namespace CoinPusher.Engine;

/// <summary>The debug log: stderr and a log file in the data folder. Counts errors for run reports.</summary>
public sealed class GameLog : IDisposable
{
    private readonly object _gate = new();
    private readonly TextWriter? _console;
    private StreamWriter? _file;
    private readonly List<string>? _captured;

    /// <param name="console">Where lines are echoed (stderr for the game), or null.</param>
    /// <param name="capture">Keep every line in memory (tests, reports).</param>
    public GameLog(TextWriter? console = null, bool capture = false)
    {
        _console = console;
        if (capture) _captured = new List<string>();
    }

    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }
    public int LineCount { get; private set; }

    public IReadOnlyList<string> Lines => _captured ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>
    /// Also writes to a file; a file that cannot be opened is reported once and skipped. With
    /// <paramref name="keepPrevious"/> the last run's log is kept as path.1 and this run starts a
    /// fresh file, so the errors of the run before are still there to read.
    /// </summary>
    public void OpenFile(string path, bool keepPrevious = false)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            // A link is moved aside with the last log (the rename moves the link, never what it points at).
            if (keepPrevious && (PlainFile.IsLink(path) || File.Exists(path) && new FileInfo(path).Length > 0)) File.Move(path, path + ".1", overwrite: true);
            _file = new StreamWriter(PlainFile.Open(path, FileMode.Append, FileAccess.Write), new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"log file {path} cannot be opened ({e.Message}); logging to stderr only");
        }
    }

    public void Info(string message) => Write("info", message);

    public void Warn(string message)
    {
        lock (_gate) WarningCount++;
        Write("warn", message);
    }

    public void Error(string message)
    {
        lock (_gate) ErrorCount++;
        Write("error", message);
    }

    /// <summary>A hook threw: name the object and the component, and go on.</summary>
    public void HookFailed(Component component, string hook, Exception e)
    {
        var where = component.HasOwner ? component.Owner.Path : "(detached)";
        // A later hook of a component whose start hook failed meets a half set-up component: say so,
        // so its line leads back to the first failure instead of standing alone.
        var cause = component.StartFailure is { } first && hook != "start hook" ? $" (its start hook had failed: {first})" : "";
        Error($"{hook} of {component.GetType().Name} on '{where}' failed: {e.GetType().Name}: {e.Message}{cause}");
    }

    private void Write(string level, string message)
    {
        var line = $"[{level}] {message}";
        lock (_gate)
        {
            LineCount++;
            _captured?.Add(line);
            _console?.WriteLine(line);
            try
            {
                _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
            }
            catch (IOException)
            {
                _file = null;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
