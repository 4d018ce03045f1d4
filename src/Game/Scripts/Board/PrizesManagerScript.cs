using System.Globalization;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>The prize catalogue: the prize kinds in a fixed order, drawn by weight.</summary>
public sealed class PrizesManagerScript : Component
{
    public Prize[] prizeS = [];
    private float[] prizeProbaTab = [];

    internal IReadOnlyList<float> ProbabilityTable => prizeProbaTab;

    protected override void OnCreate() => CreateProbalitiesTab();

    private void CreateProbalitiesTab() => prizeProbaTab = CumulativeTable.Build(prizeS.Length, i => prizeS[i].prizeWeight);

    /// <summary>A prize kind drawn by weight; the draw goes to the debug log.</summary>
    public SceneObject GetOnePrize()
    {
        if (prizeProbaTab.Length == 0) throw new InvalidOperationException($"{nameof(PrizesManagerScript)} on {Owner}: 'prizeS' is empty");
        var total = prizeProbaTab[^1];
        var r = Scene.Random.Range(0f, total);
        Scene.Log.Info("rand = " + r.ToString(CultureInfo.InvariantCulture));
        var i = CumulativeTable.Find(prizeProbaTab, r);
        return prizeS[i].prizeGo ?? throw new InvalidOperationException($"{nameof(PrizesManagerScript)} on {Owner}: 'prizeS[{i}].prizeGo' is not set");
    }
}
