using System.Diagnostics;
using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Bench;

/// <summary>
/// The game's own scene, headless, with the board held at 400 coins and the cannon firing at
/// price 1 without a break (fire held, the aim sweeping across the god of wealth's box): whole
/// frame and physics median and p99 beside the same board with the cannon idle, then a long run
/// (10 minutes of game time by default) sampled every minute for live objects and managed memory.
/// Usage: cannon [--coins N] [--minutes M] [--idle-long]
/// </summary>
public static class CannonBench
{
    public static int Run(string[] args)
    {
        var coins = 400;
        var minutes = 10.0;
        var idleLong = false; // the long run with the cannon idle: what the board alone does to memory
        var probe = false;    // print the sizes of the scene's and its systems' collections at both ends
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--coins") coins = int.Parse(args[++i]);
            else if (args[i] == "--minutes") minutes = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--idle-long") idleLong = true;
            else if (args[i] == "--probe") probe = true;
            else { Console.Error.WriteLine("usage: cannon [--coins N] [--minutes M] [--idle-long]"); return 2; }
        }
        var dir = Directory.CreateTempSubdirectory("cp-bench-cannon-").FullName;
        try
        {
            var scene = GameHost.Create(new GameHostOptions { DataFolder = dir, Seed = 1, LogToConsole = true });
            var game = scene.FindByTag("GameController")!.GetComponent<GameManagerScript>()!;
            game.startingCoin = 10_000_000; // the wallet never runs dry
            scene.Frame(1 / 60f);
            var board = new Board(scene, game, coins);
            board.Fill();
            for (var i = 0; i < 120; i++) scene.Frame(1 / 60f);

            var idle = Measure(scene, board, firing: false, 1200);
            var firing = Measure(scene, board, firing: true, 1200);
            Console.WriteLine($"cannon: {coins} coins held on the board, frames of 1/60 s, headless, 1200 frames each, side by side");
            Print("idle  ", idle);
            Print("firing", firing);
            Console.WriteLine($"  firing / idle: frame median ×{firing.FrameMedian / idle.FrameMedian:0.00}, p99 ×{firing.FrameP99 / idle.FrameP99:0.00}; physics median ×{firing.PhysicsMedian / idle.PhysicsMedian:0.00}");

            // The long run: no growth of live objects or memory while the cannon fires.
            var stats = CannonStats.For(scene);
            var shots0 = stats.Shots;
            var frames = (int)(minutes * 3600);
            Console.WriteLine($"  long run{(idleLong ? " with the cannon idle" : "")}: {minutes} min of game time ({frames} frames), sampled every minute:");
            Console.WriteLine("    minute  objects  not pieces  lucky coins  coins  prizes  drop items  managed heap (MB)  shots  sunk");
            var sw = Stopwatch.StartNew();
            var heap0 = 0.0;
            var byName = new Dictionary<string, int>(StringComparer.Ordinal);
            var byName0 = new Dictionary<string, int>(StringComparer.Ordinal);
            var objects0 = 0;
            for (var i = 0; i <= frames; i++)
            {
                if (i % 3600 == 0)
                {
                    var heap = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
                    if (i == 0) heap0 = heap;
                    if (probe && (i == 0 || i == frames)) Probe(scene);
                    var drops = scene.AllObjects().Count(o => o.GetComponent<DroppedByGod>() != null);
                    var others = board.NotPieces(i == frames ? byName : null);
                    if (i == 0) objects0 = others;
                    Console.WriteLine($"    {i / 3600,6}  {scene.ObjectCount,7}  {others,10}  {scene.CountTag(LuckyCoin.CoinTag),11}  {board.Count(),5}  {board.Prizes(),6}  {drops,10}  {heap,17:0.00}  {stats.Shots - shots0,5}  {board.Sunk(),4}");
                    if (i == 0) board.NotPieces(byName0);
                    if (i == frames)
                    {
                        Console.WriteLine($"    end − start: objects that are not board pieces (nor parts of them) {others - objects0:+0;-0;0}, managed heap {heap - heap0:+0.00;-0.00;0.00} MB, {sw.Elapsed.TotalSeconds:0} s wall, errors {scene.Log.ErrorCount}");
                        foreach (var name in byName.Keys.Union(byName0.Keys).Order(StringComparer.Ordinal))
                            if (byName.GetValueOrDefault(name) != byName0.GetValueOrDefault(name))
                                Console.WriteLine($"      {name}: {byName0.GetValueOrDefault(name)} → {byName.GetValueOrDefault(name)}");
                    }
                }
                board.Step(firing: !idleLong);
                scene.Frame(1 / 60f);
            }
            scene.Log.Dispose();
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The element counts of every collection field of the scene, its physics world and its systems.</summary>
    private static void Probe(Scene scene)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        void Walk(object o, string path, int depth)
        {
            if (depth > 3 || !seen.Add(o)) return;
            foreach (var f in o.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
            {
                var v = f.GetValue(o);
                if (v == null || v is string || f.FieldType.IsValueType) continue;
                if (v is System.Collections.ICollection c) { if (c.Count > 50) Console.WriteLine($"      {path}.{f.Name}: {c.Count}"); continue; }
                var ns = v.GetType().Namespace ?? "";
                if (ns.StartsWith("CoinPusher", StringComparison.Ordinal) || ns.StartsWith("Jitter", StringComparison.Ordinal)) Walk(v, path + "." + f.Name, depth + 1);
            }
        }
        Walk(scene, "scene", 0);
    }

    private readonly record struct Figures(double FrameMedian, double FrameP99, double PhysicsMedian, double PhysicsP99, double BytesPerFrame, int Shots);

    private static void Print(string what, Figures f) =>
        Console.WriteLine($"  {what}: frame median {f.FrameMedian:0.00} ms p99 {f.FrameP99:0.00} ms; physics median {f.PhysicsMedian:0.00} ms p99 {f.PhysicsP99:0.00} ms; {f.BytesPerFrame:0} B allocated per frame; {f.Shots} shots");

    private static Figures Measure(Scene scene, Board board, bool firing, int frames)
    {
        var frame = new double[frames];
        var physics = new double[frames];
        var shots = CannonStats.For(scene).Shots;
        GC.Collect();
        var alloc = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            board.Step(firing);
            sw.Restart();
            scene.Frame(1 / 60f);
            frame[i] = sw.Elapsed.TotalMilliseconds;
            physics[i] = scene.LastPhysicsTime.TotalMilliseconds;
        }
        alloc = GC.GetAllocatedBytesForCurrentThread() - alloc;
        Array.Sort(frame);
        Array.Sort(physics);
        return new Figures(frame[frames / 2], frame[frames * 99 / 100], physics[frames / 2], physics[frames * 99 / 100],
            alloc / (double)frames, CannonStats.For(scene).Shots - shots);
    }

