namespace CoinPusher.Game;

/// <summary>
/// An advertising service that asks the viewer before its clip: a card saying what the advert
/// gives, with "watch" and "no thanks". The stand-in player answers it as a person would.
/// </summary>
public interface IAdvertCard
{
    /// <summary>The card is up, waiting for an answer.</summary>
    bool CardUp { get; }

    /// <summary>Watch the clip. False when no card is up.</summary>
    bool Watch();

    /// <summary>No thanks: the advert ends as failed. False when no card is up.</summary>
    bool Decline();
}
