using CoinPusher.Engine;

namespace CoinPusher.Game.Tests.TestSupport;

/// <summary>
/// A random source that returns the numbers a test lines up, in order, and remembers every
/// range it was asked for. Running out is an error, unless a fallback generator is given.
/// </summary>
public sealed class ScriptedRandom : IGameRandom
{
    private readonly Queue<float> _floats = new();
    private readonly Queue<int> _ints = new();
    private readonly IGameRandom? _fallback;

    public ScriptedRandom(IGameRandom? fallback = null) => _fallback = fallback;

    public List<(float A, float B)> FloatRanges { get; } = new();
    public List<(int A, int B)> IntRanges { get; } = new();

    public ScriptedRandom Floats(params float[] values)
    {
        foreach (var v in values) _floats.Enqueue(v);
        return this;
    }

    public ScriptedRandom Ints(params int[] values)
    {
        foreach (var v in values) _ints.Enqueue(v);
        return this;
    }

    public int FloatsLeft => _floats.Count;
    public int IntsLeft => _ints.Count;

    public float Range(float a, float b)
    {
        FloatRanges.Add((a, b));
        if (_floats.TryDequeue(out var v)) return v;
        return _fallback?.Range(a, b) ?? throw new InvalidOperationException($"no scripted float left for Range({a}, {b})");
    }

    public int Range(int a, int b)
    {
        IntRanges.Add((a, b));
        if (_ints.TryDequeue(out var v)) return v;
        return _fallback?.Range(a, b) ?? throw new InvalidOperationException($"no scripted integer left for Range({a}, {b})");
    }
}
