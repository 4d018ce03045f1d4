using System.Runtime.InteropServices;

namespace CoinPusher.Desktop;

/// <summary>
/// Ctrl-C, SIGTERM and SIGHUP quit the game as closing the window does: the run loop stops, the
/// quit hook saves once, the program exits. A second signal while quitting ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly CancellationTokenSource _quit = new();
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _count;

    public CancellationToken Token => _quit.Token;

    /// <summary>The signal that asked the game to quit, if one did.</summary>
    public PosixSignal? Received { get; private set; }

    public static QuitSignals Listen()
    {
        var q = new QuitSignals();
        foreach (var s in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                q._registrations.Add(PosixSignalRegistration.Create(s, q.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // SIGHUP has no meaning on every platform; the others are enough there.
            }
        }
        return q;
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _count) > 1) return; // default action: the process ends
        context.Cancel = true;
        Received = context.Signal;
        _quit.Cancel();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
        _quit.Dispose();
    }
}
