using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// A swimming treasure target of the "YZ" family: it glides towards a point over the back of the
/// board that changes every <see cref="rotatespeed"/> seconds, turning to face it. Each lucky coin
/// draws a catch against a miss weight of 100; a catch greets, pays and tells the spawner on
/// "YYpoint" that one fewer is out; the first miss sends it away 300 s later.
/// </summary>
public sealed class YZ : Component
{
    public AudioPlayer? HitAFX;
    public AudioPlayer? eixtAFX;
    public AudioClip? hitaudio;
    public AudioClip? deadaudio;
    private float[] ProbabilityValue = [];
    private Dictionary<int, string> ObjectValue;
    private int jxsBL;
    private float YZcoin;
    public SceneObject? dropBL;
    public GameManagerScript? gameManagerScript;
    public SceneObject? eixtfx;
    public SceneObject? gongxi;
    public SceneObject? Addtextobj;
    public SceneObject? crwlcs;
    public Animator? CSanim;
    public SceneObject? MainUI;
    private float timeyz;
    private float yy;
    private float zz;
    public float speed;
    public float rotatespeed;
    private Quaternion ratation = Quaternion.Identity;
    private readonly float YZyu;
    private readonly float YZniu;
    private readonly float YZhg;

    /// <summary>The x of every point a target swims to.</summary>
    public const float PathX = 4f;

    /// <summary>The miss weight of every swimming target.</summary>
    public const float MissWeight = 100f;

    // What a caught target of each kind pays and says, and its base catch weight, are its row in the table of kinds.
    public YZ()
    {
        ObjectValue = new Dictionary<int, string>();
        jxsBL = 1;
        speed = 10f;
        rotatespeed = 6f;
        var family = GameKinds.Table.Swimmers.Where(k => k.Family == nameof(YZ)).ToArray();
        YZyu = family[0].CatchWeight;
        YZniu = family[1].CatchWeight;
        YZhg = family[2].CatchWeight;
    }

    internal float CatchWeight => YZcoin;
    internal IReadOnlyList<float> Weights => ProbabilityValue;
    internal Vector3 AimPoint => new(PathX, yy, zz);
    internal Quaternion Facing => ratation;
    internal float SinceReaim => timeyz;
    internal IReadOnlyList<float> BaseWeights => [YZyu, YZniu, YZhg];

    protected override void OnCreate() => TwoOutcomeTarget.Appeared(this);

    protected override void OnStart()
    {
        yy = 3f;
        zz = 1f;
        var random = Scene.Random;
        var a = random.Range(3, 7);
        var b = random.Range(-6, 5);
        Owner.Position = new Vector3(PathX, a, b);
        ratation = Look.Towards(AimPoint - Owner.Position, Owner.Rotation);
        Owner.Rotation = Look.Blend(Owner.Rotation, ratation, 0.1f);

        MainUI = Scene.FindByName("Canvas");
        var body = Owner.Children.Count > 0 ? Owner.Children[0] : throw new InvalidOperationException($"{nameof(YZ)} on {Owner}: the target has no child to carry its animator");
        CSanim = body.GetComponent<Animator>();
        gongxi = Scene.FindByName("WLCSText");
        Addtextobj = Scene.FindByName("AddrmbText");
        dropBL = Scene.FindByName("Droprate");
        eixtfx = Scene.FindByName("eixtfx");
        crwlcs = Scene.FindByName("YYpoint");

        YZcoin = YZyu;
        IntProbabilityValue();
        HitAFX = Owner.GetComponent<AudioPlayer>();
        eixtAFX = HitAFX;
        gameManagerScript = this.NeedComponent<GameManagerScript>(this.FindGameController());
    }

    protected override void OnFrame()
    {
        Tweens.MoveTo(Owner, AimPoint, speed);
        Owner.Rotation = Look.Blend(Owner.Rotation, ratation, 0.1f);
        timeyz += Scene.Time.FrameTime;
        if (timeyz >= rotatespeed)
        {
            var random = Scene.Random;
            yy = random.Range(3, 8);
            zz = random.Range(-7, 6);
            ratation = Look.Towards(AimPoint - Owner.Position, ratation);
            timeyz = 0f;
        }
    }

    protected override void OnContact(Contact contact)
    {
        if (!TwoOutcomeTarget.IsLuckyCoin(contact)) return;
        TwoOutcomeTarget.PlayHit(this, eixtAFX, nameof(eixtAFX), HitAFX, nameof(HitAFX), hitaudio, CSanim, nameof(CSanim));
        YZcoin = TwoOutcomeTarget.CatchWeightOf(this, YZcoin, BaseWeights);
        CreatRate();
    }

    private void Init()
    {
        jxsBL = TwoOutcomeTarget.BetOf(this, dropBL, nameof(dropBL));
        ProbabilityValue = TwoOutcomeTarget.Weights(YZcoin, jxsBL, MissWeight);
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
            TargetPopUps.Show(this, this.Need(gongxi), ui, kind.Greeting, 3f);
            TargetPopUps.Show(this, this.Need(Addtextobj), ui, kind.AmountText, 2f);
            TargetPopUps.ExitEffect(this, this.Need(eixtfx));
            Scene.SendMessage(this.NeedComponent<CreateYZ>(this.Need(crwlcs)).Owner, "csContchane", 1);
            TwoOutcomeTarget.Pay(this, gameManagerScript, PaySource.Target, kind);
            Scene.RemoveAfter(Owner, 0.1f);
        }
        else if (key == TwoOutcomeTarget.MissKey)
        {
            Scene.RemoveAfter(Owner, 300f);
        }
    }
}

/// <summary>Facings of the swimming targets: forward is the object's +z.</summary>
internal static class Look
{
    /// <summary>The rotation whose forward points along a direction with the world's up as up; the fallback when there is no direction.</summary>
    public static Quaternion Towards(Vector3 direction, Quaternion fallback)
    {
        if (direction.LengthSquared() < 1e-12f) return fallback;
        var forward = Vector3.Normalize(direction);
        var right = Vector3.Cross(Vector3.UnitY, forward);
        // Straight up or down: any right across the board will do; take the world's x.
        right = right.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(right);
        var up = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>A normalised linear blend of two rotations, the short way round.</summary>
    public static Quaternion Blend(Quaternion from, Quaternion to, float t) => Quaternion.Normalize(Quaternion.Lerp(from, to, t));
}

/// <summary>The pop-ups and the exit effect of a caught swimming target.</summary>
internal static class TargetPopUps
{
    /// <summary>A copy of a pop-up template under the UI root with its text, told how long to live.</summary>
    public static SceneObject Show(Component sender, SceneObject template, SceneObject ui, string text, float lifetime)
    {
        var scene = sender.Scene;
        var copy = scene.Copy(template, ui);
        sender.NeedComponent<TextLabel>(copy).text = text;
        Scene.SendMessage(sender.NeedComponent<WLCStext>(copy).Owner, "DestryMy", lifetime);
        return copy;
    }

    /// <summary>The spinning exit effect as a child of the target, where the target is: it goes when the target goes.</summary>
    public static SceneObject ExitEffect(Component sender, SceneObject template)
    {
        var target = sender.Owner;
        var fx = sender.Scene.Copy(template, target);
        fx.Position = target.Position;
        Scene.SendMessage(sender.NeedComponent<RetateFX>(fx).Owner, "DestryMyFX");
        return fx;
    }
}
