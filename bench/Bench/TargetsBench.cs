/*
 * Six runs, each on a fresh board, alternate between targets off and on; the results are kept and
 * printed together once the last run ends. Build makes every board the same way: a scene in its
 * own temporary folder, a large wallet, a filled playfield and a Gunner system that acts at the
 * start of each frame. The measuring methods and the screenshot code then only advance that scene
 * and read from it. Gunner's two switches, Fire and KeepFull, are how the screenshot code stops it
 * from disturbing a posed scene. Disposing the Board closes the log and removes the folder, so
 * each one is held in a using.
 */
using System.Diagnostics;
using System.Numerics;
using CoinPusher.Desktop.Window;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Bench;

/// <summary>
/// The game's own scene with 400 coins and the cannon firing at price 1, side by side with and
/// without every beast and the full count of swimming targets alive (5 + 7 + 4): whole-frame
/// cost headless, frames per second in the window (run that under xvfb-run). "shots DIR" saves
/// screenshots of the beasts and targets and of catch greetings, for looking at.
/// </summary>
public static class TargetsBench
{
    /// <summary>
    /// A starting number, not one that is held: coins that leave during the run are not replaced,
    /// so the result line reports how many remain.
    /// </summary>
    private const int Coins = 400;
    // GameManagerScript's beast template fields are named after the beasts' tags.
    private static readonly string[] BeastFields = GameKinds.Table.Beasts.Select(k => k.Tag).ToArray();

