/*
 * Compares ShotPath's prediction with what the game's physics then does. Game builds the real
 * scene with a full wallet and a free line of fire, Aim turns the cannon, and Fire shoots once and
 * returns the lucky coin. The path has to be traced after aiming and a frame, and before the shot,
 * since it predicts from the scene as it stands. One test follows the coin along the path, one
 * puts a target on it, and the last checks the names given to targets.
 */
using System.Numerics;
using CoinPusher.Desktop.Window;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Tests.Window;

/// <summary>The predicted path in the game's own scene: it is where a lucky coin flies, and a target on it is what the coin hits.</summary>
public class ShotPathTests
{
    private static Scene Game(out string data, out GameManagerScript game)
    {
        data = Path.Combine(Path.GetTempPath(), "coin-pusher-path-" + Guid.NewGuid().ToString("N"));
        var scene = GameHost.Create(new GameHostOptions { DataFolder = data, Seed = 1, LogToConsole = false });
        scene.Frame(1f / 60f);
        game = scene.FindByTag("GameController")!.GetComponent<GameManagerScript>()!;
        game.SetPlayerActualCoins(1000, true);
        // The god of wealth floats before the cannon; out of the way, the shots fly free.
        scene.FindByName("CaiShen")!.Position = new Vector3(-2.35f, 6f, 40f);
        return scene;
    }

    /// <summary>
    /// The stick is pushed and at once let go, so it is centred in the frames that follow; the aim
    /// has to outlast the release for path and shot to agree.
    /// </summary>
    private static void Aim(Scene scene, Vector2 stick)
    {
        var j = scene.FindByName("Canvas")!.FindChild(MoveHand.JoystickName)!.GetComponent<Joystick>()!;
        j.DriveByStick(stick);
        j.DriveByStick(Vector2.Zero);
    }

    /// <summary>Holds fire until one shot went; the lucky coin it made.</summary>
    private static SceneObject Fire(Scene scene)
    {
        // The shot is noticed by the counter rising, with up to 120 frames (2 s) allowed for it.
        // Single then demands exactly one lucky coin in the scene, so this suits a scene with no
        // earlier coin still flying.
        var before = CannonStats.For(scene).Shots;
        for (var i = 0; i < 120 && CannonStats.For(scene).Shots == before; i++)
        {
            scene.Input.SetButton(GameManagerScript.FireButton, true);
            scene.Frame(1f / 60f);
        }
        scene.Input.SetButton(GameManagerScript.FireButton, false);
        Assert.True(CannonStats.For(scene).Shots > before, "the cannon did not fire");
        return scene.FindAllByTag("LuckyCoin").Single();
    }

    private static void Done(Scene scene, string data)
    {
        scene.Log.Dispose();
        Directory.Delete(data, true);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.6f, 0.3f)]
    [InlineData(-0.8f, -0.4f)]
    public void The_path_is_where_the_lucky_coin_flies(float sx, float sy)
    {
        var scene = Game(out var data, out var game);
        try
        {
            Aim(scene, new Vector2(sx, sy));
            scene.Frame(1f / 60f);
            var path = new ShotPath();
            path.Trace(scene, game);
            // The points are copied, which keeps the prediction fixed while the scene moves on.
            var predicted = path.Points.ToArray();
            Assert.True(predicted.Length > 30, $"the path stops after {predicted.Length} steps");
            var coin = Fire(scene);
            // The coin left the muzzle in the last frame; follow it a quarter of a second, two steps a frame.
            // The frame that fired it has stepped it already: where on the path is it?
            var start = 0;
            // The step nearest to the coin becomes the common origin of path and flight, and it
            // must lie within 0.05 of the coin.
            for (var i = 1; i < predicted.Length; i++)
                if (Vector3.Distance(predicted[i], coin.Position) < Vector3.Distance(predicted[start], coin.Position)) start = i;
            Assert.True(Vector3.Distance(predicted[start], coin.Position) < 0.05f,
                $"the coin at {coin.Position} is {Vector3.Distance(predicted[start], coin.Position)} from the path ({predicted.Length} steps from {predicted[0]}, nearest step {start})");
            for (var f = 1; f <= 15 && !coin.IsRemoved; f++)
            {
                scene.Frame(1f / 60f);
                // The path has two steps for each frame: from step 3, the coin should be at step
                // 11 after four frames.
                var at = start + 2 * f;
                // A path that ends or a coin that is removed closes the comparison without failing
                // it.
                if (at >= predicted.Length || coin.IsRemoved) break;
                Assert.True(Vector3.Distance(predicted[at], coin.Position) < 0.15f,
                    $"after {f} frames the coin is at {coin.Position}, the path says {predicted[at]}");
            }
        }
        finally
        {
            Done(scene, data);
        }
    }

    [Fact]
    public void A_target_on_the_path_is_marked_with_its_name_and_the_shot_hits_it()
    {
        var scene = Game(out var data, out var game);
        try
        {
            Aim(scene, new Vector2(0.3f, 0.2f));
            scene.Frame(1f / 60f);
            var path = new ShotPath();
            path.Trace(scene, game);
            // More than 40 steps guarantee that point 30, where the target goes, exists and is not
            // the path's end.
            Assert.True(path.Points.Length > 40, $"the path stops after {path.Points.Length} steps at {path.HitPoint} ({path.HitObject?.Name})");
            var along = path.Points[30];
            // A koi that holds still, where the path passes, on the targets' layer.
            var koi = new SceneObject("StillKoi") { Tag = "jy", Layer = PhysicsLayers.RayCastHidden };
            koi.AddComponent(new BoxCollider { size = new Vector3(1.2f, 1.2f, 1.2f) });
            // Kinematic and without gravity, the body stays where it is put while the coin flies
            // to it.
            koi.AddComponent(new RigidBody { isKinematic = true, useGravity = false });
            koi.Position = along;
            scene.Add(koi);
            // The first trace ran without the koi in the scene, so the path must be traced again
            // to meet it.
            path.Trace(scene, game);
            Assert.True(path.Hit);
            Assert.Same(koi, path.HitObject);
            Assert.Equal("金鲤", path.HitName);
            // The box reaches 0.6 from its centre along each axis and about 1.04 at its corners,
            // so a hit on its surface falls within 1.2.
            Assert.True(Vector3.Distance(path.HitPoint, along) < 1.2f);

            Fire(scene);
            for (var i = 0; i < 90 && CannonStats.For(scene).HitsByTag.GetValueOrDefault("jy") == 0; i++) scene.Frame(1f / 60f);
            Assert.Equal(1, CannonStats.For(scene).HitsByTag.GetValueOrDefault("jy"));
        }
        finally
        {
            Done(scene, data);
        }
    }

    [Fact]
    public void What_the_mark_names_is_the_target_up_the_hierarchy_and_nothing_else()
    {
        var koi = new SceneObject("Koi") { Tag = "YZyu" };
        var fin = new SceneObject("Fin");
        fin.SetParent(koi);
        // The fin is given no target tag, so the name has to come from its parent.
        Assert.Equal("锦鲤", ShotPath.NameOf(fin));
        Assert.Equal("财神", ShotPath.NameOf(new SceneObject("CaiShen") { Tag = "CaiShen" }));
        Assert.Equal("吉祥如意", ShotPath.NameOf(new SceneObject("Ji") { Tag = "CS3" }));
        Assert.Null(ShotPath.NameOf(new SceneObject("Floor") { Tag = "Board" }));
        Assert.Null(ShotPath.NameOf(null));
    }
}
