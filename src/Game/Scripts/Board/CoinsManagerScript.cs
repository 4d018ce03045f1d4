using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>The coin catalogue: the coin kinds in a fixed order, drawn by weight or among the special coins.</summary>
public sealed class CoinsManagerScript : Component
{
    public const string StandardTag = "CoinStandard";

    public Coin[] coinS = [];
    private float[] coinProbaTab = [];

    internal IReadOnlyList<float> ProbabilityTable => coinProbaTab;

    protected override void OnCreate() => CreateProbalitiesTab();

    private void CreateProbalitiesTab() => coinProbaTab = CumulativeTable.Build(coinS.Length, i => coinS[i].coinWeight);

    /// <summary>A coin kind drawn by weight.</summary>
    public SceneObject GetOneCoin()
    {
        if (coinProbaTab.Length == 0) throw new InvalidOperationException($"{nameof(CoinsManagerScript)} on {Owner}: 'coinS' is empty");
        var total = coinProbaTab[^1];
        var r = Scene.Random.Range(0f, total);
        return Template(CumulativeTable.Find(coinProbaTab, r));
    }

    /// <summary>A special coin kind (any tag but the standard coin's), every one equally likely whatever its weight.</summary>
    public SceneObject GetOneSpecialCoin()
    {
        var any = false;
        for (var k = 0; k < coinS.Length && !any; k++) any = Template(k).Tag != StandardTag;
        if (!any) throw new InvalidOperationException($"{nameof(CoinsManagerScript)} on {Owner}: 'coinS' holds no special coin");
        while (true)
        {
            var i = Scene.Random.Range(0, coinS.Length);
            var t = Template(i);
            if (t.Tag != StandardTag) return t;
        }
    }

    private SceneObject Template(int i) =>
        coinS[i].coinGo ?? throw new InvalidOperationException($"{nameof(CoinsManagerScript)} on {Owner}: 'coinS[{i}].coinGo' is not set");
}
