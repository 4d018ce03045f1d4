using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// An auspicious beast summoned by the energy gauge. It floats in a narrow box over the board and
/// turns slowly; every lucky coin that touches it draws a catch against a miss weight of 3000. A
/// catch greets the player, places a reward marker and pays; the first miss sends it away 30 s later.
/// The five beasts share this component and are told apart by their tag.
/// </summary>
public sealed class JiXiangShou : Component
{
    public AudioPlayer? HitAFX;
    public AudioPlayer? deadAFX;
    public AudioClip? hitaudio;
    public AudioClip? deadaudio;
    private float rolly;
    private float rollz;
    private float[] ProbabilityValue = [];
    private Dictionary<int, string> ObjectValue;
    private int jxsBL;
    private float JXS;
    public SceneObject? dropBL;
    public GameManagerScript? gameManagerScript;
    public SceneObject? YB_jxs;
    public SceneObject? point;
    public SceneObject? gongxi;
    public Animator? dead;
    public SceneObject? MainUI;
    private readonly float JY;
    private readonly float JCC;
    private readonly float JG;
    private readonly float JQL;
    private readonly float JL;

    /// <summary>The miss weight every beast draws against.</summary>
    public const float MissWeight = 3000f;

    /// <summary>What a caught beast of each kind pays and says; the catch weight is the component's own.</summary>
    internal static readonly IReadOnlyDictionary<string, CatchPay> Kinds = new Dictionary<string, CatchPay>(StringComparer.Ordinal)
    {
        ["jy"] = new(100, 10000f, "恭喜你请到吉祥兽 :金鲤"),
        ["jcc"] = new(300, 30000f, "恭喜你请到吉祥兽 :金蟾蜍"),
        ["jg"] = new(500, 50000f, "恭喜你请到吉祥兽 :金钱龟"),
        ["jql"] = new(700, 70000f, "恭喜你请到吉祥兽 :金麒麟"),
        ["jl"] = new(900, 90000f, "恭喜你请到吉祥兽 :黄金龙"),
    };

    public JiXiangShou()
    {
        ObjectValue = new Dictionary<int, string>();
        jxsBL = 1;
        JY = 30f;
        JCC = 20f;
        JG = 10f;
        JQL = 5f;
        JL = 1f;
    }

    // Read-only views for tests and reports.
    internal float CatchWeight => JXS;
    internal int BetMultiplier => jxsBL;
    internal IReadOnlyList<float> Weights => ProbabilityValue;
    internal Vector2 Speeds => new(rolly, rollz);

    protected override void OnCreate() => TargetStats.For(Scene).Spawned(Owner.Tag);

    protected override void OnStart()
    {
        MainUI = Scene.FindByName("Canvas");
        dead = Owner.GetComponent<Animator>();
        gongxi = Scene.FindByName("JXSGXText");
        dropBL = Scene.FindByName("Droprate");
        point = Scene.FindByName("YB_point");
        YB_jxs = Scene.FindByName("YB_jxs");
        JXS = JY;
        IntProbabilityValue();
        HitAFX = Owner.GetComponent<AudioPlayer>();
        deadAFX = HitAFX;
        rolly = 2f;
        rollz = 2f;
        gameManagerScript = this.NeedComponent<GameManagerScript>(this.FindGameController());
    }

    protected override void OnFrame() => ShenMove();

    protected override void OnContact(Contact contact)
    {
        if (contact.Other.Tag != "LuckyCoin") return;
        var player = this.Need(deadAFX);
        if (!player.IsPlaying)
        {
            var hit = this.Need(HitAFX);
            hit.clip = hitaudio;
            hit.Play();
        }
        this.Need(dead).SetTrigger(Animator.Hit);
        switch (Owner.Tag)
        {
            case "jy": JXS = JY; break;
            case "jcc": JXS = JCC; break;
            case "jg": JXS = JG; break;
            case "jql": JXS = JQL; break;
            case "jl": JXS = JL; break;
        }
        CreatRate();
    }

    private void ShenMove()
    {
        var random = Scene.Random;
        var p = Owner.Position;
        if (p.Y >= 10f) rolly = random.Range(-0.6f, -0.3f);
        if (p.Y <= 4f) rolly = random.Range(0.2f, 0.4f);
        if (p.Z >= 1f) rollz = random.Range(-0.8f, -0.3f);
        if (p.Z <= -1f) rollz = random.Range(0.3f, 0.8f);
        Owner.RotateLocal(Vector3.UnitY, 0.1f);
        var dt = Scene.Time.FrameTime;
        Owner.Position = p + new Vector3(0f, rolly * dt, rollz * dt);
    }

    private void Init()
    {
        jxsBL = this.NeedComponent<Droprate>(this.Need(dropBL)).BL;
        ProbabilityValue = [JXS * (float)jxsBL, MissWeight];
    }

    private void IntProbabilityValue()
    {
        ObjectValue.Add(0, "A");
        ObjectValue.Add(1, "B");
    }

    private int Inder(float[] ProbabilityValue) => WeightedPick.Pick(ProbabilityValue, Scene.Random);

    public void CreatRate()
    {
        Init();
        var key = ObjectValue[Inder(ProbabilityValue)];
        var tag = Owner.Tag;
        var stats = TargetStats.For(Scene);
        stats.Hit(tag, jxsBL);
        if (key == "A")
        {
            if (!Kinds.TryGetValue(tag, out var kind)) return;
            stats.Caught(tag, jxsBL);
            var player = this.Need(deadAFX);
            player.clip = deadaudio;
            player.Play();
            this.Need(dead).SetTrigger(Animator.Dead);

            var greeting = Scene.Copy(this.Need(gongxi), this.Need(MainUI));
            this.NeedComponent<TextLabel>(greeting).text = kind.Greeting;
            Scene.SendMessage(this.NeedComponent<WLCStext>(greeting).Owner, "DestryMy", 3f);

            var at = this.Need(point);
            var marker = Scene.Copy(this.Need(YB_jxs), at);
            marker.Position = at.Position;

            var game = this.Need(gameManagerScript);
            using (game.Paying(PaySource.Beast, Owner.Position))
            {
                game.SetPlayerActualCoins(kind.Coins);
                game.SetPlayerZQ(kind.Money);
            }
            Scene.RemoveAfter(marker, 5f);
            Scene.RemoveAfter(Owner, 0.1f);
        }
        else if (key == "B")
        {
            Scene.RemoveAfter(Owner, 30f);
        }
    }
}

/// <summary>What one catch of a kind pays and says.</summary>
internal readonly record struct CatchPay(int Coins, float Money, string Greeting, string AmountText = "");
