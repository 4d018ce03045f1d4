using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Adverts;

/// <summary>What the local service does with an advert it shows.</summary>
public enum AdvertScript
{
    /// <summary>A person watches: the advert finishes at its end unless they skip it (or the window is minimised).</summary>
    Player,
    /// <summary>Every advert is watched to the end.</summary>
    Finish,
    /// <summary>Every advert is skipped as soon as the skip button shows.</summary>
    Skip,
    /// <summary>Every advert fails to load.</summary>
    Fail,
    /// <summary>No advert is ever ready.</summary>
    None,
}
