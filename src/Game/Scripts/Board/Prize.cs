/*
 * Pairs a prize template with its draw weight; while another weight is positive, a kind with
 * weight 0 is not drawn by PrizesManagerScript.
 */
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>One kind of prize in the prize catalogue.</summary>
[Serializable]
public sealed class Prize
{
    public string prizeName;
    public SceneObject? prizeGo;
    public float prizeWeight;

    public Prize(string prizeName, SceneObject? prizeGo, float prizeWeight)
    {
        this.prizeName = prizeName;
        this.prizeGo = prizeGo;
        this.prizeWeight = prizeWeight;
    }

    public Prize() : this("", null, 0f) { }
}
