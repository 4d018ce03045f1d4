using System.Diagnostics;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Bench;

/// <summary>
/// A long headless autoplay run of the game's own scene that follows every coin and prize: where
/// each one left the board's height (through the floor, off the front, the sides or the back) and
/// which zone took it. A sound board loses nothing through the floor and nothing off the front
/// that misses the tray, and keeps every lucky coin in the cabinet. --wallet gives the fresh game that many
/// coins to start with (a rich player shoots without a break); --strategy picks what the stand-in plays.
/// Usage: soak [hours, default 0.5] [--seed N] [--report-every MINUTES] [--trace] [--one-thread]
///        [--wallet COINS] [--strategy mixed|taps|cannon] [--deterministic] [--as-window]
/// (--as-window: each frame's last physics step runs in the background and ends after the frame, as the window runs it).
/// </summary>
public static class SoakBench
{
    public static int Run(string[] args)
    {
        var hours = 0.5;
        var seed = 7;
        var every = 30.0;
        var trace = Environment.GetEnvironmentVariable("SOAK_DEBUG") != null;
        var oneThread = false;
        int? wallet = null;
        var asWindow = false;
        var strategy = AutoplayStrategy.Mixed;
        var deterministic = false;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seed") seed = int.Parse(args[++i]);
            else if (args[i] == "--trace") trace = true;
            else if (args[i] == "--one-thread") oneThread = true;
            else if (args[i] == "--as-window") asWindow = true;
            else if (args[i] == "--wallet") wallet = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--deterministic") deterministic = true;
            else if (args[i] == "--strategy")
            {
                if (!Enum.TryParse(args[++i], ignoreCase: true, out strategy)) { Console.Error.WriteLine($"soak: unknown strategy '{args[i]}' (mixed, taps, cannon)"); return 2; }
            }
            else if (args[i] == "--report-every") every = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else hours = double.Parse(args[i], System.Globalization.CultureInfo.InvariantCulture);
        }
        var dir = Directory.CreateTempSubdirectory("cp-soak-").FullName;
        try
        {
            var scene = GameHost.Create(new GameHostOptions { DataFolder = dir, Seed = seed, LogToConsole = true, Deterministic = deterministic });
            if (wallet is int coins) scene.FindByTag("GameController")!.GetComponent<GameManagerScript>()!.startingCoin = coins;
            var soak = new PieceFollower(scene);
            var lucky = LuckyCoinStats.For(scene);
            var sink = SinkWatch.For(scene);
            if (trace)
            {
                soak.Trace = Console.WriteLine;
                lucky.FlightEnded += e => { if (e.Outcome == "lost") Console.WriteLine($"lucky coin lost: {e.Where} at {e.Position}, {e.Seconds:0.00} s after firing, t {scene.Time.Now:0.00}"); };
                var pusher = scene.FindByPath("Board/Pusher");
                sink.PieceSunk += (p, at) => Console.WriteLine($"sunk below the floor: {p.Tag} at {at}, scale {p.LocalScale.X:0.##}, speed {p.GetComponent<RigidBody>()?.Velocity.Length():0.0}, pusher x {pusher?.Position.X:0.00}, big tokens {scene.CountTag("BigToken")}, t {scene.Time.Now:0.00}");
                ZoneLosses.For(scene).PieceLost += (zone, p) => { if (zone.Name == "LossBottom") Console.WriteLine($"under everything: {p.Tag}{(p.GetComponent<DroppedByGod>() != null ? " (a drop)" : "")}, t {scene.Time.Now:0.00}"); };
            }
            // On a busy shared machine the solver's worker threads mostly wait for cores: one thread goes further.
            if (oneThread) scene.Physics.MultiThreadOverride = false;
            scene.AddSystemFirst(new Autoplay(seed) { Strategy = strategy });
            var sw = Stopwatch.StartNew();
            var seconds = hours * 3600;
            var nextReport = every * 60;
            long frames = 0;
            while (scene.Time.Now < seconds)
            {
                if (asWindow)
                {
                    scene.FrameWithStepInBackground(1f / 60f);
                    scene.EndFrame();
                }
                else scene.Frame(1f / 60f);
                soak.Follow();
                frames++;
                if (scene.Time.Now >= nextReport || scene.Time.Now >= seconds)
                {
                    Console.WriteLine($"soak: {scene.Time.Now / 60:0} min of game time, {sw.Elapsed.TotalMinutes:0.0} min wall, {frames} frames: {soak.Summary()}; {Lucky(lucky)}; sunk below the floor {sink.Sunk}; {Grown(scene)}");
                    nextReport += every * 60;
                }
            }
            scene.NotifyQuit();
            var cannon = CannonStats.For(scene);
            var beastHits = cannon.HitsByTag.Where(kv => GameKinds.Table.Beasts.Any(b => b.Tag == kv.Key)).Sum(kv => kv.Value);
            Console.WriteLine($"soak done: {hours} h of game time, seed {seed}{(wallet is int w ? $", wallet {w}" : "")}, {strategy}: {soak.Summary()}; {Lucky(lucky)}; sunk below the floor {sink.Sunk}; {Grown(scene)}; cannon: {cannon.Shots} shots, {cannon.BeastsSummoned.Values.Sum()} beasts summoned, {beastHits} lucky-coin hits on beasts; {scene.Log.ErrorCount} errors logged");
            return soak.Leaks == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Coins the expander grew, by how many times over, and where the biggest lies.</summary>
    private static string Grown(Scene scene)
    {
        var game = scene.FindByTag("GameController")!.GetComponent<GameManagerScript>()!;
        var grown = game.FindAllCoinsOnTheGround().Where(c => c.LocalScale.X > 1.01f).ToList();
        if (grown.Count == 0) return "no grown coins";
        var biggest = grown.MaxBy(c => c.LocalScale.X)!;
        var byTimes = grown.GroupBy(c => (int)Math.Round(Math.Log(c.LocalScale.X) / Math.Log(1.5))).OrderBy(g => g.Key).Select(g => $"×1.5^{g.Key}: {g.Count()}");
        return $"grown coins {grown.Count} ({string.Join(", ", byTimes)}), biggest ×{biggest.LocalScale.X:0.##} at {biggest.Position}";
    }

    private static string Lucky(LuckyCoinStats s) =>
        $"lucky coins fired {s.Fired}, hit {string.Join("/", s.HitByFamily.Select(kv => $"{kv.Key} {kv.Value}"))}, landed {s.Landed}, expired {s.Expired}, lost {s.Lost}"
        + (s.LostBy.Count > 0 ? $" ({string.Join(", ", s.LostBy.Select(kv => $"{kv.Key} {kv.Value}"))})" : "");
}
