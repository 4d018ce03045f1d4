using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using CoinPusher.Desktop.Adverts;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Headless;

/// <summary>
/// The report's "adverts": offers made, "Close" clicks in an offer, adverts shown, their results by
/// value and the coins they paid (the same figure as "paidBySource.adverts").
/// </summary>
internal static class AdvertReport
{
#pragma warning disable CA2255 // the program's own report: it registers once, when the program loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => RunReport.Sections.Add(Add);

    private static void Add(Scene scene, JsonObject o)
    {
        var game = scene.FindByTag("GameController")?.GetComponent<GameManagerScript>();
        var service = scene.GetSystem<IAdvertisingService>() as LocalAdvertisingService;
        var results = new JsonObject();
        foreach (var r in Enum.GetValues<AdvertResult>())
            results[r.ToString().ToLowerInvariant()] = service?.Results.GetValueOrDefault(r) ?? 0;
        o["adverts"] = new JsonObject
        {
            ["script"] = service?.Script.ToString().ToLowerInvariant(),
            ["offers"] = game?.AdvertOffers ?? 0,
            ["closed"] = game?.AdvertCloses ?? 0,
            ["shows"] = service?.Shows ?? 0,
            ["declined"] = service?.Declines ?? 0,
            ["results"] = results,
            ["coinsPaid"] = BoardStats.For(scene).CoinsFrom(PaySource.Advert),
        };
    }
}
