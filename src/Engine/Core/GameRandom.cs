namespace CoinPusher.Engine;

/// <summary>A seedable generator (xoshiro128**), so a seeded run repeats.</summary>
public sealed class GameRandom : IGameRandom
{
    private uint _s0, _s1, _s2, _s3;

    public GameRandom(int seed)
    {
        // SplitMix to spread the seed over the state.
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = (uint)Next(ref z); _s1 = (uint)Next(ref z); _s2 = (uint)Next(ref z); _s3 = (uint)Next(ref z);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
        Seed = seed;
    }

    public GameRandom() : this(Environment.TickCount) { }

    public int Seed { get; }

    private static ulong Next(ref ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        var x = z;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    public uint NextUInt()
    {
        var result = BitRotate(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitRotate(_s3, 11);
        return result;
    }

    private static uint BitRotate(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>A float in [0, 1], both ends reachable.</summary>
    public float Value01() => UnitFromBits(NextUInt());

    /// <summary>Maps 32 random bits to [0, 1]: all-zero bits give 0, all-one bits give 1.</summary>
    internal static float UnitFromBits(uint bits) => (bits >> 8) / 16777215f;

    public float Range(float a, float b)
    {
        var v = a + (b - a) * Value01();
        // Rounding must never leave the closed range.
        if (a <= b) return Math.Clamp(v, a, b);
        return Math.Clamp(v, b, a);
    }

    public int Range(int a, int b)
    {
        if (b <= a) return a;
        var span = (ulong)((long)b - a);
        return (int)(a + (long)((NextUInt() * span) >> 32));
    }
}
