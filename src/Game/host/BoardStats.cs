using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>What happened on the board during a run, by tag: for run reports and tests.</summary>
public sealed class BoardStats : ISceneSystem
{
    public SortedDictionary<string, int> ScoredByTag { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, int> LostByTag { get; } = new(StringComparer.Ordinal);

    /// <summary>Coins dropped by the tap zone.</summary>
    public int Drops { get; private set; }

    /// <summary>Presses that reached the tap zone but were refused (empty wallet or no taps left).</summary>
    public int RefusedPresses { get; private set; }

    /// <summary>Wallet credit from pieces reaching the scoring zone, with the value multiplier of the moment.</summary>
    public long CreditedPoints { get; private set; }

    /// <summary>What the drops cost the wallet, with the value multiplier of the moment.</summary>
    public long DropCost { get; private set; }

    /// <summary>Wallet credit from free coins over time.</summary>
    public long RegeneratedCoins { get; private set; }

    private readonly long[] _coinsBySource = new long[Enum.GetValues<PaySource>().Length];
    private GameManagerScript? _game;

    /// <summary>What the wallet moved by, summed per source (costs negative).</summary>
    public long CoinsFrom(PaySource source) => _coinsBySource[(int)source];

    /// <summary>The scene's counters, made on first use; they listen to the game's balance changes.</summary>
    public static BoardStats For(Scene scene)
    {
        var s = scene.GetSystem<BoardStats>();
        if (s == null)
        {
            s = new BoardStats();
            scene.AddSystem(s);
        }
        s.Listen(scene);
        return s;
    }

    /// <summary>Starts listening to the game object's balance changes once there is one.</summary>
    private void Listen(Scene scene)
    {
        if (_game != null) return;
        _game = scene.FindByTag("GameController")?.GetComponent<GameManagerScript>();
        if (_game != null) _game.BalanceChanged += Count;
    }

    public void OnFrameBegin(Scene scene) => Listen(scene);

    private void Count(BalanceChange change)
    {
        if (change.Kind != BalanceKind.Coins) return;
        var applied = (long)change.Applied;
        _coinsBySource[(int)change.Source] += applied;
        switch (change.Source)
        {
            case PaySource.TapDrop:
                Drops++;
                DropCost -= applied;
                break;
            case PaySource.Collector or PaySource.CollectorSpecial or PaySource.CollectorPrize or PaySource.Drop:
                var tag = change.Piece?.Tag ?? "";
                ScoredByTag[tag] = ScoredByTag.GetValueOrDefault(tag) + 1;
                CreditedPoints += applied;
                break;
            case PaySource.RegenOnline or PaySource.RegenOffline:
                RegeneratedCoins += applied;
                break;
        }
    }

    public void Lost(string tag) => LostByTag[tag] = LostByTag.GetValueOrDefault(tag) + 1;

    public void Refused() => RefusedPresses++;
}
