/*
 * Pays for each coin or prize that touches the zone, reports the piece as scored and then tries to
 * start its power-up. It does not remove coins: they recognise the zone by its tag and schedule
 * their own removal for the end of the frame.
 */
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>The scoring zone at the front edge: credits what falls in, then starts a special coin's power-up.</summary>
public sealed class CoinCollectorScript : Component
{
    public const string ZoneTag = "CoinCollector";

    private SceneObject? thisCollector;
    private GameManagerScript? gameManagerScript;

    protected override void OnCreate()
    {
        gameManagerScript = this.NeedComponent<GameManagerScript>(this.FindGameController());
        thisCollector = Owner;
        // CoinStandardScript compares this tag on contact; without it coins would stay after
        // scoring.
        thisCollector.Tag = ZoneTag;
        PieceColliders.SolidOrMesh(thisCollector, convex: false);
    }

    protected override void OnContact(Contact contact)
    {
        var game = this.Need(gameManagerScript);
        var other = contact.Other;
        var coin = other.GetComponent<CoinStandardScript>();
        if (coin != null)
        {
            // The drop is tested first, so a dropped coin counts as Drop whatever its kind.
            var source = other.GetComponent<DroppedByGod>() != null ? PaySource.Drop
                : other.Tag == CoinsManagerScript.StandardTag ? PaySource.Collector : PaySource.CollectorSpecial;
            // Payments made inside this scope carry the source and piece that ProgressScript sorts
            // its counters by.
            using (game.Paying(source, other))
            {
                game.SetPlayerActualCoins(coin.GetPointValue());
                game.SetplayerXP(coin.GetxpValue());
                game.SetPlayerZQ(coin.GetZQValue());
            }
        }
        var prize = other.GetComponent<PrizeBasicScript>();
        if (prize != null)
        {
            using (game.Paying(other.GetComponent<DroppedByGod>() != null ? PaySource.Drop : PaySource.CollectorPrize, other))
            {
                game.SetPlayerActualCoins(prize.GetPointValue());
                game.SetplayerXP(prize.GetxpValue());
            }
            game.CreateEffect(prize.collectEffect);
        }
        var events = GameEvents.For(Scene);
        if (coin != null || prize != null) events.RaisePieceScored(other);
        // A special coin starts the power-up its row in the table of kinds names.
        if (GameKinds.Table.Coin(other.Tag)?.PowerUp is { } power && game.StartPowerUp(power.Operation))
            events.RaisePowerUpBegan(other.Tag);
    }
}
