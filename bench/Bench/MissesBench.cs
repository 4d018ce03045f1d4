using System.Globalization;
using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Bench;

/// <summary>
/// Where the cannon's misses end: the game's own scene, headless, with the god of wealth and every
/// target out of the way, a few shots at each stick position of a grid over the stick's square
/// (clamped to its disc, as the joystick is), each lucky coin followed to its end. A sound cabinet
/// keeps every miss: it lands on the board (or in the tray or a gutter) and is gone at five seconds.
/// Shots at price 1 (the smallest lucky coin; every price flies the same way).
/// Usage: misses [--grid N (5)] [--shots K (4)] [--seed S] [--map]
/// </summary>
public static class MissesBench
{
    public static int Run(string[] args)
    {
        var grid = 5;
        var shots = 4;
        const int price = 1;
        var seed = 1;
        var map = false;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--grid") grid = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--shots") shots = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed") seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--map") map = true;
            else { Console.Error.WriteLine("usage: misses [--grid N] [--shots K] [--seed S] [--map]"); return 2; }
        }
        if (grid < 2 || shots < 1 || grid * grid * shots > 290) { Console.Error.WriteLine("misses: --grid ≥ 2, --shots ≥ 1, at most 290 shots in all (past 300 energy a beast comes)"); return 2; }
        var dir = Directory.CreateTempSubdirectory("cp-bench-misses-").FullName;
        try
        {
            var scene = GameHost.Create(new GameHostOptions { DataFolder = dir, Seed = seed, LogToConsole = true, Deterministic = true });
            var game = scene.FindByTag("GameController")!.GetComponent<GameManagerScript>()!;
            game.startingCoin = 1_000_000;
            scene.Frame(1 / 60f);
            // Nothing to hit: the god of wealth and the targets' spawners leave; beasts come only past 300 energy.
            foreach (var name in (string[])["CaiShen", "YYpoint", "CSpoint"]) scene.FindByName(name)!.ActiveSelf = false;
            var hand = scene.AllObjects().Select(o => o.GetComponent<MoveHand>()).First(h => h != null)!;
            var stats = LuckyCoinStats.For(scene);
            var ends = new List<LuckyCoinStats.FlightEnd>();
            stats.FlightEnded += ends.Add;
            for (var i = 0; i < 60; i++) scene.Frame(1 / 60f);

            var total = new SortedDictionary<string, int>(StringComparer.Ordinal);
            var seconds = new List<double>();
            Console.WriteLine($"misses: {grid}×{grid} stick positions, {shots} shots each at price {price}, god of wealth and targets out; where each lucky coin ended");
            Console.WriteLine("   stick x  stick y  board  tray  gutter  lost  (lost: where, seconds after firing)");
            for (var iy = grid - 1; iy >= 0; iy--)
            {
                for (var ix = 0; ix < grid; ix++)
                {
                    var v = new Vector2(-1f + 2f * ix / (grid - 1), -1f + 2f * iy / (grid - 1));
                    if (v.Length() > 1f) v = Vector2.Normalize(v);
                    hand.Owner.LocalRotation = MoveHand.AimFor(v);
                    ends.Clear();
                    var fired = stats.Fired;
                    while (stats.Fired - fired < shots)
                    {
                        scene.Input.SetButton(GameManagerScript.FireButton, true);
                        scene.Frame(1 / 60f);
                    }
                    scene.Input.SetButton(GameManagerScript.FireButton, false);
                    for (var f = 0; f < 6 * 60 && stats.InFlight > 0; f++) scene.Frame(1 / 60f);
                    var row = new SortedDictionary<string, int>(StringComparer.Ordinal);
                    var lostAt = new List<string>();
                    foreach (var e in ends)
                    {
                        var where = Place(e);
                        row[where] = row.GetValueOrDefault(where) + 1;
                        total[where] = total.GetValueOrDefault(where) + 1;
                        if (where == "lost")
                        {
                            seconds.Add(e.Seconds);
                            lostAt.Add($"{e.Where} {e.Seconds:0.0}s");
                        }
                        if (map) Console.WriteLine($"      {e.Outcome} {e.Where} at ({e.Position.X:0.0}, {e.Position.Y:0.0}, {e.Position.Z:0.0}) landed {e.Landed} after {e.Seconds:0.00} s");
                    }
                    Console.WriteLine($"   {v.X,7:0.00}  {v.Y,7:0.00}  {row.GetValueOrDefault("board"),5}  {row.GetValueOrDefault("tray"),4}  {row.GetValueOrDefault("gutter"),6}  {row.GetValueOrDefault("lost"),4}  {string.Join(", ", lostAt)}");
                }
            }
            var all = total.Values.Sum();
            Console.WriteLine($"  all {all} shots: " + string.Join(", ", total.Select(kv => $"{kv.Key} {kv.Value}")) +
                              (seconds.Count > 0 ? $"; lost after {seconds.Min():0.0}–{seconds.Max():0.0} s" : "") +
                              $"; landed on the board {stats.Landed}; hits {stats.HitByFamily.Values.Sum()}; errors {scene.Log.ErrorCount}");
            scene.Log.Dispose();
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>board: gone at five seconds on the board; tray: in the scoring tray; gutter: taken by a side gutter; lost: out of the cabinet or under everything.</summary>
    private static string Place(LuckyCoinStats.FlightEnd e) => e.Outcome switch
    {
        "hit" => "hit",
        "lost" when e.Where is "LossLeft" or "LossRight" => "gutter",
        "lost" => "lost",
        _ => e.Position.X < -5f ? "tray" : "board",
    };
}
