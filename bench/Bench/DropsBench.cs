using System.Globalization;
using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Bench;

/// <summary>
/// Where the god of wealth's drops go: the game's own scene, headless and reproducible, the stand-in
/// player on the cannon with a rich wallet, every drop item followed from where it was made to where
/// it ended (scored, a gutter, the catch-all under everything) and, for one that ended under
/// everything, where it was when it first left the cabinet's footprint and how long after it was made.
/// A sound cabinet puts every drop on the board. Usage: drops [minutes (10)] [--seed S] [--wallet COINS] [--scene FILE]
/// </summary>
public static class DropsBench
{
    public static int Run(string[] args)
    {
        var minutes = 10.0;
        var seed = 1;
        var wallet = 20_000;
        string? sceneFile = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seed") seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--scene") sceneFile = args[++i];
            else if (args[i] == "--wallet") wallet = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else minutes = double.Parse(args[i], CultureInfo.InvariantCulture);
        }
        var dir = Directory.CreateTempSubdirectory("cp-bench-drops-").FullName;
        try
        {
            var scene = GameHost.Create(new GameHostOptions { DataFolder = dir, Seed = seed, LogToConsole = true, Deterministic = true, SceneFile = sceneFile });
            var game = scene.FindByTag("GameController")!.GetComponent<GameManagerScript>()!;
            game.startingCoin = wallet;
            scene.AddSystemFirst(new Autoplay(seed) { Strategy = AutoplayStrategy.Cannon });
            var floor = scene.FindByPath("Board/Floor")!.GetComponent<BoxCollider>()!.Bounds;
            var follow = new Dictionary<SceneObject, (Vector3 Made, double At, Vector3 Last, Vector3? Out, double OutAt)>();
            var ends = new SortedDictionary<string, int>(StringComparer.Ordinal);
            var bad = new List<string>();
            ZoneLosses.For(scene).PieceLost += (zone, piece) =>
            {
                if (!follow.Remove(piece, out var f)) return;
                ends[zone.Name] = ends.GetValueOrDefault(zone.Name) + 1;
                if (zone.Name == "LossBottom")
                    bad.Add($"{piece.Tag} made at {F(f.Made)} t {f.At:0.0}: left the footprint at {(f.Out is { } o ? F(o) : "-")} {f.OutAt - f.At:0.00} s after");
            };
            var seen = new List<SceneObject>();
            var frames = (int)(minutes * 3600);
            for (var i = 0; i < frames; i++)
            {
                scene.Frame(1 / 60f);
                seen.Clear();
                foreach (var o in scene.AllObjects())
                    if (!o.IsTemplate && !o.IsRemoved && o.GetComponent<DroppedByGod>() != null) seen.Add(o);
                foreach (var o in seen)
                {
                    var p = o.Position;
                    if (!follow.TryGetValue(o, out var f)) f = (p, scene.Time.Now, p, null, 0);
                    var outside = p.X < floor.Min.X - 3.7f || p.X > floor.Max.X + 0.6f || MathF.Abs(p.Z) > 7.15f;
                    if (outside && f.Out == null) f = f with { Out = p, OutAt = scene.Time.Now };
                    follow[o] = f with { Last = p };
                }
                foreach (var o in follow.Keys.Where(k => k.IsRemoved).ToList())
                {
                    ends["scored or gone"] = ends.GetValueOrDefault("scored or gone") + 1;
                    follow.Remove(o);
                }
            }
            var made = CannonStats.For(scene).DroppedByTag.Values.Sum();
            Console.WriteLine($"drops: {minutes} min of cannon play, seed {seed}, wallet {wallet}: {made} drop items made; ended: {string.Join(", ", ends.Select(kv => $"{kv.Key} {kv.Value}"))}; still on the board {follow.Count}; errors {scene.Log.ErrorCount}");
            foreach (var b in bad) Console.WriteLine("  " + b);
            scene.Log.Dispose();
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static string F(Vector3 p) => $"({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})";
}
