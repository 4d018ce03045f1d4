using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// The rewarded adverts: when the wallet cannot pay the chosen shot the game pauses (time scale 0)
/// and offers an advert; its result pays and resumes. "Close" resumes without coins.
/// </summary>
public sealed partial class GameManagerScript
{
    // Bookkeeping for the offer's panel and the report; the rules below never read it.
    private bool offerStands;
    private int advertOffers;
    private int advertCloses;

    /// <summary>The game is paused by an offer that no result or "Close" has ended yet.</summary>
    public bool AdvertOfferStands => offerStands;
    /// <summary>Offers made, and "Close" clicks that ended one (for the report).</summary>
    public int AdvertOffers => advertOffers;
    public int AdvertCloses => advertCloses;
    public string AdvertPlacement => myPlacementId;

    /// <summary>At the end of every cast: a price the wallet cannot pay pauses the game and offers an advert, once per guard.</summary>
    private partial void CheckOutOfCoins()
    {
        // long: a wallet far below 0 must not wrap round into one that can pay.
        if ((long)playerActualCoins + expend < 0 && Ggtime <= 0f)
        {
            advertOffers++;
            ShowRewardedVideo();
            Scene.Time.TimeScale = 0f;
            offerStands = true;
            Ggtime = 5f;
        }
    }

    public void ShowRewardedVideo()
    {
        var adverts = Advertising.For(Scene);
        if (adverts.IsReady(myPlacementId)) adverts.Show(myPlacementId);
    }

    /// <summary>The offer's buttons pass themselves: "YesButton" asks for an advert, "Close" resumes.</summary>
    public void OnClick(SceneObject g)
    {
        if (g.Name == "YesButton")
        {
            ShowRewardedVideo();
        }
        else if (g.Name == "Close")
        {
            if (offerStands) advertCloses++;
            Scene.Time.TimeScale = 1f;
            offerStands = false;
        }
    }

    public void OnAdvertReady(string placementId) { }

    public void OnAdvertError(string message) { }

    public void OnAdvertStarted(string placementId) { }

    /// <summary>The reward goes through the wallet's one-argument change, so it is doubled in a double-value period.</summary>
    public void OnAdvertFinished(string placementId, AdvertResult result)
    {
        switch (result)
        {
            case AdvertResult.Failed:
                Resume();
                break;
            case AdvertResult.Skipped:
                using (Paying(PaySource.Advert)) SetPlayerActualCoins(50);
                Resume();
                break;
            case AdvertResult.Finished:
                using (Paying(PaySource.Advert)) SetPlayerActualCoins(200);
                Resume();
                break;
        }
    }

    private void Resume()
    {
        Scene.Time.TimeScale = 1f;
        offerStands = false;
    }

    protected override void OnDestroy() => Advertising.For(Scene).RemoveListener(this);
}
