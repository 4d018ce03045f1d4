/*
 * Adds a progress object to the run report through a callback that is registered when the module
 * loads and run when the report is built. Kinds, sets and achievements are listed only once won,
 * completed or earned.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Headless;

/// <summary>The report's <c>progress</c>: the collection book, the achievements earned and today's goals.</summary>
internal static class ProgressReport
{
    /// <summary>
    /// The runtime calls this on module load, so the section is registered without any code naming
    /// the class.
    /// </summary>
    [ModuleInitializer]
    internal static void Register() => RunReport.Sections.Add(Add);

    internal static void Add(Scene scene, JsonObject o)
    {
        var progress = ProgressScript.For(scene);
        // Without a progress script the report has no progress key at all, rather than an empty
        // one.
        if (progress == null) return;
        var p = progress.Data;
        var collection = new JsonObject();
        foreach (var k in KindBook.All)
            if (p.Won(k.Tag) > 0) collection[k.Tag] = p.Won(k.Tag);
        var sets = new JsonArray();
        foreach (var s in KindBook.Sets)
            if (p.SetComplete(s)) sets.Add(s.Id);
        var earned = new JsonArray();
        foreach (var a in Goals.Achievements)
            if (p.Earned.ContainsKey(a.Id)) earned.Add(a.Id);
        var daily = new JsonArray();
        // The value is capped at the target: a counter of 14 against a target of 10 is written as
        // 10. Whether a goal is done comes from the stored list, not from comparing the two
        // numbers.
        foreach (var g in progress.DailyGoals)
            daily.Add(new JsonObject
            {
                ["id"] = g.Id,
                ["value"] = Math.Min(p.GetToday(g.Counter), g.Target),
                ["target"] = g.Target,
                ["done"] = p.DailyDone.Contains(g.Id),
            });
        o["progress"] = new JsonObject
        {
            ["collection"] = collection,
            ["kinds"] = KindBook.All.Count,
            ["setsComplete"] = sets,
            ["achievements"] = earned,
            ["dailyGoals"] = daily,
            ["loadFailure"] = progress.LoadFailure,
        };
    }
}
