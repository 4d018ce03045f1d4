namespace CoinPusher.Engine;

/// <summary>
/// Attributes the main thread's allocated bytes to the parts of a frame: each system, hook and
/// routine by its type, and the physics stages. Bytes are counted where they were allocated and not
/// again in the enclosing part. Off unless set on <see cref="Scene.Probe"/> (benchmarks); the frame
/// loop then only tests for null.
/// </summary>
public sealed class AllocationProbe
{
    private const int MaxDepth = 64;
    private readonly Dictionary<(string Part, Type? Type), Tally> _tallies = new();
    private readonly long[] _nested = new long[MaxDepth + 1];
    private int _depth;

    private sealed class Tally
    {
        public long Bytes, Calls, CallsAllocating;
    }

    /// <summary>Opens a part; pass the result to <see cref="End"/>.</summary>
    public long Begin()
    {
        if (_depth < MaxDepth) _nested[++_depth] = 0;
        return GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Opens a whole frame (what no part claims stays with it); a part left open by a throw is forgotten.</summary>
    public long BeginFrame()
    {
        _depth = 0;
        return Begin();
    }

    /// <summary>Closes the part opened last: its bytes, less those of the parts opened inside it.</summary>
    public void End(string part, Type? type, long start)
    {
        var total = GC.GetAllocatedBytesForCurrentThread() - start;
        var own = total - _nested[_depth];
        if (_depth > 0) _depth--;
        if (!_tallies.TryGetValue((part, type), out var t))
        {
            // The probe's own book-keeping is nobody's bytes.
            var before = GC.GetAllocatedBytesForCurrentThread();
            _tallies[(part, type)] = t = new Tally();
            total += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        t.Bytes += own;
        t.Calls++;
        if (own > 0) t.CallsAllocating++;
        _nested[_depth] += total;
    }

    /// <summary>Forgets what was counted so far (the end of a warm-up).</summary>
    public void Reset()
    {
        foreach (var t in _tallies.Values) t.Bytes = t.Calls = t.CallsAllocating = 0;
    }

    /// <summary>Every part that allocated, most bytes first.</summary>
    public IEnumerable<(string Part, string? Type, long Bytes, long Calls, long CallsAllocating)> Parts() =>
        _tallies.Where(kv => kv.Value.Bytes > 0)
            .OrderByDescending(kv => kv.Value.Bytes)
            .Select(kv => (kv.Key.Part, kv.Key.Type?.Name, kv.Value.Bytes, kv.Value.Calls, kv.Value.CallsAllocating));
}
