using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// A scene's counters that hear the game's balance changes and its other events: one of each kind per scene, made on first
/// use, listening from the moment the game object exists.
/// </summary>
public abstract class BalanceListener : ISceneSystem
{
    private GameManagerScript? _game;
    private readonly long[] _coins = new long[Enum.GetValues<PaySource>().Length];
    private readonly double[] _money = new double[Enum.GetValues<PaySource>().Length];

    /// <summary>What the wallet moved by from one source over the run (costs negative).</summary>
    public long CoinsFrom(PaySource source) => _coins[(int)source];

    /// <summary>What the money counter moved by from one source over the run.</summary>
    public double MoneyFrom(PaySource source) => _money[(int)source];

    /// <summary>The scene's counters of this kind, made on first use.</summary>
    protected static T Get<T>(Scene scene) where T : BalanceListener, new()
    {
        var s = scene.GetSystem<T>();
        if (s == null)
        {
            s = new T();
            scene.AddSystem(s);
            s.Hear(GameEvents.For(scene));
        }
        s.Listen(scene);
        return s;
    }

    private void Listen(Scene scene)
    {
        if (_game != null) return;
        _game = scene.FindByTag("GameController")?.GetComponent<GameManagerScript>();
        if (_game != null) _game.BalanceChanged += Tally;
    }

    public void OnFrameBegin(Scene scene) => Listen(scene);

    private void Tally(BalanceChange change)
    {
        switch (change.Kind)
        {
            case BalanceKind.Coins: _coins[(int)change.Source] += (long)change.Applied; break;
            case BalanceKind.Money: _money[(int)change.Source] += change.Applied; break;
        }
        Count(change);
    }

    /// <summary>Subscribes to what else the game says, once, when the counters are made.</summary>
    protected virtual void Hear(GameEvents events) { }

    /// <summary>One balance change, after the balance took it (and after the tally by source).</summary>
    protected virtual void Count(BalanceChange change) { }
}
