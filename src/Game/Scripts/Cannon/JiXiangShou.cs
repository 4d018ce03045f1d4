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

    // What a caught beast of each kind pays and says, and its base catch weight, are its row in the table of kinds.
    public JiXiangShou()
    {
        ObjectValue = new Dictionary<int, string>();
        jxsBL = 1;
        var beasts = GameKinds.Table.Beasts;
        JY = beasts[0].CatchWeight;
        JCC = beasts[1].CatchWeight;
        JG = beasts[2].CatchWeight;
        JQL = beasts[3].CatchWeight;
        JL = beasts[4].CatchWeight;
    }

    // Read-only views for tests and reports.
    internal float CatchWeight => JXS;
    internal int BetMultiplier => jxsBL;
    internal IReadOnlyList<float> Weights => ProbabilityValue;
    internal Vector2 Speeds => new(rolly, rollz);
    internal IReadOnlyList<float> BaseWeights => [JY, JCC, JG, JQL, JL];

    protected override void OnCreate() => TwoOutcomeTarget.Appeared(this);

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
        if (!TwoOutcomeTarget.IsLuckyCoin(contact)) return;
        TwoOutcomeTarget.PlayHit(this, deadAFX, nameof(deadAFX), HitAFX, nameof(HitAFX), hitaudio, dead, nameof(dead));
        JXS = TwoOutcomeTarget.CatchWeightOf(this, JXS, BaseWeights);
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
        jxsBL = TwoOutcomeTarget.BetOf(this, dropBL, nameof(dropBL));
        ProbabilityValue = TwoOutcomeTarget.Weights(JXS, jxsBL, MissWeight);
    }

    private void IntProbabilityValue() => TwoOutcomeTarget.FillOutcomes(ObjectValue);

    private int Inder(float[] ProbabilityValue) => WeightedPick.Pick(ProbabilityValue, Scene.Random);

    public void CreatRate()
    {
        Init();
        var key = ObjectValue[Inder(ProbabilityValue)];
        if (TwoOutcomeTarget.Caught(this, key, jxsBL) is { } kind)
        {
            TwoOutcomeTarget.PlayCatch(this, deadAFX, nameof(deadAFX), deadaudio);
            this.Need(dead).SetTrigger(Animator.Dead);

            var greeting = Scene.Copy(this.Need(gongxi), this.Need(MainUI));
            this.NeedComponent<TextLabel>(greeting).text = kind.Greeting;
            Scene.SendMessage(this.NeedComponent<WLCStext>(greeting).Owner, "DestryMy", 3f);

            var at = this.Need(point);
            var marker = Scene.Copy(this.Need(YB_jxs), at);
            marker.Position = at.Position;

            TwoOutcomeTarget.Pay(this, gameManagerScript, PaySource.Beast, kind);
            Scene.RemoveAfter(marker, 5f);
            Scene.RemoveAfter(Owner, 0.1f);
        }
        else if (key == TwoOutcomeTarget.MissKey)
        {
            Scene.RemoveAfter(Owner, 30f);
        }
    }
}
