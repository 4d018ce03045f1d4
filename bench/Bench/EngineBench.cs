/*
 * Times whole scene frames under a synthetic load without physics bodies or a window. Run fills a
 * scene with Spinner objects, whose hook runs per frame, and Mover objects, whose Legs routine is
 * resumed by the scene. It then steps the scene through a warm-up and a measured stretch, and
 * prints median, p99 and bytes allocated per frame.
 */
using System.Collections;
using System.Diagnostics;
using CoinPusher.Engine;

namespace CoinPusher.Bench;

/// <summary>Frame cost of the engine core: many objects with frame hooks and many running timed routines.</summary>
public static class EngineBench
{
    private sealed class Spinner : Component
    {
        public float angle;
        protected internal override void OnFrame() => angle += Scene.Time.FrameTime * 10f;
    }

    private sealed class Mover : Component
    {
        public float progress;
        private static readonly WaitSeconds s_pause = new(0.5f); // reused: a wait starts when yielded

        /// <summary>
        /// An endless routine: about 180 frames of 1/60 s raise progress from 0 to 1 over three
        /// seconds, then it waits half a second and starts again. Both kinds of yield, next frame
        /// and timed wait, are thus exercised.
        /// </summary>
        public IEnumerator Legs()
        {
            while (true)
            {
                progress = 0;
                while (progress < 1)
                {
                    progress += Scene.Time.FrameTime / 3f;
                    yield return null;
                }
                yield return s_pause;
            }
        }
    }

    public static int Run(string[] args)
    {
        // Arguments are positional, objects first and then routines; text that is not a number
        // throws.
        var objects = args.Length > 0 ? int.Parse(args[0]) : 5000;
        var routines = args.Length > 1 ? int.Parse(args[1]) : 1000;
        var scene = new Scene(new SceneServices { Log = new GameLog(Console.Error), Random = new GameRandom(1), DataFolder = Path.GetTempPath() });
        for (var i = 0; i < objects; i++)
        {
            var o = new SceneObject("o" + i) { Tag = i % 2 == 0 ? "A" : "B" };
            o.AddComponent(new Spinner());
            scene.Add(o);
        }
        var movers = new List<Mover>();
        for (var i = 0; i < routines; i++)
        {
            var m = new Mover();
            scene.Add(new SceneObject("m" + i)).AddComponent(m);
            movers.Add(m);
        }
        scene.Frame(1 / 60f);
        foreach (var m in movers) m.StartRoutine(m.Legs());

        // Warm up, then measure.
        for (var i = 0; i < 600; i++) scene.Frame(1 / 60f);
        const int frames = 3000;
        var times = new double[frames];
        GC.Collect();
        // Read after the times array and stopwatch exist, so they are not counted. The figure
        // covers this thread's allocations alone.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            scene.Frame(1 / 60f);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Sorting makes the percentiles plain lookups: of 3000 times, index 1500 is the median and
        // 2970 the p99.
        Array.Sort(times);
        Console.WriteLine($"engine: {objects} objects with frame hooks, {scene.Routines.Count} running routines, {frames} frames");
        Console.WriteLine($"  frame median {times[frames / 2]:0.000} ms, p99 {times[(int)(frames * 0.99)]:0.000} ms");
        Console.WriteLine($"  allocated {allocated / (double)frames:0.#} bytes per frame in steady state");
        return 0;
    }
}
