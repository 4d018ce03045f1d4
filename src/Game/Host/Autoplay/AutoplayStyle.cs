namespace CoinPusher.Game;

/// <summary>Where the stand-in player points the cannon.</summary>
public enum AutoplayAim
{
    /// <summary>A live beast most of the time, else a swimming target, else the god of wealth.</summary>
    Mixed,
    /// <summary>Only the god of wealth (its drop table).</summary>
    God,
    /// <summary>Beasts when there are any, else the god of wealth.</summary>
    Beasts,
    /// <summary>Swimming targets when there are any, else the god of wealth.</summary>
    Targets,
}

/// <summary>
/// Named behaviours of the stand-in player, for the simulator's what-if questions. The defaults are
/// the player every headless run has had.
/// </summary>
public sealed record AutoplayStyle
{
    /// <summary>One shot price kept the whole game (1, 3, 5 or 10); null lets the player choose.</summary>
    public int? Price { get; init; }

    /// <summary>Presses on the tap zone this many times as often as the usual pace (about three a second).</summary>
    public float TapPace { get; init; } = 1f;

    /// <summary>Coins kept back before a shot; null is the usual (30 or six shots with taps, the price alone without).</summary>
    public int? Reserve { get; init; }

    public AutoplayAim Aim { get; init; } = AutoplayAim.Mixed;

    public static readonly AutoplayStyle Default = new();
}
