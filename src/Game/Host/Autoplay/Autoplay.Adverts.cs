using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// The stand-in player and the advert offer: it reads the panel, waits as a person would, then
/// clicks "YesButton" when an advert is ready (mostly) or "Close", with a press on the button's
/// place on the screen. While an advert covers the screen it presses nothing.
/// </summary>
public sealed partial class Autoplay
{
    private double _answerAt = double.NaN;
    private double _cardAt = double.NaN;
    private bool _askedForAdvert;

    /// <summary>Answers given on the advert's own card: watched, declined.</summary>
    public int CardWatched { get; private set; }
    public int CardDeclined { get; private set; }

    /// <summary>Clicks on the offer's buttons, by name.</summary>
    public Dictionary<string, int> OfferClicks { get; } = new(StringComparer.Ordinal);

    /// <summary>True when the offer (or an advert) takes this frame, so nothing else is pressed.</summary>
    private bool AnswerAdvertOffer(Scene scene)
    {
        var adverts = Advertising.For(scene);
        if (adverts is IAdvertCard { CardUp: true } card)
        {
            // The card says what the advert gives; reading it takes a moment, then mostly "watch".
            var t = scene.Time.UnscaledNow;
            if (double.IsNaN(_cardAt)) _cardAt = t + _random.Range(0.8f, 2.0f);
            else if (t >= _cardAt)
            {
                _cardAt = double.NaN;
                if (_random.Range(0f, 1f) < 0.85f) { if (card.Watch()) CardWatched++; }
                else if (card.Decline()) CardDeclined++;
            }
            return true;
        }
        _cardAt = double.NaN;
        if (adverts is IAdvertisingStatus { IsShowing: true })
        {
            _answerAt = double.NaN;
            return true;
        }
        var yes = scene.FindByName("YesButton")?.GetComponent<Button>();
        var close = scene.FindByName("Close")?.GetComponent<Button>();
        if (yes == null || close == null || yes.LastRect.Width <= 0 || close.LastRect.Width <= 0)
        {
            _answerAt = double.NaN;
            _askedForAdvert = false;
            return false;
        }
        var now = scene.Time.UnscaledNow;
        if (double.IsNaN(_answerAt))
        {
            // Reading the offer takes a moment.
            _answerAt = now + _random.Range(0.6f, 1.6f);
            return true;
        }
        if (now < _answerAt) return true;

        var game = scene.FindByTag("GameController")?.GetComponent<GameManagerScript>();
        var placement = game?.AdvertPlacement ?? "rewardedVideo";
        var wait = adverts is IAdvertisingStatus info ? info.SecondsUntilReady(placement) : adverts.IsReady(placement) ? 0f : float.PositiveInfinity;
        Button pick;
        if (wait <= 0f && !_askedForAdvert) pick = _random.Range(0f, 1f) < 0.85f ? yes : close;
        else if (wait <= 6f && !_askedForAdvert)
        {
            // Worth waiting for: look again in a moment.
            _answerAt = now + Math.Max(0.5f, wait + _random.Range(0.2f, 0.8f));
            return true;
        }
        else pick = close;

        var at = pick.LastRect.Center + new Vector2(_random.Range(-0.3f, 0.3f) * pick.LastRect.Width, _random.Range(-0.25f, 0.25f) * pick.LastRect.Height);
        scene.Input.Tap(at);
        OfferClicks[pick.Owner.Name] = OfferClicks.GetValueOrDefault(pick.Owner.Name) + 1;
        // A click on "YesButton" that shows nothing is not repeated: the next look closes the offer.
        _askedForAdvert = ReferenceEquals(pick, yes);
        _answerAt = now + _random.Range(1.0f, 2.0f);
        return true;
    }
}
