using System.Diagnostics;
using System.Globalization;

namespace CoinPusher.Desktop.Simulation;

/// <summary>Plays the games of a simulation on worker threads, one game per worker at a time.</summary>
public static class SimulationRunner
{
    public sealed class Run
    {
        public required GameOutcome?[] Games { get; init; }
        public required string?[] Failures { get; init; }
        public double WallSeconds { get; init; }
        public int Workers { get; init; }
    }

    public static Run Play(SimulateOptions options, TextWriter? progress)
    {
        var n = options.Games;
        var games = new GameOutcome?[n];
        var failures = new string?[n];
        var workers = Math.Min(options.Workers, n);
        // Every game gets a data folder of its own under the machine's temp folder: the player's save
        // and settings are never touched, and nothing is left behind.
        var root = Path.Combine(Path.GetTempPath(), $"coin-pusher-sim-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(root);
        var next = -1;
        var done = 0;
        var sw = Stopwatch.StartNew();
        var threads = new Thread[workers];
        for (int w = 0; w < workers; w++)
        {
            threads[w] = new Thread(() =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < n)
                {
                    var seed = unchecked(options.Seed + i);
                    var folder = Path.Combine(root, "game-" + i.ToString(CultureInfo.InvariantCulture));
                    try
                    {
                        games[i] = GameSimulation.Play(options, seed, folder);
                    }
                    catch (Exception e)
                    {
                        failures[i] = $"seed {seed}: {e.GetType().Name}: {e.Message}";
                    }
                    finally
                    {
                        TryDelete(folder);
                        Interlocked.Increment(ref done);
                    }
                }
            })
            { IsBackground = true, Name = $"sim-{w}" };
            threads[w].Start();
        }
        // On a terminal the line is rewritten in place; in a log, a line every few seconds.
        var live = progress != null && ReferenceEquals(progress, Console.Error) && !Console.IsErrorRedirected;
        var lastLogged = 0.0;
        while (true)
        {
            var finished = threads.All(t => t.Join(TimeSpan.FromMilliseconds(500)));
            if (progress != null)
            {
                var line = ProgressLine(Volatile.Read(ref done), n, sw.Elapsed.TotalSeconds);
                if (live) progress.Write("\r" + line + "   ");
                else if (finished || sw.Elapsed.TotalSeconds - lastLogged >= 10)
                {
                    progress.WriteLine(line);
                    lastLogged = sw.Elapsed.TotalSeconds;
                }
            }
            if (finished) break;
        }
        if (live) progress!.WriteLine();
        TryDelete(root);
        return new Run { Games = games, Failures = failures, WallSeconds = sw.Elapsed.TotalSeconds, Workers = workers };
    }

    /// <summary>"37/200 games, 3.10 games/s, about 52 s left".</summary>
    public static string ProgressLine(int done, int total, double seconds)
    {
        var rate = seconds > 0 ? done / seconds : 0;
        var left = rate > 0 ? (total - done) / rate : double.NaN;
        var leftText = done >= total ? "done" : double.IsNaN(left) ? "time left unknown" : $"about {FormatDuration(left)} left";
        return string.Create(CultureInfo.InvariantCulture, $"simulate: {done}/{total} games, {rate:0.00} games/s, {leftText}");
    }

    private static string FormatDuration(double s) =>
        s >= 3600 ? $"{s / 3600:0.0} h" : s >= 90 ? $"{s / 60:0} min" : $"{s:0} s";

    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temp folder is not worth failing a simulation for.
        }
    }
}
