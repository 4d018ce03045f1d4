/*
 * Runs one swimming target from spawn to removal. OnStart looks up the scene objects and sets the
 * first speeds, and OnFrame then moves the target through ShenMove. A lucky coin's contact plays
 * the hit, picks the catch weight for the target's tag and calls CreatRate, which rebuilds the
 * weights through Init, draws an outcome and acts on it. CSY carries the weight from the contact
 * to the draw, so it must be set first. The draw, event and pay rules live in TwoOutcomeTarget,
 * the pop-ups in TargetPopUps.
 */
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

    // What a caught target of each kind pays and says, and its base catch weight, are its row in the table of kinds.
    public wlCS()
    {
        ObjectValue = new Dictionary<int, string>();
        jxsBL = 1;
        // Table order matters: CatchWeightOf finds the tag's row within this family and uses its
        // position as the index into BaseWeights. Fewer than five rows would make the indexing
        // below throw.
        var family = GameKinds.Table.Swimmers.Where(k => k.Family == nameof(wlCS)).ToArray();
        CS1 = family[0].CatchWeight;
        CS2 = family[1].CatchWeight;
        CS3 = family[2].CatchWeight;
        CS4 = family[3].CatchWeight;
        CS5 = family[4].CatchWeight;
    }

    internal float CatchWeight => CSY;
    internal IReadOnlyList<float> Weights => ProbabilityValue;
    internal Vector2 Speeds => new(rolly, rollz);
    internal IReadOnlyList<float> BaseWeights => [CS1, CS2, CS3, CS4, CS5];

    protected override void OnCreate() => TwoOutcomeTarget.Appeared(this);

    protected override void OnStart()
    {
        MainUI = Scene.FindByName("Canvas");
        CSanim = Owner.GetComponent<Animator>();
        gongxi = Scene.FindByName("WLCSText");
        Addtextobj = Scene.FindByName("AddrmbText");
        dropBL = Scene.FindByName("Droprate");
        eixtfx = Scene.FindByName("eixtfx");
        crwlcs = Scene.FindByName("CSpoint");
        // A starting value only: each lucky coin's contact replaces it with the weight for the
        // target's tag, and a tag outside the family keeps it.
        CSY = CS1;
        IntProbabilityValue();
        HitAFX = Owner.GetComponent<AudioPlayer>();
        // Both fields hold one player, so a catch clip still playing keeps a later hit clip from
        // cutting it off.
        eixtAFX = HitAFX;
        rolly = 1f;
        rollz = 1f;
        gameManagerScript = this.NeedComponent<GameManagerScript>(this.FindGameController());
    }

    protected override void OnFrame() => ShenMove();

    protected override void OnContact(Contact contact)
    {
        if (!TwoOutcomeTarget.IsLuckyCoin(contact)) return;
        TwoOutcomeTarget.PlayHit(this, eixtAFX, nameof(eixtAFX), HitAFX, nameof(HitAFX), hitaudio, CSanim, nameof(CSanim));
        CSY = TwoOutcomeTarget.CatchWeightOf(this, CSY, BaseWeights);
        CreatRate();
    }

    /// <summary>
    /// Speeds last from frame to frame and are redrawn only at or past a bound, always pointing
    /// back inside. At y = 7.2, say, rolly becomes something from -0.6 to -0.3 on every frame until
    /// y drops below 7. x never changes here.
    /// </summary>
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

    /// <summary>
    /// Must run before each draw: the weights start empty, which Pick rejects, and the bet may have
    /// changed. A catch weight of 2 at bet 5 gives 10 against 100, a chance of 10/110, about 9%.
    /// </summary>
    private void Init()
    {
        jxsBL = TwoOutcomeTarget.BetOf(this, dropBL, nameof(dropBL));
        ProbabilityValue = TwoOutcomeTarget.Weights(CSY, jxsBL, YZ.MissWeight);
    }

    private void IntProbabilityValue() => TwoOutcomeTarget.FillOutcomes(ObjectValue);

    private int Inder(float[] ProbabilityValue) => WeightedPick.Pick(ProbabilityValue, Scene.Random);

    public void CreatRate()
    {
        Init();
        var key = ObjectValue[Inder(ProbabilityValue)];
        if (TwoOutcomeTarget.Caught(this, key, jxsBL) is { } kind)
        {
            TwoOutcomeTarget.PlayCatch(this, eixtAFX, nameof(eixtAFX), deadaudio);
            var ui = this.Need(MainUI);
            TargetPopUps.Show(this, this.Need(gongxi), ui, kind.Greeting, 2f);
            TargetPopUps.Show(this, this.Need(Addtextobj), ui, kind.AmountText, 2f);
            TargetPopUps.ExitEffect(this, this.Need(eixtfx));
            Scene.SendMessage(this.NeedComponent<CreateWLCS>(this.Need(crwlcs)).Owner, "csContchane", 1);
            TwoOutcomeTarget.Pay(this, gameManagerScript, PaySource.Target, kind);
            // Removal comes last and slightly delayed, since Pay reads the target's position and
            // the exit effect is its child.
            Scene.RemoveAfter(Owner, 0.1f);
        }
        else if (key == TwoOutcomeTarget.MissKey)
        {
            Scene.RemoveAfter(Owner, 30f);
        }
    }
}
