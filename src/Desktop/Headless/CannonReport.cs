/*
 * Adds the cannon's figures and the totals of each balance source to the run report. A module
 * initializer puts Add into RunReport.Sections, and RunReport.Build later calls it with the scene
 * and the JSON object that the sections share. Add reads the scene's CannonStats and the game
 * manager, and changes nothing but that object.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Headless;

/// <summary>The cannon's fields of the --report JSON: shots, energy, beasts, hits, drop table, who paid.</summary>
internal static class CannonReport
{
    /// <summary>
    /// The runtime calls this before other code of the module runs, so the section is listed by the
    /// time a report is built.
    /// </summary>
    [ModuleInitializer]
    internal static void Register() => RunReport.Sections.Add(Add);

    /// <summary>The report's names for the sources of balance changes; several sources share a name.</summary>
    private static readonly (string Name, PaySource[] Sources)[] PaidNames =
    [
        ("collector", [PaySource.Collector, PaySource.CollectorSpecial, PaySource.CollectorPrize]),
        ("drops", [PaySource.Drop]),
        ("beasts", [PaySource.Beast]),
        ("targets", [PaySource.Target]),
        ("adverts", [PaySource.Advert]),
        ("regen", [PaySource.RegenOnline, PaySource.RegenOffline, PaySource.FreeCoins]),
        ("shots", [PaySource.Shot]),
        ("tapDrops", [PaySource.TapDrop]),
        ("restore", [PaySource.Restore]),
        ("unattributed", [PaySource.Unattributed]),
    ];

    internal static void Add(Scene scene, JsonObject o)
    {
        var stats = CannonStats.For(scene);
        var shots = new JsonObject();
        // JSON keys are text, and the invariant culture keeps them the same on every machine.
        foreach (var (price, n) in stats.ShotsByPrice) shots[price.ToString(System.Globalization.CultureInfo.InvariantCulture)] = n;
        o["shotsByPrice"] = shots;
        var game = scene.FindByTag("GameController")?.GetComponent<GameManagerScript>();
        // A scene without a game manager reports energy 0, while RunReport leaves its wallet
        // fields out in that case.
        o["energy"] = game?.EnergyCount ?? 0;
        o["beastsSummoned"] = Counts(stats.BeastsSummoned);
        o["hitsByTag"] = Counts(stats.HitsByTag);
        o["dropTable"] = Counts(stats.DropTable);
        o["droppedByTag"] = Counts(stats.DroppedByTag);
        var paid = new JsonObject();
        // Each name gets an entry, even when its sums are 0. Money is rounded after the sum: 0.004
        // + 0.004 gives 0.01, where rounding each part first would give 0.
        foreach (var (name, sources) in PaidNames)
        {
            long coins = 0;
            double money = 0;
            foreach (var s in sources)
            {
                coins += stats.CoinsFrom(s);
                money += stats.MoneyFrom(s);
            }
            paid[name] = new JsonObject { ["coins"] = coins, ["money"] = Math.Round(money, 2) };
        }
        o["paidBySource"] = paid;
    }

    private static JsonObject Counts(IEnumerable<KeyValuePair<string, int>> counts)
    {
        var j = new JsonObject();
        foreach (var kv in counts) j[kv.Key] = kv.Value;
        return j;
    }
}
