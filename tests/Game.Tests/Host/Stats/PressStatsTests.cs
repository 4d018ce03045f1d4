/*
 * Taps one point of the screen on a fresh board and checks which counter goes up: the tap zone, a
 * control or a miss. Most points are world positions projected through the main camera, so they
 * depend on the scene's camera and layout. Each row names a place and what should take the press;
 * one switch turns the place into a screen point, and a second checks the counts after one frame.
 */
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game.Tests.Host.Stats;

/// <summary>The game's own board: where a press lands, and what a press that lands nowhere is counted as.</summary>
public sealed class PressStatsTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("cp-press-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private Scene NewGame()
    {
        var scene = GameHost.Create(new GameHostOptions { DataFolder = _data, Seed = 3, LogToConsole = false, Deterministic = true });
        // The first frame runs here so that the tests start from a scene already under way.
        scene.Frame(1f / 60f);
        return scene;
    }

    private static Vector2 OnScreen(Scene scene, Vector3 world)
    {
        // The projected point has a depth as well, which a tap does not use.
        var p = scene.MainCamera!.WorldToScreenPoint(world, scene.ScreenSize);
        return new Vector2(p.X, p.Y);
    }

    public static TheoryData<string, string> Presses() => new()
    {
        // where the press goes, what takes it ("zone" when the tap zone does)
        { "the god of wealth's middle", "zone" },
        { "a swimming treasure in front of the zone", "zone" },
        { "the pusher's gold face under the glass band", "zone" },
        { "the right rail", "Board" },
        { "the dark above the cabinet", PressStats.Nothing },
        { "the fire button", "control" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_is_counted_by_what_took_it(string where, string takenBy)
    {
        var scene = NewGame();
        var stats = PressStats.For(scene);
        var board = BoardStats.For(scene);
        Vector2 at;
        // A new row in Presses needs its own case here: a place without one falls to the default
        // and presses the fire button.
        switch (where)
        {
            case "the god of wealth's middle":
                at = OnScreen(scene, scene.FindByTag("CaiShen")!.Position);
                break;
            case "a swimming treasure in front of the zone":
                {
                    // A treasure put between the camera and the zone's middle.
                    var zone = scene.FindByPath("Board/TapHere")!.Position;
                    var cam = scene.MainCamera!.Owner.Position;
                    // Placed 80% of the way from the camera to the zone's middle. It lies on the
                    // line of sight, so a press there points at both the treasure and the zone
                    // behind it.
                    var treasure = scene.Copy(scene.FindTemplate("TreasureCai")!, Vector3.Lerp(cam, zone, 0.8f), Quaternion.Identity);
                    scene.Frame(1f / 60f);
                    at = OnScreen(scene, Vector3.Lerp(cam, zone, 0.8f));
                    // The treasure must still be there when the tap comes, or the case would show
                    // nothing.
                    Assert.False(treasure.IsRemoved);
                    break;
                }
            case "the pusher's gold face under the glass band":
                at = OnScreen(scene, new Vector3(3.0f, 0.15f, 0.5f)); // its foot: the glass band ends well above it
                break;
            case "the right rail":
                at = OnScreen(scene, new Vector3(-2f, 2.5f, 5.3f));
                break;
            case "the dark above the cabinet":
                // Halfway across and 2 pixels from the screen's edge.
                at = new Vector2(scene.ScreenSize.X * 0.5f, 2f);
                break;
            default:
                at = scene.FindByPath("Canvas/FireButton")!.GetComponent<UiElement>()!.LastRect.Center;
                break;
        }
        // Read after the setup, so that a frame run for a case above is not counted.
        var drops = board.Drops;
        scene.Input.Tap(at);
        scene.Frame(1f / 60f);

        switch (takenBy)
        {
            case "zone":
                Assert.Equal((1, 0), (stats.ZonePresses, stats.Missed));
                Assert.Equal(drops + 1, board.Drops);
                break;
            case "control":
                // A press on a control is neither a zone press nor a miss.
                Assert.Equal((1, 0, 0), (stats.ControlPresses, stats.ZonePresses, stats.Missed));
                break;
            // Any other value is the name a miss is booked under, such as "Board". The press must
            // drop no coin.
            default:
                Assert.Equal((0, 1), (stats.ZonePresses, stats.Missed));
                Assert.Equal(1, stats.MissedByWhat.GetValueOrDefault(takenBy));
                Assert.Equal(drops, board.Drops);
                // The miss is stamped with unscaled time, in the same frame that handled the tap.
                Assert.Equal(scene.Time.UnscaledNow, stats.LastMissAt, 3);
                break;
        }
        scene.Log.Dispose();
    }
}
