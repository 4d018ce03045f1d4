namespace CoinPusher.Game;

/// <summary>
/// What a caught beast or swimming target pays, by tag, for the help to show: the coins, the
/// money and the greeting of the beasts' and the two target families' own tables.
/// </summary>
public static class CatchTable
{
    /// <summary>The payout of a kind, or null for a tag that is not a beast or a swimming target.</summary>
    public static (int Coins, float Money, string Greeting)? For(string tag)
    {
        if (GameKinds.Table.Target(tag) is not { } k) return null;
        return (k.Coins, k.Money, k.Greeting);
    }

    /// <summary>The drop table's weights as its start hook built them (empty before it started); the last is "nothing".</summary>
    public static IReadOnlyList<float> DropWeights(Droprate table) => table.Weights;
}
