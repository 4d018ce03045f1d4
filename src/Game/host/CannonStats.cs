using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>What the cannon and its targets did during a run: for run reports and tests.</summary>
public sealed class CannonStats : ISceneSystem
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

    private readonly long[] _coins = new long[Enum.GetValues<PaySource>().Length];
    private readonly double[] _money = new double[Enum.GetValues<PaySource>().Length];
    private GameManagerScript? _game;

    /// <summary>What the wallet moved by from one source over the run (costs negative).</summary>
    public long CoinsFrom(PaySource source) => _coins[(int)source];

    /// <summary>What the money counter moved by from one source over the run.</summary>
    public double MoneyFrom(PaySource source) => _money[(int)source];

    /// <summary>The scene's counters, made on first use; they listen to the game's balance changes.</summary>
    public static CannonStats For(Scene scene)
    {
        var s = scene.GetSystem<CannonStats>();
        if (s == null)
        {
            s = new CannonStats();
            scene.AddSystem(s);
        }
        s.Listen(scene);
        return s;
    }

    private void Listen(Scene scene)
    {
        if (_game != null) return;
        _game = scene.FindByTag("GameController")?.GetComponent<GameManagerScript>();
        if (_game != null) _game.BalanceChanged += Count;
    }

    public void OnFrameBegin(Scene scene) => Listen(scene);

    private void Count(BalanceChange change)
    {
        switch (change.Kind)
        {
            case BalanceKind.Coins: _coins[(int)change.Source] += (long)change.Applied; break;
            case BalanceKind.Money: _money[(int)change.Source] += change.Applied; break;
        }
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
