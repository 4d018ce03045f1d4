using System.Collections;
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

// The power-ups that special coins start at the scoring zone, and the board's small services.
public sealed partial class GameManagerScript
{
    /// <summary>A copy of an effect at a random point around the effect zone; nothing for no effect.</summary>
    public void CreateEffect(SceneObject? effectGO)
    {
        if (effectGO == null) return;
        var p = RandPosInAZone(this.Need(effectZone));
        Scene.Copy(effectGO, p, Quaternion.Identity);
    }

    /// <summary>
    /// A random point around a zone: on each world axis, the full size of its collider's world box
    /// on both sides of the zone's own position (the box's centre plays no part).
    /// </summary>
    public Vector3 RandPosInAZone(SceneObject goZone)
    {
        var collider = goZone.GetComponentInParent<Collider>()
            ?? throw new InvalidOperationException($"{nameof(GameManagerScript)} on {Owner}: zone {goZone} has no collider, nor has any of its parents");
        var s = collider.Bounds.Size;
        var c = goZone.Position;
        var x = Scene.Random.Range(c.X - s.X, c.X + s.X);
        var y = Scene.Random.Range(c.Y - s.Y, c.Y + s.Y);
        var z = Scene.Random.Range(c.Z - s.Z, c.Z + s.Z);
        return new Vector3(x, y, z);
    }

    /// <summary>
    /// Starts the power-up that the table of kinds gives a special coin, by the name of its
    /// operation; false for a name that is no power-up.
    /// </summary>
    public bool StartPowerUp(string operation)
    {
        switch (operation)
        {
            case nameof(MoveWalls): MoveWalls(); return true;
            case nameof(SpawnOnePrize): SpawnOnePrize(); return true;
            case nameof(TransformXCoins): TransformXCoins(); return true;
            case nameof(CreateTheBigCoin): CreateTheBigCoin(); return true;
            case nameof(DoublepXPTime): DoublepXPTime(); return true;
            case nameof(DoublepValueTime): DoublepValueTime(); return true;
            case nameof(CoinShower): CoinShower(); return true;
            case nameof(CoinExpander): CoinExpander(); return true;
            default: return false;
        }
    }

    public void MoveWalls() => this.NeedComponent<WallsScript>(this.Need(walls)).MoveWalls(wallDuration, wallSpeed);

    /// <summary>One prize, drawn by weight, dropped from twice the spawn height over the middle 90 % of the tap zone.</summary>
    public void SpawnOnePrize()
    {
        var t = this.Need(prizeManagerScript).GetOnePrize();
        var zone = this.Need(tapHereZone);
        var s = this.NeedComponent<Collider>(zone).Bounds.Size;
        var c = zone.Position;
        var a = s.X * 0.5f * 0.9f;
        var b = s.Z * 0.5f * 0.9f;
        var x = Scene.Random.Range(c.X - a, c.X + a);
        var z = Scene.Random.Range(c.Z - b, c.Z + b);
        var y = c.Y + 2f * spawnHeightFromGround;
        Scene.Copy(t, new Vector3(x, y, z), Quaternion.Identity);
    }

    /// <summary>The joker: jokerCoinNumber + 1 standard coins (or all there are) become special coins in place.</summary>
    public void TransformXCoins()
    {
        var coins = this.Need(coinManagerScript);
        var standard = Scene.FindAllByTag(CoinsManagerScript.StandardTag);
        // long: a count of int.MaxValue must not wrap round into an endless loop.
        for (long i = 0; i <= jokerCoinNumber && standard.Count > 0; i++)
        {
            var k = Scene.Random.Range(0, standard.Count);
            var t = coins.GetOneSpecialCoin();
            var old = standard[k];
            Scene.Copy(t, old.Position, old.Rotation);
            Scene.RemoveAtFrameEnd(old);
            standard.RemoveAt(k);
        }
    }

    public void CreateTheBigCoin() =>
        Scene.Copy(this.Need(bigCoinGo), this.Need(CreatCoinPoint).Position, Owner.Rotation);

    public void DoublepXPTime() => StartRoutine(MultiplXpTime(2));

    public void DoublepValueTime() => StartRoutine(MultiplValueTime(2));

    public void CoinShower() => StartRoutine(CreateCoinShower());

    /// <summary>Every coin of a catalogued kind grows by the factor, again on each expansion; prizes stay as they are.</summary>
    public void CoinExpander()
    {
        foreach (var coin in FindAllCoinsOnTheGround())
            coin.LocalScale *= expanderMultiplicator;
    }

    // Periods do not extend one another: the first to end sets the factor back to 1.
    private IEnumerator MultiplXpTime(int multiplicator)
    {
        XPMultipactor = multiplicator;
        yield return Wait.Seconds(multiplXpDuration);
        XPMultipactor = 1;
        PowerUps.Ended(Scene, nameof(DoublepXPTime));
    }

    private IEnumerator MultiplValueTime(int multiplicator)
    {
        valueMultipactor = multiplicator;
        yield return Wait.Seconds(multiplValueDuration);
        valueMultipactor = 1;
        PowerUps.Ended(Scene, nameof(DoublepValueTime));
    }

    /// <summary>Free coins, one per delay, around the tap zone pulled towards the world's origin.</summary>
    private IEnumerator CreateCoinShower()
    {
        var i = 0;
        while (i < showerCoinNumber)
        {
            yield return Wait.Seconds(showerCoinDelay);
            var p = RandPosInAZone(this.Need(tapHereZone));
            var q = new Vector3(p.X * 0.8f, p.Y + 2f, p.Z * 0.8f);
            var t = this.Need(coinManagerScript).GetOneCoin();
            Scene.Copy(t, q, Owner.Rotation);
            i++;
        }
    }

    // ---------------------------------------------------------------- listing the board

    /// <summary>Every active piece of a catalogued coin kind, kind by kind in catalogue order.</summary>
    public SceneObject[] FindAllCoinsOnTheGround()
    {
        var list = new List<SceneObject>();
        var coins = this.Need(coinManagerScript);
        for (var i = 0; i < coins.coinS.Length; i++)
        {
            var t = coins.coinS[i].coinGo ?? throw new InvalidOperationException($"{nameof(CoinsManagerScript)} on {coins.Owner}: 'coinS[{i}].coinGo' is not set");
            Scene.FindAllByTag(t.Tag, list);
        }
        return list.ToArray();
    }

    /// <summary>Every active piece of a catalogued prize kind, kind by kind.</summary>
    public SceneObject[] FindAllPrizesOnTheGround()
    {
        var list = new List<SceneObject>();
        var prizes = this.Need(prizeManagerScript);
        for (var i = 0; i < prizes.prizeS.Length; i++)
        {
            var t = prizes.prizeS[i].prizeGo ?? throw new InvalidOperationException($"{nameof(PrizesManagerScript)} on {prizes.Owner}: 'prizeS[{i}].prizeGo' is not set");
            Scene.FindAllByTag(t.Tag, list);
        }
        return list.ToArray();
    }

    public SceneObject[] FindAllCoinsAndPrizesOnTheGround() => [.. FindAllCoinsOnTheGround(), .. FindAllPrizesOnTheGround()];
}
