/*
 * Checks where PopupPlacer puts the pop-ups that the game makes when it pays coins or money. Start
 * builds the real game with a placer attached; a test pays inside a Paying scope, which carries
 * the source and the point in the world, and then calls the placer's Update. Copies collects the
 * pop-ups alive on the canvas, whose offsets are in canvas reference units and need the canvas
 * scale to become pixels.
 */
using System.Numerics;
using CoinPusher.Desktop.Window;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Tests.Window;

/// <summary>Coin and amount pop-ups start where their gain happened, and a burst reads as a column.</summary>
public class PopupPlacerTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    private static (Scene Scene, GameManagerScript Game, PopupPlacer Placer, string Data) Start()
    {
        var data = Path.Combine(Path.GetTempPath(), "coin-pusher-popups-" + Guid.NewGuid().ToString("N"));
        var scene = GameHost.Create(new GameHostOptions { DataFolder = data, Seed = 1, LogToConsole = false });
        scene.ScreenSize = Screen;
        var placer = new PopupPlacer(scene);
        // Prepare comes before the first frame, so the placer is ready before the game can make a
        // pop-up.
        placer.Prepare();
        scene.Frame(1f / 60f);
        placer.Update(Screen);
        var game = scene.FindByTag("GameController")!.GetComponent<GameManagerScript>()!;
        return (scene, game, placer, data);
    }

    /// <summary>
    /// A scheduled removal marks a live pop-up; an object of the same name without one, such as a
    /// template, is left out.
    /// </summary>
    private static List<TextLabel> Copies(Scene scene, string name) =>
        scene.FindByName("Canvas")!.Children.Where(c => c.Name == name && scene.ScheduledRemoval(c) != null)
            .Select(c => c.GetComponent<TextLabel>()!).ToList();

    [Fact]
    public void A_scored_coin_shows_its_pop_ups_beside_the_scoring_point_with_the_game_s_texts()
    {
        var (scene, game, placer, data) = Start();
        try
        {
            var point = new Vector3(-5.2f, -1.3f, 2.5f);
            using (game.Paying(PaySource.Collector, point))
            {
                game.SetPlayerActualCoins(1);
                game.SetPlayerZQ(100);
            }
            placer.Update(Screen);
            var at = scene.MainCamera!.WorldToScreenPoint(point, Screen);
            var scale = scene.FindByName("Canvas")!.GetComponent<UiCanvas>()!.ScaleFor(Screen);
            var coin = Assert.Single(Copies(scene, "AddCoinText"));
            var money = Assert.Single(Copies(scene, "AddrmbText"));
            Assert.Equal("+1个", coin.text);
            Assert.Equal("+100元", money.text);
            // Within a pop-up's width of the point on the screen, coin left of it, amount right.
            Assert.InRange(coin.offset.X * scale, at.X - 160, at.X);
            Assert.InRange(money.offset.X * scale, at.X, at.X + 160);
            Assert.InRange(coin.offset.Y * scale, at.Y - 120, at.Y);
            Assert.Equal(2, placer.PlacedCount);
        }
        finally
        {
            scene.Log.Dispose();
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Ten_coins_in_one_second_rise_as_one_column_of_separate_lines()
    {
        var (scene, game, placer, data) = Start();
        try
        {
            for (var i = 0; i < 10; i++)
            {
                // The ten points run from z = -3 to z = 2.4, so the gains lie well apart on the
                // board and a shared column must come from the placer.
                using (game.Paying(PaySource.Collector, new Vector3(-5.2f, -1.3f, -3f + 0.6f * i)))
                    game.SetPlayerActualCoins(1);
                placer.Update(Screen);
                // Six frames are 0.1 s, so ten coins take one second. The first pop-up is then 60
                // frames old and must still be alive to be counted.
                for (var f = 0; f < 6; f++) scene.Frame(1f / 60f);
            }
            var copies = Copies(scene, "AddCoinText");
            Assert.Equal(10, copies.Count);
            // One column: the pop-ups of the burst share (nearly) one x.
            var xs = copies.Select(c => c.offset.X).ToList();
            Assert.True(xs.Max() - xs.Min() <= 40f, $"the burst spreads over {xs.Max() - xs.Min():0} reference px");
            // Where they are now (each has risen since it started), no two cover each other's line.
            var now = copies.Select(c => c.offset.Y + c.GetComponent<PopupFloat>()!.Offset.Y).OrderBy(y => y).ToList();
            // The heights are sorted, so comparing neighbours is enough to keep all lines at least
            // 20 units apart.
            for (var i = 1; i < now.Count; i++)
                Assert.True(now[i] - now[i - 1] >= 20f, $"lines {i - 1} and {i} are {now[i] - now[i - 1]:0.0} reference px apart");
        }
        finally
        {
            scene.Log.Dispose();
            Directory.Delete(data, true);
        }
    }
}
