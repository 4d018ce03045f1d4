using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// What just happened in the game, said once by the component it happened to, after it happened.
/// The run's counters, the window's overlays and anything else listen here; gameplay knows none of
/// them. The balances have their own event (<see cref="GameManagerScript.BalanceChanged"/>).
/// Listeners run in the order they subscribed, on the main thread, inside the hook that raised.
/// </summary>
public sealed class GameEvents : ISceneSystem
{
    /// <summary>A beast or a swimming target entered the scene (its creation hook).</summary>
    public event Action<SceneObject>? TargetAppeared;

    /// <summary>A lucky coin's hit drew catch against miss: the target's tag and the bet multiplier of the draw.</summary>
    public event Action<string, int>? TargetHit;

    /// <summary>The draw caught a target of a kind that pays: its tag and the bet multiplier.</summary>
    public event Action<string, int>? TargetCaught;

    /// <summary>The cannon fired a lucky coin at this price.</summary>
    public event Action<int>? ShotFired;

    /// <summary>The energy gauge brought in a beast (its tag).</summary>
    public event Action<string>? BeastSummoned;

    /// <summary>A lucky coin struck the god of wealth or a target (the tag of what it struck).</summary>
    public event Action<string>? LuckyCoinStruck;

    /// <summary>A lucky coin began its flight (its start hook).</summary>
    public event Action<SceneObject>? LuckyCoinLaunched;

    /// <summary>A lucky coin touched something: the coin, then what it touched (before the coin acts on it).</summary>
    public event Action<SceneObject, SceneObject>? LuckyCoinTouched;

    /// <summary>The drop table drew an outcome key and made this item (null for the empty draw).</summary>
    public event Action<string, SceneObject?>? DropMade;

    /// <summary>A piece reached the scoring zone (before it is credited and removed).</summary>
    public event Action<SceneObject>? PieceScored;

    /// <summary>A loss zone took a piece: the zone, then the piece, just before the piece is removed.</summary>
    public event Action<SceneObject, SceneObject>? PieceLost;

    /// <summary>A press reached the tap zone and was refused (no coin to pay, or no tap left).</summary>
    public event Action? PressRefused;

    /// <summary>A special coin's power-up began (the coin's tag).</summary>
    public event Action<string>? PowerUpBegan;

    /// <summary>A timed power-up's period ended (the tag of the coin that began it).</summary>
    public event Action<string>? PowerUpEnded;

    /// <summary>The level rose: the new level, then the one before.</summary>
    public event Action<int, int>? LevelReached;

    /// <summary>The scene's events, made on first use.</summary>
    public static GameEvents For(Scene scene)
    {
        var s = scene.GetSystem<GameEvents>();
        if (s == null)
        {
            s = new GameEvents();
            scene.AddSystem(s);
        }
        return s;
    }

    public void RaiseTargetAppeared(SceneObject target) => TargetAppeared?.Invoke(target);
    public void RaiseTargetHit(string tag, int bet) => TargetHit?.Invoke(tag, bet);
    public void RaiseTargetCaught(string tag, int bet) => TargetCaught?.Invoke(tag, bet);
    public void RaiseShotFired(int price) => ShotFired?.Invoke(price);
    public void RaiseBeastSummoned(string tag) => BeastSummoned?.Invoke(tag);
    public void RaiseLuckyCoinStruck(string tag) => LuckyCoinStruck?.Invoke(tag);
    public void RaiseLuckyCoinLaunched(SceneObject coin) => LuckyCoinLaunched?.Invoke(coin);
    public void RaiseLuckyCoinTouched(SceneObject coin, SceneObject other) => LuckyCoinTouched?.Invoke(coin, other);
    public void RaiseDropMade(string key, SceneObject? made) => DropMade?.Invoke(key, made);
    public void RaisePieceScored(SceneObject piece) => PieceScored?.Invoke(piece);
    public void RaisePieceLost(SceneObject zone, SceneObject piece) => PieceLost?.Invoke(zone, piece);
    public void RaisePressRefused() => PressRefused?.Invoke();
    public void RaisePowerUpBegan(string tag) => PowerUpBegan?.Invoke(tag);
    public void RaisePowerUpEnded(string tag) => PowerUpEnded?.Invoke(tag);
    public void RaiseLevelReached(int level, int before) => LevelReached?.Invoke(level, before);
}
