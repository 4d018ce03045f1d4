using System.Diagnostics;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Bench;

/// <summary>
/// A long headless autoplay run of the game's own scene that follows every coin and prize: where
/// each one left the board's height (through the floor, off the front, the sides or the back) and
/// which zone took it. A sound board loses nothing through the floor and nothing off the front
/// that misses the tray. Usage: soak [hours, default 0.5] [--seed N] [--report-every MINUTES] [--trace] [--one-thread] [--wallet COINS] [--as-window]
/// (--wallet: the first game's starting coins, so a rich player keeps the cannon busy all along;
/// --as-window: each frame's last physics step runs in the background and ends after the frame, as the window runs it).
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
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seed") seed = int.Parse(args[++i]);
            else if (args[i] == "--trace") trace = true;
            else if (args[i] == "--one-thread") oneThread = true;
            else if (args[i] == "--as-window") asWindow = true;
            else if (args[i] == "--wallet") wallet = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--report-every") every = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else hours = double.Parse(args[i], System.Globalization.CultureInfo.InvariantCulture);
        }
        var dir = Directory.CreateTempSubdirectory("cp-soak-").FullName;
        try
        {
            var scene = GameHost.Create(new GameHostOptions { DataFolder = dir, Seed = seed, LogToConsole = true });
            if (wallet is { } coins) scene.FindByTag("GameController")!.GetComponent<GameManagerScript>()!.startingCoin = coins;
            var soak = new PieceFollower(scene);
            if (trace) soak.Trace = Console.WriteLine;
            // On a busy shared machine the solver's worker threads mostly wait for cores: one thread goes further.
            if (oneThread) scene.Physics.MultiThreadOverride = false;
            scene.AddSystemFirst(new Autoplay(seed));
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
                    Console.WriteLine($"soak: {scene.Time.Now / 60:0} min of game time, {sw.Elapsed.TotalMinutes:0.0} min wall, {frames} frames: {soak.Summary()}");
                    nextReport += every * 60;
                }
            }
            scene.NotifyQuit();
            var cannon = CannonStats.For(scene);
            var beastHits = cannon.HitsByTag.Where(kv => GameKinds.Table.Beasts.Any(b => b.Tag == kv.Key)).Sum(kv => kv.Value);
            Console.WriteLine($"soak done: {hours} h of game time, seed {seed}: {soak.Summary()}; cannon: {cannon.Shots} shots, {cannon.BeastsSummoned.Values.Sum()} beasts summoned, {beastHits} lucky-coin hits on beasts; {scene.Log.ErrorCount} errors logged");
            return soak.Leaks == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
