/*
 * Computes expected payouts from the weights in a loaded scene, without playing a game. Build does
 * the work: it creates the scene, applies the what-if changes, reads weights and payouts off the
 * components, partly by reflection, and returns a JSON object. Markdown turns that object into
 * tables, so both forms show the same rounded numbers. RunCommand is the command-line way in,
 * while TryBuild rebuilds the scene from a run's stored configuration and gives null when that
 * fails. Whoever names the temporary data folder deletes it: TryBuild for the one it passes on,
 * Build for its own.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Simulation;

/// <summary>
/// The PAR sheet beside the Monte Carlo: the exact expected coins of one lucky-coin hit on each
/// beast, each swimming target and the god of wealth, at each bet, from the weights the loaded scene
/// really has (a what-if file's included). A hit's value per coin spent is that over the price.
/// </summary>
public static class ParSheet
{
    /// <summary>
    /// The bets that get a column. PerCoin and Target store their results under "x" plus the bet,
    /// and Markdown looks them up by the same keys, so the three must go on sharing this list.
    /// </summary>
    public static readonly int[] Bets = [1, 3, 5, 10];

    /// <summary>
    /// Maps a beast's tag to the JiXiangShou field that holds its catch weight. Build leaves out a
    /// beast whose tag is missing here. The YZ and wlCS targets need no such map, since their
    /// weight fields are named exactly like their tags.
    /// </summary>
    private static readonly Dictionary<string, string> BeastWeightField = new(StringComparer.Ordinal)
    {
        ["jy"] = "JY", ["jcc"] = "JCC", ["jg"] = "JG", ["jql"] = "JQL", ["jl"] = "JL",
    };

    public static int RunCommand(string[] args)
    {
        string? scene = null, whatIf = null, outDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i on to the option's value, so the loop does not then read that value as an
            // option.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "-h" or "--help":
                    Console.Out.WriteLine("simulate par [--scene FILE] [--what-if FILE] [--out DIR]: the exact expected value of a hit on each target and of the drop table, from the weights.");
                    return Program.ExitOk;
                case "--scene": scene = Next(); break;
                case "--what-if": whatIf = Next(); break;
                case "--out": outDir = Next(); break;
                default:
                    Console.Error.WriteLine($"coin-pusher simulate par: unknown argument {args[i]} (see simulate par --help)");
                    return Program.ExitUsage;
            }
        }
        try
        {
            // Checked here so that a mistyped path ends as a usage error; a file that exists but
            // fails to load raises SceneFileException and ends as ExitFailure.
            if (scene != null && !File.Exists(scene)) throw new FormatException($"--scene: no file at {scene}");
            var w = whatIf != null ? WhatIf.Load(whatIf) : null;
            var par = Build(scene ?? GameHost.DefaultSceneFile, w);
            var md = Markdown(par);
            // The files are written only with --out; the Markdown goes to standard output either
            // way.
            if (outDir != null)
            {
                if (!Simulator.PrepareOut(outDir, Console.Error)) return Program.ExitUsage;
                Simulator.Write(Path.Combine(outDir, "par.json"), par.ToJsonString(JsonText.Indented) + "\n");
                Simulator.Write(Path.Combine(outDir, "par.md"), md);
            }
            Console.Out.Write(md);
            return Program.ExitOk;
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"coin-pusher simulate par: {e.Message}");
            return Program.ExitUsage;
        }
        catch (SceneFileException e)
        {
            Console.Error.WriteLine($"coin-pusher simulate par: {e.Message}");
            return Program.ExitFailure;
        }
    }

    /// <summary>The sheet for a run's configuration, or null when its scene file is not on this machine.</summary>
    public static JsonObject? TryBuild(JsonObject configuration)
    {
        var file = (string?)configuration["scene"]?["file"];
        if (file == null || !File.Exists(file)) return null;
        var temp = Path.Combine(Path.GetTempPath(), $"coin-pusher-par-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(temp);
            // Each key of sceneValues says which value in the scene is meant, and the number
            // stored beside it replaces the one ParseKey returns.
            var values = configuration["sceneValues"] is JsonObject sv
                ? sv.Select(kv => SceneValue.ParseKey(kv.Key, "sceneValues") with { Value = (double)kv.Value! }).ToList() : [];
            // Changed values go into a scene written under temp, so the user's own scene file
            // stays as it is; with no changes that file is loaded directly.
            var scene = values.Count > 0 ? SceneValue.WriteScene(file, values, temp) : file;
            var whatIf = configuration["whatIf"] is JsonObject w ? WhatIf.FromJson(w) : null;
            // Passing temp on keeps Build from deleting the folder, which the finally block below
            // does once the scene has been read.
            return Build(scene, whatIf, temp);
        }
        catch (Exception e) when (e is FormatException or SceneFileException or IOException)
        {
            return null;
        }
        finally
        {
            SimulationRunner.TryDelete(temp);
        }
    }

    /// <summary>
    /// Throws FormatException when the scene has no GameController with a GameManagerScript, no
    /// Droprate, or lacks an expected weight field. Missing beasts or targets are no error: they
    /// just get no row.
    /// </summary>
    public static JsonObject Build(string sceneFile, WhatIf? whatIf, string? dataFolder = null)
    {
        var temp = dataFolder ?? Path.Combine(Path.GetTempPath(), $"coin-pusher-par-{Environment.ProcessId}-{Guid.NewGuid():N}");
        var scene = GameHost.Create(new GameHostOptions { DataFolder = temp, SceneFile = sceneFile, Seed = 1, LogToConsole = false, Deterministic = true });
        try
        {
            // Must run before any weight is read, or the sheet would show the scene without its
            // what-if changes.
            whatIf?.Apply(scene);
            var game = scene.FindByTag("GameController")?.GetComponent<GameManagerScript>()
                ?? throw new FormatException($"{sceneFile}: no GameController with a GameManagerScript");
            var targets = new JsonObject();
            foreach (var t in new[] { game.jy, game.jcc, game.jg, game.jql, game.jl })
                if (t?.GetComponent<JiXiangShou>() is { } b && BeastWeightField.TryGetValue(t.Tag, out var f))
                    targets[t.Tag] = Target("beast", Field<float>(b, f), JiXiangShou.MissWeight, Pay(typeof(JiXiangShou), t.Tag));
            // When the spawn point or its component is missing, the ?. chain yields three nulls
            // and the loop adds nothing.
            var yz = scene.FindByName("YYpoint")?.GetComponent<CreateYZ>();
            foreach (var t in new[] { yz?.yz1, yz?.yz2, yz?.yz3 })
                if (t?.GetComponent<YZ>() is { } c) targets[t.Tag] = Target("target", Field<float>(c, t.Tag), YZ.MissWeight, Pay(typeof(YZ), t.Tag));
            // These targets are weighed against YZ.MissWeight as well, but their coins come from
            // the Kinds table of wlCS.
            var cs = scene.FindByName("CSpoint")?.GetComponent<CreateWLCS>();
            foreach (var t in new[] { cs?.cs1, cs?.cs2, cs?.cs3, cs?.cs4, cs?.cs5 })
                if (t?.GetComponent<wlCS>() is { } c) targets[t.Tag] = Target("target", Field<float>(c, t.Tag), YZ.MissWeight, Pay(typeof(wlCS), t.Tag));

            var drop = scene.FindByName("Droprate")?.GetComponent<Droprate>() ?? throw new FormatException($"{sceneFile}: no Droprate");
            // The table is built once at the start with the multiplier of that moment; later bets leave it.
            float bl = drop.BL;
            // Goes in step with items below: the weight field at index i belongs to the drop item
            // at index i, so the two lists must change together.
            string[] names = ["JN", "JTD", "JT", "JYB", "Red", "Yellow", "Blue", "Coin", "Dubblo"];
            var items = new[] { drop.DropItem1, drop.DropItem2, drop.DropItem3, drop.DropItem4, drop.DropItem5, drop.DropItem6, drop.DropItem7, drop.DropItem8, drop.DropItem9 };
            // The tenth weight, 10, has no item and stands for no drop. It is not multiplied by
            // bl, so a larger bl makes an empty drop rarer: nine weights that sum to 9 leave it 10
            // of 19 at bl 1, but 10 of 100 at bl 10.
            var weights = names.Select(n => Field<float>(drop, n) * bl).Append(10f).ToArray();
            double total = 0;
            foreach (var w in weights) total += w;
            var rows = new JsonArray();
            double ev = 0;
            for (int i = 0; i < weights.Length; i++)
            {
                var item = i < items.Length ? items[i] : null;
                // A coin's point value is tried first, then a prize's; an item with neither
                // component, or no item at all, is worth 0.
                var value = item == null ? 0 : item.GetComponent<CoinStandardScript>()?.GetPointValue() ?? item.GetComponent<PrizeBasicScript>()?.GetPointValue() ?? 0;
                var p = weights[i] / total;
                // Sums the unrounded products; rounding happens only on output. A chance of 0.3
                // for an item worth 5 adds 1.5 coins.
                ev += p * value;
                rows.Add(new JsonObject
                {
                    ["item"] = item?.Name ?? "nothing",
                    ["tag"] = item?.Tag,
                    ["weight"] = Math.Round(weights[i], 6),
                    ["chance"] = Math.Round(p, 6),
                    ["coinsIfScored"] = value,
                });
            }
            var god = new JsonObject
            {
                ["items"] = rows,
                ["coinsPerHitIfScored"] = Math.Round(ev, 6),
                ["perCoinSpent"] = PerCoin(ev),
            };
            return new JsonObject
            {
                ["scene"] = Path.GetFullPath(sceneFile),
                ["whatIf"] = whatIf?.Caption,
                ["targets"] = targets,
                ["god"] = god,
                ["note"] = "exact from the weights: a hit's expected coins, and per coin spent at each price; a drop pays only if it reaches the scoring zone",
            };
        }
        finally
        {
            // The log is closed before the folder is deleted. A folder handed in by the caller is
            // left for the caller to remove.
            scene.Log.Dispose();
            if (dataFolder == null) SimulationRunner.TryDelete(temp);
        }
    }

    /// <summary>
    /// The expected coins are the same at each bet, so the value per coin falls in proportion: 6
    /// coins a hit give 6 at x1, 2 at x3, 1.2 at x5 and 0.6 at x10.
    /// </summary>
    private static JsonObject PerCoin(double ev)
    {
        var o = new JsonObject();
        foreach (var b in Bets) o["x" + b] = Math.Round(ev / b, 6);
        return o;
    }

    /// <summary>
    /// The bet multiplies the catch weight but not the miss weight, so the chance grows more slowly
    /// than the price. With weight 2, miss 8 and 50 coins, x1 gives 2/10, or 10 coins a hit; x10
    /// gives 20/28, about 35.71 a hit but only 3.57 per coin spent.
    /// </summary>
    private static JsonObject Target(string family, float weight, float miss, int coins)
    {
        var byBet = new JsonObject();
        foreach (var b in Bets)
        {
            var w = weight * (float)b;
            var p = w / (double)(w + miss);
            byBet["x" + b] = new JsonObject
            {
                ["catchChance"] = Math.Round(p, 6),
                ["coinsPerHit"] = Math.Round(p * coins, 6),
                ["perCoinSpent"] = Math.Round(p * coins / b, 6),
            };
        }
        return new JsonObject { ["family"] = family, ["catchWeight"] = weight, ["missWeight"] = miss, ["coins"] = coins, ["byBet"] = byBet };
    }

    /// <summary>
    /// Reads a field by name, private ones included, so renaming a weight field breaks this at run
    /// time and not at compile time. The cast unboxes, so T must be the field's exact type: a
    /// double field read as float would throw.
    /// </summary>
    private static T Field<T>(object component, string name) =>
        (T)(component.GetType().GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)?.GetValue(component)
            ?? throw new FormatException($"{component.GetType().Name} has no field {name}"));

    /// <summary>The coins a caught kind pays, from the component's own table.</summary>
    private static int Pay(Type component, string tag)
    {
        // Unlike Field, this does not throw when something is missing: no Kinds table, an unknown
        // tag or no int property Coins each give 0 coins.
        var kinds = component.GetField("Kinds", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)?.GetValue(null) as System.Collections.IDictionary;
        var pay = kinds?[tag];
        return pay?.GetType().GetProperty("Coins")?.GetValue(pay) is int c ? c : 0;
    }

    /// <summary>
    /// Works only from the JSON that Build returns. The casts to double below need those entries
    /// stored as doubles, and percentages are made here from chances between 0 and 1.
    /// </summary>
    public static string Markdown(JsonObject par)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("# PAR sheet: exact expected values from the weights");
        if (par["whatIf"] is JsonValue w) sb.AppendLine($"\n**{w}**");
        sb.AppendLine();
        sb.AppendLine("| target | catch weight | miss weight | coins | " + string.Join(" | ", Bets.Select(b => $"x{b}: chance, coins per hit, per coin spent")) + " |");
        sb.AppendLine("|---|---|---|---|" + string.Concat(Bets.Select(_ => "---|")));
        foreach (var kv in (JsonObject)par["targets"]!)
        {
            var t = (JsonObject)kv.Value!;
            sb.Append(string.Format(inv, "| {0} | {1} | {2} | {3} |", kv.Key, t["catchWeight"], t["missWeight"], t["coins"]));
            foreach (var b in Bets)
            {
                var e = t["byBet"]!["x" + b]!;
                sb.Append(string.Format(inv, " {0:0.00} %, {1:0.###}, {2:0.###} |", 100 * (double)e["catchChance"]!, (double)e["coinsPerHit"]!, (double)e["perCoinSpent"]!));
            }
            sb.AppendLine();
        }
        var god = (JsonObject)par["god"]!;
        sb.AppendLine();
        sb.AppendLine("| god of wealth: drop | weight | chance | coins if scored |");
        sb.AppendLine("|---|---|---|---|");
        // The row for no drop has a null tag, which prints as empty brackets.
        foreach (var r in (JsonArray)god["items"]!)
            sb.AppendLine(string.Format(inv, "| {0} ({1}) | {2} | {3:0.000} % | {4} |", r!["item"], r["tag"], r["weight"], 100 * (double)r["chance"]!, r["coinsIfScored"]));
        sb.AppendLine();
        sb.AppendLine(string.Format(inv, "A hit on the god of wealth is worth {0:0.###} coins if its drop scores, the same at every bet: per coin spent {1}.",
            (double)god["coinsPerHitIfScored"]!, string.Join(", ", ((JsonObject)god["perCoinSpent"]!).Select(kv => $"{kv.Key} {kv.Value}"))));
        return sb.ToString();
    }
}
