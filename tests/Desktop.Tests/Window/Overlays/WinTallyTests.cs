/*
 * Checks how WinTally gathers the game's gains into one line of text, when it celebrates instead,
 * and that the game's own pop-ups stay invisible. xUnit builds a new instance for each test case,
 * so the constructor gives each one its own game and folder, and Dispose clears them away. Score
 * pays through the game as a real gain would, Run moves time on, and the tally takes in new gains
 * when Update is called.
 */
using System.Numerics;
using CoinPusher.Desktop.Window;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Tests.Window;

/// <summary>Gains that come together read as one tally; a big one is celebrated; the game's pop-ups are still made but not drawn.</summary>
public sealed class WinTallyTests : IDisposable
{
    private static readonly Vector2 Screen = new(1280, 720);
    private readonly string _data = Path.Combine(Path.GetTempPath(), "coin-pusher-tally-" + Guid.NewGuid().ToString("N"));
    private readonly Scene _scene;
    private readonly GameManagerScript _game;
    private readonly WinTally _tally;

    public WinTallyTests()
    {
        _scene = GameHost.Create(new GameHostOptions { DataFolder = _data, Seed = 1, LogToConsole = false });
        _scene.ScreenSize = Screen;
        var hud = new HudLayout(_scene);
        // The HUD is laid out before the tally is built on it.
        hud.Apply(Screen);
        // The fonts are only for drawing, which these checks do not do.
        _tally = new WinTally(_scene, null!, hud, null);
        _tally.Prepare();
        _scene.Frame(1f / 60f);
        _tally.Update();
        _game = _scene.FindByTag("GameController")!.GetComponent<GameManagerScript>()!;
    }

    public void Dispose()
    {
        _scene.Log.Dispose();
        // A folder that cannot be deleted at this moment is left behind and does not fail the
        // test.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    private void Score(PaySource source, int coins, float money)
    {
        using (_game.Paying(source, new Vector3(-5.2f, -1.3f, 1f)))
        {
            _game.SetPlayerActualCoins(coins);
            _game.SetPlayerZQ(money);
        }
    }

    /// <summary>
    /// The tally is updated after every frame, as frame and update alternate in the constructor
    /// too.
    /// </summary>
    private void Run(double seconds)
    {
        for (var t = 0.0; t < seconds; t += 1.0 / 60) { _scene.Frame(1f / 60f); _tally.Update(); }
    }

    private List<TextLabel> Copies() =>
        _scene.FindByName("Canvas")!.Children.Where(c => (c.Name == "AddCoinText" || c.Name == "AddrmbText") && _scene.ScheduledRemoval(c) != null)
            .Select(c => c.GetComponent<TextLabel>()!).ToList();

    [Fact]
    public void A_burst_of_coins_reads_as_one_tally_and_its_pop_ups_are_made_with_the_game_s_texts_but_not_drawn()
    {
        Score(PaySource.Collector, 1, 100);
        Run(0.2);
        // Only 0.2 s have passed since the first gain, so these two join it: 1 + 1 + 1 coins and 3
        // × 100 money.
        Score(PaySource.Collector, 1, 100);
        Score(PaySource.Collector, 1, 100);
        _tally.Update();
        Assert.Equal("+3个  +300元", _tally.Text);
        var copies = Copies();
        // Three scores with a coin and a money gain each make six pop-ups. They exist with their
        // texts, and only an alpha of 0 hides them.
        Assert.Equal(6, copies.Count);
        Assert.Contains(copies, c => c.text == "+1个");
        Assert.All(copies, c => Assert.Equal(0f, c.color.W));
        Assert.False(_tally.Celebrating);

        // Long after, a new gain starts a new tally.
        Run(WinTally.GatherWindow + 0.2);
        // With no money gained, the text leaves out the amount altogether and shows no "+0元".
        Score(PaySource.Collector, 2, 0);
        _tally.Update();
        Assert.Equal("+2个", _tally.Text);
    }

    [Theory]
    [InlineData(PaySource.Beast, 100, true)]
    [InlineData(PaySource.Target, WinTally.BigWin, true)]
    [InlineData(PaySource.Target, WinTally.BigWin - 1, false)]
    [InlineData(PaySource.Collector, 200, false)]
    public void A_big_catch_is_celebrated_and_kept_out_of_the_tally(PaySource source, int coins, bool big)
    {
        Score(source, coins, coins * 100);
        _tally.Update();
        Assert.Equal(big, _tally.Celebrating);
        // A celebrated gain leaves the tally's text empty, so the same win is not shown twice.
        Assert.Equal(big ? "" : $"+{coins}个  +{coins * 100}元", _tally.Text);
    }

    [Fact]
    public void A_free_coin_has_no_place_on_the_board_and_makes_no_tally()
    {
        // This Paying scope names a source but no point, so the gain has nowhere on the board to
        // be shown.
        using (_game.Paying(PaySource.RegenOnline)) _game.SetPlayerActualCoins(1);
        _tally.Update();
        Assert.Equal("", _tally.Text);
        Assert.All(Copies(), c => Assert.Equal(0f, c.color.W));
    }
}
