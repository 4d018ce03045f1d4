/*
 * Checks how FeelOverlay turns the events raised on a scene's GameEvents into what it shows. Start
 * builds a real game in a temporary folder and hands back the scene, the overlay and the folder. A
 * test then raises an event, steps one frame and calls Update before it reads Banner or
 * LevelShown, and deletes the folder at the end.
 */
using CoinPusher.Desktop.Window;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Tests.Window;

/// <summary>The overlay hears the game's events: a power-up's banner, a level-up, and none for what a restored game sets at start.</summary>
public class FeelOverlayTests
{
    private static (Scene Scene, FeelOverlay Overlay, string Data) Start()
    {
        var data = Path.Combine(Path.GetTempPath(), "coin-pusher-feel-" + Guid.NewGuid().ToString("N"));
        var scene = GameHost.Create(new GameHostOptions { DataFolder = data, Seed = 1, LogToConsole = false });
        // Never drawn here: the font is never needed.
        var fonts = FontSet.Deferred(scene.Log, new TaskCompletionSource<FontSet.Rasterised>().Task);
        var overlay = new FeelOverlay(scene, fonts, audio: null);
        // One frame and one update pass before a test raises anything, so the overlay has already
        // met the scene's own start.
        scene.Frame(1f / 60f);
        overlay.Update();
        return (scene, overlay, data);
    }

    [Fact]
    public void Each_special_coins_power_up_shows_its_own_banner_from_the_table_of_kinds()
    {
        var (scene, overlay, data) = Start();
        try
        {
            var events = GameEvents.For(scene);
            foreach (var kind in GameKinds.Table.Specials)
            {
                events.RaisePowerUpBegan(kind.Tag);
                scene.Frame(1f / 60f);
                overlay.Update();
                Assert.Equal(kind.PowerUp!.Banner, overlay.Banner);
            }
            // The length, and the first entry's tag, banner, icon and colour, are pinned: adding a
            // special kind or reordering the table fails here.
            Assert.Equal(8, FeelOverlay.Specials.Length);
            Assert.Equal(("CoinWall", "护墙升起", "墙"), (FeelOverlay.Specials[0].Tag, FeelOverlay.Specials[0].Banner, FeelOverlay.Specials[0].Icon));
            Assert.Equal(new Raylib_cs.Color(224, 96, 58, 255), FeelOverlay.Specials[0].Face);
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void A_level_reached_in_play_is_shown_and_one_set_in_the_first_second_is_not()
    {
        var (scene, overlay, data) = Start();
        try
        {
            var events = GameEvents.For(scene);
            events.RaiseLevelReached(4, 1); // a restored game's level, in its first frames
            scene.Frame(1f / 60f);
            overlay.Update();
            Assert.Equal(0, overlay.LevelShown);
            // 70 frames of 1/60 s are about 1.17 s, enough to leave the first second, so level 5
            // counts as reached in play.
            for (var i = 0; i < 70; i++) scene.Frame(1f / 60f);
            events.RaiseLevelReached(5, 4);
            scene.Frame(1f / 60f);
            overlay.Update();
            Assert.Equal(5, overlay.LevelShown);
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
