/*
 * Runs the game's own scene through GameHost and checks that its beasts and swimming targets can
 * be caught and are spawned within bounds. The first test copies the thirteen templates itself,
 * strikes each copy with a lucky coin by dispatching the contact directly, then compares greetings
 * and wallet. The second lets the spawners work alone for two minutes of game time and samples
 * positions. Both end by requiring a log without errors and print its lines when there are any.
 */
using CoinPusher.Engine;

namespace CoinPusher.Game.Tests.Integration;

/// <summary>The beasts and the swimming targets in the game's own scene: everything they look up is there.</summary>
public sealed class RealSceneTargetsTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("cp-real-targets-").FullName;

    /// <summary>
    /// The test framework makes a new instance for each test, so each run starts from its own empty
    /// folder. A file still held open must not fail the test, hence the ignored IOException.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private Scene NewRun(int seed) => GameHost.Create(new GameHostOptions { DataFolder = _data, Seed = seed, LogToConsole = false, CaptureLog = true });

    private static GameManagerScript Game(Scene scene) => scene.FindByTag("GameController")!.GetComponent<GameManagerScript>()!;

    [Fact]
    public void Every_beast_and_every_target_of_the_scene_is_caught_with_its_greeting_and_pays()
    {
        var scene = NewRun(3);
        scene.Frame(1 / 60f);
        var game = Game(scene);
        var yz = scene.FindByName("YYpoint")!.GetComponent<CreateYZ>()!;
        var cs = scene.FindByName("CSpoint")!.GetComponent<CreateWLCS>()!;
        var made = new List<SceneObject>();
        // The order of these three loops is the order of the tags expected below.
        foreach (var t in new[] { game.jy, game.jcc, game.jg, game.jql, game.jl }) made.Add(scene.Copy(t!, game.creatjxspoint!));
        foreach (var t in new[] { yz.yz1, yz.yz2, yz.yz3 }) made.Add(scene.Copy(t!, t!.LocalPosition, t.LocalRotation));
        foreach (var t in new[] { cs.cs1, cs.cs2, cs.cs3, cs.cs4, cs.cs5 }) made.Add(scene.Copy(t!, cs.point!));
        scene.Frame(1 / 60f);
        Assert.Equal(["jy", "jcc", "jg", "jql", "jl", "YZyu", "YZniu", "YZhg", "CS1", "CS2", "CS3", "CS4", "CS5"], made.Select(o => o.Tag));
        Assert.All(made, o => Assert.Equal(2, o.Layer));

        // At this bet every draw catches.
        scene.FindByName("Droprate")!.GetComponent<Droprate>()!.BL = 1_000_000;
        // Read after the frames above: no frame runs between here and the wallet check, so only
        // the strikes can change the balance.
        var wallet = game.GetPlayerActualCoins();
        foreach (var o in made)
        {
            // Each lucky coin goes at its first strike.
            var coin = scene.Copy(scene.FindTemplate("LuckyCoin1")!, new System.Numerics.Vector3(0, 40, 0), System.Numerics.Quaternion.Identity);
            scene.DispatchContact(o, o.GetComponent<Collider>(), coin, coin.GetComponent<Collider>(), o.Position, System.Numerics.Vector3.UnitY, 1f);
            Assert.True(coin.IsRemoved);
        }

        var canvas = scene.FindByName("Canvas")!;
        // Only texts with a removal scheduled count, which leaves out any standing label of the
        // same name.
        var greetings = canvas.Children.Where(c => c.Name is "JXSGXText" or "WLCSText" && scene.ScheduledRemoval(c) != null)
            .Select(c => c.GetComponent<TextLabel>()!.text).ToList();
        Assert.Equal(13, greetings.Count);
        Assert.Contains("恭喜你请到吉祥兽 :黄金龙", greetings);
        Assert.Contains("恭喜发财", greetings);
        // Beasts pay 2500, the YZ targets 800 and the CS targets 61, so the wallet must rise by
        // exactly 3361.
        Assert.Equal(wallet + 100 + 300 + 500 + 700 + 900 + 100 + 500 + 200 + 10 + 11 + 12 + 13 + 15, game.GetPlayerActualCoins());
        Assert.Equal(5, scene.FindByName("YB_point")!.Children.Count(c => c.Name == "YB_jxs"));
        // Twelve frames are 0.2 s, by which time each caught object must be gone.
        for (var i = 0; i < 12; i++) scene.Frame(1 / 60f);
        Assert.All(made, o => Assert.True(o.IsRemoved));
        Assert.True(scene.Log.ErrorCount == 0, string.Join("\n", scene.Log.Lines));
    }

    [Fact]
    public void The_spawners_fill_the_back_of_the_board_and_the_targets_stay_in_their_boxes()
    {
        var scene = NewRun(8);
        var stats = TargetStats.For(scene);
        for (var i = 0; i < 60 * 120; i++)
        {
            scene.Frame(1 / 60f);
            // Samples twice a second: every 30th of the 7200 frames.
            if (i % 30 != 0) continue;
            foreach (var o in scene.AllObjects())
            {
                var p = o.Position;
                if (o.GetComponent<YZ>() != null) Assert.True(MathF.Abs(p.X - 4f) < 1e-3f && p.Y is > 2.9f and < 8.1f && p.Z is > -7.1f and < 6.1f, $"{o} at {p}");
                if (o.GetComponent<wlCS>() != null) Assert.True(p.Y is > 2.8f and < 7.2f && p.Z is > -8.2f and < 8.2f, $"{o} at {p}");
            }
        }
        // With a first check at 8 s, 112 s remain: 112 / 28 gives 4 more and 112 / 15 gives 7
        // more, hence 5 to 8.
        var yz = stats.SpawnedByTag.Where(kv => kv.Key.StartsWith("YZ", StringComparison.Ordinal)).Sum(kv => kv.Value);
        var cs = stats.SpawnedByTag.Where(kv => kv.Key.StartsWith("CS", StringComparison.Ordinal)).Sum(kv => kv.Value);
        // Checks at 8 s and then every 15 to 28 s: 5 to 8 in two minutes for each spawner, at most 4 CS out.
        Assert.InRange(yz, 5, 8);
        Assert.InRange(cs, 4, 4);
        Assert.True(scene.Log.ErrorCount == 0, string.Join("\n", scene.Log.Lines));
    }
}
