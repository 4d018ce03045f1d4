using System.Diagnostics;
using System.Globalization;
using CoinPusher.Desktop.Headless;

namespace CoinPusher.Desktop.Simulation;

/// <summary>
/// Plays the games of a simulation on worker threads, one game per worker at a time, and hands each
/// finished game to the records at once: nothing of a game stays in memory after it is written.
/// </summary>
public static class SimulationRunner
{
    public sealed class Run
    {
        public int Finished { get; init; }
        public int Failed { get; init; }
        public bool Stopped { get; init; }
        public double WallSeconds { get; init; }
        public int Workers { get; init; }
    }

    public static Run Play(SimulateOptions options, RecordWriter records, TextWriter? progress, CancellationToken stop)
    {
        var (first, n) = options.SeedRange;
        var workers = Math.Max(1, Math.Min(options.Workers, n));
        // Every game gets a data folder of its own under the machine's temp folder: the player's save
        // and settings are never touched, and nothing is left behind.
        var root = Path.Combine(Path.GetTempPath(), $"coin-pusher-sim-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(root);
        var next = -1;
        int done = 0, failed = 0;
        var sw = Stopwatch.StartNew();
        var threads = new Thread[workers];
        try
        {
            for (int w = 0; w < workers; w++)
            {
                threads[w] = new Thread(() =>
                {
                    int i;
                    // A stop hands out no more games; the ones playing end at their next frame and are dropped.
                    while (!stop.IsCancellationRequested && (i = Interlocked.Increment(ref next)) < n)
                    {
                        var seed = unchecked(first + i);
                        var folder = Path.Combine(root, "game-" + i.ToString(CultureInfo.InvariantCulture));
                        try
                        {
                            var played = GameSimulation.Play(options, seed, folder, stop);
                            if (!played.Complete) continue;
                            records.Add(played.Record);
                            if (options.KeepReports) RunReport.Write(Path.Combine(options.Out, "games", $"seed-{seed}.json"), played.Report);
                            Interlocked.Increment(ref done);
                        }
                        catch (Exception e)
                        {
                            if (stop.IsCancellationRequested) continue;
                            records.AddFailure(seed, $"{e.GetType().Name}: {e.Message}");
                            Interlocked.Increment(ref failed);
                        }
                        finally
                        {
                            TryDelete(folder);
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
                var finished = threads.All(t => t.Join(TimeSpan.FromMilliseconds(250)));
                if (progress != null)
                {
                    var line = ProgressLine(Volatile.Read(ref done) + Volatile.Read(ref failed), n, sw.Elapsed.TotalSeconds);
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
        }
        finally
        {
            TryDelete(root);
        }
        return new Run { Finished = done, Failed = failed, Stopped = stop.IsCancellationRequested, WallSeconds = sw.Elapsed.TotalSeconds, Workers = workers };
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

    internal static void TryDelete(string dir)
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
