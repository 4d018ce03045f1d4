using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// The drop table on "Droprate": every lucky coin that hits the god of wealth draws one of nine
/// items (or nothing) and drops a copy at one of four points over the board. It also holds the
/// bet multiplier that the beasts and the swimming targets read before their draws.
/// </summary>
public sealed class Droprate : Component
{
    public SceneObject? DropItem1, DropItem2, DropItem3, DropItem4, DropItem5, DropItem6, DropItem7, DropItem8, DropItem9;
#pragma warning disable CS0414, CS0649 // kept as the table's record of its latest drops
    private SceneObject? Drop1, Drop2, Drop3, Drop4, Drop5, Drop6, Drop7, Drop8, Drop9;
#pragma warning restore CS0414, CS0649
    private Vector3 pos;
    public SceneObject? pos1, pos2, pos3, pos4;
    private readonly float JN = 0.01f, JTD = 0.03f, JT = 0.05f, JYB = 0.08f, Red = 0.2f, Yellow = 0.5f, Blue = 1f, Coin = 10f, Dubblo = 0.05f;
    public int BL = 1;
    public TextLabel? BLshow;
    private float[] ProbabilityValue = [];
    private readonly Dictionary<int, string> ObjectValue = new();

    /// <summary>The outcome key of a draw that makes nothing.</summary>
    public const string NullKey = "Null";

    // Read-only views for reports and tests.
    internal IReadOnlyList<float> Weights => ProbabilityValue;
    internal Vector3 LastDropPoint => pos;
    internal SceneObject? LastDrop(int item) => item switch
    {
        1 => Drop1,
        2 => Drop2,
        3 => Drop3,
        4 => Drop4,
        5 => Drop5,
        6 => Drop6,
        7 => Drop7,
        8 => Drop8,
        9 => Drop9,
        _ => null,
    };

    protected override void OnStart()
    {
        Init();
        IntProbabilityValue();
    }

    /// <summary>The weights, built once with the multiplier of this moment; nothing rebuilds them.</summary>
    private void Init()
    {
        float b = BL;
        ProbabilityValue = [JN * b, JTD * b, JT * b, JYB * b, Red * b, Yellow * b, Blue * b, Coin * b, Dubblo * b, 10f];
    }

    private void IntProbabilityValue()
    {
        ObjectValue.Clear();
        ObjectValue[0] = "A";
        ObjectValue[1] = "B";
        ObjectValue[2] = "C";
        ObjectValue[3] = "D";
        ObjectValue[4] = "E";
        ObjectValue[5] = "F";
        ObjectValue[6] = "G";
        ObjectValue[7] = "L";
        ObjectValue[8] = "N";
        ObjectValue[9] = NullKey;
    }

    /// <summary>Sets the bet multiplier (the shot price) and shows it.</summary>
    public void GetBL(int send)
    {
        BL = send;
        this.Need(BLshow).text = NumberFormat.Integer(send) + "倍招财";
    }

    /// <summary>One drop: the "CreatObj" message of the god of wealth.</summary>
    public void CreatObj()
    {
        var key = ObjectValue[Inder(ProbabilityValue)];
        var n = Scene.Random.Range(1, 5);
        pos = n switch
        {
            1 => this.Need(pos1).Position,
            2 => this.Need(pos2).Position,
            3 => this.Need(pos3).Position,
            _ => this.Need(pos4).Position,
        };
        SceneObject? made = null;
        switch (key)
        {
            case "A": made = Drop1 = Make(DropItem1, nameof(DropItem1)); break;
            case "B": made = Drop2 = Make(DropItem2, nameof(DropItem2)); break;
            case "C": made = Drop3 = Make(DropItem3, nameof(DropItem3)); break;
            case "D": made = Drop4 = Make(DropItem4, nameof(DropItem4)); break;
            case "E": made = Drop5 = Make(DropItem5, nameof(DropItem5)); break;
            case "F": made = Drop6 = Make(DropItem6, nameof(DropItem6)); break;
            case "G": made = Drop7 = Make(DropItem7, nameof(DropItem7)); break;
            case "L": made = Drop8 = Make(DropItem8, nameof(DropItem8)); break;
            case "N": made = Drop9 = Make(DropItem9, nameof(DropItem9)); break;
        }
        GameEvents.For(Scene).RaiseDropMade(key, made);
    }

    private SceneObject Make(SceneObject? template, string field)
    {
        var copy = Scene.Copy(this.Need(template, field), pos, Quaternion.Identity);
        copy.AddComponent<DroppedByGod>().Bet = BL;
        return copy;
    }

    private int Inder(float[] weights) => WeightedPick.Pick(weights, Scene.Random);
}
