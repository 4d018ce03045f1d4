using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// How soon the board first pays: the coins the tap zone dropped before the first piece reached
/// the scoring zone, and the game time of that first score. A new player who drops sixty coins
/// before one comes back has stopped by then.
/// </summary>
public sealed class FirstScoreStats : BalanceListener
{
    /// <summary>Drops before the first score; null while nothing has scored yet.</summary>
    public int? DropsBeforeFirstScore { get; private set; }

    /// <summary>Game time of the first score; null while nothing has scored yet.</summary>
    public double? FirstScoreAt { get; private set; }

    private int _drops;
    private Scene? _scene;

    public static FirstScoreStats For(Scene scene)
    {
        var s = Get<FirstScoreStats>(scene);
        s._scene ??= scene;
        return s;
    }

    /// <summary>Drops so far, scored or not.</summary>
    public int DropsSoFar => _drops;

    protected override void Count(BalanceChange change)
    {
        if (change.Kind != BalanceKind.Coins || DropsBeforeFirstScore != null) return;
        switch (change.Source)
        {
            case PaySource.TapDrop:
                _drops++;
                break;
            case PaySource.Collector or PaySource.CollectorSpecial or PaySource.CollectorPrize or PaySource.Drop:
                if (change.Applied <= 0) return;
                DropsBeforeFirstScore = _drops;
                FirstScoreAt = _scene?.Time.Now;
                break;
        }
    }
}
