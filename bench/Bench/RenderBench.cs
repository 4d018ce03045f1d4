/*
 * Times whole game-window frames against a bare raylib loop that redraws the instanced batches and
 * static mesh the renderer kept from its last window frame, so a bare frame is only meaningful
 * after a window frame. Run parses the options and either measures the demo scene itself or hands
 * over to RunReal, which builds the real game and goes through several timed phases per round.
 * RunReal switches the time scale, the stepping mode and the looks on the one shared window, and
 * each phase relies on the earlier one having put them back. Split gathers the per-part times of
 * each phase, and BareFrame supplies them for the bare loop. The targets are only printed and do
 * not affect the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CoinPusher.Desktop.Window;
using CoinPusher.Engine;
using CoinPusher.Game;
using Raylib_cs;

namespace CoinPusher.Bench;

/// <summary>
/// Frames per second of the windowed game with 500 coins on the board, against a bare raylib
/// loop that draws the same coin meshes (and the board) in the same window, in alternating
/// rounds; and the bytes allocated per frame by the draw path. Needs a display (xvfb-run -a).
/// Options: --frames N (per round, default 300), --rounds N (default 3), --coins N (default 500),
/// --screenshot FILE, --full (prizes, beasts and the whole user interface as well),
/// --real (the game's own scene and user interface, topped up to --coins coins; the game is
/// timed twice: held still, so only drawing differs from the bare loop, and playing, physics
/// included), and held still again with each of the window's looks off in turn (contact shadows,
/// the cannon's overlay, the bloom), to weigh them. --no-bloom (with --real) times and shoots
/// the whole run with the bloom off.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// Returns 0 after a full measurement, 1 when the window cannot be opened and 2 when there is
    /// no display.
    /// </summary>
    public static int Run(string[] args)
    {
        var frames = Opt(args, "--frames", 300);
        var rounds = Opt(args, "--rounds", 3);
        var coins = Opt(args, "--coins", 500);
        // Takes the argument right after --screenshot; it is null when the option is absent or
        // comes last, and then no picture is made.
        var shot = args.SkipWhile(a => a != "--screenshot").Skip(1).FirstOrDefault();
        // Checked before any scene is built, so a machine without a display gets the reason on one
        // line.
        if (!WindowedRunner.HasDisplay(out var why))
        {
            Console.Error.WriteLine($"render bench: {why}");
            return 2;
        }
        if (args.Contains("--real")) return RunReal(coins, frames, rounds, shot, bloom: !args.Contains("--no-bloom"));
        var scene = new Scene(new SceneServices { Log = new GameLog(Console.Error), DataFolder = Path.GetTempPath(), Shapes = Game.GameShapes.Library });
        // The ratio compares like with like: the board, the coins and a label.
        DemoScene.Build(scene, coins, full: args.Contains("--full"));
        // VSync is off because a frame rate capped by the display would make both loops look
        // equally fast.
        using var window = GameWindow.Open(scene, new WindowOptions { VSync = false, DataFolder = Path.GetTempPath() });
        if (window == null) return 1;

        // Thirty untimed frames come first, so start-up work stays out of the figures and the
        // renderer has batches to read below.
        for (var i = 0; i < 30; i++) window.RunFrame(1f / 60f, null);
        // The picture gets a frame of its own outside the stopwatch, since saving it would distort
        // a timed frame.
        if (shot != null) window.RunFrame(1f / 60f, shot);
        var r = window.Renderer;
        var board = scene.FindByName("Board")!.GetComponent<ShapeVisual>()!;
        // System.Numerics multiplies row vectors, so the scale stands on the left to act first;
        // the transpose then gives the layout raylib expects.
        var boardMatrix = Matrix4x4.Transpose(Matrix4x4.CreateScale(board.size) * board.Owner.LocalToWorld);
        var cam = scene.MainCamera!.Owner;
        var camera = new Camera3D(cam.Position, cam.Position + cam.Forward, cam.Up, scene.MainCamera.fieldOfView, CameraProjection.Perspective);
        // Sums the coins over the batches of the last frame drawn; this is what was really
        // instanced and may differ from the number asked for.
        var instanced = 0;
        for (var b = 0; b < r.LastBatchCount; b++) instanced += r.LastBatch(b).Count;

        double engineSeconds = 0, bareSeconds = 0;
        long allocMax = 0, allocSum = 0;
        var sw = new Stopwatch();
        // Each round times the game and then the bare loop, so a slow drift in the machine's speed
        // falls on both.
        for (var round = 0; round < rounds; round++)
        {
            sw.Restart();
            for (var f = 0; f < frames; f++)
            {
                window.RunFrame(1f / 60f, null);
                // Read after each frame, because the value describes only the latest draw.
                allocMax = Math.Max(allocMax, window.LastDrawAllocations);
                allocSum += window.LastDrawAllocations;
            }
            engineSeconds += sw.Elapsed.TotalSeconds;

            sw.Restart();
            for (var f = 0; f < frames; f++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(20, 5, 8, 255));
                Raylib.BeginMode3D(camera);
                // With merged static shapes the bare loop draws them in one go; otherwise it draws
                // the board alone as a scaled box, after binding its colour.
                if (r.StaticShapes > 0) r.DrawStatic();
                else
                {
                    r.BindSurface(board.color, 0f);
                    Raylib.DrawMesh(r.BoxMesh, r.Material, boardMatrix);
                }
                // Replays the transforms left by the round's last game frame, so both loops send
                // the same coins. Nothing is gathered or sorted here, which leaves the game's own
                // overhead as the difference.
                for (var b = 0; b < r.LastBatchCount; b++)
                {
                    var (transforms, count) = r.LastBatch(b);
                    r.BindBatchSurface(b);
                    Raylib.DrawMeshInstanced(r.LastBatchMesh(b), r.InstancedMaterial, transforms, count);
                }
                Raylib.EndMode3D();
                Raylib.EndDrawing();
            }
            bareSeconds += sw.Elapsed.TotalSeconds;
        }
        // Both loops ran this many frames, so the rates compare directly: 900 frames in 10 s
        // against 900 in 9 s give 90 and 100 fps, a ratio of 0.90.
        var total = frames * rounds;
        var engineFps = total / engineSeconds;
        var bareFps = total / bareSeconds;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "render: {0} coins ({1} instanced in {2} batches), {3}x{4}, {5} rounds of {6} frames",
            coins, instanced, r.LastBatchCount, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), rounds, frames));
        Console.WriteLine(string.Format(inv, "  game window   {0,8:0.0} fps  ({1:0.00} ms/frame, {2} draw calls)", engineFps, 1000 / engineFps, r.LastDrawCalls));
        Console.WriteLine(string.Format(inv, "  bare raylib   {0,8:0.0} fps  ({1:0.00} ms/frame)", bareFps, 1000 / bareFps));
        Console.WriteLine(string.Format(inv, "  ratio         {0,8:0.00}  (target >= 0.80)", engineFps / bareFps));
        Console.WriteLine(string.Format(inv, "  draw path allocations: {0:0.0} B/frame on average, {1} B at most", allocSum / (double)total, allocMax));
        scene.NotifyQuit();
        return 0;
    }

    /// <summary>
    /// Each round runs five phases in a fixed order: held still, bare, playing, playing with the
    /// steps before drawing, and the looks one by one. The bare phase must directly follow the
    /// still one, because it redraws that phase's last batches.
    /// </summary>
    private static int RunReal(int coins, int frames, int rounds, string? shot, bool bloom)
    {
        // The process id keeps two benches running at once from sharing a data folder.
        var data = Path.Combine(Path.GetTempPath(), "coin-pusher-render-bench-" + Environment.ProcessId);
        var scene = GameHost.Create(new GameHostOptions { DataFolder = data, Seed = 7, LogToConsole = false });
        var coinTemplate = scene.FindTemplate(CoinsManagerScript.StandardTag)!;
        // The fixed seed puts the added coins in the same places on each run with the same
        // starting pile, so results can be compared.
        var rnd = new Random(7);
        scene.Frame(1f / 60f);
        // Top the first game's pile up to the count asked for, in layers over the open board.
        var have = scene.CountTag(CoinsManagerScript.StandardTag);
        // Adds nothing when the pile already holds enough coins, so --coins is a lower bound here.
        for (var i = have; i < coins; i++)
        {
            // Sixty coins share a layer and each layer starts 0.16 higher: the 126th added coin
            // has i - have = 125, so layer 2 and a base height of 0.4 + 0.32 = 0.72, plus up to
            // 0.05 of scatter.
            var layer = (i - have) / 60;
            var p = new Vector3(rnd.NextSingle() * 5f - 3.8f, 0.4f + 0.16f * layer + rnd.NextSingle() * 0.05f, rnd.NextSingle() * 8.6f - 4.3f);
            scene.Copy(coinTemplate, p, Quaternion.CreateFromYawPitchRoll(rnd.NextSingle() * MathF.Tau, 0, 0));
        }
        using var window = GameWindow.Open(scene, new WindowOptions { VSync = false, DataFolder = data });
        if (window == null) return 1;
        // Set before the first frame, so --no-bloom also holds for the settling frames and the
        // screenshot.
        window.Bloom = bloom;
        window.RunFrame(1f / 60f, null);
        var firstFrame = window.FirstFrameSeconds;
        // Let the pile settle; then count what is drawn.
        for (var i = 0; i < 120; i++) window.RunFrame(1f / 60f, null);
        if (shot != null) window.RunFrame(1f / 60f, shot);
        var r = window.Renderer;
        var cam = scene.MainCamera!.Owner;
        // Taken once after settling; the bare frames keep this view for the whole run.
        var camera = new Camera3D(cam.Position, cam.Position + cam.Forward, cam.Up, scene.MainCamera.fieldOfView, CameraProjection.Perspective);

        double still = 0, playing = 0, playingBefore = 0, bare = 0;
        // Seconds per look, indexed like LookNames: without holds the blocks with the look off,
        // withLook those with it on.
        var without = new double[LookNames.Length];
        var withLook = new double[LookNames.Length];
        var lookFrames = 0;
        var stillSplit = new Split();
        var playSplit = new Split();
        var playBeforeSplit = new Split();
        var bareSplit = new Split();
        // Only the still and playing phases feed these, so 3 rounds of 300 frames give allocFrames
        // = 1800, not 900.
        long allocMax = 0, allocSum = 0, allocFrames = 0;
        int drawCalls = 0, instanced = 0, batches = 0;
        var sw = new Stopwatch();
        var bg = UiRenderer.ToColor(scene.MainCamera.background);
        for (var round = 0; round < rounds; round++)
        {
            // A time scale of 0 stops the game's clock while frames are still drawn, which leaves
            // drawing as the main difference from the bare loop.
            scene.Time.TimeScale = 0f;
            sw.Restart();
            for (var f = 0; f < frames; f++)
            {
                window.RunFrame(1f / 60f, null);
                stillSplit.Add(window.LastTimes);
                allocMax = Math.Max(allocMax, window.LastDrawAllocations);
                allocSum += window.LastDrawAllocations;
                allocFrames++;
            }
            still += sw.Elapsed.TotalSeconds;
            // Read before the other phases draw over them, so they describe the frame the bare
            // loop repeats. Each round overwrites them, and the report shows the last round's.
            drawCalls = r.LastDrawCalls;
            batches = r.LastBatchCount;
            instanced = 0;
            for (var b = 0; b < batches; b++) instanced += r.LastBatch(b).Count;

            sw.Restart();
            for (var f = 0; f < frames; f++) bareSplit.Add(BareFrame(r, camera, bg));
            bare += sw.Elapsed.TotalSeconds;

            // The clock must run again before this phase, or it would time the held scene a second
            // time.
            scene.Time.TimeScale = 1f;
            sw.Restart();
            for (var f = 0; f < frames; f++)
            {
                window.RunFrame(1f / 60f, null);
                playSplit.Add(window.LastTimes);
                allocMax = Math.Max(allocMax, window.LastDrawAllocations);
                allocSum += window.LastDrawAllocations;
                allocFrames++;
            }
            playing += sw.Elapsed.TotalSeconds;

            // Makes the last step finish before drawing begins; compared with the phase above,
            // this shows what overlapping the two gains. It is set back to true below so that
            // later phases and rounds overlap again.
            window.StepWhileDrawing = false;
            sw.Restart();
            for (var f = 0; f < frames; f++)
            {
                window.RunFrame(1f / 60f, null);
                playBeforeSplit.Add(window.LastTimes);
            }
            playingBefore += sw.Elapsed.TotalSeconds;
            window.StepWhileDrawing = true;

            // What each look costs: held still, in short blocks with the look on and off in turn, so
            // that a change in the machine's load hits both alike.
            scene.Time.TimeScale = 0f;
            const int block = 20;
            for (var k = 0; k < LookNames.Length; k++)
            {
                // Index 2 is the bloom. With --no-bloom it must be skipped, since SetLook(window,
                // k, true) after the blocks would turn it on for the following rounds; its sums
                // stay 0 and its report line shows zeros.
                if (k == 2 && !bloom) continue;
                // With 300 frames this makes 15 pairs of blocks; fewer than 20 frames still give
                // one pair.
                for (var b = 0; b < Math.Max(1, frames / block); b++)
                {
                    foreach (var on in new[] { true, false })
                    {
                        SetLook(window, k, on);
                        sw.Restart();
                        for (var f = 0; f < block; f++) window.RunFrame(1f / 60f, null);
                        if (on) withLook[k] += sw.Elapsed.TotalSeconds;
                        else without[k] += sw.Elapsed.TotalSeconds;
                    }
                }
                // The last block left the look off; without this the next look and the next round
                // would be measured without it.
                SetLook(window, k, true);
            }
            // Counts the frames of one look in one state, as each look gets the same number on and
            // off: 300 / 20 * 20 = 300 a round, and 310 also gives 300.
            lookFrames += Math.Max(1, frames / block) * block;
            scene.Time.TimeScale = 1f;
        }
        var total = frames * rounds;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "render (real scene): {0} coins and parts drawn instanced in {1} batches, {2} cabinet shapes merged (mesh made {3}x), {4}x{5}, {6} rounds of {7} frames",
            instanced, batches, r.StaticShapes, r.StaticRebuilds, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), rounds, frames));
        Console.WriteLine(string.Format(inv, "  game, held still {0,8:0.0} fps  ({1:0.00} ms/frame, {2} draw calls for shapes, user interface on top)", total / still, 1000 * still / total, drawCalls));
        Console.WriteLine(string.Format(inv, "  game, playing    {0,8:0.0} fps  ({1:0.00} ms/frame, physics and scripts included)", total / playing, 1000 * playing / total));
        Console.WriteLine(string.Format(inv, "  playing, steps before drawing {0,8:0.0} fps  ({1:0.00} ms/frame: the last step not overlapped with drawing)", total / playingBefore, 1000 * playingBefore / total));
        Console.WriteLine(string.Format(inv, "  bare raylib      {0,8:0.0} fps  ({1:0.00} ms/frame: the same coins and cabinet, no interface)", total / bare, 1000 * bare / total));
        Console.WriteLine("  where a frame goes, ms (mean): scene frame (of it physics) / 3D drawing sent / interface sent / present (the driver draws)");
        Console.WriteLine("    held still       " + stillSplit.Format());
        Console.WriteLine("    playing          " + playSplit.Format());
        Console.WriteLine("    steps before     " + playBeforeSplit.Format());
        Console.WriteLine("    bare raylib      " + bareSplit.Format());
        // The cost is the mean with the look on minus the mean with it off: 1.35 s and 1.26 s over
        // 900 frames print 1.50, 1.40 and 0.10 ms. Noise can make a small cost negative.
        for (var k = 0; k < LookNames.Length; k++)
            Console.WriteLine(string.Format(inv, "  held still, {0,-16} on {1:0.00} / off {2:0.00} ms/frame (blocks of 20 frames in turn): it costs {3:0.00} ms",
                LookNames[k], 1000 * withLook[k] / lookFrames, 1000 * without[k] / lookFrames, 1000 * (withLook[k] - without[k]) / lookFrames));
        // Times can be divided directly because both phases ran the same number of frames; bare
        // goes on top, so 1.00 means the game is as fast as the bare loop.
        Console.WriteLine(string.Format(inv, "  ratio, still     {0,8:0.00}  (target >= 0.90)", bare / still));
        Console.WriteLine(string.Format(inv, "  ratio, playing   {0,8:0.00}  (every step before drawing: {1:0.00})", bare / playing, bare / playingBefore));
        Console.WriteLine(string.Format(inv, "  draw path allocations: {0:0.0} B/frame on average, {1} B at most", allocSum / (double)allocFrames, allocMax));
        Console.WriteLine(window.SmoothAfterDrawing
            ? "  the window has no multisampling: the scene goes through the smoothing pass"
            : "  the window is multisampled: the scene goes through the post pass only for the bloom");
        Console.WriteLine(string.Format(inv, "  first frame drawn {0:0.00} s after the process started (the bench tops the pile up first)", firstFrame));
        scene.NotifyQuit();
        scene.Log.Dispose();
        // The log is closed before its scene's data folder is deleted; an IOException here leaves
        // a folder behind but does not spoil a finished measurement.
        try { Directory.Delete(data, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>
    /// The order is a contract with SetLook's cases and with the bloom check in RunReal; a new name
    /// needs a case of its own, or it would switch the bloom.
    /// </summary>
    private static readonly string[] LookNames = ["contact shadows", "cannon overlay", "bloom"];

    private static void SetLook(GameWindow window, int look, bool on)
    {
        switch (look)
        {
            case 0: window.Renderer.ContactShadows = on; break;
            case 1: window.CannonOverlayOn = on; break;
            default: window.Bloom = on; break;
        }
    }

    /// <summary>Sums of a run's frame times by part.</summary>
    private sealed class Split
    {
        /// <summary>
        /// Totals in milliseconds. The physics time is reported as a share of the scene time, so
        /// adding both would count it twice.
        /// </summary>
        private double _scene, _physics, _draw, _ui, _present;
        private int _n;

        /// <summary>
        /// Call once per frame, because each call also raises the count the means are divided by.
        /// </summary>
        public void Add(GameWindow.FrameTimes t)
        {
            _scene += t.Scene.TotalMilliseconds;
            _physics += t.Physics.TotalMilliseconds;
            _draw += t.DrawScene.TotalMilliseconds;
            _ui += t.DrawInterface.TotalMilliseconds;
            _present += t.Present.TotalMilliseconds;
            _n++;
        }

        /// <summary>
        /// The divisor is at least 1, so a split without frames prints zeros instead of NaN. The
        /// column order must match the heading RunReal prints above the rows.
        /// </summary>
        public string Format() => string.Format(CultureInfo.InvariantCulture, "{0,6:0.00} ({1,5:0.00}) / {2,6:0.00} / {3,6:0.00} / {4,6:0.00}",
            _scene / Math.Max(1, _n), _physics / Math.Max(1, _n), _draw / Math.Max(1, _n), _ui / Math.Max(1, _n), _present / Math.Max(1, _n));
    }

    /// <summary>
    /// Draws one frame from the renderer's kept data and returns its times in the window's own
    /// form, so Split can treat both alike. Scene, physics and interface are zero because no such
    /// work is done here.
    /// </summary>
    private static GameWindow.FrameTimes BareFrame(SceneRenderer r, Camera3D camera, Color bg)
    {
        var t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(bg);
        Raylib.BeginMode3D(camera);
        r.DrawStatic();
        for (var b = 0; b < r.LastBatchCount; b++)
        {
            var (transforms, count) = r.LastBatch(b);
            r.BindBatchSurface(b);
            Raylib.DrawMeshInstanced(r.LastBatchMesh(b), r.InstancedMaterial, transforms, count);
        }
        Raylib.EndMode3D();
        // Splits the frame at EndDrawing: what came before is sending the 3D drawing, and what
        // follows is the present, where raylib swaps the buffers.
        var t1 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        return new GameWindow.FrameTimes(TimeSpan.Zero, TimeSpan.Zero, Stopwatch.GetElapsedTime(t0, t1), TimeSpan.Zero, Stopwatch.GetElapsedTime(t1));
    }

    /// <summary>
    /// Falls back when the option is absent, has no value, or its value is not a whole number above
    /// zero; "--frames 0" gives 300. Callers rely on a positive result when they divide by frames
    /// and rounds.
    /// </summary>
    private static int Opt(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }
}
