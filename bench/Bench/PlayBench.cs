/*
 * Plays the game scene without a window at a fixed 1/60 s per frame and prints one JSON line of
 * board results and frame costs. Run parses the options, builds a scene in a temporary folder,
 * applies physics overrides, attaches an autoplayer and a ZoneCounter per loss zone, then steps
 * the frames. Frames before the warm-up mark are played but not timed; at the mark the baselines
 * are taken and the optional probes start counting. Loss counts flow back through a dictionary and
 * two static hooks that Run hands to ZoneCounter before the first frame. CountAwake,
 * AllocationSampler and the environment switches feed extra reports to standard error only.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Bench;

/// <summary>
/// The shipped game in headless autoplay for one seed: what the board did (pieces scored, lost by zone,
/// on the board, sunk below the floor, stacked, lost at the sides while the walls were up) and what a
/// frame cost (physics and whole frame, main-thread bytes, collections). One JSON line per run, so
/// several seeds run side by side as separate processes and two builds can be compared.
/// Usage: play [--seed 1] [--seconds 300] [--threads one|default] [--deterministic] [--no-track] [--warmup 30] [--direct on|off]
/// [--rest-steps n] [--rest-wake-steps n] [--wake-speeds lin,ang] [--neighbour-margin m] [--iterations s,r] [--substeps n] [--step-hz n] (physics settings to try side by side)
/// (PLAY_SINKS=1 in the environment tells each piece counted as sunk; PLAY_ALLOC=1 also lists the runtime's allocation samples by type; PLAY_PROBE=1 every
/// byte of the measured frames by the part of the frame that allocated it: system, hook, routine, physics stage.)
/// </summary>
public static class PlayBench
{
    // The shipped board: floor top at y 0, x from −5 to 8, z from −5 to 5; walls lowered at y −2.3.
    private const float FloorMinX = -5f, FloorMaxX = 8f, FloorHalfZ = 5f, SunkDepth = 0.2f, WallsDownY = -2.3f;

    /// <summary>
    /// Returns 0 after a full run, and 2 when an option is unknown or fails a check. Some checks
    /// need the built scene's own defaults, so they run inside the try block, where a return still
    /// passes through the folder clean-up.
    /// </summary>
    public static int Run(string[] args)
    {
        var seed = 1;
        var seconds = 300.0;
        var warmup = 30.0;
        bool? multi = null;
        // With tracking off the ten-a-second board scan is skipped, so onBoardMean, onBoardMax,
        // stackedMean and sunkBelowFloor all print as 0; onBoardEnd is still counted after the
        // loop.
        var track = true;
        var deterministic = false;
        var adverts = true;
        var shift = 0;
        var direct = true;
        // Null means the option was not given, and the world then keeps its own setting. The other
        // nullable options below follow the same rule.
        int? restSteps = null, substeps = null, stepHz = null;
        (float, float)? wakeSpeeds = null;
        float? neighbourMargin = null;
        int? restWakeSteps = null;
        (int, int)? iterations = null;
        for (var i = 0; i < args.Length; i++)
        {
            // The guards on the value-taking cases require a following argument, and ++i consumes
            // it. An option left last without its value, such as a trailing --seed, fails its
            // guard, drops to the default case and returns 2.
            switch (args[i])
            {
                case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seconds" when i + 1 < args.Length: seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup" when i + 1 < args.Length: warmup = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                // Only the word one forces single-threading; any other value gives null, which
                // overrides nothing.
                case "--threads" when i + 1 < args.Length: multi = args[++i] == "one" ? false : null; break;
                case "--no-track": track = false; break;
                case "--deterministic": deterministic = true; break;
                case "--no-adverts": adverts = false; break;
                case "--direct" when i + 1 < args.Length: direct = args[++i] != "off"; break;
                case "--rest-steps" when i + 1 < args.Length: restSteps = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--iterations" when i + 1 < args.Length:
                    var it = args[++i].Split(',');
                    // Needs exactly two whole numbers, at least 1 solver pass and at least 0
                    // relaxation passes: 6,4 and 6,0 are accepted, while 0,4 and 6 alone are
                    // refused. By now args[i] is the value rather than the option name, so the
                    // message quotes what was typed.
                    if (it.Length != 2 || !int.TryParse(it[0], CultureInfo.InvariantCulture, out var solve) || !int.TryParse(it[1], CultureInfo.InvariantCulture, out var relax) || solve < 1 || relax < 0)
                    {
                        Console.Error.WriteLine($"play bench: --iterations wants solver,relaxation (e.g. 6,4), not '{args[i]}'");
                        return 2;
                    }
                    iterations = (solve, relax);
                    break;
                case "--wake-speeds" when i + 1 < args.Length:
                    var ws = args[++i].Split(',');
                    // Wake speeds may equal the rest speeds but not lie below them; otherwise a
                    // body slow enough to come to rest could already count as fast enough to wake.
                    if (ws.Length != 2 || !float.TryParse(ws[0], CultureInfo.InvariantCulture, out var wl) || !float.TryParse(ws[1], CultureInfo.InvariantCulture, out var wa)
                        || wl < PhysicsSettings.RestLinearSpeed || wa < PhysicsSettings.RestAngularSpeed)
                    {
                        Console.Error.WriteLine($"play bench: --wake-speeds wants linear,angular at or above the rest speeds ({PhysicsSettings.RestLinearSpeed},{PhysicsSettings.RestAngularSpeed}), not '{args[i]}'");
                        return 2;
                    }
                    wakeSpeeds = (wl, wa);
                    break;
                case "--rest-wake-steps" when i + 1 < args.Length: restWakeSteps = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--neighbour-margin" when i + 1 < args.Length: neighbourMargin = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--substeps" when i + 1 < args.Length: substeps = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--step-hz" when i + 1 < args.Length: stepHz = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--shift" when i + 1 < args.Length: shift = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"play bench: unknown argument '{args[i]}' (use --seed, --seconds, --threads one|default, --deterministic, --no-track, --warmup, --no-adverts, --shift, --direct, --rest-steps, --rest-wake-steps, --wake-speeds, --neighbour-margin, --iterations, --substeps, --step-hz)");
                    return 2;
            }
        }
        // Each run gets its own data folder, so runs side by side share no saved state and none
        // starts from another's.
        var dir = Directory.CreateTempSubdirectory("cp-play-").FullName;
        try
        {
            using var sampler = Environment.GetEnvironmentVariable("PLAY_ALLOC") != null ? new AllocationSampler() : null;
            var scene = GameHost.Create(new GameHostOptions { DataFolder = dir, Seed = seed, LogToConsole = false });
            // Another scene first moves the library's shape numbers on, as earlier tests in one process do.
            if (shift > 0)
            {
                var other = new Scene(new SceneServices { Log = new GameLog(TextWriter.Null), DataFolder = dir });
                for (var k = 0; k < shift; k++) other.Add(new SceneObject("shift")).AddComponent<SphereCollider>();
                other.Frame(1 / 60f);
            }
            // As the headless program does: every advert offered is watched to its end, so play goes on.
            if (adverts) scene.AddSystem(new CoinPusher.Desktop.Adverts.LocalAdvertisingService(CoinPusher.Desktop.Adverts.AdvertScript.Finish, scene.Log));
            // The overrides must all be in place before the first frame, so that the whole run,
            // warm-up included, plays under one set of settings.
            scene.Physics.MultiThreadOverride = multi;
            scene.Physics.Deterministic = deterministic;
            scene.Physics.DirectCoinContacts = direct;
            if (restSteps is { } rs) scene.Physics.RestSteps = rs;
            if (wakeSpeeds is { } wsp) scene.Physics.WakeSpeeds = wsp;
            if (restWakeSteps is { } rws) scene.Physics.RestWakeSteps = rws;
            // Checked after both overrides are applied, so it compares the values in force. Giving
            // only --rest-steps can therefore fail here too, if it falls to or below the world's
            // own RestWakeSteps.
            if (scene.Physics.RestWakeSteps >= scene.Physics.RestSteps)
            {
                Console.Error.WriteLine($"play bench: --rest-wake-steps ({scene.Physics.RestWakeSteps}) must stay below --rest-steps ({scene.Physics.RestSteps}): a resting body must no longer count as moving");
                return 2;
            }
            if (neighbourMargin is { } nm) scene.Physics.NeighbourWakeMargin = nm;
            if (iterations is { } its) scene.Physics.JitterWorld.SolverIterations = its;
            if (substeps is { } sub) scene.Physics.JitterWorld.SubstepCount = sub;
            if (stepHz is { } hz)
            {
                // The frame is 1/60 s: fewer steps than frames would leave frames without physics.
                if (hz is < 60 or > 1000)
                {
                    Console.Error.WriteLine($"play bench: --step-hz wants 60 to 1000 steps per second, not {hz}");
                    return 2;
                }
                // For example, 120 gives a step of about 0.00833 s, two physics steps to each
                // frame.
                scene.Time.FixedStep = 1f / hz;
            }
            // The scene and the autoplayer take the same seed, so one number names the whole run.
            var autoplay = new Autoplay(seed);
            scene.AddSystemFirst(autoplay);
            var zones = new Dictionary<string, int>(StringComparer.Ordinal);
            var sideLossesWallsUp = 0;
            var walls = scene.FindByName("Walls");
            // All the counters write into this one dictionary instead of their own, which is what
            // lostByZone prints; zones that share a name are added together. The counter is added
            // to an object that already carries its zone script, and its OnContact relies on
            // coming after that script.
            foreach (var z in scene.FindAllByTag(CoinDestroyerScript.ZoneTag))
                z.AddComponent<ZoneCounter>().Counts = zones;
            // The walls count as up while they stand more than 0.5 above their lowered height,
            // that is above y −1.8. A scene without a Walls object always reports them as down, so
            // no side loss is counted.
            ZoneCounter.WallsUp = () => walls != null && walls.Position.Y > WallsDownY + 0.5f;
            ZoneCounter.OnSideLossWallsUp = () => sideLossesWallsUp++;
            var game = scene.FindByTag("GameController")!.GetComponent<GameManagerScript>()!;
            // Indexed by the numeric value of the library's timing enum, hence a length of the
            // last value plus one. Null leaves stage timing unrequested.
            var stages = Environment.GetEnvironmentVariable("PLAY_PROFILE") != null ? new double[(int)Jitter2.World.Timings.Last + 1] : null;
            scene.Physics.LibraryStageSums = stages;
            var probe = Environment.GetEnvironmentVariable("PLAY_PROBE") != null ? new AllocationProbe() : null;
            scene.Probe = probe;
            long contactSum = 0;
            // Eight slots, one for each entry of AwakeKindNames and in the same order; CountAwake
            // adds to them by index.
            var awakeKinds = Environment.GetEnvironmentVariable("PLAY_AWAKE") != null ? new long[8] : null;
            // PLAY_FRAMES=FILE: one line per measured frame (physics ms, awake, resting, bodies woken in it, active contacts).
            using var frameLog = Environment.GetEnvironmentVariable("PLAY_FRAMES") is { Length: > 0 } frameFile ? new StreamWriter(frameFile) : null;
            long thawsBefore = 0;
            // PLAY_SINKS=1: each piece counted as sunk, where and when.
            var traceSinks = Environment.GetEnvironmentVariable("PLAY_SINKS") != null;
            // Pieces now being followed below the floor, with the lowest height seen and the game
            // time they were first caught. It is filled only when PLAY_SINKS is set. Keys compare
            // by reference, so two pieces are never taken for one.
            var sinking = new Dictionary<SceneObject, (float Lowest, double Since)>(ReferenceEqualityComparer.Instance);

            const float dt = 1f / 60f;
            // Rounded, not truncated: the float 1/60 is slightly too large, so 300 s divides to
            // about 17999.999 and a plain cast would lose a frame from the expected 18000.
            var frames = (int)Math.Round(seconds / dt);
            // The warm-up takes at most half the run, so short runs still measure something: with
            // --seconds 40 the default 30 s is cut to 20 s, giving 1200 warm-up frames and 1200
            // measured ones.
            var warmFrames = (int)Math.Round(Math.Min(warmup, seconds / 2) / dt);
            // These lists are sized for every frame up front, so they do not regrow during the run
            // and add garbage to the collection counts being measured.
            var physics = new List<double>(frames);
            var frameMs = new List<double>(frames);
            var bytes = new List<long>(frames);
            var sunk = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
            long awakeSum = 0, restingSum = 0;
            long overhangSum = 0, overhangSamples = 0;
            var overhangMax = 0;
            long onBoardSum = 0, stackedSum = 0, samples = 0;
            var maxOnBoard = 0;
            var gc0 = 0;
            var gc1 = 0;
            var gc2 = 0;
            var sw = new Stopwatch();
            var cpuAtWarm = TimeSpan.Zero;
            for (var f = 0; f < frames; f++)
            {
                // Baselines are taken just before the first measured frame runs, so later
                // differences leave out start-up and warm-up.
                if (f == warmFrames)
                {
                    cpuAtWarm = Process.GetCurrentProcess().TotalProcessorTime;
                    if (sampler != null) sampler.Armed = true;
                    probe?.Reset();
                    gc0 = GC.CollectionCount(0);
                    gc1 = GC.CollectionCount(1);
                    gc2 = GC.CollectionCount(2);
                }
                // Only this thread's allocations are counted; those of physics worker threads are
                // not in the figure. Both readings sit tight around the frame, so the bookkeeping
                // below does not enter the bytes or the milliseconds.
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                scene.Frame(dt);
                var ms = sw.Elapsed.TotalMilliseconds;
                var b1 = GC.GetAllocatedBytesForCurrentThread();
                if (f >= warmFrames)
                {
                    frameMs.Add(ms);
                    physics.Add(scene.LastPhysicsTime.TotalMilliseconds);
                    bytes.Add(b1 - b0);
                    awakeSum += scene.Physics.AwakeBodyCount;
                    restingSum += scene.Physics.RestingCount;
                    // Runs after the clock has been read, so the count does not enter the frame
                    // time. At 60 frames a second this is one sample per second, and the mean
                    // divides by the number of samples, not of frames.
                    if (f % 60 == 0)
                    {
                        var hanging = scene.Physics.CountOverhangingResting();
                        overhangSum += hanging;
                        overhangSamples++;
                        overhangMax = Math.Max(overhangMax, hanging);
                    }
                    contactSum += scene.Physics.JitterWorld.RawData.ActiveContacts.Length;
                    if (frameLog != null)
                    {
                        var thaws = scene.Physics.ThawCounts.Sum();
                        // Written in the invariant culture, because a decimal comma would split a
                        // number into two fields.
                        frameLog.WriteLine(FormattableString.Invariant($"{f},{scene.LastPhysicsTime.TotalMilliseconds:0.000},{scene.Physics.AwakeBodyCount},{scene.Physics.RestingCount},{thaws - thawsBefore},{scene.Physics.JitterWorld.RawData.ActiveContacts.Length}"));
                        thawsBefore = thaws;
                    }
                    if (awakeKinds != null) CountAwake(scene.Physics, awakeKinds);
                }
                // Every sixth frame is ten scans a second. This starts at frame 0, so the board
                // means and the sunk count include the warm-up, unlike the timings.
                if (track && f % 6 == 0)
                {
                    var pieces = game.FindAllCoinsAndPrizesOnTheGround();
                    var stacked = 0;
                    foreach (var p in pieces)
                    {
                        var pos = p.Position;
                        var overFloor = pos.X > FloorMinX && pos.X < FloorMaxX && MathF.Abs(pos.Z) < FloorHalfZ;
                        // The order of the tests matters. Add runs only for a piece over the floor
                        // and deeper than 0.2, and returns true only the first time, so each piece
                        // is counted once however long it stays down. The trace flag comes last so
                        // that pieces are counted whether or not tracing is on.
                        if (overFloor && pos.Y < -SunkDepth && sunk.Add(p) && traceSinks)
                        {
                            Console.Error.WriteLine(FormattableString.Invariant($"sunk: {p.Tag} at {pos}, scale {p.LocalScale.X:0.###}, speed {p.GetComponent<RigidBody>()?.Velocity.Length():0.0}, up {Vector3.Transform(Vector3.UnitY, p.Rotation)}, t {scene.Time.Now:0.00}"));
                            sinking[p] = (pos.Y, scene.Time.Now);
                        }
                        if (sinking.TryGetValue(p, out var sk))
                        {
                            if (pos.Y < sk.Lowest) sinking[p] = sk = (pos.Y, sk.Since);
                            // Following ends when the piece is back above y −0.1 or after 3 s of
                            // game time. The return height lies above the −0.2 that started it, so
                            // jitter around the sinking depth does not end it. The piece stays in
                            // sunk, so it is not followed twice.
                            if (pos.Y > -0.1f || scene.Time.Now - sk.Since > 3)
                            {
                                Console.Error.WriteLine(FormattableString.Invariant($"  {(pos.Y > -0.1f ? "came back up" : "still down")} {scene.Time.Now - sk.Since:0.00} s later, lowest y {sk.Lowest:0.000}"));
                                sinking.Remove(p);
                            }
                        }
                        // Resting on another piece: clearly above one coin's height, on the floor area.
                        if (overFloor && pos.Y > 0.2f && pos.Y < 1.5f) stacked++;
                    }
                    onBoardSum += pieces.Length;
                    stackedSum += stacked;
                    maxOnBoard = Math.Max(maxOnBoard, pieces.Length);
                    samples++;
                }
            }
            // Counted before the summary below allocates its own arrays.
            int[] collections = [GC.CollectionCount(0) - gc0, GC.CollectionCount(1) - gc1, GC.CollectionCount(2) - gc2];
            // Taken before the summary work so that it is not charged to the run. It covers all
            // the process did since the mark, this loop's tracking included, so compare builds
            // under the same tracking options.
            var cpuMeasured = Process.GetCurrentProcess().TotalProcessorTime - cpuAtWarm;
            // Covers the whole run, because the scored count does too: 50 pieces in 300 s is 10
            // per minute.
            var minutes = seconds / 60.0;
            var stats = BoardStats.For(scene);
            var scored = stats.ScoredByTag.Values.Sum();
            var endPieces = game.FindAllCoinsAndPrizesOnTheGround().Length;
            // Two spans are mixed here: scores, losses, drops, presses and the board scans cover
            // the whole run, while the physics, frame, byte, processor and collection figures
            // cover only the frames after the warm-up.
            var result = new Dictionary<string, object>
            {
                ["seed"] = seed,
                ["seconds"] = seconds,
                ["threads"] = multi == false ? "one" : "default",
                ["scored"] = scored,
                ["scoredPerMin"] = Math.Round(scored / minutes, 2),
                ["lostByZone"] = zones,
                ["lostByTag"] = stats.LostByTag,
                ["sideLossesWallsUp"] = sideLossesWallsUp,
                ["onBoardEnd"] = endPieces,
                ["onBoardMean"] = samples > 0 ? Math.Round(onBoardSum / (double)samples, 1) : 0,
                ["onBoardMax"] = maxOnBoard,
                ["stackedMean"] = samples > 0 ? Math.Round(stackedSum / (double)samples, 1) : 0,
                ["sunkBelowFloor"] = sunk.Count,
                ["drops"] = stats.Drops,
                ["pausedSeconds"] = Math.Round(scene.Time.UnscaledNow - scene.Time.Now, 1),
                ["presses"] = autoplay.Presses,
                ["errors"] = scene.Log.ErrorCount,
                // Resting bodies over no support with nothing on them, sampled once a second: coins that
                // came to rest at the turn of a tip would show here.
                ["overhangingRestingMean"] = overhangSamples > 0 ? Math.Round(overhangSum / (double)overhangSamples, 2) : 0,
                ["overhangingRestingMax"] = overhangMax,
                ["awakeMean"] = bytes.Count > 0 ? Math.Round(awakeSum / (double)bytes.Count, 1) : 0,
                ["restingMean"] = bytes.Count > 0 ? Math.Round(restingSum / (double)bytes.Count, 1) : 0,
                ["physicsMedianMs"] = Math.Round(Percentile(physics, 0.5), 3),
                ["physicsP99Ms"] = Math.Round(Percentile(physics, 0.99), 3),
                ["frameMedianMs"] = Math.Round(Percentile(frameMs, 0.5), 3),
                ["frameP99Ms"] = Math.Round(Percentile(frameMs, 0.99), 3),
                ["physicsMeanMs"] = Math.Round(physics.Count > 0 ? physics.Average() : 0, 3),
                ["frameMeanMs"] = Math.Round(frameMs.Count > 0 ? frameMs.Average() : 0, 3),
                // The whole process's processor time over the measured frames (all threads), per minute of game time.
                ["cpuSecondsPerGameMinute"] = Math.Round(cpuMeasured.TotalSeconds / Math.Max(1e-9, frameMs.Count * dt / 60.0), 3),
                ["bytesPerFrameMean"] = Math.Round(bytes.Count > 0 ? bytes.Average() : 0, 1),
                ["bytesPerFrameMedian"] = Percentile(bytes.Select(b => (double)b).ToList(), 0.5),
                ["framesAllocating"] = bytes.Count(b => b > 0),
                ["measuredFrames"] = bytes.Count,
                ["gcAfterWarmup"] = collections,
                ["wallSeconds"] = Math.Round(scene.Time.UnscaledNow, 1),
            };
            // This is all that this method writes to standard output; its traces and reports go to
            // standard error, so the output can be read as plain JSON.
            Console.WriteLine(JsonSerializer.Serialize(result));
            sampler?.Report();
            if (probe != null)
                foreach (var part in probe.Parts())
                    Console.Error.WriteLine($"bytes {part.Bytes,9} ({part.Bytes / (double)Math.Max(1, bytes.Count),7:0.0} per frame) in {part.CallsAllocating,6} of {part.Calls,7} calls: {part.Part}{(part.Type != null ? " " + part.Type : "")}");
            if (stages != null)
            {
                var names = Enum.GetNames<Jitter2.World.Timings>();
                // The name at position i is matched to slot i, which holds only while the enum's
                // values run from 0 without gaps. Stages of 0.005 ms or less are dropped, as they
                // would show as about 0.00.
                Console.Error.WriteLine("library ms per measured frame: " + string.Join(", ", names.Select((n, i) => (n, v: stages[i] / Math.Max(1, bytes.Count))).Where(t => t.v > 0.005).Select(t => $"{t.n} {t.v:0.00}")) +
                                        $"; active contacts per frame {contactSum / (double)Math.Max(1, bytes.Count):0}");
                // Groups the bodies present at the end by motion type, owner, shape count and
                // first shape type, to show what the library was working on. Only the 30 largest
                // groups are printed.
                var kinds = new Dictionary<string, int>();
                foreach (var jb in scene.Physics.JitterWorld.RigidBodies)
                {
                    var k = $"{jb.MotionType} {(jb.Tag as PhysicsBody)?.Owner.Name} shapes {jb.Shapes.Count} {(jb.Shapes.Count > 0 ? jb.Shapes[0].GetType().Name : "")}";
                    kinds[k] = kinds.GetValueOrDefault(k) + 1;
                }
                foreach (var kv in kinds.OrderByDescending(k => k.Value).Take(30)) Console.Error.WriteLine($"  {kv.Value,4} {kv.Key}");
            }
            if (awakeKinds != null)
            {
                Console.Error.WriteLine("awake per measured frame: " + string.Join(", ", AwakeKindNames.Select((n, i) => $"{n} {awakeKinds[i] / (double)Math.Max(1, bytes.Count):0.0}")));
                var thaws = scene.Physics.ThawCounts;
                // Divided by all frames rather than the measured ones, since these counters run
                // from the start of the scene.
                Console.Error.WriteLine("woken from rest per frame (whole run): " + string.Join(", ", Enum.GetNames<PhysicsWorld.ThawReason>().Select((n, i) => $"{n} {thaws[i] / (double)frames:0.00}")));
            }
            scene.Log.Dispose();
            return 0;
        }
        finally
        {
            // A file still in use must not turn a finished run into a failure, so an IOException
            // leaves the folder behind; other exceptions still surface.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The position of each name is the slot CountAwake adds to, so a change of order or number
    /// here must be made there and in the array's length too.
    /// </summary>
    private static readonly string[] AwakeKindNames = ["moving", "stopped, counting", "still, held by a moving neighbour", "still, woken lately", "still, other", "touching a kinematic body", "kinematic", "resting (still listed awake)"];

    /// <summary>Why the awake bodies are awake (PLAY_AWAKE=1): moving, waiting out the rest count, kept awake by a neighbour.</summary>
    private static void CountAwake(PhysicsWorld physics, long[] kinds)
    {
        // The library keeps its active bodies at the front of this list, so the loop stops at
        // ActiveCount instead of testing each one.
        var all = physics.JitterWorld.RigidBodies;
        for (var i = 0; i < all.ActiveCount; i++)
        {
            // Bodies whose tag is not a PhysicsBody with an Rb are left out, so the totals can be
            // lower than the library's active count.
            if (all[i].Tag is not PhysicsBody { Rb: not null } b) continue;
            if (b.Kinematic) { kinds[6]++; continue; }
            if (b.Frozen) { kinds[7]++; continue; }
            var j = b.J;
            var onKinematic = false;
            var heldByNeighbour = false;
            foreach (var a in j.Contacts)
            {
                // A contact names its two bodies in either order, so the neighbour is whichever
                // one is not this body.
                var other = a.Body1 == j ? a.Body2 : a.Body1;
                // A neighbour holds this body awake only if it is itself awake and has been quiet
                // for fewer than RestWakeSteps steps. Kinematic neighbours are noted separately
                // and never count as holding.
                if (other.Tag is PhysicsBody { Kinematic: true }) onKinematic = true;
                else if (other.Tag is PhysicsBody { Rb: not null, Frozen: false } o && o.QuietSteps < physics.RestWakeSteps) heldByNeighbour = true;
            }
            // Counted on top of one of the five kinds below, not instead of it: a still coin on a
            // moving pusher adds to two slots. The kinds therefore do not add up to the number of
            // bodies.
            if (onKinematic) kinds[5]++;
            // The first match wins, so the order sets the meaning. With RestSteps at 30, a body
            // still for 12 steps is counting; only from 30 on does the code ask why it is still
            // awake, first a moving neighbour, then a recent wake, then other.
            if (b.StillSteps == 0) kinds[0]++;
            else if (b.StillSteps < physics.RestSteps) kinds[1]++;
            else if (heldByNeighbour) kinds[2]++;
            else if (physics.StepCount - b.ThawedAtStep < physics.RestGraceSteps + 1) kinds[3]++;
            else kinds[4]++;
        }
    }

    /// <summary>
    /// Takes the nearest sample without interpolating, from a sorted copy so that the caller's list
    /// keeps its frame order. Four values at 0.5 give index 2, the upper middle one; the index is
    /// capped at the last element, and an empty list gives 0.
    /// </summary>
    private static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    }

    /// <summary>The runtime's allocation samples (one per ~100 KB), by type: where the bytes come from.</summary>
    private sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
    {
        /// <summary>
        /// Guarded by its own lock, because runtime events can arrive on a different thread from
        /// the one that calls Report.
        /// </summary>
        private readonly Dictionary<string, int> _byType = new();
        /// <summary>Samples count only once the warm-up is over.</summary>
        public volatile bool Armed;

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            // Called for each event source in the process, so all but the runtime's own are passed
            // over. The allocation samples are raised only at the verbose level.
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            // The event's name carries its version, so both forms are accepted, and the type is
            // looked up by field name rather than by a fixed position.
            if (!Armed || (e.EventName != "GCAllocationTick_V4" && e.EventName != "GCAllocationTick_V3")) return;
            var i = e.PayloadNames!.IndexOf("TypeName");
            var name = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
            lock (_byType) _byType[name] = _byType.GetValueOrDefault(name) + 1;
        }

        public void Report()
        {
            lock (_byType)
                foreach (var kv in _byType.OrderByDescending(k => k.Value).Take(25)) Console.Error.WriteLine($"alloc sample {kv.Value,5} {kv.Key}");
        }
    }

    /// <summary>Counts what each loss zone takes, by the zone's name.</summary>
    private sealed class ZoneCounter : Component
    {
        public Dictionary<string, int> Counts = new();
        /// <summary>
        /// Static, so that Run can set them once for all zones. The defaults keep a counter
        /// harmless until then.
        /// </summary>
        public static Func<bool> WallsUp = () => false;
        public static Action OnSideLossWallsUp = () => { };

        /// <summary>
        /// Credits losses by difference, since BoardStats counts by tag and not by zone. If 5
        /// losses were seen before and the total is now 7, this zone gets 2; a contact that leaves
        /// the total unchanged adds nothing.
        /// </summary>
        protected internal override void OnContact(Contact contact)
        {
            // The zone's own hook ran first (components in order): credit its new losses to this zone.
            var total = 0;
            foreach (var v in BoardStats.For(Scene).LostByTag.Values) total += v;
            if (total <= _seen) return;
            Counts[Owner.Name] = Counts.GetValueOrDefault(Owner.Name) + (total - _seen);
            // Only what the side gaps let through (the gutter under them ends at x -0.7): the gutters' catch
            // outside the rails takes spills over the rails, which the walls do not guard.
            if (Owner.Name != "LossBottom" && WallsUp() && contact.Other.Position.X < -0.7f) OnSideLossWallsUp();
            _seen = total;
        }

        /// <summary>
        /// Shared by all zones because the total it is compared with covers the whole board. With
        /// one per zone, the next zone touched would credit itself with losses already given to
        /// another.
        /// </summary>
        private static int _seen;
    }
}