    /// <summary>Keeps the board at its coin count (new coins fall in over the front half, as taps would drop them) and works the cannon.</summary>
    private sealed class Board(Scene scene, GameManagerScript game, int coins)
    {
        private readonly SceneObject _template = scene.FindTemplate(CoinsManagerScript.StandardTag)!;
        private readonly GameRandom _random = new(2);
        private readonly MoveHand _hand = scene.AllObjects().Select(o => o.GetComponent<MoveHand>()).First(h => h != null)!;
        private int _frame;

        public int Count() => game.FindAllCoinsOnTheGround().Length;

        public int Prizes() => game.FindAllPrizesOnTheGround().Length;

        /// <summary>Pieces below the floor's top over the board itself: sunk through it, not gone over an edge.</summary>
        public int Sunk() => game.FindAllCoinsOnTheGround().Concat(game.FindAllPrizesOnTheGround())
            .Count(p => p.Position is { X: > -4.9f and < 8f, Y: < -0.1f } && MathF.Abs(p.Position.Z) < 4.9f);

        /// <summary>Live objects that are neither a coin or prize on the board nor a part of one; counted by name when asked.</summary>
        public int NotPieces(Dictionary<string, int>? byName)
        {
            var pieces = new HashSet<SceneObject>(game.FindAllCoinsOnTheGround().Concat(game.FindAllPrizesOnTheGround()));
            var n = 0;
            foreach (var o in scene.AllObjects())
            {
                if (o.IsTemplate || o.IsRemoved) continue;
                var p = o;
                while (p != null && !pieces.Contains(p)) p = p.Parent;
                if (p != null) continue;
                n++;
                if (byName != null) byName[o.Name] = byName.GetValueOrDefault(o.Name) + 1;
            }
            return n;
        }

        public void Fill()
        {
            var have = Count();
            for (var i = have; i < coins; i++)
            {
                var layer = (i - have) / 60;
                Drop(0.3f + layer * 0.16f);
                if ((i - have) % 60 == 59) for (var k = 0; k < 6; k++) scene.Frame(1 / 60f);
            }
        }

        private void Drop(float y)
        {
            var p = new Vector3(_random.Range(-4.4f, 0.8f), y, _random.Range(-4.4f, 4.4f));
            scene.Copy(_template, p, Quaternion.CreateFromYawPitchRoll(_random.Range(0f, 6.28f), 0, 0));
        }

        public void Step(bool firing)
        {
            _frame++;
            scene.Input.SetButton(GameManagerScript.FireButton, firing);
            // Sweep the aim across the god's box through the joystick's own event, two seconds a sweep.
            var stick = _hand.Stick;
            if (firing && stick != null && _frame % 6 == 0)
            {
                var t = _frame / 120.0 * Math.PI;
                var rect = new ScreenRect(0, 0, 200, 200);
                stick.Drag(rect.Center + new Vector2((float)(Math.Sin(t) * 0.35) * 100f, -(float)(0.3 + 0.3 * Math.Sin(t * 0.37)) * 100f), rect, 1f);
            }
            // While the board is short, coins fall in over the front half, a few every sixth of a second.
            if (_frame % 10 == 0)
                for (var n = Math.Min(6, coins - Count()); n > 0; n--) Drop(3f + n * 0.3f);
        }
    }
}
