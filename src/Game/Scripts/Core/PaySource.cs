namespace CoinPusher.Game;

/// <summary>
/// Why a balance changed: the caller says so with <see cref="GameManagerScript.Paying(PaySource)"/>
/// before calling the balance operation. New sources go at the end: reports key on the names.
/// </summary>
public enum PaySource
{
    /// <summary>No scope was open.</summary>
    Unattributed,
    /// <summary>A coin dropped by a press on the tap zone.</summary>
    TapDrop,
    /// <summary>A shot of the cannon.</summary>
    Shot,
    /// <summary>A standard coin that reached the scoring zone.</summary>
    Collector,
    /// <summary>A special coin that reached the scoring zone.</summary>
    CollectorSpecial,
    /// <summary>A prize that reached the scoring zone.</summary>
    CollectorPrize,
    /// <summary>A drop item of the god of wealth, scored.</summary>
    Drop,
    /// <summary>A beast caught.</summary>
    Beast,
    /// <summary>A swimming target hit.</summary>
    Target,
    /// <summary>The reward of an advert.</summary>
    Advert,
    /// <summary>Free coins over time while playing.</summary>
    RegenOnline,
    /// <summary>Free coins for the time since the last save.</summary>
    RegenOffline,
    /// <summary>Free coins given outright.</summary>
    FreeCoins,
    /// <summary>Balances set back to what the save file holds.</summary>
    Restore,
}
