/*
 * Times the same coin-pushing board in the engine's physics layer and in plain Jitter2 worlds, and
 * prints times, allocations and resting quality side by side. Run turns the arguments into static
 * settings, warms up the code, then calls RunEngine and RunBare for each coin count and thread
 * mode. Both take the board from Layout, BoardBoxes and CoinStart and the pusher's path from
 * PusherZ, and go through the same phases: settle, measured pushing, rest. Summarise turns the
 * samples into a Result, from which Run prints the table and the ratios. Layout writes the static
 * board size that the other helpers read, so it must come first in a run, and runs cannot overlap.
 */
using System.Diagnostics;
using System.Numerics;
using CoinPusher.Engine;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CoinPusher.Bench;

/// <summary>
/// A board with rails, a kinematic pusher moving 3 s per leg and N thin coins piled on it, stepped
/// through the engine's physics layer, through bare Jitter2 with the same settings ("bare"), and through bare
/// Jitter2 with the settings the game had before bodies rested one by one ("reference": 120 Hz, 2 substeps,
/// iterations 6/4, auxiliary contact points on, piles sleeping as the library does), so every gain is a ratio
/// measured in the same run on the same board.
/// Usage: physics [--n 100,300,1000,3000] [--seconds 12] [--settle 4] [--deep] [--only 1|default] [--profile]
///   [--iterations s,r] [--substeps n] [--aux on|off] [--persistent-threads] [--threads n] (the last five change both worlds)
///   [--direct on|off] (the engine layer's own search for parallel coins' contacts; default on)
///   [--multi-min a,b,...] (the engine run once for each: awake bodies from which a step runs on the worker pool)
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// The two coin sizes shape the colliders and also enter Penetration, so both worlds and the
    /// check must go on using the same ones.
    /// </summary>
    private const float CoinRadius = 0.5f, CoinHeight = 0.12f, Gravity = -35f;
    /// <summary>
    /// The floor's top is at y = 0 and its underside at minus this value, which is also the height
    /// below which a coin counts as lost.
    /// </summary>
    private const float FloorThickness = 0.5f;
    private const float PusherDepth = 4f, PusherHeight = 0.6f, PusherTravel = 2f, LegSeconds = 3f;

    // The board grows with the coin count so the pile starts at most MaxLayers deep, as on a real
    // machine; --deep keeps the 8 × 8 board of 100 coins and stacks every count on it.
    private const int MaxLayers = 2;
    private static bool _deep;
    /// <summary>
    /// Rewritten by Layout for every run. The board sizes below are worked out from these at each
    /// read, so they follow at once.
    /// </summary>
    private static int _perRow = 8, _rows = 8;
    /// <summary>
    /// Eight coins per row give 8 × 1.1 / 2 + 0.6 = 5, a board 10 wide between the rails; eight
    /// rows give a depth of 8 × 1.2 + 2.4 = 12.
    /// </summary>
    private static float BoardHalfWidth => _perRow * 1.1f / 2 + 0.6f;
    private static float BoardBack => -BoardDepth / 2;
    private static float BoardFront => BoardDepth / 2;
    private static float BoardDepth => _rows * 1.2f + 2.4f;
    /// <summary>
    /// The pusher's rear at the start of its travel, 1 behind the board's back edge: -7 on a board
    /// 12 deep.
    /// </summary>
    private static float PusherBackZ => BoardBack - 1f;

    private static void Layout(int n)
    {
        // The board stays at 64 places whatever the count, so 1000 coins stack up in 16 layers.
        if (_deep) { _perRow = _rows = 8; return; }
        // The places needed in one layer, rounded up and at least 64: 1000 coins in two layers
        // need 500.
        var cells = Math.Max(64, (n + MaxLayers - 1) / MaxLayers);
        // Balances the 1.1 spacing across against the 1.2 along, so the grid comes out nearly
        // square. For 500 places, √(500 × 1.2 / 1.1) ≈ 23.4 gives 24 per row, and 21 rows hold
        // 504.
        _perRow = Math.Max(8, (int)MathF.Ceiling(MathF.Sqrt(cells * 1.2f / 1.1f)));
        _rows = Math.Max(8, (cells + _perRow - 1) / _perRow);
    }
    /// <summary>
    /// A frame is two physics steps. The bare loop makes them itself and the byte figures divide by
    /// frames × 2, so the two lengths must change together.
    /// </summary>
    private const float Frame = 1f / 60f, Step = 1f / 120f, RestSeconds = 10f;

    private static bool _profile;
    /// <summary>
    /// false forces one thread; null lets the number of awake bodies decide, step by step.
    /// </summary>
    private static bool?[] _modes = { false, null };

    // Overrides for trying settings without a rebuild; applied to both worlds alike.
    private static (int, int)? _iterations;
    /// <summary>
    /// Null in these overrides means the option was not given and the world keeps the value it was
    /// created with.
    /// </summary>
    private static bool? _aux, _persistentThreads;
    private static int? _substeps;
    private static bool _direct = true;
    private static int[] _multiMins = [PhysicsSettings.MultiThreadMinBodies];

    /// <summary>
    /// RunEngine calls this for its world and RunBare for the "bare" one. The "reference" world is
    /// left out, so it stays a fixed yardstick whatever options are tried.
    /// </summary>
    private static void ApplyOverrides(World w)
    {
        if (_iterations is { } it) w.SolverIterations = it;
        if (_aux is { } aux) w.EnableAuxiliaryContactPoints = aux;
        if (_substeps is { } sub) w.SubstepCount = sub;
        if (_persistentThreads is { } p) w.ThreadModel = p ? World.ThreadModelType.Persistent : World.ThreadModelType.Regular;
    }

    /// <summary>
    /// Enum.GetNames sorts by value, so a stage's number is also its index here as long as the
    /// values run from 0 without gaps.
    /// </summary>
    private static readonly string[] StageNames = Enum.GetNames<World.Timings>();

    /// <summary>Per-stage library time and contact counts over the measured steps (with --profile).</summary>
    private sealed class Profile
    {
        /// <summary>
        /// Sums over all measured steps, one slot per stage. In the engine run the physics layer
        /// gets this very array to write to; in the bare run the loop adds to it.
        /// </summary>
        public readonly double[] Stages = new double[(int)World.Timings.Last + 1];
        /// <summary>
        /// Sums of one sample per frame, taken after both steps. Steps therefore counts samples,
        /// and Describe divides by it to get averages.
        /// </summary>
        public long Contacts, Awake, Steps;
        public double LibraryMs;

        public void Sample(World w)
        {
            Contacts += w.RawData.ActiveContacts.Length;
            Awake += w.RigidBodies.ActiveCount;
            Steps++;
        }

        public string Describe(double frameMs, int frames)
        {
            var parts = new List<string>();
            // Stages that take 0.005 ms a frame or less are left out, as they would show as next
            // to nothing with two decimals. Last only marks the end of the stages and is not read.
            for (var i = 0; i < (int)World.Timings.Last; i++)
                if (Stages[i] / frames > 0.005) parts.Add($"{StageNames[i]} {Stages[i] / frames:F2}");
            return $"    per frame: library {LibraryMs / frames:F2} ms of {frameMs:F2} ms total; " + string.Join(", ", parts) +
                   $"; active contacts {(double)Contacts / Math.Max(1, Steps):F0}, awake {(double)Awake / Math.Max(1, Steps):F0}";
        }
    }

    /// <summary>
    /// Layer is more than a label: Run finds the results to compare by the texts "engine", "bare"
    /// and "reference".
    /// </summary>
    private sealed record Result(string Layer, string Threads, int Coins, double MedianMs, double P99Ms,
        double BytesPerStepMain, double BytesPerStepAll, int Sleeping, float DeepestPenetration, int Lost);

    /// <summary>
    /// Returns 0 after a full run and 2 for an argument it does not know. An option without its
    /// value also ends there, because its case asks for a following argument. A value that is not a
    /// number throws from Parse.
    /// </summary>
    public static int Run(string[] args)
    {
        var counts = new[] { 100, 300, 1000, 3000 };
        var seconds = 12f;
        var settle = 4f;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--n" when i + 1 < args.Length:
                    counts = args[++i].Split(',').Select(int.Parse).ToArray();
                    break;
                case "--seconds" when i + 1 < args.Length:
                    seconds = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case "--only" when i + 1 < args.Length:
                    // Any word other than "default" selects the single-threaded mode.
                    _modes = args[++i] == "default" ? new bool?[] { null } : new bool?[] { false };
                    break;
                case "--deep":
                    _deep = true;
                    break;
                case "--profile":
                    _profile = true;
                    break;
                case "--iterations" when i + 1 < args.Length:
                    // Takes solver iterations first and relaxation iterations second, as in "6,4";
                    // both must be given.
                    var it = args[++i].Split(',').Select(int.Parse).ToArray();
                    _iterations = (it[0], it[1]);
                    break;
                case "--aux" when i + 1 < args.Length:
                    // Only "on" switches this on, while --direct below is switched off only by
                    // "off".
                    _aux = args[++i] == "on";
                    break;
                case "--direct" when i + 1 < args.Length:
                    _direct = args[++i] != "off";
                    break;
                case "--multi-min" when i + 1 < args.Length:
                    _multiMins = args[++i].Split(',').Select(int.Parse).ToArray();
                    break;
                case "--substeps" when i + 1 < args.Length:
                    _substeps = int.Parse(args[++i]);
                    break;
                case "--persistent-threads":
                    _persistentThreads = true;
                    break;
                case "--threads" when i + 1 < args.Length:
                    // Takes effect at once on the pool that the whole process shares, so the
                    // heading printed after the parsing shows the new number.
                    Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(int.Parse(args[++i]));
                    break;
                case "--settle" when i + 1 < args.Length:
                    settle = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"physics bench: unknown argument '{args[i]}' (use --n, --seconds, --settle, --deep, --only, --profile, --iterations, --substeps, --aux, --direct, --persistent-threads, --threads, --multi-min)");
                    return 2;
            }
        }
        Console.WriteLine($"physics bench: {Environment.ProcessorCount} cores, worker threads {Jitter2.Parallelization.ThreadPool.Instance.ThreadCount}, " +
                          $"{seconds} s pushing after {settle} s settling, 120 Hz × 2 substeps");
        // Warm-up: let the JIT settle on both paths before anything is measured, the engine's worker-pool
        // path included (100 coins alone stay under the pool threshold).
        RunEngine(100, null, 1f, 0.5f);
        // With a threshold of 1, a single awake body is enough to send a step to the pool.
        RunEngine(1000, null, 2f, 1f, multiMin: 1);
        RunBare(100, null, 1f, 0.5f);
        var results = new List<Result>();
        foreach (var n in counts)
        {
            foreach (var multi in _modes)
            {
                // Only the engine run is repeated for each threshold; the plain worlds ignore
                // --multi-min. With the defaults, each count and mode gives three results, so the
                // four counts and two modes make 24.
                foreach (var min in _multiMins)
                {
                    results.Add(RunEngine(n, multi, seconds, settle, min));
                    Print(results[^1]);
                }
                results.Add(RunBare(n, multi, seconds, settle));
                Print(results[^1]);
                results.Add(RunBare(n, multi, seconds, settle, reference: true));
                Print(results[^1]);
            }
        }
        Console.WriteLine();
        Console.WriteLine("| coins | threads | layer | median ms/frame | p99 ms/frame | B/step main | B/step all | asleep at rest | deepest floor penetration | lost |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in results)
            Console.WriteLine($"| {r.Coins} | {r.Threads} | {r.Layer} | {r.MedianMs:F2} | {r.P99Ms:F2} | {r.BytesPerStepMain:F0} | {r.BytesPerStepAll:F0} | {r.Sleeping}/{r.Coins} | {r.DeepestPenetration:F4} | {r.Lost} |");
        foreach (var g in results.GroupBy(r => (r.Coins, r.Threads)))
        {
            // The engine's label may carry its threshold, hence the match on its beginning. With
            // several --multi-min values the first one given is compared.
            var ours = g.First(r => r.Layer.StartsWith("engine", StringComparison.Ordinal));
            var bare = g.First(r => r.Layer == "bare");
            var reference = g.First(r => r.Layer == "reference");
            // If the engine takes 12 ms and the bare world 10 ms, the layer adds (12 / 10 - 1) ×
            // 100 = 20 %. For engine / reference, a value under 1 means the engine is quicker.
            Console.WriteLine($"{g.Key.Coins} coins, {g.Key.Threads}: engine layer adds {(ours.MedianMs / bare.MedianMs - 1) * 100:F1} % to the median of bare Jitter2 with its settings; " +
                              $"engine / reference: median {ours.MedianMs / reference.MedianMs:F2}, p99 {ours.P99Ms / reference.P99Ms:F2}");
        }
        return 0;
    }

    private static void Print(Result r) =>
        Console.WriteLine($"{r.Coins,5} coins {r.Threads,-7} {r.Layer,-6}: median {r.MedianMs:F2} ms, p99 {r.P99Ms:F2} ms, " +
                          $"{r.BytesPerStepMain:F0} B/step (main), {r.BytesPerStepAll:F0} B/step (all), asleep {r.Sleeping}/{r.Coins}, " +
                          $"deepest {r.DeepestPenetration:F4}, lost {r.Lost}");

    /// <summary>Where coin i starts: layers of a grid in front of the pusher, a little jitter so the pile is loose.</summary>
    private static (Vector3 Pos, Quaternion Rot) CoinStart(int i, Random rng)
    {
        // Over the whole board, the pusher's top included, as on a real machine.
        int perRow = _perRow, rows = _rows;
        // On an 8 × 8 board coin 70 is in layer 1 with k = 6: first row, seventh place.
        var layer = i / (perRow * rows);
        var k = i % (perRow * rows);
        // Each coin draws four numbers in a fixed order: x, z, yaw and tilt. Both worlds seed with
        // 7 and ask for the coins from 0 upwards, so they start from the same pile; another draw
        // in between would shift every later coin.
        var x = -BoardHalfWidth + 0.65f + (k % perRow) * 1.1f + rng.NextSingle() * 0.2f;
        var z = BoardBack + 0.6f + (k / perRow) * 1.2f + rng.NextSingle() * 0.2f;
        // The pusher's front starts at PusherBackZ + PusherDepth. The extra 0.6 is a coin's radius
        // and a little more, so a coin that would overhang that edge also starts at the height of
        // the pusher's top.
        var y = (z < PusherBackZ + PusherDepth + 0.6f ? PusherHeight : 0f) + 0.1f + layer * 0.16f;
        return (new Vector3(x, y, z), Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6f, (rng.NextSingle() - 0.5f) * 0.2f, 0));
    }

    /// <summary>
    /// Gives the z of the pusher's centre at time t, moving at constant speed forwards on even legs
    /// and backwards on odd ones. At t = 4, leg is 1 and f a third, so s is two thirds and the
    /// pusher is 1.33 ahead of its rear position. It is back there every 6 s, while a 3 s run ends
    /// at the front.
    /// </summary>
    private static float PusherZ(double t)
    {
        var leg = (int)(t / LegSeconds);
        var f = (float)(t / LegSeconds - leg);
        var s = (leg & 1) == 0 ? f : 1 - f;
        return PusherBackZ + PusherDepth / 2 + s * PusherTravel;
    }

    private static IEnumerable<(Vector3 Centre, Vector3 Size)> BoardBoxes()
    {
        var depth = BoardFront - BoardBack;
        var midZ = (BoardFront + BoardBack) / 2;
        // Half a thickness down, so that the top face is exactly at y = 0, the level Penetration
        // measures from.
        yield return (new Vector3(0, -FloorThickness / 2, midZ), new Vector3(BoardHalfWidth * 2 + 1, FloorThickness, depth)); // floor
        // Centred a quarter outside the board and half a unit thick, so the inner face stands at
        // the board's half width.
        yield return (new Vector3(-BoardHalfWidth - 0.25f, 5f, midZ), new Vector3(0.5f, 10, depth)); // rails
        yield return (new Vector3(BoardHalfWidth + 0.25f, 5f, midZ), new Vector3(0.5f, 10, depth));
        yield return (new Vector3(0, 5f, BoardFront + 0.25f), new Vector3(BoardHalfWidth * 2 + 1, 10, 0.5f)); // front wall keeps N fixed
        // No back wall: the pusher reaches past the board's back edge, so nothing gets behind it.
    }

    // ------------------------------------------------------------------ through the engine

    private static Result RunEngine(int n, bool? multi, float seconds, float settle, int multiMin = PhysicsSettings.MultiThreadMinBodies)
    {
        // Must come before anything that reads the board's size, including the pusher's first
        // position.
        Layout(n);
        var scene = new Scene(new SceneServices { Log = new GameLog(TextWriter.Null), DataFolder = Path.GetTempPath() });
        scene.Physics.Gravity = new Vector3(0, Gravity, 0);
        // Here false pins the steps to one thread and null hands the choice to
        // MultiThreadMinBodies.
        scene.Physics.MultiThreadOverride = multi == false ? false : null;
        scene.Physics.MultiThreadMinBodies = multiMin;
        scene.Physics.DirectCoinContacts = _direct;
        ApplyOverrides(scene.Physics.JitterWorld);
        var shared = new PhysicsMaterial { dynamicFriction = 0.3f, frictionCombine = CombineMode.Minimum, bounceCombine = CombineMode.Minimum };
        scene.BeginLoad();
        foreach (var (c, s) in BoardBoxes())
        {
            var o = new SceneObject("board") { LocalPosition = c };
            var box = o.AddComponent<BoxCollider>();
            box.size = s;
            box.material = shared;
            scene.Add(o);
        }
        // Set 0.05 into the floor, so there is no gap under it for a coin to be pushed into. Its
        // top is therefore at 0.55.
        var pusher = new SceneObject("pusher") { LocalPosition = new Vector3(0, PusherHeight / 2 - 0.05f, PusherZ(0)) };
        var pbox = pusher.AddComponent<BoxCollider>();
        // The 0.02 leaves a gap of 0.01 to each rail, so the pusher does not rub along them.
        pbox.size = new Vector3(BoardHalfWidth * 2 - 0.02f, PusherHeight, PusherDepth);
        pbox.material = shared;
        pusher.AddComponent<Engine.RigidBody>().isKinematic = true;
        scene.Add(pusher);
        var coinMaterial = new PhysicsMaterial { dynamicFriction = 0.3f };
        // The seed must equal the one in RunBare, or the two worlds would measure different piles.
        var rng = new Random(7);
        var coins = new List<SceneObject>(n);
        var bodies = new List<Engine.RigidBody>(n);
        for (var i = 0; i < n; i++)
        {
            var (p, r) = CoinStart(i, rng);
            var o = new SceneObject("coin") { LocalPosition = p, LocalRotation = r };
            var cyl = o.AddComponent<CylinderCollider>();
            cyl.radius = CoinRadius;
            cyl.height = CoinHeight;
            cyl.material = coinMaterial; // the bare run's 0.3 everywhere
            bodies.Add(o.AddComponent<Engine.RigidBody>());
            scene.Add(o);
            coins.Add(o);
        }
        scene.EndLoad();

        for (var t = 0f; t < settle; t += Frame) scene.Frame(Frame);

        var frames = (int)(seconds / Frame);
        // Allocated before the byte counters are read, so the array does not appear in the bytes
        // per step.
        var times = new double[frames];
        var deepest = 0f;
        var t0 = 0.0;
        // The first counter covers this thread alone and the second the whole process, so the gap
        // between them shows what other threads allocate.
        var mainBefore = GC.GetAllocatedBytesForCurrentThread();
        var allBefore = GC.GetTotalAllocatedBytes(true);
        var sw = new Stopwatch();
        var profile = _profile ? new Profile() : null;
        if (profile != null) scene.Physics.LibraryStageSums = profile.Stages;
        // The tick counter already holds the settling steps, so its value is kept here and
        // subtracted at the end.
        var libraryBefore = scene.Physics.LibraryStepTicks;
        double total = 0;
        var odd = 0;
        for (var f = 0; f < frames; f++)
        {
            t0 += Frame;
            // The pusher is placed where it should be at the end of the frame, before the
            // stopwatch starts.
            pusher.Position = new Vector3(0, PusherHeight / 2 - 0.05f, PusherZ(t0));
            var steps0 = scene.Physics.StepCount;
            sw.Restart();
            scene.Frame(Frame);
            times[f] = sw.Elapsed.TotalMilliseconds;
            // The bytes per step assume two steps in each frame; this counts the frames where that
            // did not hold, and the profile line reports it.
            if (scene.Physics.StepCount - steps0 != 2) odd++;
            total += times[f];
            profile?.Sample(scene.Physics.JitterWorld);
        }
        // Both counters are read before the profile text is built, so its strings are not counted.
        var mainBytes = GC.GetAllocatedBytesForCurrentThread() - mainBefore;
        var allBytes = GC.GetTotalAllocatedBytes(true) - allBefore;
        if (profile != null)
        {
            scene.Physics.LibraryStageSums = null;
            profile.LibraryMs = (scene.Physics.LibraryStepTicks - libraryBefore) * 1000.0 / Stopwatch.Frequency;
            Console.WriteLine(profile.Describe(total / frames, frames) + $"; frames without exactly two steps: {odd}");
        }
        // Depth is looked at twice, here straight after the pushing and again after the rest, and
        // the larger value is kept. What happens between is not sampled.
        foreach (var c in coins) deepest = MathF.Max(deepest, Penetration(c.Position, c.Up));

        // Stop the pusher at its back end and let the board come to rest.
        for (var t = 0f; t < RestSeconds; t += Frame) scene.Frame(Frame);
        var sleeping = bodies.Count(b => b.IsSleeping);
        // Counts coins under the floor's underside but still between the rails and in front of the
        // back edge, so those that went through the floor and not those that fell off behind.
        var lost = coins.Count(c => c.Position.Y < -FloorThickness && MathF.Abs(c.Position.X) < BoardHalfWidth && c.Position.Z > BoardBack);
        foreach (var c in coins) deepest = MathF.Max(deepest, Penetration(c.Position, c.Up));
        // A threshold other than the usual one goes into the label, so that several --multi-min
        // runs can be told apart in the table.
        return Summarise(multi != false && multiMin != PhysicsSettings.MultiThreadMinBodies ? $"engine (pool from {multiMin} awake)" : "engine", multi, n, times, mainBytes, allBytes, frames * 2, sleeping, deepest, lost);
    }

    // ------------------------------------------------------------------ bare Jitter2

    private static Result RunBare(int n, bool? multi, float seconds, float settle, bool reference = false)
    {
        Layout(n);
        // "bare": the layer's own settings, so the comparison is of the code and not of the tuning;
        // "reference": the settings of the game before per-body rest, fixed here for good.
        var world = reference
            ? new World { SubstepCount = 2, SolverIterations = (6, 4), CcdIterations = 2, EnableAuxiliaryContactPoints = true, Gravity = new JVector(0, Gravity, 0) }
            : new World
            {
                SubstepCount = PhysicsSettings.Substeps,
                SolverIterations = (PhysicsSettings.SolverIterations, PhysicsSettings.RelaxationIterations),
                CcdIterations = PhysicsSettings.CcdIterations,
                EnableAuxiliaryContactPoints = PhysicsSettings.AuxiliaryContactPoints,
                Gravity = new JVector(0, Gravity, 0),
            };
        // Comes before any body is created, so the whole run has one set of settings.
        if (!reference) ApplyOverrides(world);
        foreach (var (c, s) in BoardBoxes())
        {
            var b = world.CreateRigidBody();
            b.Position = c;
            b.AddShape(new BoxShape(s), MassInertiaUpdateMode.Preserve);
            b.MotionType = MotionType.Static;
            b.Friction = 0.3f;
        }
        var pusher = world.CreateRigidBody();
        pusher.Position = new Vector3(0, PusherHeight / 2 - 0.05f, PusherZ(0));
        pusher.AddShape(new BoxShape(new Vector3(BoardHalfWidth * 2 - 0.02f, PusherHeight, PusherDepth)), MassInertiaUpdateMode.Preserve);
        pusher.MotionType = MotionType.Kinematic;
        pusher.AffectedByGravity = false;
        pusher.Friction = 0.3f;
        var rng = new Random(7);
        var coins = new List<JBody>(n);
        for (var i = 0; i < n; i++)
        {
            var (p, r) = CoinStart(i, rng);
            var b = world.CreateRigidBody();
            b.Position = p;
            b.Orientation = r;
            b.AddShape(new CylinderShape(CoinHeight, CoinRadius), MassInertiaUpdateMode.Preserve);
            // The shape was added with Preserve, which leaves the mass alone; this call then works
            // out the inertia for a mass of 1 from the attached shape, so the shape has to be
            // there first.
            b.SetMassInertia(1f);
            b.Friction = 0.3f;
            b.DeactivationTime = reference ? TimeSpan.FromSeconds(0.5) : PhysicsSettings.SleepTime;
            b.DeactivationThreshold = reference ? (0.3f, 0.3f) : (PhysicsSettings.SleepAngularSpeed, PhysicsSettings.SleepLinearSpeed);
            // The loss for one step of 1/120 s, about 0.00043. Over 120 steps, (1 - damping)^120
            // comes to 0.95, so 5 % goes in a second.
            var damping = 1 - MathF.Pow(0.95f, Step);
            b.Damping = (damping, damping);
            coins.Add(b);
        }
        // Asked before every step, so the choice follows the number of awake bodies as the pile
        // comes to rest. The threshold is the one from PhysicsSettings.
        bool Multi() => multi ?? world.RigidBodies.ActiveCount >= PhysicsSettings.MultiThreadMinBodies;
        // Switches continuous collision detection for each awake coin: on above one speed, off
        // below another. Both tests compare squares, which spares a square root per coin.
        void Ccd()
        {
            foreach (var b in coins)
            {
                if (!b.IsActive) continue;
                var v2 = ((Vector3)b.Velocity).LengthSquared();
                if (!b.EnableCcd && v2 > PhysicsSettings.CcdOnSpeed * PhysicsSettings.CcdOnSpeed) b.EnableCcd = true;
                else if (b.EnableCcd && v2 < PhysicsSettings.CcdOffSpeed * PhysicsSettings.CcdOffSpeed) b.EnableCcd = false;
            }
        }

        // The pusher has no velocity yet, so the pile settles against a body at rest.
        for (var t = 0f; t < settle; t += Step) { Ccd(); world.Step(Step, Multi()); }

        var frames = (int)(seconds / Frame);
        var times = new double[frames];
        var t0 = 0.0;
        var mainBefore = GC.GetAllocatedBytesForCurrentThread();
        var allBefore = GC.GetTotalAllocatedBytes(true);
        var sw = new Stopwatch();
        var profile = _profile ? new Profile() : null;
        double total = 0;
        for (var f = 0; f < frames; f++)
        {
            sw.Restart();
            for (var s = 0; s < 2; s++)
            {
                t0 += Step;
                var target = PusherZ(t0);
                // The velocity that brings the pusher to its target within this step. It starts
                // from the actual position, so rounding errors do not add up. On a forward leg it
                // is about 2 / 3 units a second.
                var v = (target - pusher.Position.Z) / Step;
                pusher.Velocity = new JVector(0, 0, v);
                // A pusher that has gone to sleep is woken as soon as it has to move.
                if (v != 0 && !pusher.IsActive) pusher.SetActivationState(true);
                Ccd();
                // Measures the library's step apart from the frame time, which also holds the
                // pusher and Ccd work.
                var l0 = Stopwatch.GetTimestamp();
                world.Step(Step, Multi());
                if (profile != null)
                {
                    profile.LibraryMs += Stopwatch.GetElapsedTime(l0).TotalMilliseconds;
                    var dt = world.DebugTimings;
                    // The timings are those of the step just made, so they are added after each
                    // one. The loop stops at the shorter of the two arrays.
                    for (var i = 0; i < profile.Stages.Length && i < dt.Length; i++) profile.Stages[i] += dt[i];
                }
            }
            times[f] = sw.Elapsed.TotalMilliseconds;
            total += times[f];
            profile?.Sample(world);
        }
        var mainBytes = GC.GetAllocatedBytesForCurrentThread() - mainBefore;
        var allBytes = GC.GetTotalAllocatedBytes(true) - allBefore;
        if (profile != null) Console.WriteLine(profile.Describe(total / frames, frames));
        // A kinematic body keeps the velocity it was given, so without this the pusher would
        // travel on through the rest phase.
        pusher.Velocity = JVector.Zero;
        var deepest = 0f;
        // Turns the y axis by the coin's orientation to get the cylinder's axis, which the engine
        // run reads from Up.
        foreach (var c in coins) deepest = MathF.Max(deepest, Penetration(c.Position, Vector3.Transform(Vector3.UnitY, c.Orientation)));
        for (var t = 0f; t < RestSeconds; t += Step) { Ccd(); world.Step(Step, Multi()); }
        var sleeping = coins.Count(b => !b.IsActive);
        var lost = coins.Count(b => b.Position.Y < -FloorThickness && MathF.Abs(b.Position.X) < BoardHalfWidth && b.Position.Z > BoardBack);
        foreach (var c in coins) deepest = MathF.Max(deepest, Penetration(c.Position, Vector3.Transform(Vector3.UnitY, c.Orientation)));
        // The world's data must not be touched after this, so the coins are read before it.
        world.Dispose();
        return Summarise(reference ? "reference" : "bare", multi, n, times, mainBytes, allBytes, frames * 2, sleeping, deepest, lost);
    }

    /// <summary>How far below the floor's top a coin's lowest point is (0 when above).</summary>
    private static float Penetration(Vector3 centre, Vector3 up)
    {
        // The lowest point of a tilted coin lies half its thickness × cos plus its radius × sin
        // under the centre: 0.06 lying flat, 0.5 on edge. A flat coin centred at y = 0.05 reaches
        // down to -0.01, which gives 0.01. Min and Max keep rounding from putting a negative
        // number under the root.
        var cos = MathF.Min(1, MathF.Abs(up.Y));
        var lowest = centre.Y - (CoinHeight / 2 * cos + CoinRadius * MathF.Sqrt(MathF.Max(0, 1 - cos * cos)));
        // Without this a coin that fell through would set the deepest value by its fall.
        if (centre.Y < -FloorThickness) return 0; // lost, counted apart
        return MathF.Max(0, -lowest);
    }

    /// <summary>
    /// Needs at least one measured frame, since the median is read from the array by index.
    /// </summary>
    private static Result Summarise(string layer, bool? multi, int n, double[] times, long mainBytes, long allBytes, int steps,
        int sleeping, float deepest, int lost)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        // With 720 frames the median is entry 360, the upper of the two middle ones, and p99 is
        // entry 712, since 712.8 is cut down.
        var median = sorted[sorted.Length / 2];
        var p99 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
        return new Result(layer, multi == false ? "1 thread" : "default", n, median, p99,
            (double)mainBytes / steps, (double)allBytes / steps, sleeping, deepest, lost);
    }
}
