/*
 * Builds a staged game scene for each picture, rearranges it and lets WindowedRunner draw it to a
 * PNG. Run reads the options, then takes each wanted picture in turn: Build gives a fresh Board,
 * the block moves or removes objects, and the runner plays a few frames and saves the image. No
 * board is used twice, since a block changes its scene for good. Firing goes through the Trigger
 * system that Build adds, so Fire works only on a scene that came from Build. Part of the staging
 * reaches members of GameManagerScript by name through reflection, so renaming one there breaks
 * this at run time, not at compile time.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using CoinPusher.Desktop.Window;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Bench;

/// <summary>
/// Screenshots of the cannon half as a rich player sees it, for looking at (run under xvfb-run -a):
/// "play" (a rich wallet at ×10, the energy a third of the way round, every beast and a full set
/// of swimming targets out, the aim off centre, shots in the air), "beasts" and "swimmers" (each
/// kind side by side), "coins" (the pile, close up) and "help" (the help overlay, each page).
/// Usage: looks DIR [--size WxH] [--prefix NAME-] [--only play,beasts,swimmers,coins,help]
/// </summary>
public static class LooksBench
{
    /// <summary>
    /// The names serve twice: Build reads the fields so called on GameManagerScript to find the
    /// beasts to copy, and the "beasts" picture sorts the objects by their Tag's place in this
    /// list.
    /// </summary>
    private static readonly string[] BeastFields = ["jy", "jcc", "jg", "jql", "jl"];

    public static int Run(string[] args)
    {
        // The folder counts only as the very first argument; if that begins with "--", the
        // pictures go to "looks".
        var outDir = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "looks";
        var (w, h) = (1280, 720);
        var size = Value(args, "--size");
        if (size != null)
        {
            var parts = size.Split('x');
            // NumberStyles.None takes digits alone, so "1280x-720" or "1280 x720" ends with code
            // 2. A failed parse sets its variable to 0, which does no harm because the method
            // returns at once.
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w) || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h))
            {
                Console.Error.WriteLine($"looks: --size '{size}' is not WxH");
                return 2;
            }
        }
        var prefix = Value(args, "--prefix") ?? "";
        Directory.CreateDirectory(outDir);
        // With the prefix "new-" and the default size, "play" becomes new-play-1280x720.png.
        string Out(string name) => Path.Combine(outDir, $"{prefix}{name}-{w}x{h}.png");
        // Without --only the list is null and Want answers yes to every name. Names are compared
        // exactly, so case and spaces count.
        var only = Value(args, "--only")?.Split(',');
        bool Want(string name) => only == null || only.Contains(name);

        if (Want("play"))
            using (var board = Build())
            {
                var scene = board.Scene;
                Fire(scene, true);
                // 200 frames are about 3.3 s of firing along the first aim. The aim turns only
                // afterwards, and the 40 frames of the runner play with the new one.
                for (var i = 0; i < 200; i++) scene.Frame(1 / 60f);
                Aim(scene, new Vector2(0.45f, 0.35f));
                WindowedRunner.Run(scene, new WindowOptions { Frames = 40, Width = w, Height = h, ScreenshotPath = Out("play"), DataFolder = board.Dir });
            }
        if (Want("beasts"))
            using (var board = Build())
            {
                var scene = board.Scene;
                Fire(scene, false);
                // Trigger passes the released button on at the start of a frame, so the scene has
                // to run on before the change is felt.
                for (var i = 0; i < 2; i++) scene.Frame(1 / 60f);
                // A list taken once, because the loops below remove objects from the scene they
                // would otherwise be reading.
                var all = scene.AllObjects().ToList();
                var z = -6f;
                // Five beasts stand at z = -6, -3, 0, 3 and 6 in the order of BeastFields. A tag
                // not in that list gives index -1 and would come first.
                foreach (var b in all.Where(o => o.GetComponent<JiXiangShou>() != null).OrderBy(o => Array.IndexOf(BeastFields, o.Tag)))
                {
                    b.Position = new Vector3(b.Position.X, 7f, z);
                    z += 3f;
                }
                foreach (var o in all.Where(o => o.GetComponent<YZ>() != null || o.GetComponent<wlCS>() != null)) scene.RemoveNow(o);
                WindowedRunner.Run(scene, new WindowOptions { Frames = 2, Width = w, Height = h, ScreenshotPath = Out("beasts"), DataFolder = board.Dir });
            }
        if (Want("swimmers"))
            using (var board = Build())
            {
                var scene = board.Scene;
                Fire(scene, false);
                for (var i = 0; i < 2; i++) scene.Frame(1 / 60f);
                var all = scene.AllObjects().ToList();
                foreach (var o in all.Where(o => o.GetComponent<JiXiangShou>() != null)) scene.RemoveNow(o);
                // Build puts out seven targets of three kinds; the first of each tag stays and the
                // next line removes the others. Three survivors then stand at z = -4, 0 and 4.
                var yz = all.Where(o => o.GetComponent<YZ>() != null).GroupBy(o => o.Tag).Select(g => g.First()).ToList();
                foreach (var o in all.Where(o => o.GetComponent<YZ>() != null).Except(yz)) scene.RemoveNow(o);
                for (var i = 0; i < yz.Count; i++) yz[i].Position = new Vector3(4f, 7.5f, -4f + 4f * i);
                // The targets already out are only four of the five kinds, so they go and one of
                // each is copied afresh from the spawner's templates.
                foreach (var o in all.Where(o => o.GetComponent<wlCS>() != null)) scene.RemoveNow(o);
                var spawner = scene.FindByName("CSpoint")!.GetComponent<CreateWLCS>()!;
                SceneObject[] kinds = [spawner.cs1!, spawner.cs2!, spawner.cs3!, spawner.cs4!, spawner.cs5!];
                for (var i = 0; i < 5; i++)
                {
                    var c = scene.Copy(kinds[i], spawner.point!);
                    c.Position = new Vector3(c.Position.X, 4.5f, -6f + 3f * i);
                }
                WindowedRunner.Run(scene, new WindowOptions { Frames = 2, Width = w, Height = h, ScreenshotPath = Out("swimmers"), DataFolder = board.Dir });
            }
        if (Want("yz"))
            using (var board = Build())
            {
                // The three swimming kinds side by side, in front of the back wall.
                var scene = board.Scene;
                Fire(scene, false);
                for (var i = 0; i < 2; i++) scene.Frame(1 / 60f);
                var all = scene.AllObjects().ToList();
                foreach (var o in all.Where(o => o.GetComponent<JiXiangShou>() != null || o.GetComponent<wlCS>() != null)) scene.RemoveNow(o);
                var yz = all.Where(o => o.GetComponent<YZ>() != null).GroupBy(o => o.Tag).Select(g => g.First()).ToList();
                foreach (var o in all.Where(o => o.GetComponent<YZ>() != null).Except(yz)) scene.RemoveNow(o);
                foreach (var o in yz) o.GetComponent<YZ>()!.speed = 1e6f;
                // Three kinds stand at z = -3.6, 0 and 3.6.
                for (var i = 0; i < yz.Count; i++) yz[i].Position = new Vector3(2.5f, 4.6f, -3.6f + 3.6f * i);
                WindowedRunner.Run(scene, new WindowOptions { Frames = 2, Width = w, Height = h, ScreenshotPath = Out("yz"), DataFolder = board.Dir });
            }
        if (Want("coins"))
            using (var board = Build())
            {
                var scene = board.Scene;
                Fire(scene, false);
                foreach (var o in scene.AllObjects().Where(o => o.GetComponent<JiXiangShou>() != null || o.GetComponent<YZ>() != null || o.GetComponent<wlCS>() != null).ToList()) scene.RemoveNow(o);
                // The camera halfway to the pile: the faces and their characters, large.
                var cam = scene.MainCamera!.Owner;
                var pile = new Vector3(-1.5f, 0.4f, 0f);
                // 45 % of the distance is left. The camera moves along its line to the pile, so
                // the direction taken next is the same as from the old place, only shorter, and
                // LookRotation normalises it.
                cam.Position = Vector3.Lerp(cam.Position, pile, 0.55f);
                cam.Rotation = LookRotation(pile - cam.Position);
                WindowedRunner.Run(scene, new WindowOptions { Frames = 2, Width = w, Height = h, ScreenshotPath = Out("coins"), DataFolder = board.Dir });
            }
        // The help: F1 opens it; each further page is a Right arrow away (a build with one page stays on it).
        for (var page = 0; page < 5 && Want("help"); page++)
        {
            using var board = Build();
            // For the third page (page = 2) this gives "3:F1,5:Right,6:Right": one F1, then one
            // Right for each page to turn.
            var keys = "3:F1" + string.Concat(Enumerable.Range(0, page).Select(k => $",{5 + k}:Right"));
            WindowedRunner.Run(board.Scene, new WindowOptions { Frames = 12, Width = w, Height = h, ScreenshotPath = Out($"help{page + 1}"), DataFolder = board.Dir, Keys = ScriptedKeys.Parse(keys) });
        }
        return 0;
    }

    private static string? Value(string[] args, string name)
    {
        // An option that is missing, or stands last with no value after it, gives null, and the
        // caller falls back to its default. If a name is repeated, the first one counts.
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// The direction must be neither zero nor straight up or down: the cross product with the y
    /// axis would then be zero and could not be normalised.
    /// </summary>
    private static Quaternion LookRotation(Vector3 forward)
    {
        // The engine's forward is +z: turn +z onto the direction, keeping up as up.
        var f = Vector3.Normalize(forward);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        var up = Vector3.Cross(f, right);
        // System.Numerics multiplies row vectors, so the rows are the images of the axes: +x goes
        // to right, +y to up and +z to f.
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// Owns the scene's log and the temporary data folder; both end with the using block that holds
    /// the board.
    /// </summary>
    private sealed class Board(Scene scene, string dir) : IDisposable
    {
        public Scene Scene { get; } = scene;
        public string Dir { get; } = dir;
        public void Dispose()
        {
            // The log closes before the folder is deleted, so that it holds nothing open in there.
            // An IOException from the deletion leaves the folder behind and the run goes on.
            Scene.Log.Dispose();
            try { Directory.Delete(Dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The game's scene with a rich wallet at ×10, 400 coins, the energy at 1,700 and every beast and a full set of targets out.</summary>
    private static Board Build()
    {
        var dir = Directory.CreateTempSubdirectory("cp-looks-").FullName;
        // The fresh folder keeps the staged wallet away from other saved data, and the fixed seeds
        // here and below repeat the same draws for each board.
        var scene = GameHost.Create(new GameHostOptions { DataFolder = dir, Seed = 1, LogToConsole = true });
        // The first frame comes before the wallet and the fields are set, so whatever the game
        // sets up in that frame cannot overwrite them.
        scene.Frame(1 / 60f);
        var game = scene.FindByTag("GameController")!.GetComponent<GameManagerScript>()!;
        game.SetPlayerActualCoins(20_000, true);
        typeof(GameManagerScript).GetMethod("SetPrice", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(game, [10]);
        Set(game, "xybCont", 1700);
        Set(game, "jybool", true);
        Set(game, "jccbool", true);
        foreach (var name in new[] { "YYpoint", "CSpoint" })
            Scene.SendMessage(scene.FindByName(name)!, "csContchane", -1000);
        var template = scene.FindTemplate("CoinStandard")!;
        var random = new GameRandom(2);
        // Coins already on the ground count towards the 400, so only the difference is added.
        var have = game.FindAllCoinsOnTheGround().Length;
        for (var i = have; i < 400; i++)
        {
            // Sixty coins make a layer: the 131st added coin has i - have = 130, so it is in layer
            // 2 and starts at y = 0.3 + 2 × 0.16 = 0.62.
            var layer = (i - have) / 60;
            var p = new Vector3(random.Range(-4.4f, 0.8f), 0.3f + layer * 0.16f, random.Range(-4.4f, 4.4f));
            scene.Copy(template, p, Quaternion.CreateFromYawPitchRoll(random.Range(0f, 6.28f), random.Range(-0.4f, 0.4f), 0));
            // After each full layer the scene runs six frames, a tenth of a second, so those coins
            // begin to fall before the next ones appear above them.
            if ((i - have) % 60 == 59) for (var k = 0; k < 6; k++) scene.Frame(1 / 60f);
        }
        var point = game.creatjxspoint!;
        // GetField without flags finds public fields only, unlike Set below, which looks for
        // non-public ones.
        foreach (var field in BeastFields) scene.Copy((SceneObject)typeof(GameManagerScript).GetField(field)!.GetValue(game)!, point);
        var yz = scene.FindByName("YYpoint")!.GetComponent<CreateYZ>()!;
        SceneObject[] yzKinds = [yz.yz1!, yz.yz2!, yz.yz3!];
        // Seven copies over three kinds give three of the first and two of each other.
        for (var i = 0; i < 7; i++) scene.Copy(yzKinds[i % 3], yzKinds[i % 3].LocalPosition, yzKinds[i % 3].LocalRotation);
        var cs = scene.FindByName("CSpoint")!.GetComponent<CreateWLCS>()!;
        SceneObject[] csKinds = [cs.cs1!, cs.cs2!, cs.cs3!, cs.cs4!, cs.cs5!];
        for (var i = 0; i < 4; i++) scene.Copy(csKinds[i], cs.point!);
        // Added once the pile is built, with Held false, so no shot is fired until a picture asks
        // for it through Fire.
        scene.AddSystem(new Trigger());
        for (var i = 0; i < 120; i++) scene.Frame(1 / 60f);
        return new Board(scene, dir);
    }

    private static void Set(GameManagerScript game, string field, object value) =>
        typeof(GameManagerScript).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(game, value);

    /// <summary>
    /// Changes only the flag; the button itself follows at the start of the next frame.
    /// </summary>
    private static void Fire(Scene scene, bool on) => scene.GetSystem<Trigger>()!.Held = on;

    /// <summary>Aims as the stick would: the joystick reports the vector, the pivot turns.</summary>
    private static void Aim(Scene scene, Vector2 stick)
    {
        var stickControl = scene.FindByName("Canvas")!.FindChild(MoveHand.JoystickName)!.GetComponent<Joystick>()!;
        stickControl.DriveByStick(stick);
        // Let go: the cannon keeps the aim.
        stickControl.DriveByStick(Vector2.Zero);
    }

    /// <summary>Holds "Fire1" while asked.</summary>
    private sealed class Trigger : ISceneSystem
    {
        public bool Held;

        /// <summary>
        /// Written on every frame, held or not, so clearing Held also releases the button.
        /// </summary>
        public void OnFrameBegin(Scene scene) => scene.Input.SetButton("Fire1", Held);
    }
}