    /// <summary>
    /// Only the first argument other than --window is parsed as the frame count; later ones are
    /// ignored. The count must be at least 1, because the averages need a sample.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "shots") return Shots(args.Length > 1 ? args[1] : "targets-shots");
        var window = args.Contains("--window");
        var frames = args.Where(a => a != "--window").Select(int.Parse).FirstOrDefault(window ? 600 : 1800);
        // Alternate the two boards three times so that drift in a shared machine's load hits both.
        var results = new List<(bool Targets, string Line)>();
        foreach (var targets in new[] { false, true, false, true, false, true })
            results.Add((targets, window ? Windowed(targets, frames) : Headless(targets, frames)));
        foreach (var (targets, line) in results) Console.WriteLine((targets ? "with targets   " : "without targets") + "  " + line);
        return 0;
    }

    // ---------------------------------------------------------------- the board

    private sealed class Board(Scene scene, string dir, bool targets) : IDisposable
    {
        public Scene Scene { get; } = scene;
        public string Dir { get; } = dir;
        public bool Targets { get; } = targets;
        /// <summary>
        /// The log is closed before its folder is deleted. An IOException during the delete is
        /// swallowed, so a leftover temporary folder does not end the remaining runs.
        /// </summary>
        public void Dispose()
        {
            Scene.Log.Dispose();
            try { Directory.Delete(Dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The order matters: the spawners are held back before any time passes in FillCoins, and the
    /// Gunner joins only after the coins have settled, so filling happens without shots or added
    /// targets. The last 120 frames, two seconds of game time, let firing and the target count get
    /// going before anything is measured.
    /// </summary>
    private static Board Build(bool targets)
    {
        var dir = Directory.CreateTempSubdirectory("cp-targets-").FullName;
        var scene = GameHost.Create(new GameHostOptions { DataFolder = dir, Seed = 1, LogToConsole = true });
        scene.Frame(1 / 60f);
        var game = Game(scene);
        game.SetPlayerActualCoins(10_000_000, true);
        // The spawners stay in the scene (caught targets report to them) but are kept from adding more.
        foreach (var name in new[] { "YYpoint", "CSpoint" })
            Scene.SendMessage(scene.FindByName(name)!, "csContchane", -1000);
        FillCoins(scene, Coins);
        var board = new Board(scene, dir, targets);
        scene.AddSystem(new Gunner(board));
        for (var i = 0; i < 120; i++) scene.Frame(1 / 60f);
        return board;
    }

    private static GameManagerScript Game(Scene scene) => scene.FindByTag("GameController")!.GetComponent<GameManagerScript>()!;

    /// <summary>
    /// Tops the board up to the wanted number in layers of 60, each 0.16 higher than the one
    /// before. From an empty board 400 coins make layers 0 to 6, the last dropped from 0.3 + 6 *
    /// 0.16 = 1.26. The fixed seed gives boards with and without targets the same drop positions.
    /// </summary>
    private static void FillCoins(Scene scene, int coins)
    {
        var game = Game(scene);
        var template = scene.FindTemplate(CoinsManagerScript.StandardTag)!;
        var random = new GameRandom(2);
        var have = game.FindAllCoinsOnTheGround().Length;
        for (var i = have; i < coins; i++)
        {
            var layer = (i - have) / 60;
            var p = new Vector3(random.Range(-4.4f, 0.8f), 0.3f + layer * 0.16f, random.Range(-4.4f, 4.4f));
            scene.Copy(template, p, Quaternion.CreateFromYawPitchRoll(random.Range(0f, 6.28f), 0, 0));
            // After each full layer, six frames let it fall before the next is placed above it.
            if ((i - have) % 60 == 59) for (var k = 0; k < 6; k++) scene.Frame(1 / 60f);
        }
        for (var i = 0; i < 60; i++) scene.Frame(1 / 60f);
    }

    /// <summary>Holds fire, sweeps the aim over the targets, and keeps every beast and target alive.</summary>
    private sealed class Gunner(Board board) : ISceneSystem
    {
        private readonly List<SceneObject> _found = new();
        private SceneObject? _pivot;

        /// <summary>Hold the fire button (off for screenshots of the targets at rest).</summary>
        public bool Fire { get; set; } = true;

        /// <summary>Put back any beast or target that left.</summary>
        public bool KeepFull { get; set; } = true;

        /// <summary>
        /// The button is set every frame, so a change to Fire takes effect at the next frame. The
        /// pivot is searched for until found, then kept.
        /// </summary>
        public void OnFrameBegin(Scene scene)
        {
            scene.Input.SetButton("Fire1", Fire);
            _pivot ??= scene.AllObjects().FirstOrDefault(o => o.GetComponent<MoveHand>() != null);
            if (_pivot != null)
            {
                // The stick's full range, as a player sweeping over the targets would use it.
                var t = (float)scene.Time.Now;
                // Yaw swings 28 degrees either way in about 7 seconds and tilt 16 degrees in about
                // 12, so the sweep does not simply retrace one line. Both follow game time, which
                // gives the two kinds of board the same aim at the same moment.
                var yaw = MathF.Sin(t * 0.9f) * 28f;
                var tilt = MathF.Sin(t * 0.53f) * -16f;
                _pivot.LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0f, tilt * MathF.PI / 180f);
            }
            if (board.Targets && KeepFull) TopUp(scene);
        }

        /// <summary>
        /// Runs at the start of a frame and fills the gaps: one beast per tag, then seven and four
        /// of the two target groups. Both while loops rely on Live counting a copy as soon as it is
        /// made, and on the kinds in a group having different tags, since a shared tag would be
        /// counted more than once.
        /// </summary>
        private void TopUp(Scene scene)
        {
            var game = Game(scene);
            var point = game.creatjxspoint!;
            foreach (var field in BeastFields)
            {
                // The field is looked up by the beast's tag, so a tag without a public field of
                // that name on GameManagerScript fails here.
                var template = (SceneObject)typeof(GameManagerScript).GetField(field)!.GetValue(game)!;
                if (Live(scene, template.Tag) == 0) scene.Copy(template, point);
            }
            var yz = scene.FindByName("YYpoint")!.GetComponent<CreateYZ>()!;
            SceneObject[] yzKinds = [yz.yz1!, yz.yz2!, yz.yz3!];
            // One counter serves both groups and starts again at 0 on each call. With nothing
            // alive, the first loop uses 0 to 6 (three yz1, two yz2, two yz3), and the second goes
            // on from 7, giving cs3, cs4, cs5, cs1.
            var k = 0;
            while (yzKinds.Sum(t => Live(scene, t.Tag)) < 7)
            {
                var t = yzKinds[k++ % 3];
                scene.Copy(t, t.LocalPosition, t.LocalRotation);
            }
            var cs = scene.FindByName("CSpoint")!.GetComponent<CreateWLCS>()!;
            SceneObject[] csKinds = [cs.cs1!, cs.cs2!, cs.cs3!, cs.cs4!, cs.cs5!];
            while (csKinds.Sum(t => Live(scene, t.Tag)) < 4)
                scene.Copy(csKinds[k++ % 5], cs.point!);
        }

        /// <summary>
        /// An object due for removal within 0.2 seconds no longer counts, so its replacement
        /// arrives slightly before it goes: at time 10.0, one leaving at 10.1 is ignored and one
        /// leaving at 10.5 still counts. The shared list is cleared on each call to avoid
        /// allocating in measured frames.
        /// </summary>
        private int Live(Scene scene, string tag)
        {
            _found.Clear();
            scene.FindAllByTag(tag, _found);
            var n = 0;
            foreach (var o in _found) if (scene.ScheduledRemoval(o) is not double d || d - scene.Time.Now > 0.2) n++;
            return n;
        }
    }

    // ---------------------------------------------------------------- measuring

    private static string Headless(bool targets, int frames)
    {
        using var board = Build(targets);
        var scene = board.Scene;
        var stats = TargetStats.For(scene);
        // Build has already fired for two seconds, so those hits are subtracted from the final
        // total.
        var hitsBefore = stats.HitsByTagAndBet.Values.Sum(b => b.Values.Sum());
        var frame = new double[frames];
        var rest = new double[frames];
        var sw = new Stopwatch();
        // Collects the garbage left by building the board, so that it is less likely to be paid
        // for inside a timed frame.
        GC.Collect();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            scene.Frame(1 / 60f);
            frame[i] = sw.Elapsed.TotalMilliseconds;
            // What is not the physics step: the scripts, tweens, animators, removals.
            rest[i] = frame[i] - scene.LastPhysicsTime.TotalMilliseconds;
        }
        var mean = frame.Average();
        var restMean = rest.Average();
        var hits = stats.HitsByTagAndBet.Values.Sum(b => b.Values.Sum()) - hitsBefore;
        var alive = AliveTargets(scene);
        var coins = Game(scene).FindAllCoinsOnTheGround().Length;
        // Sorting turns the arrays into percentiles: with 1800 frames the median is index 900 and
        // p99 index 1782. Afterwards the same index in the two arrays no longer means the same
        // frame.
        Array.Sort(frame);
        Array.Sort(rest);
        return $"headless {frames} frames: frame median {frame[frames / 2]:0.00} ms  p99 {frame[frames * 99 / 100]:0.00} ms  mean {mean:0.00} ms; " +
               $"without the physics step median {rest[frames / 2]:0.000} ms  p99 {rest[frames * 99 / 100]:0.000} ms  mean {restMean:0.000} ms; " +
               $"{coins} coins, {alive} beasts and targets alive at the end, {hits} target hits";
    }

    /// <summary>
    /// The clock starts after Build, so only the window's opening, frames and closing are timed. A
    /// longer run makes the opening weigh less in the rate.
    /// </summary>
    private static string Windowed(bool targets, int frames)
    {
        using var board = Build(targets);
        var sw = Stopwatch.StartNew();
        var rc = WindowedRunner.Run(board.Scene, new WindowOptions { Frames = frames, FrameTime = 1 / 60f, VSync = false, DataFolder = board.Dir });
        var secs = sw.Elapsed.TotalSeconds;
        return $"window {frames} frames: {frames / secs:0.0} frames per second (exit {rc}; includes opening the window); {AliveTargets(board.Scene)} beasts and targets alive";
    }

    /// <summary>
    /// Unlike Live, this also counts objects about to be removed, so the number can briefly exceed
    /// the full set.
    /// </summary>
    private static int AliveTargets(Scene scene) =>
        scene.AllObjects().Count(o => o.GetComponent<JiXiangShou>() != null || o.GetComponent<YZ>() != null || o.GetComponent<wlCS>() != null);

    // ---------------------------------------------------------------- looking at it

    private static int Shots(string outDir)
    {
        Directory.CreateDirectory(outDir);
        // Everything out, a moment after the beasts were summoned.
        using (var board = Build(true))
        {
            HoldFire(board.Scene);
            for (var i = 0; i < 240; i++) board.Scene.Frame(1 / 60f);
            WindowedRunner.Run(board.Scene, new WindowOptions { Frames = 30, ScreenshotPath = Path.Combine(outDir, "targets.png"), DataFolder = board.Dir });
        }
        // Each kind side by side at the height where it is seen best, to compare them.
        using (var board = Build(true))
        {
            var scene = board.Scene;
            HoldFire(scene);
            // Must be off before anything is removed, or the Gunner would put it back on the next
            // frame.
            scene.GetSystem<Gunner>()!.KeepFull = false;
            for (var i = 0; i < 2; i++) scene.Frame(1 / 60f);
            // A copied list, because the loops below remove objects from the scene while walking
            // it.
            var all = scene.AllObjects().ToList();
            var z = -6f;
            foreach (var b in all.Where(o => o.GetComponent<JiXiangShou>() != null).OrderBy(o => Array.IndexOf(BeastFields, o.Tag)))
            {
                b.Position = new Vector3(b.Position.X, 7f, z);
                z += 3f;
            }
            foreach (var o in all.Where(o => o.GetComponent<YZ>() != null || o.GetComponent<wlCS>() != null)) scene.RemoveNow(o);
            // Just two frames, so the posed beasts have little time to move from their places.
            WindowedRunner.Run(scene, new WindowOptions { Frames = 2, ScreenshotPath = Path.Combine(outDir, "beasts.png"), DataFolder = board.Dir });
        }
        using (var board = Build(true))
        {
            var scene = board.Scene;
            HoldFire(scene);
            scene.GetSystem<Gunner>()!.KeepFull = false;
            for (var i = 0; i < 2; i++) scene.Frame(1 / 60f);
            var all = scene.AllObjects().ToList();
            foreach (var o in all.Where(o => o.GetComponent<JiXiangShou>() != null)) scene.RemoveNow(o);
            var yz = all.Where(o => o.GetComponent<YZ>() != null).GroupBy(o => o.Tag).Select(g => g.First()).ToList();
            foreach (var o in all.Where(o => o.GetComponent<YZ>() != null).Except(yz)) scene.RemoveNow(o);
            for (var i = 0; i < yz.Count; i++) yz[i].Position = new Vector3(4f, 7.5f, -4f + 4f * i);
            // Only four of these are kept alive but there are five kinds, so all are removed and
            // one of each is copied in, 3 apart from z -6 to 6.
            var cs = all.Where(o => o.GetComponent<wlCS>() != null).ToList();
            foreach (var o in cs) scene.RemoveNow(o);
            var spawner = scene.FindByName("CSpoint")!.GetComponent<CreateWLCS>()!;
            SceneObject[] kinds = [spawner.cs1!, spawner.cs2!, spawner.cs3!, spawner.cs4!, spawner.cs5!];
            for (var i = 0; i < 5; i++)
            {
                var c = scene.Copy(kinds[i], spawner.point!);
                c.Position = new Vector3(c.Position.X, 4.5f, -6f + 3f * i);
            }
            WindowedRunner.Run(scene, new WindowOptions { Frames = 2, ScreenshotPath = Path.Combine(outDir, "swimmers.png"), DataFolder = board.Dir });
        }
        // Catches made together: two beasts, a "YZ" and two "CS" targets.
        using (var board = Build(true))
        {
            var scene = board.Scene;
            HoldFire(scene);
            for (var i = 0; i < 120; i++) scene.Frame(1 / 60f);
            // A bet this high makes every draw a catch.
            scene.FindByName("Droprate")!.GetComponent<Droprate>()!.BL = 1_000_000;
            var all = scene.AllObjects().ToList();
            // These three queries run only when the loops below walk them, but over the list taken
            // above, so replacements added later are not caught. All catches happen between two
            // frames, which puts their greetings on screen together.
            var beasts = all.Select(o => o.GetComponent<JiXiangShou>()).OfType<JiXiangShou>().Where(b => b.Owner.Tag is "jl" or "jcc");
            var yz = all.Select(o => o.GetComponent<YZ>()).OfType<YZ>().Take(1);
            var cs = all.Select(o => o.GetComponent<wlCS>()).OfType<wlCS>().Take(2);
            foreach (var b in beasts) b.CreatRate();
            foreach (var y in yz) y.CreatRate();
            foreach (var c in cs) c.CreatRate();
            WindowedRunner.Run(scene, new WindowOptions { Frames = 24, ScreenshotPath = Path.Combine(outDir, "greetings.png"), DataFolder = board.Dir });
        }
        return 0;
    }

    /// <summary>
    /// Works only on a scene from Build, which adds the Gunner. Shots already in the air carry on,
    /// which is why callers run some frames afterwards.
    /// </summary>
    private static void HoldFire(Scene scene) => scene.GetSystem<Gunner>()!.Fire = false;
}
