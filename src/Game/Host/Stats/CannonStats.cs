using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>What the cannon and its targets did during a run: for run reports and tests.</summary>
public sealed class CannonStats : BalanceListener
{
    /// <summary>Shots fired, by price.</summary>
    public SortedDictionary<int, int> ShotsByPrice { get; } = new();

    /// <summary>Beasts summoned, by tag.</summary>
    public SortedDictionary<string, int> BeastsSummoned { get; } = new(StringComparer.Ordinal);

    /// <summary>Lucky-coin contacts with a target, by the target's tag.</summary>
    public SortedDictionary<string, int> HitsByTag { get; } = new(StringComparer.Ordinal);

    /// <summary>The drop table's draws, by outcome key ("Null" included).</summary>
    public SortedDictionary<string, int> DropTable { get; } = new(StringComparer.Ordinal);

    /// <summary>Items the drop table put on the board, by tag.</summary>
    public SortedDictionary<string, int> DroppedByTag { get; } = new(StringComparer.Ordinal);

    public int Shots { get; private set; }

    /// <summary>The scene's counters, made on first use; they listen to the game's balance changes.</summary>
    public static CannonStats For(Scene scene) => Get<CannonStats>(scene);

    protected override void Hear(GameEvents events)
    {
        events.ShotFired += Shot;
        events.BeastSummoned += Summoned;
        events.LuckyCoinStruck += Hit;
        events.DropMade += Drew;
    }

    public void Shot(int price)
    {
        Shots++;
        ShotsByPrice[price] = ShotsByPrice.GetValueOrDefault(price) + 1;
    }

    public void Summoned(string tag) => BeastsSummoned[tag] = BeastsSummoned.GetValueOrDefault(tag) + 1;

    public void Hit(string tag) => HitsByTag[tag] = HitsByTag.GetValueOrDefault(tag) + 1;

    public void Drew(string key, SceneObject? made)
    {
        DropTable[key] = DropTable.GetValueOrDefault(key) + 1;
        if (made != null) DroppedByTag[made.Tag] = DroppedByTag.GetValueOrDefault(made.Tag) + 1;
    }
}
