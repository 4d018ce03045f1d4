using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// A swimming treasure target of the "CS" family: it drifts inside a wide box over the back of the
/// board without turning. Each lucky coin draws a catch against a miss weight of 100; a catch
/// greets, pays and tells the spawner on "CSpoint" that one fewer is out; the first miss sends it
/// away 30 s later.
/// </summary>
#pragma warning disable CS8981 // the name is part of the scene contract
public sealed class wlCS : Component
#pragma warning restore CS8981
{
    public AudioPlayer? HitAFX;
    public AudioPlayer? eixtAFX;
    public AudioClip? hitaudio;
    public AudioClip? deadaudio;
    private float rolly;
    private float rollz;
    private float[] ProbabilityValue = [];
    private Dictionary<int, string> ObjectValue;
    private int jxsBL;
    private float CSY;
    public SceneObject? dropBL;
    public GameManagerScript? gameManagerScript;
    public SceneObject? eixtfx;
    public SceneObject? gongxi;
    public SceneObject? Addtextobj;
    public SceneObject? crwlcs;
    public Animator? CSanim;
    public SceneObject? MainUI;
    private readonly float CS1;
    private readonly float CS2;
    private readonly float CS3;
    private readonly float CS4;
    private readonly float CS5;

    internal static readonly IReadOnlyDictionary<string, CatchPay> Kinds = new Dictionary<string, CatchPay>(StringComparer.Ordinal)
    {
        ["CS1"] = new(10, 1000f, "财源广进", "+1000元"),
        ["CS2"] = new(11, 1100f, "身体健康", "+1100元"),
        ["CS3"] = new(12, 1200f, "吉祥如意", "+1200元"),
        ["CS4"] = new(13, 1300f, "心想事成", "+1300元"),
        ["CS5"] = new(15, 1500f, "恭喜发财", "+1500元"),
    };

    public wlCS()
    {
        ObjectValue = new Dictionary<int, string>();
        jxsBL = 1;
        CS1 = 10f;
        CS2 = 9f;
        CS3 = 8f;
        CS4 = 7f;
        CS5 = 6f;
    }

    internal float CatchWeight => CSY;
    internal IReadOnlyList<float> Weights => ProbabilityValue;
    internal Vector2 Speeds => new(rolly, rollz);

    protected override void OnCreate() => TargetStats.For(Scene).Spawned(Owner.Tag);

    protected override void OnStart()
    {
        MainUI = Scene.FindByName("Canvas");
        CSanim = Owner.GetComponent<Animator>();
        gongxi = Scene.FindByName("WLCSText");
        Addtextobj = Scene.FindByName("AddrmbText");
        dropBL = Scene.FindByName("Droprate");
        eixtfx = Scene.FindByName("eixtfx");
        crwlcs = Scene.FindByName("CSpoint");
        CSY = CS1;
        IntProbabilityValue();
        HitAFX = Owner.GetComponent<AudioPlayer>();
        eixtAFX = HitAFX;
        rolly = 1f;
        rollz = 1f;
        gameManagerScript = this.NeedComponent<GameManagerScript>(this.FindGameController());
    }

    protected override void OnFrame() => ShenMove();

    protected override void OnContact(Contact contact)
    {
        if (contact.Other.Tag != "LuckyCoin") return;
        if (!this.Need(eixtAFX).IsPlaying)
        {
            var hit = this.Need(HitAFX);
            hit.clip = hitaudio;
            hit.Play();
        }
        this.Need(CSanim).SetTrigger(Animator.Hit);
        switch (Owner.Tag)
        {
            case "CS1": CSY = CS1; break;
            case "CS2": CSY = CS2; break;
            case "CS3": CSY = CS3; break;
            case "CS4": CSY = CS4; break;
            case "CS5": CSY = CS5; break;
        }
        CreatRate();
    }

    private void ShenMove()
    {
        var random = Scene.Random;
        var p = Owner.Position;
        if (p.Y >= 7f) rolly = random.Range(-0.6f, -0.3f);
        if (p.Y <= 3f) rolly = random.Range(0.2f, 0.4f);
        if (p.Z >= 8f) rollz = random.Range(-1.8f, -0.8f);
        if (p.Z <= -8f) rollz = random.Range(0.8f, 1.8f);
        var dt = Scene.Time.FrameTime;
        Owner.Position = p + new Vector3(0f, rolly * dt, rollz * dt);
    }

    private void Init()
    {
        jxsBL = this.NeedComponent<Droprate>(this.Need(dropBL)).BL;
        ProbabilityValue = [CSY * (float)jxsBL, YZ.MissWeight];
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
            var player = this.Need(eixtAFX);
            player.clip = deadaudio;
            player.Play();
            var ui = this.Need(MainUI);
            TargetPopUps.Show(this, this.Need(gongxi), ui, kind.Greeting, 2f);
            TargetPopUps.Show(this, this.Need(Addtextobj), ui, kind.AmountText, 2f);
            TargetPopUps.ExitEffect(this, this.Need(eixtfx));
            Scene.SendMessage(this.NeedComponent<CreateWLCS>(this.Need(crwlcs)).Owner, "csContchane", 1);
            var game = this.Need(gameManagerScript);
            using (game.Paying(PaySource.Target, Owner.Position))
            {
                game.SetPlayerActualCoins(kind.Coins);
                game.SetPlayerZQ(kind.Money);
            }
            Scene.RemoveAfter(Owner, 0.1f);
        }
        else if (key == "B")
        {
            Scene.RemoveAfter(Owner, 30f);
        }
    }
}
