using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>One kind of coin in the coin catalogue; its template's tag identifies the kind.</summary>
[Serializable]
public sealed class Coin
{
    public string coinName;
    public SceneObject? coinGo;
    public float coinWeight;

    public Coin(string coinName, SceneObject? coinGo, float coinWeight)
    {
        this.coinName = coinName;
        this.coinGo = coinGo;
        this.coinWeight = coinWeight;
    }

    /// <summary>For scene files, which fill the fields one by one.</summary>
    public Coin() : this("", null, 0f) { }
}
