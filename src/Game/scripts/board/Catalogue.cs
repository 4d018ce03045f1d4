using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>One kind of coin in the coin catalogue; its template's tag identifies the kind.</summary>
[Serializable]
public sealed class Coin
{
    public string coinName;
    public SceneObject? coinGo;
    public float coinWeight;

    public Coin(string coinName, SceneObject? coinGo, float coinWeight)
    {
        this.coinName = coinName;
        this.coinGo = coinGo;
        this.coinWeight = coinWeight;
    }

    /// <summary>For scene files, which fill the fields one by one.</summary>
    public Coin() : this("", null, 0f) { }
}

/// <summary>One kind of prize in the prize catalogue.</summary>
[Serializable]
public sealed class Prize
{
    public string prizeName;
    public SceneObject? prizeGo;
    public float prizeWeight;

    public Prize(string prizeName, SceneObject? prizeGo, float prizeWeight)
    {
        this.prizeName = prizeName;
        this.prizeGo = prizeGo;
        this.prizeWeight = prizeWeight;
    }

    public Prize() : this("", null, 0f) { }
}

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
