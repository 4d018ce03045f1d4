namespace CoinPusher.Engine;

/// <summary>The platform's one random generator, as the game uses it.</summary>
public interface IGameRandom
{
    /// <summary>A uniform float in [a, b], both ends included.</summary>
    float Range(float a, float b);

    /// <summary>A uniform whole number from a up to b, b excluded (a when b ≤ a).</summary>
    int Range(int a, int b);
}
