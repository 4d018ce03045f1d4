namespace CoinPusher.Engine;

/// <summary>Xorshift noise in -1..1 for the synthesiser's voices; a copy goes on from the same state.</summary>
public struct SynthNoise(uint seed)
{
    private uint _s = seed;

    public float Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return (_s / (float)uint.MaxValue) * 2f - 1f;
    }
}
