using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// The spawner of the "YZ" swimming targets, on "YYpoint": a check every <c>roll</c> seconds
/// creates one kind drawn by weight, while fewer than seven are out uncaught.
/// </summary>
public sealed class CreateYZ : Component
{
    public SceneObject? yz1;
    public SceneObject? yz2;
    public SceneObject? yz3;
    private float timeroll;
    private float roll;
    private int csCont;
    private float[] ProbabilityValue = [];
    private Dictionary<int, string> ObjectValue;
    private readonly float YZyu;
    private readonly float YZniu;
    private readonly float YZhg;

    /// <summary>Above this many targets out uncaught the spawner creates none.</summary>
    public const int MaxOut = 6;

    public CreateYZ()
    {
        ObjectValue = new Dictionary<int, string>();
        // The kinds' spawn weights are their rows in the table of kinds, in the order of yz1..yz3.
        var family = GameKinds.Table.Swimmers.Where(k => k.Family == nameof(YZ)).ToArray();
        YZyu = family[0].SpawnWeight;
        YZniu = family[1].SpawnWeight;
        YZhg = family[2].SpawnWeight;
    }

    internal int Count => csCont;
    internal float Roll => roll;
    internal float SinceCheck => timeroll;
    internal IReadOnlyList<float> Weights => ProbabilityValue;

    protected override void OnStart()
    {
        roll = 8f;
        csCont = 0;
        Init();
        IntProbabilityValue();
    }

    protected override void OnFrame()
    {
        timeroll += Scene.Time.FrameTime;
        if (roll <= timeroll)
        {
            CreateCS();
            timeroll = 0f;
        }
    }

    private void CreateCS()
    {
        Init();
        // The kind is drawn before the count is looked at, so a refused check still uses a draw.
        var key = ObjectValue[Inder(ProbabilityValue)];
        if (csCont > MaxOut) return;
        roll = Scene.Random.Range(15, 29);
        var template = key switch
        {
            "A" => this.Need(yz1),
            "B" => this.Need(yz2),
            _ => this.Need(yz3),
        };
        Scene.Copy(template, template.LocalPosition, template.LocalRotation);
        csCont++;
    }

    /// <summary>Named message "csContchane": a caught target is no longer out.</summary>
    public void csContchane(int chane) => csCont -= chane;

    private void Init() => ProbabilityValue = [YZyu, YZniu, YZhg];

    private void IntProbabilityValue()
    {
        ObjectValue.Add(0, "A");
        ObjectValue.Add(1, "B");
        ObjectValue.Add(2, "C");
    }

    private int Inder(float[] ProbabilityValue) => WeightedPick.Pick(ProbabilityValue, Scene.Random);
}
