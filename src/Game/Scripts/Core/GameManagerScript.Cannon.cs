using CoinPusher.Engine;

namespace CoinPusher.Game;

// The cannon: the shot, the price chosen with the power buttons, and the energy that summons the beasts.
public sealed partial class GameManagerScript
{
    /// <summary>The input button that fires.</summary>
    public const string FireButton = "Fire1";

    /// <summary>The force that pushes a new lucky coin along the aim, for one physics step.</summary>
    public const float ShotForce = 3000f;

    /// <summary>The energy counts past which the five beasts come, in order.</summary>
    public static readonly int[] BeastThresholds = [300, 900, 1800, 3000, 5000];

    internal int ShotPrice => -expend;
    internal (bool jy, bool jcc, bool jg, bool jql, bool jl) BeastFlags => (jybool, jccbool, jgbool, jqlbool, jlbool);

    private partial void CastCoin()
    {
        // long: a wallet far below 0 must not wrap round into one that can pay.
        if ((long)playerActualCoins + expend >= 0 && Scene.Input.IsButtonHeld(FireButton) && time <= 0f)
        {
            var template = expend switch
            {
                -1 => this.Need(Bullet1),
                -3 => this.Need(Bullet2),
                -5 => this.Need(Bullet3),
                _ => this.Need(Bullet4),
            };
            var muzzle = this.Need(FPonit);
            var shot = Scene.Copy(template, muzzle.Position, muzzle.Rotation);
            this.NeedComponent<RigidBody>(shot).AddForce(this.Need(direction).Forward * ShotForce, ForceMode.Force);
            CreateJxs();
            GameEvents.For(Scene).RaiseShotFired(-expend);
            using (Paying(PaySource.Shot, muzzle.Position)) SetPlayerActualCoins(expend);
            time = 1.2f;
        }
        CheckOutOfCoins();
    }

    /// <summary>The offer of an advert when the wallet cannot pay the shot; the adverts part fills it in.</summary>
    private partial void CheckOutOfCoins();

    /// <summary>The power buttons' click: the selected element's name picks the price and the bet multiplier.</summary>
    public void ChoseTupl()
    {
        var name = UiSystem.SelectedIn(Scene)?.Name;
        switch (name)
        {
            case "Power1": SetPrice(1); break;
            case "Power3": SetPrice(3); break;
            case "Power5": SetPrice(5); break;
            case "Power10": SetPrice(10); break;
        }
    }

    private void SetPrice(int price)
    {
        expend = -price;
        this.NeedComponent<Droprate>(this.Need(GetDrop)).GetBL(price);
    }

    /// <summary>After every shot: the energy grows by the price and may summon the next beast of the cycle.</summary>
    private void CreateJxs()
    {
        xybCont -= expend;
        if (xybCont > 300 && !jybool)
        {
            Summon(jy, nameof(jy));
            jybool = true;
        }
        else if (xybCont > 900 && !jccbool)
        {
            Summon(jcc, nameof(jcc));
            jccbool = true;
        }
        else if (xybCont > 1800 && !jgbool)
        {
            Summon(jg, nameof(jg));
            jgbool = true;
        }
        else if (xybCont > 3000 && !jqlbool)
        {
            Summon(jql, nameof(jql));
            jqlbool = true;
        }
        else if (xybCont > 5000 && !jlbool)
        {
            Summon(jl, nameof(jl));
            jlbool = true;
            xybCont = 0;
            this.Need(nengliang).value = 0f;
        }
        if (xybCont <= 20) jybool = jccbool = jgbool = jqlbool = jlbool = false;
    }

    private void Summon(SceneObject? template, string field)
    {
        var beast = Scene.Copy(this.Need(template, field), this.Need(creatjxspoint));
        GameEvents.For(Scene).RaiseBeastSummoned(beast.Tag);
    }
}
