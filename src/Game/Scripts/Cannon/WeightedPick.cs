using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>The one weighted choice of an index that the beasts, the swimming targets, their spawner and the drop table share.</summary>
public static class WeightedPick
{
    /// <summary>
    /// Index j with chance weights[j] / total. A weight of 0 is never picked by the loop; a draw
    /// that runs past every weight (the draw equal to the total) picks the last index, whatever
    /// its weight: the drop table's last entry is its "nothing" outcome, and that is where such a
    /// draw must land.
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
        return weights.Length - 1;
    }
}
