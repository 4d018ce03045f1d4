using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>The one weighted choice of an index that the beasts, the swimming targets, their spawner and the drop table share.</summary>
public static class WeightedPick
{
    /// <summary>
    /// Index j with chance weights[j] / total. A weight of 0 is never picked, not even by the
    /// draw equal to the total, which goes to the last index with a positive weight.
    /// </summary>
    public static int Pick(float[] weights, IGameRandom random)
    {
        ArgumentNullException.ThrowIfNull(weights);
        if (weights.Length == 0) throw new ArgumentException("weighted pick over no weights", nameof(weights));
        var total = 0f;
        for (var j = 0; j < weights.Length; j++) total += weights[j];
        var r = random.Range(0f, total);
        for (var j = 0; j < weights.Length; j++)
        {
            if (r < weights[j]) return j;
            r -= weights[j];
        }
        return LastPositive(weights);
    }

    /// <summary>The last index whose weight is positive, or the last index when none is.</summary>
    internal static int LastPositive(float[] weights)
    {
        for (var j = weights.Length - 1; j >= 0; j--)
            if (weights[j] > 0f) return j;
        return weights.Length - 1;
    }
}
