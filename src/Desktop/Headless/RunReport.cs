/*
 * Builds the JSON report of a finished run and writes it to disk. Build fills in the run's
 * figures, the object counts and the game's state, then lets each callback in Sections add to the
 * same object. Callbacks register themselves from module initializers, so this class doesn't know
 * them. Write is a separate step, because the simulator keeps the object in memory.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Headless;

/// <summary>The JSON written by --report at the end of a run. Its fields are a contract: add, never rename.</summary>
public static class RunReport
{
    /// <summary>Contributors add their own fields (game balances, board counts).</summary>
    public static readonly List<Action<Scene, JsonObject>> Sections = new();

    /// <summary>
    /// The seed is only recorded here; the caller must pass the one the run really used.
    /// </summary>
    public static JsonObject Build(Scene scene, HeadlessResult result, int seed)
    {
        var o = new JsonObject
        {
            ["frames"] = result.Frames,
            ["gameSeconds"] = Math.Round(result.GameSeconds, 4),
            ["wallSeconds"] = Math.Round(result.WallSeconds, 3),
            ["seed"] = seed,
            ["errors"] = scene.Log.ErrorCount,
            ["warnings"] = scene.Log.WarningCount,
            ["presses"] = result.Presses,
        };
        var byTag = new JsonObject();
        foreach (var kv in scene.CountByTag()) byTag[kv.Key] = kv.Value;
        o["objectsByTag"] = byTag;
        AddGame(scene, o);
        // Sections run last, in the order they were registered, so they can read or replace the
        // fields above, as SafetyReport does with money.
        foreach (var s in Sections) s(scene, o);
        return o;
    }

    /// <summary>
    /// Without a game manager the wallet, level and piece fields are absent, but the board
    /// statistics below are still written.
    /// </summary>
    private static void AddGame(Scene scene, JsonObject o)
    {
        var game = scene.FindByTag("GameController")?.GetComponent<GameManagerScript>();
        if (game != null)
        {
            o["wallet"] = game.GetPlayerActualCoins();
            o["xp"] = game.GetplayerXP();
            o["level"] = game.Level;
            o["money"] = game.GetplayerRMB();
            // Ordinal sorting gives the tags the same order in every report. Coins and prizes
            // share the counter: 3 coins and 2 prizes under one tag give 5.
            var pieces = new SortedDictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in game.FindAllCoinsOnTheGround()) pieces[p.Tag] = pieces.GetValueOrDefault(p.Tag) + 1;
            foreach (var p in game.FindAllPrizesOnTheGround()) pieces[p.Tag] = pieces.GetValueOrDefault(p.Tag) + 1;
            o["piecesOnBoard"] = ToJson(pieces);
            var save = game.Owner.GetComponent<SaveManagerScript>();
            if (save != null)
            {
                o["piecesRestored"] = ToJson(save.Restored);
                o["loadFailure"] = save.LastLoadFailure;
            }
        }
        var stats = BoardStats.For(scene);
        o["scoredByTag"] = ToJson(stats.ScoredByTag);
        o["lostByTag"] = ToJson(stats.LostByTag);
        o["drops"] = stats.Drops;
        o["refusedPresses"] = stats.RefusedPresses;
        o["creditedPoints"] = stats.CreditedPoints;
        o["dropCost"] = stats.DropCost;
        o["regeneratedCoins"] = stats.RegeneratedCoins;
    }

    private static JsonObject ToJson(IEnumerable<KeyValuePair<string, int>> counts)
    {
        var j = new JsonObject();
        foreach (var kv in counts) j[kv.Key] = kv.Value;
        return j;
    }

    public static void Write(string path, JsonObject report)
    {
        // The relaxed encoder leaves non-ASCII text readable instead of escaping it. The
        // serializer throws on a NaN or infinite number, so such values must be replaced before
        // this point.
        var json = report.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(json + "\n"));
    }
}
