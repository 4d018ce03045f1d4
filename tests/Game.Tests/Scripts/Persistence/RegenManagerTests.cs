using CoinPusher.Engine;
using CoinPusher.Game.Tests.TestSupport;

namespace CoinPusher.Game.Tests.Persistence;

public class RegenManagerTests
{
    private const int FramesPerSecond = 64;

    private sealed class Regen
    {
        public required GameFixture F;
        public required RegenManagerScript Script;
        public TextLabel? Label;

        public int Wallet => F.Game.GetPlayerActualCoins();
        public string? Text => Label?.text;

        /// <summary>
        /// Runs whole seconds of game time after the start frame. A short wallet brings the advert
        /// offer, which pauses the game: the player declines it at once, so time goes on.
        /// </summary>
        public void Seconds(int n)
        {
            for (var i = 0; i < n * FramesPerSecond; i++)
            {
                F.Frames(1, 1f / FramesPerSecond);
                if (F.Game.AdvertOfferStands) F.Game.OnClick(Close);
            }
        }

        private static readonly SceneObject Close = new("Close");
    }

    private static Regen Start(int speed, int cap, int wallet, bool label = true, bool withSave = false)
    {
        RegenManagerScript? script = null;
        TextLabel? text = null;
        var f = new GameFixture(new GameOptions
        {
            SaveStandIn = !withSave,
            Configure = g =>
            {
                g.regenOnlineSpeed = speed;
                g.regenOnlineMaxCoin = cap;
                g.regenOfflineSpeed = 60;
                g.regenOfflineMaxCoin = 100;
                g.startingCoin = wallet;
            },
            AddMore = fx =>
            {
                if (label)
                {
                    var o = new SceneObject("TimerOnline");
                    text = o.AddComponent<TextLabel>();
                    text.text = "placeholder";
                    fx.Canvas.AttachForTest(o);
                    fx.Game.timerOnlineText = text;
                }
                if (withSave) fx.Controller.AddComponent<SaveManagerScript>();
                var regen = new SceneObject("Regen");
                script = regen.AddComponent<RegenManagerScript>();
                fx.AddAtLoad(regen);
            },
        });
        f.Frames(1, 1f / FramesPerSecond); // start hooks
        return new Regen { F = f, Script = script!, Label = text };
    }

    [Fact]
    public void Counts_down_each_second_and_gives_a_coin_on_zero()
    {
        var r = Start(speed: 5, cap: 10, wallet: 8);
        Assert.Equal("", r.Text);

        var shown = new List<string?>();
        for (var i = 0; i < 6; i++)
        {
            r.Seconds(1);
            shown.Add(r.Text);
        }
        Assert.Equal(["4", "3", "2", "1", "0", "4"], shown);
        Assert.Equal(9, r.Wallet);
        Assert.Equal(["+1个"], r.F.PopUpTexts("AddCoinText"));

        r.Seconds(4);
        Assert.Equal(10, r.Wallet);
        Assert.Equal("0", r.Text);

        // At the cap: empty label, no coins, the countdown stands at 5.
        r.Seconds(7);
        Assert.Equal(10, r.Wallet);
        Assert.Equal("", r.Text);
        Assert.Equal(5, r.Script.TimeLeftOnline);

        // A tap spends a coin: the countdown goes on from 5.
        r.F.Game.SetPlayerActualCoins(-1);
        r.Seconds(4);
        Assert.Equal("1", r.Text);
        Assert.Equal(9, r.Wallet);
        r.Seconds(1);
        Assert.Equal(10, r.Wallet);
    }

    [Theory]
    // speed, cap, wallet, label, seconds run, wallet then, then as many seconds again, wallet then, label text
    [InlineData(5, 4, 3, true, 5, 4, 20, 4, "")]         // one below the cap reaches it and stops
    [InlineData(3, 100, 0, false, 9, 3, 0, 3, null)]     // without a label coins still come
    [InlineData(0, 100, 0, true, 3, 0, 0, 0, "-3")]      // an online speed of zero never gives a coin
    public void Free_coins_come_one_a_period_below_the_cap(int speed, int cap, int wallet, bool label, int first, int afterFirst, int more, int afterMore, string? text)
    {
        var r = Start(speed, cap, wallet, label);
        r.Seconds(first);
        Assert.Equal(afterFirst, r.Wallet);
        r.Seconds(more);
        Assert.Equal(afterMore, r.Wallet);
        Assert.Equal(text, r.Text);
        Assert.Empty(r.F.Errors);
    }

    [Fact]
    public void During_double_value_a_coin_counts_twice_and_passes_the_cap()
    {
        var r = Start(speed: 5, cap: 10, wallet: 9);
        r.F.Game.multiplValueDuration = 60f;
        r.F.Game.DoublepValueTime();
        r.Seconds(5);

        Assert.Equal(11, r.Wallet);
        Assert.Equal(["+1个"], r.F.PopUpTexts("AddCoinText"));
    }

    [Fact]
    public void Stands_still_while_game_time_does()
    {
        var r = Start(speed: 5, cap: 100, wallet: 0);
        r.Seconds(2);
        r.F.Scene.Time.TimeScale = 0f;
        r.Seconds(30);
        Assert.Equal("3", r.Text);
        r.F.Scene.Time.TimeScale = 1f;
        r.Seconds(3);
        Assert.Equal(1, r.Wallet);
    }

    [Fact]
    public void Offline_count_reads_the_time_of_the_last_save()
    {
        var r = Start(speed: 5, cap: 100, wallet: 0, withSave: true);
        var clock = new FixedClock(new DateTime(2020, 1, 1, 8, 0, 0, DateTimeKind.Utc), TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8"));
        r.F.Scene.Clock = clock;

        Assert.Throws<InvalidOperationException>(() => r.Script.GetTotalCoinRegenOffline()); // no save yet

        r.F.Scene.NotifyQuit();
        clock.UtcNow = clock.UtcNow.AddMinutes(90);
        Assert.Equal(90, r.Script.GetTotalCoinRegenOffline());
        Assert.Equal(new DateTime(2020, 1, 1, 17, 30, 0), r.Script.CurrentDate);

        clock.UtcNow = clock.UtcNow.AddHours(5);
        Assert.Equal(100, r.Script.GetTotalCoinRegenOffline());

        clock.UtcNow = clock.UtcNow.AddHours(-7); // set back before the save
        Assert.Equal(-30, r.Script.GetTotalCoinRegenOffline());
        Assert.Equal(0, r.Wallet); // only counted, never paid
    }
}
