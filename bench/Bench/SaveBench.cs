/*
 * Measures how long a board takes to save and to load, then times the single steps to show where
 * the time goes. Run owns a temporary folder and passes it to Measure, which fills one started
 * board, saves it there and has LoadOnce read that file into a fresh board each time. The folder
 * is what links the two halves, so a save must have succeeded before the first load. Time, Median
 * and Report turn the runs into figures, and the medians of save and load decide the exit code.
 */
using System.Diagnostics;
using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Bench;

/// <summary>
/// Saving and loading a full board: the save (gather, encode, atomic replace) and the load (read,
/// decode, copy every piece into the scene with its physics body). Args: [pieces=2000] [runs=40].
/// </summary>
public static class SaveBench
{
    /// <summary>
    /// MakeBoard registers a template for each of these tags, and Measure looks templates up by the
    /// same tags; a tag missing there would make the lookup fail.
    /// </summary>
    private static readonly string[] s_coinTags = ["CoinStandard", "CoinWall", "CoinShower", "CoinJoker"];
    private static readonly string[] s_prizeTags = ["PrizeIngot", "PrizeLantern"];

    private sealed class Board
    {
        public required Scene Scene;
        public required GameManagerScript Game;
        public required SaveManagerScript Save;
    }

    /// <summary>
    /// The arguments go by position. Text that is not a number throws a FormatException, which
    /// Program turns into one line and exit code 2.
    /// </summary>
    public static int Run(string[] args)
    {
        var pieces = args.Length > 0 ? int.Parse(args[0]) : 2000;
        var runs = args.Length > 1 ? int.Parse(args[1]) : 40;
        var dir = Path.Combine(Path.GetTempPath(), "coinpusher-savebench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            return Measure(dir, pieces, runs);
        }
        finally
        {
            // Runs when Measure throws as well, so a failed load does not leave the folder behind.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Returns 0 when both medians are within their aims, else 1, so a script can use the bench as
    /// a check.
    /// </summary>
    private static int Measure(string dir, int pieces, int runs)
    {
        var board = MakeBoard(dir, started: true);
        // The fixed seed gives the same mix of pieces and places on each run.
        var random = new Random(7);
        // One piece in ten is a prize and they come last: 2000 pieces are 1800 coins, then 200
        // prizes. Below ten pieces there are none.
        var prizes = pieces / 10;
        for (var i = 0; i < pieces; i++)
        {
            var tag = i < pieces - prizes ? s_coinTags[random.Next(s_coinTags.Length)] : s_prizeTags[random.Next(s_prizeTags.Length)];
            // Spreads the pieces over the floor's 10 by 14 area, up to 3 high. No frame is run
            // afterwards, so they stay where they are put and each save sees the same board.
            var at = new Vector3(random.NextSingle() * 10f - 5f, random.NextSingle() * 3f, random.NextSingle() * 14f - 7f);
            board.Scene.Copy(board.Scene.FindTemplate(tag)!, at, Quaternion.Identity);
        }
        board.Game.SetPlayerActualCoins(-3, true);
        board.Game.SetplayerXp(123456, true);
        board.Game.SetPlayerZQ(98765.5f, true);

        // Save: gather the pieces, encode, write a temporary file, flush it to disk, rename.
        // Warm up until the hot paths run fully compiled code.
        for (var i = 0; i < 40; i++) board.Save.SaveAllData();
        // The runtime compiles hot methods again in the background; the pause gives it time to
        // finish before timing starts.
        Thread.Sleep(300);
        var save = Time(runs, () => board.Save.SaveAllData());
        var path = board.Save.SavePath;
        var size = new FileInfo(path).Length;

        // Load into a fresh scene each time: read, decode, make every copy.
        for (var i = 0; i < 20; i++) LoadOnce(dir);
        Thread.Sleep(300);
        var load = new double[runs];
        for (var i = 0; i < runs; i++) load[i] = LoadOnce(dir);

        // The format alone, for reference.
        var bytes = File.ReadAllBytes(path);
        var contents = SaveFileFormat.Read(bytes);
        // Encoding and decoding work in memory and are short, so they get five times the runs: 200
        // for the default 40.
        var encode = Time(runs * 5, () => SaveFileFormat.Write(contents));
        var decode = Time(runs * 5, () => SaveFileFormat.Read(bytes));
        // Writes the same bytes back over the save, so the file's content does not change.
        var write = Time(runs, () => AtomicFile.Write(path, bytes));
        // Collected once, outside the timed action, so the next figure holds only the making of
        // texts.
        var positions = board.Game.FindAllCoinsOnTheGround().Concat(board.Game.FindAllPrizesOnTheGround()).Select(o => o.Position).ToArray();
        var format = Time(runs, () => { foreach (var p in positions) VectorText.Format(p); });
        var gather = Time(runs, () => { board.Game.FindAllCoinsOnTheGround(); board.Game.FindAllPrizesOnTheGround(); });
        var copies = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            // Each run copies into a new board, so earlier copies do not slow later ones. The
            // board and the template lookups are done before the watch starts, and only the coins
            // in the save are copied, not the prizes.
            var b = MakeBoard(dir);
            var templates = contents.CoinTags.Select(t => b.Scene.FindTemplate(t)!).ToArray();
            var sw = Stopwatch.StartNew();
            foreach (var t in templates) b.Scene.Copy(t, Vector3.Zero, Quaternion.Identity);
            copies[i] = sw.Elapsed.TotalMilliseconds;
        }

        Console.WriteLine($"save bench: {pieces} pieces ({pieces - prizes} coins, {prizes} prizes), file {size} bytes, {runs} runs");
        Report("save (file + settings)", save, 5.0);
        Report("load (with copies)", load, 20.0);
        Report("encode only", encode, null);
        Report("decode only", decode, null);
        Report("atomic write only", write, null);
        Report("position texts only", format, null);
        Report("finding the pieces only", gather, null);
        Report("coin copies only", copies, null);
        // The limits repeat the aims given to Report above and must be changed together with them.
        // A save median of 4.2 ms with a load median of 21 ms is over aim.
        var ok = Median(save) <= 5.0 && Median(load) <= 20.0;
        Console.WriteLine(ok ? "within aims" : "OVER AIM");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Builds the board and collects its garbage before the watch starts, so neither is charged to
    /// the load.
    /// </summary>
    private static double LoadOnce(string dir)
    {
        var b = MakeBoard(dir);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var sw = Stopwatch.StartNew();
        b.Save.LoadAllCoinsAndPrizesOnGround();
        var ms = sw.Elapsed.TotalMilliseconds;
        // A failed load may stop early and look fast, so it ends the bench instead of counting as
        // a time.
        if (b.Save.LastLoadFailure != null) throw new InvalidOperationException("load failed: " + b.Save.LastLoadFailure);
        return ms;
    }

    /// <summary>
    /// Returns the milliseconds of each run in the order they ran; sorting is left to the callers.
    /// </summary>
    private static double[] Time(int runs, Action action)
    {
        var t = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            action();
            t[i] = sw.Elapsed.TotalMilliseconds;
        }
        return t;
    }

    /// <summary>
    /// Sorts a copy, so the caller's array keeps its order. An even count takes the upper of the
    /// two middle values: index 20 of 40. At least one time is needed.
    /// </summary>
    private static double Median(double[] t)
    {
        var s = t.Order().ToArray();
        return s[s.Length / 2];
    }

    private static void Report(string what, double[] t, double? aim)
    {
        var s = t.Order().ToArray();
        // The nearest rank: 40 times give ceil(38) - 1 = index 37, and a single time gives index
        // 0.
        var p95 = s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * 0.95) - 1)];
        var aimText = aim is double a ? $"  (aim ≤ {a} ms)" : "";
        Console.WriteLine($"  {what,-24} median {Median(t),7:0.000} ms  p95 {p95,7:0.000} ms  max {s[^1],7:0.000} ms{aimText}");
    }

    /// <summary>
    /// The game object with its catalogues, the save component, a floor and a pusher, and the piece templates;
    /// started: one frame played (so it saves), else a returning player's board before its first frame.
    /// </summary>
    private static Board MakeBoard(string dir, bool started = false)
    {
        var log = new GameLog(Console.Error);
        var settings = new StoredSettings(log);
        if (!started) settings.SetInt(GameManagerScript.FirstPlayKey, 1);
        var scene = new Scene(new SceneServices { Log = log, Random = new GameRandom(1), Settings = settings, DataFolder = dir });

        foreach (var tag in s_coinTags)
        {
            var t = new SceneObject(tag) { Tag = tag };
            t.AddComponent(new CylinderCollider());
            t.AddComponent(new RigidBody());
            t.AddComponent<AudioPlayer>();
            scene.AddTemplate(t);
        }
        foreach (var tag in s_prizeTags)
        {
            var t = new SceneObject(tag) { Tag = tag };
            t.AddComponent(new BoxCollider { size = new Vector3(1f, 0.5f, 0.6f) });
            t.AddComponent(new RigidBody());
            t.AddComponent<AudioPlayer>();
            scene.AddTemplate(t);
        }

        var controller = new SceneObject("GameController") { Tag = "GameController" };
        var coins = controller.AddComponent<CoinsManagerScript>();
        // Looks the templates up by tag, so both template loops must have run before this.
        coins.coinS = s_coinTags.Select(t => new Coin(t, scene.FindTemplate(t), 1f)).ToArray();
        var prizes = controller.AddComponent<PrizesManagerScript>();
        prizes.prizeS = s_prizeTags.Select(t => new Prize(t, scene.FindTemplate(t), 1f)).ToArray();
        var game = controller.AddComponent<GameManagerScript>();
        var save = controller.AddComponent<SaveManagerScript>();

        var ground = new SceneObject("Floor");
        ground.AddComponent(new BoxCollider { size = new Vector3(10f, 0.5f, 14f) });
        var pusher = new SceneObject("Pusher") { LocalPosition = new Vector3(0f, 0.5f, -6f) };
        pusher.AddComponent(new BoxCollider { size = new Vector3(10f, 1f, 2f) });
        pusher.AddComponent(new RigidBody { isKinematic = true });
        pusher.AddComponent<PusherScript>();
        var pusherMaxDist = new SceneObject("PusherMaxDist") { LocalPosition = new Vector3(0f, 0.5f, -3f) };
        var ui = new SceneObject("Canvas");
        // The references are set before the objects enter the scene, so they are in place for any
        // hook that runs from loading onwards.
        game.ground = ground;
        game.pusher = pusher;
        game.coinText = ui.AddComponent<TextLabel>();
        game.ZQtext = new SceneObject("Money").AddComponent<TextLabel>();
        game.nengliang = ui.AddComponent<Slider>();

        scene.BeginLoad();
        scene.Add(controller);
        scene.Add(ground);
        scene.Add(pusher);
        scene.Add(pusherMaxDist);
        scene.Add(ui);
        scene.EndLoad();
        // The board to save has played a frame (the game saves only once its start hook has run);
        // the boards to load into are a returning player's before their first frame, as a launch is.
        if (started) scene.Frame(1f / 60f);
        return new Board { Scene = scene, Game = game, Save = save };
    }
}
