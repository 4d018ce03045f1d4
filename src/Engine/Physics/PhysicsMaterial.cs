namespace CoinPusher.Engine;

/// <summary>Surface properties of a collider; shared between colliders by reference.</summary>
public sealed class PhysicsMaterial
{
    public string name = "";
    public float dynamicFriction = 0.6f;
    /// <summary>Kept as scene data; the solver has one friction for sliding and resting, <see cref="dynamicFriction"/>.</summary>
    public float staticFriction = 0.6f;
    public float bounciness;
    public CombineMode frictionCombine = CombineMode.Average;
    public CombineMode bounceCombine = CombineMode.Average;

    /// <summary>What a collider without a material uses.</summary>
    internal static readonly PhysicsMaterial Default = new() { name = "Default" };

    /// <summary>
    /// Combines two values. When the modes differ the stronger rule wins: maximum, then multiply,
    /// then minimum, then average.
    /// </summary>
    public static float Combine(float a, CombineMode modeA, float b, CombineMode modeB)
    {
        var mode = Rank(modeA) >= Rank(modeB) ? modeA : modeB;
        return mode switch
        {
            CombineMode.Minimum => MathF.Min(a, b),
            CombineMode.Maximum => MathF.Max(a, b),
            CombineMode.Multiply => a * b,
            _ => (a + b) * 0.5f,
        };
    }

    private static int Rank(CombineMode m) => m switch
    {
        CombineMode.Maximum => 3,
        CombineMode.Multiply => 2,
        CombineMode.Minimum => 1,
        _ => 0,
    };
}
