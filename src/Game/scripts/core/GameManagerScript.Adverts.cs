/*
 * Handles the advertising service's callbacks for the game manager: a result may pay coins and
 * sets the time scale back to 1, and the other callbacks do nothing.
 */
namespace CoinPusher.Game;

public sealed partial class GameManagerScript
{
    public void OnAdvertReady(string placementId) { }

    public void OnAdvertError(string message) { }

    public void OnAdvertStarted(string placementId) { }

    /// <summary>The reward goes through the wallet's one-argument change, so it is doubled in a double-value period.</summary>
    public void OnAdvertFinished(string placementId, AdvertResult result)
    {
        switch (result)
        {
            case AdvertResult.Failed:
                Scene.Time.TimeScale = 1f;
                break;
            case AdvertResult.Skipped:
                // The using covers this statement alone, so just this payment is booked under
                // adverts.
                using (Paying(PaySource.Advert)) SetPlayerActualCoins(50);
                Scene.Time.TimeScale = 1f;
                break;
            case AdvertResult.Finished:
                using (Paying(PaySource.Advert)) SetPlayerActualCoins(200);
                Scene.Time.TimeScale = 1f;
                break;
        }
    }

    /// <summary>
    /// Leaves the service's listener list, so that it does not call a destroyed component.
    /// </summary>
    protected override void OnDestroy() => Advertising.For(Scene).RemoveListener(this);
}
