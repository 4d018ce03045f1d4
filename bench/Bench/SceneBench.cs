/*
 * Builds the real game in a temporary folder, tops its pile up to the count asked for, lets it
 * settle and then times frames. Run calls Measure once per count, each with its own scene and
 * folder, so the counts do not affect one another. Measure either times 1200 headless frames one
 * by one or, with --window, takes a single total for a windowed run and stops there.
 */
using System.Diagnostics;
using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Bench;

/// <summary>The game's own scene, headless, with a given number of coins on the board: physics and whole-frame cost.</summary>
public static class SceneBench
{
    public static int Run(string[] args)
    {
        var window = args.Contains("--window");
        // Whatever is not --window must be a whole number, and several counts are measured in
        // turn; without any, 500 and 1000 are used.
        var counts = args.Where(a => a != "--window").Select(int.Parse).ToArray();
        if (counts.Length == 0) counts = [500, 1000];
        foreach (var n in counts) Measure(n, window);
        return 0;
    }

    private static void Measure(int coins, bool window)
    {
        var dir = Directory.CreateTempSubdirectory("cp-bench-").FullName;
        try
        {
            var scene = GameHost.Create(new GameHostOptions { DataFolder = dir, Seed = 1, LogToConsole = true });
            scene.Frame(1 / 60f);
            var game = scene.FindByTag("GameController")!.GetComponent<GameManagerScript>()!;
            var template = scene.FindTemplate(CoinsManagerScript.StandardTag)!;
            var random = new GameRandom(2);
            var have = game.FindAllCoinsOnTheGround().Length;
            // Rain the rest down in layers over the floor in front of the pusher and let them settle.
            for (var i = have; i < coins; i++)
            {
                // Sixty coins to a layer: i - have = 130 is layer 2, so it starts at 0.3 + 0.32 =
                // 0.62.
                var layer = (i - have) / 60;
                var p = new Vector3(random.Range(-4.4f, 0.8f), 0.3f + layer * 0.16f, random.Range(-4.4f, 4.4f));
                scene.Copy(template, p, Quaternion.CreateFromYawPitchRoll(random.Range(0f, 6.28f), 0, 0));
                // After each full layer six frames (0.1 s) run, so it drops before the next is
                // placed. An unfinished last layer relies on the settling below.
                if ((i - have) % 60 == 59) for (var k = 0; k < 6; k++) scene.Frame(1 / 60f);
            }
            for (var i = 0; i < 60; i++) scene.Frame(1 / 60f);
            // Counted after a second of settling, since coins may have left the board; the report
            // shows it beside the number asked for.
            var onBoard = game.FindAllCoinsOnTheGround().Length;

            if (window)
            {
                // The same board drawn in the window, frames as fast as the renderer goes (no vsync).
                const int shown = 300;
                var sw0 = Stopwatch.StartNew();
                var rc = CoinPusher.Desktop.Window.WindowedRunner.Run(scene, new CoinPusher.Desktop.Window.WindowOptions
                {
                    Frames = shown, FrameTime = 1 / 60f, VSync = false, DataFolder = dir,
                });
                var secs = sw0.Elapsed.TotalSeconds;
                Console.WriteLine($"scene: {onBoard} coins, window under the present display: {shown / secs:0.0} frames per second over {shown} frames (exit {rc}; includes opening the window)");
                return;
            }

            const int frames = 1200;
            // Both arrays are made before the allocation counter is read, so they do not add to
            // the bytes per frame.
            var frame = new double[frames];
            var physics = new double[frames];
            GC.Collect();
            // Counts this thread only; memory taken by other threads does not show.
            var alloc = GC.GetAllocatedBytesForCurrentThread();
            var sw = new Stopwatch();
            for (var i = 0; i < frames; i++)
            {
                sw.Restart();
                scene.Frame(1 / 60f);
                frame[i] = sw.Elapsed.TotalMilliseconds;
                physics[i] = scene.LastPhysicsTime.TotalMilliseconds;
            }
            // Taken before the coins are counted again, so that search is not charged to the
            // frames.
            alloc = GC.GetAllocatedBytesForCurrentThread() - alloc;
            var atEnd = game.FindAllCoinsOnTheGround().Length;
            // Sorting drops the link between the arrays: a physics figure and a frame figure at
            // the same rank may come from different frames.
            Array.Sort(frame);
            Array.Sort(physics);
            Console.WriteLine($"scene: {onBoard} coins on the board at the start, {atEnd} at the end (asked {coins}), {frames} frames of 1/60 s, headless");
            // Multiplying before dividing keeps the integer arithmetic right: 1200 * 99 / 100 =
            // index 1188, with 11 slower frames above it.
            Console.WriteLine($"  physics median {physics[frames / 2]:0.00} ms  p99 {physics[frames * 99 / 100]:0.00} ms");
            Console.WriteLine($"  frame   median {frame[frames / 2]:0.00} ms  p99 {frame[frames * 99 / 100]:0.00} ms");
            Console.WriteLine($"  main-thread allocations {alloc / (double)frames:0} bytes per frame");
            scene.Log.Dispose();
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
