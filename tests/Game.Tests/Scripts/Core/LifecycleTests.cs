/*
 * Follows the game from creation through its start hook to quitting and a later run. Constructing
 * a GameFixture performs creation, and the first frame runs the start hook, so what a test checks
 * or sets before that frame belongs to creation. The firstPlay setting separates the two kinds of
 * start: without it the starting coins are given, with it the balances come from the save file.
 * The file is written on quit, and a second fixture on the same data folder reads it back.
 */
using CoinPusher.Engine;
using CoinPusher.Game.Tests.TestSupport;

namespace CoinPusher.Game.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void First_run_gives_the_starting_coins_sets_the_mark_and_loads_nothing()
    {
        var f = new GameFixture(new GameOptions { Configure = g => g.startingCoin = 250 });
        // The mark must be absent until the start hook has used it to recognise the first run.
        Assert.False(f.Scene.Settings.HasKey("firstPlay"));
        f.Frames(1);
        Assert.Equal(250, f.Game.GetPlayerActualCoins());
        Assert.Equal("250", f.CoinText.text);
        Assert.Equal(1, f.Scene.Settings.GetInt("firstPlay"));
        Assert.Null(f.Save!.LastLoadFailure);
        Assert.Empty(f.PopUps("AddCoinText"));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Later_run_without_a_save_file_restores_nothing()
    {
        var f = new GameFixture(new GameOptions { LaterRun = true, Configure = g => g.startingCoin = 250 });
        Assert.False(File.Exists(f.Save!.SavePath));
        f.Frames(1);
        // The 250 starting coins are not given here: a later run without a file begins with empty
        // balances.
        Assert.Equal((0, 0, 0f), (f.Game.GetPlayerActualCoins(), f.Game.GetplayerXP(), f.Game.GetplayerRMB()));
        Assert.Equal("0", f.CoinText.text);
    }

    [Fact]
    public void Quit_saves_and_a_later_run_loads_the_balances_back()
    {
        var f = new GameFixture(new GameOptions { Configure = g => g.startingCoin = 250 });
        f.Frames(1);
        // Resets set exact balances, so the saved numbers depend on no multiplier.
        f.Game.SetplayerXp(42, true);
        f.Game.SetPlayerZQ(5000f, true);
        f.Scene.NotifyQuit();
        Assert.True(File.Exists(f.Save!.SavePath));

        // Sharing the data folder lets this fixture find the file. It sets no balances of its own,
        // so the numbers below must have been loaded.
        var later = new GameFixture(new GameOptions { LaterRun = true, DataFolder = f.Scene.DataFolderPath });
        later.Frames(1);
        Assert.Equal((250, 42, 5000f), (later.Game.GetPlayerActualCoins(), later.Game.GetplayerXP(), later.Game.GetplayerRMB()));
        Assert.Equal("250", later.CoinText.text);
        Assert.Equal("0.5万", later.MoneyText.text);
    }

    [Fact]
    public void Start_takes_the_pop_up_templates_and_canvas_by_name_and_clears_the_energy_gauge()
    {
        var stray = new SceneObject("Stray");
        // References set in advance are replaced by the objects the start hook looks up, so a
        // wrong one here has no effect after the first frame.
        var f = new GameFixture(new GameOptions { Configure = g => { g.AddCointext = stray; g.Addtextobj = stray; g.MainUI = stray; } });
        f.Energy.value = 300f;
        f.Frames(1);
        Assert.Same(f.CoinPopUp, f.Game.AddCointext);
        Assert.Same(f.MoneyPopUp, f.Game.Addtextobj);
        Assert.Same(f.Canvas, f.Game.MainUI);
        Assert.Equal(0f, f.Energy.value);
    }

    [Fact]
    public void Creation_hands_the_pusher_its_speed_and_shares_one_minimum_combine_material()
    {
        var f = new GameFixture(new GameOptions { Configure = g => { g.pusherSpeed = 2f; g.groundFriction = 0.02f; g.groundBounciness = 0.1f; } });
        // No frame has run yet, so these values were handed over at creation and not by the start
        // hook.
        Assert.Equal(2f, f.Pusher.GetComponent<PusherScript>()!.Speed);
        var m = f.Ground.GetComponent<Collider>()!.Material!;
        // Ground and pusher hold the same material object, so a change to it affects both.
        Assert.Same(m, f.Pusher.GetComponent<Collider>()!.Material);
        Assert.Equal((0.02f, 0f, CombineMode.Minimum, 0.1f, CombineMode.Minimum),
            (m.dynamicFriction, m.staticFriction, m.frictionCombine, m.bounciness, m.bounceCombine));
        Assert.Same(f.Coins, f.Game.coinManagerScript);
        Assert.Same(f.Prizes, f.Game.prizeManagerScript);
    }

    [Fact]
    public void Timers_fall_with_game_time_and_stand_still_at_time_scale_0()
    {
        var f = new GameFixture();
        // 1/64 is exact in binary, so 64 frames add up to one second without drift.
        f.Run(1f, 1f / 64f);
        // The cooldown is below zero here, at -3.6, so it keeps falling after it has run out.
        Assert.Equal(1.2f - 4.8f, f.Game.CannonCooldown, 3);
        Assert.Equal(2f, f.Game.AdvertGuard, 3);

        f.Scene.Time.TimeScale = 0f;
        var (cooldown, guard) = (f.Game.CannonCooldown, f.Game.AdvertGuard);
        f.Frames(30);
        // Exact equality is meant: at scale 0 the frames must not move the timers at all.
        Assert.Equal(cooldown, f.Game.CannonCooldown);
        Assert.Equal(guard, f.Game.AdvertGuard);
    }

    [Fact]
    public void A_later_run_without_the_save_component_fails_the_start_with_one_line()
    {
        var f = new GameFixture(new GameOptions { LaterRun = true, WithSave = false });
        f.Frames(1);
        // The exception is turned into one error entry, and the frame itself completes.
        var error = Assert.Single(f.Errors);
        Assert.Contains("start hook of GameManagerScript", error);
    }
}
