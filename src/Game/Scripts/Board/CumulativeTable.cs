using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>The running totals and the draw that both catalogues share.</summary>
internal static class CumulativeTable
{
    public static float[] Build(int count, Func<int, float> weight)
    {
        var table = new float[count];
        var running = 0f;
        for (var i = 0; i < count; i++)
        {
            table[i] = running + weight(i);
            running = table[i];
        }
        return table;
    }

    /// <summary>
    /// The first entry whose running total is greater than r. A draw equal to the total matches
    /// none and goes to the last entry with a positive weight.
    /// </summary>
    public static int Find(float[] table, float r)
    {
        for (var i = 0; i < table.Length; i++)
            if (r < table[i]) return i;
        for (var i = table.Length - 1; i > 0; i--)
            if (table[i] > table[i - 1]) return i;
        return 0;
    }
}
