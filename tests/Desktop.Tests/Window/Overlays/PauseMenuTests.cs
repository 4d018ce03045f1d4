/*
 * Drives PauseMenu without a window: each test feeds it MenuInput values, one Update call per
 * input, and reads back its page, selection, settings and scroll position. Most tests use a bare
 * Scene, since the menu's hold on the game shows in Time.HostPaused. The advert test builds the
 * real game instead, to show that the menu's pause and the game's own TimeScale are separate holds
 * and that time runs only when neither stands. The last test checks the menu's measures alone.
 */
using System.Numerics;
using CoinPusher.Desktop.Window;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Tests.Window;

public class PauseMenuTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>
    /// Each call hands over a fresh input, so a key or button counts only for the call that names
    /// it; a drag has to repeat PointerHeld.
    /// </summary>
    private static void Press(PauseMenu m, MenuInput input) => m.Update(input, Screen);

    [Fact]
    public void Esc_opens_goes_back_and_resumes_and_the_host_pause_follows()
    {
        var scene = new Scene();
        var m = new PauseMenu(scene, new ProgramSettings());
        m.Escape();
        Assert.Equal((PauseMenu.Page.Main, true), (m.Current, scene.Time.HostPaused));
        Press(m, new MenuInput { Down = true });
        Press(m, new MenuInput { Confirm = true });
        Assert.Equal(PauseMenu.Page.Settings, m.Current);
        m.Escape();
        // Back on the main page with "设置" still selected; the game is still paused.
        Assert.Equal((PauseMenu.Page.Main, PauseMenu.Settings, true), (m.Current, m.Items[m.SelectedIndex].Label, scene.Time.HostPaused));
        // Escape climbs one page at a time, and only the step from the main page to Closed
        // releases the host pause.
        m.Escape();
        Assert.Equal((PauseMenu.Page.Closed, false), (m.Current, scene.Time.HostPaused));

        m.Toggle();
        Press(m, new MenuInput { Confirm = true }); // "继续游戏"
        Assert.False(m.IsOpen);
        m.Toggle();
        // Reopening puts the selection on the first entry again, so one Up wraps round to the
        // last.
        Press(m, new MenuInput { Up = true });       // wraps to "退出游戏"
        Press(m, new MenuInput { Confirm = true });
        Assert.True(m.QuitRequested);
    }

    [Fact]
    public void The_settings_page_changes_values_by_keys_and_mouse()
    {
        var settings = new ProgramSettings();
        var m = new PauseMenu(new Scene(), settings);
        m.Open();
        Press(m, new MenuInput { Down = true });
        Press(m, new MenuInput { Confirm = true });
        Press(m, new MenuInput { Left = true });           // 主音量 100 → 90
        Assert.Equal(90, settings.MasterVolume);
        // The volume sliders are rows 0 to 2: master, effects, music. Two Downs therefore pass
        // over the effects row, which the mouse sets further down.
        Press(m, new MenuInput { Down = true });
        Press(m, new MenuInput { Down = true });
        Press(m, new MenuInput { Right = true });          // 音乐音量 60 → 70
        Assert.Equal(70, settings.MusicVolume);
        Press(m, new MenuInput { Down = true });
        Press(m, new MenuInput { Confirm = true });        // 静音 on
        Assert.True(settings.Mute);
        Press(m, new MenuInput { Left = true });           // ← switches off
        Assert.False(settings.Mute);

        // The mouse: a press on the effects slider's bar sets it where it lands, a drag follows.
        var layout = new PauseMenu.MenuLayout(Screen, m.Items.Count);
        // The layout is built from the same screen size and item count as the open page, so its
        // rectangles match those the menu tests the pointer against. Row 1 is the effects volume.
        var bar = layout.SliderBar(1);
        var y = bar.Y + bar.Height / 2;
        // A quarter of the way along a bar that runs from 0 to 100 gives 25.
        Press(m, new MenuInput { Pointer = new Vector2(bar.X + bar.Width * 0.25f, y), PointerPressed = true, PointerHeld = true });
        Assert.Equal(25, settings.EffectsVolume);
        // PointerHeld without PointerPressed continues the drag. The pointer is 300 px past the
        // bar's end and 200 px below it, yet the slider keeps hold and the value stops at 100.
        Press(m, new MenuInput { Pointer = new Vector2(bar.X + bar.Width + 300, y + 200), PointerHeld = true });
        Assert.Equal(100, settings.EffectsVolume);
        // A click on a toggle's row switches it; on "返回" goes back.
        var hint = layout.Row(7);
        Press(m, new MenuInput { Pointer = new Vector2(hint.X + 10, hint.Y + 10), PointerPressed = true, PointerHeld = true });
        Assert.False(settings.HelpHint);
        var back = layout.Row(9);
        Press(m, new MenuInput { Pointer = new Vector2(back.X + back.Width / 2, back.Y + 10), PointerPressed = true, PointerHeld = true, PointerMoved = true });
        Assert.Equal(PauseMenu.Page.Main, m.Current);
    }

    [Fact]
    public void The_progress_pages_open_from_the_main_page_and_go_back_to_their_entry()
    {
        var scene = new Scene();
        var m = new PauseMenu(scene, new ProgramSettings());
        m.Open();
        Press(m, new MenuInput { Down = true });
        Press(m, new MenuInput { Down = true });
        Press(m, new MenuInput { Confirm = true });
        Assert.Equal(PauseMenu.Page.Book, m.Current);
        // ←→ go through the book's tabs (wrapping to the sets), ↑↓ through its cards.
        Press(m, new MenuInput { Left = true });
        Press(m, new MenuInput { Up = true });
        // Both selections start at 0, so one step back wraps each to its last index: tab 5 of six,
        // and the last of the sets.
        Assert.Equal((6 - 1, KindBook.Sets.Count - 1), (m.Pages.Tab, m.Pages.Card));
        // A click on the "统计" tab, then ←→ between the pages.
        var layout = new PauseMenuPages.Layout(Screen);
        var stats = layout.PageTab(2);
        Press(m, new MenuInput { Pointer = new Vector2(stats.X + 5, stats.Y + 5), PointerPressed = true, PointerHeld = true });
        Assert.Equal(PauseMenu.Page.Stats, m.Current);
        Press(m, new MenuInput { Left = true });
        Assert.Equal(PauseMenu.Page.Goals, m.Current);
        // The list scrolls, never past its ends.
        for (var i = 0; i < 200; i++) Press(m, new MenuInput { Down = true });
        var end = m.Pages.Scroll;
        Assert.InRange(end, 1, Goals.Achievements.Count + 5);
        // A positive wheel value scrolls towards the top, and a step far larger than the list
        // stops at 0.
        Press(m, new MenuInput { Wheel = 100 });
        Assert.Equal(0, m.Pages.Scroll);
        m.Escape();
        // The menu was entered through the book, but the pages were switched to the goals since.
        // The selection lands on the entry of the page being left, not on the one first chosen.
        Assert.Equal((PauseMenu.Page.Main, PauseMenu.Goals, true), (m.Current, m.Items[m.SelectedIndex].Label, scene.Time.HostPaused));
    }

    [Fact]
    public void The_language_switch_keeps_the_choice_in_the_settings()
    {
        // UiText.Language is static and outlives the test, so the finally block puts the old value
        // back for whatever runs next.
        var was = UiText.Language;
        try
        {
            var settings = new ProgramSettings();
            var m = new PauseMenu(new Scene(), settings);
            m.Open();
            Press(m, new MenuInput { Down = true });
            Press(m, new MenuInput { Confirm = true });
            // The row is looked up by its label, and the number of Down presses follows from its
            // index, so moving the entry does not break the test.
            var row = m.Items.ToList().FindIndex(i => i.Label == PauseMenu.LanguageLabel);
            for (var i = 0; i < row; i++) Press(m, new MenuInput { Down = true });
            // The starting language is fixed here so that the result does not depend on the one
            // the run began with; one step from Zh must then store "en".
            UiText.Language = UiLanguage.Zh;
            Assert.Equal("中文", m.Items[row].ValueText);
            Press(m, new MenuInput { Right = true });
            Assert.Equal("en", settings.Language);
        }
        finally { UiText.Language = was; }
    }

    [Fact]
    public void The_menu_never_ends_the_pause_of_an_advert_offer()
    {
        var dir = Directory.CreateTempSubdirectory("cp-menu-").FullName;
        try
        {
            var scene = GameHost.Create(new GameHostOptions { DataFolder = dir, Seed = 1, LogToConsole = false });
            var game = scene.FindByTag("GameController")!.GetComponent<GameManagerScript>()!;
            var menu = new PauseMenu(scene, new ProgramSettings());
            for (var i = 0; i < 30; i++) scene.Frame(1f / 60f);
            // 30 frames of 1/60 s bring the clock to about 0.5 s, so time is known to run before
            // the menu stops it.
            var t0 = scene.Time.Now;
            Assert.True(t0 > 0.4);

            // The menu alone: time stands still and comes back.
            menu.Open();
            for (var i = 0; i < 30; i++) scene.Frame(1f / 60f);
            Assert.Equal(t0, scene.Time.Now);
            // TimeScale stays 1 although time stands still: the menu pauses through the host pause
            // and leaves the game's scale alone.
            Assert.Equal(1f, scene.Time.TimeScale);
            menu.Close();
            scene.Frame(1f / 60f);
            Assert.True(scene.Time.Now > t0);

            // The wallet cannot pay the shot: the game's own check pauses it and offers an advert.
            // (The new board's first push pays a few coins: keep the wallet empty until the offer comes.)
            for (var i = 0; i < 240 && !game.AdvertOfferStands; i++)
            {
                game.SetPlayerActualCoins(0, true);
                scene.Frame(1f / 60f);
            }
            Assert.True(game.AdvertOfferStands, "no advert offer came");
            // The offer, unlike the menu, stops time by setting the game's own scale to 0.
            Assert.Equal(0f, scene.Time.TimeScale);
            var t1 = scene.Time.Now;
            menu.Open();
            scene.Frame(1f / 60f);
            menu.Escape();
            for (var i = 0; i < 30; i++) scene.Frame(1f / 60f);
            // The menu has been opened and closed over the offer. Had closing it set the scale
            // back to 1, the clock would have moved past t1 in these 30 frames.
            Assert.Equal((0f, t1, true), (scene.Time.TimeScale, scene.Time.Now, game.AdvertOfferStands));
            menu.Toggle();
            menu.Update(new MenuInput { Confirm = true }, Screen); // "继续游戏"
            scene.Frame(1f / 60f);
            Assert.Equal((0f, t1, true), (scene.Time.TimeScale, scene.Time.Now, game.AdvertOfferStands));

            // The offer ends by its own rule ("Close") while the menu is open: the menu's pause still holds.
            menu.Open();
            // When the scene has no object called "Close", a bare one with that name stands in as
            // the click's target.
            game.OnClick(scene.FindByName("Close") ?? new SceneObject("Close"));
            // The offer has given the scale back, so from here to menu.Close() only the host pause
            // holds the clock at t1.
            Assert.Equal((1f, false), (scene.Time.TimeScale, game.AdvertOfferStands));
            for (var i = 0; i < 30; i++) scene.Frame(1f / 60f);
            Assert.Equal(t1, scene.Time.Now);
            menu.Close();
            for (var i = 0; i < 30; i++) scene.Frame(1f / 60f);
            // Time resumes without a jump: 30 frames after closing add exactly 0.5 s, and nothing
            // for the frames spent in the menu.
            Assert.Equal(t1 + 0.5, scene.Time.Now, 3);

            // And an advert's result while the menu is open: paid, the game's scale back to 1, time still held by the menu.
            for (var i = 0; i < 600 && !game.AdvertOfferStands; i++)
            {
                game.SetPlayerActualCoins(0, true);
                scene.Frame(1f / 60f);
            }
            Assert.True(game.AdvertOfferStands, "no second offer came");
            var t2 = scene.Time.Now;
            menu.Open();
            game.OnAdvertFinished("rewardedVideo", AdvertResult.Finished);
            // The wallet was held at 0 until the offer came, so the balance afterwards is the
            // advert's payment alone.
            Assert.Equal(200, game.GetPlayerActualCoins());
            for (var i = 0; i < 30; i++) scene.Frame(1f / 60f);
            Assert.Equal((1f, t2), (scene.Time.TimeScale, scene.Time.Now));
            menu.Close();
            scene.Frame(1f / 60f);
            Assert.True(scene.Time.Now > t2);
            scene.Log.Dispose();
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData(500, 800)]
    [InlineData(720, 720)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_menu_s_smallest_text_is_12_pixels_or_more_and_its_panel_fits_the_window(int width, int height)
    {
        var screen = new Vector2(width, height);
        var l = new PauseMenu.MenuLayout(screen, 9); // the settings page, the longest
        // The help line is 20 units high, so the scale may not fall below 0.6: 20 × 0.6 = 12 px.
        Assert.True(20f * l.Scale >= 12f, $"its help line is {20f * l.Scale:0.0} px at {width}x{height}");
        Assert.True(l.Panel.X >= 0 && l.Panel.X + l.Panel.Width <= width, $"the panel {l.Panel.X}..{l.Panel.X + l.Panel.Width} leaves a {width} px window");
        Assert.True(l.Panel.Y >= 0 && l.Panel.Y + l.Panel.Height <= height);
    }
}
