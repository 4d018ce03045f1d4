/*
 * Checks the advert offer that appears when the wallet cannot pay the chosen price: when it comes,
 * how it pauses the game, and what the advert's result or the panel's buttons do. Offer builds a
 * cannon board with a scripted advert service and the panel, and Paused runs it to the first
 * offer. The offer sets the time scale to 0 and a result or Close sets it back to 1. The guard
 * between offers counts game time, so it stands still during the pause.
 */
using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game.Tests.Cannon;
using CoinPusher.Game.Tests.TestSupport;

namespace CoinPusher.Game.Tests.Core;

public class AdvertTests
{
    /// <summary>
    /// A power of two, which a float holds exactly, so the guard can be compared with 5f - Dt
    /// without a tolerance.
    /// </summary>
    private const float Dt = 1f / 64f;

    /// <summary>The cannon's board with a scripted advertising service and the offer panel with its two buttons under "Canvas".</summary>
    private sealed class Offer
    {
        public CannonRig Rig { get; }
        public GameFixture F => Rig.F;
        public ScriptedAdverts Ads { get; } = new();
        public SceneObject Panel { get; } = new("Panel") { ActiveSelf = false };
        /// <summary>
        /// Set by BuildPanel, which the AddMore callback calls, and not by the constructor itself.
        /// </summary>
        public Button Yes { get; private set; } = null!;
        public Button Close { get; private set; } = null!;
        public TextLabel Status { get; private set; } = null!;

        public Offer(int wallet)
        {
            Rig = new CannonRig(new GameOptions
            {
                Configure = g => g.startingCoin = wallet,
                AddMore = f =>
                {
                    f.Scene.AddSystem(Ads);
                    // BuildPanel is given f because Rig, and with it F, is assigned only after the
                    // CannonRig constructor has returned.
                    BuildPanel(f);
                },
            });
        }

        private void BuildPanel(GameFixture f)
        {
            var offer = new SceneObject("AdvertOffer");
            // The component sits on the parent and switches the Panel below it, so hiding the
            // Panel leaves the object that must show it again active.
            var panel = offer.AddComponent<AdvertOfferPanel>();
            panel.panel = Panel;
            offer.AttachForTest(Panel);
            var status = new SceneObject("Status");
            Status = status.AddComponent<TextLabel>();
            panel.status = Status;
            Panel.AttachForTest(status);
            Yes = AddButton(f, "YesButton", new Vector2(-150, 0));
            Close = AddButton(f, "Close", new Vector2(150, 0));
            f.Canvas.AddComponent<UiCanvas>();
            f.Canvas.AttachForTest(offer);
        }

        private Button AddButton(GameFixture f, string name, Vector2 offset)
        {
            var o = new SceneObject(name);
            var b = o.AddComponent<Button>();
            // Both buttons send the same OnClick to the controller with themselves as argument.
            // The game tells them apart by object name, so "YesButton" and "Close" must match
            // exactly.
            b.target = f.Controller;
            b.message = "OnClick";
            b.argument = ButtonArgument.Self;
            // The buttons are 200 wide and their offsets 300 apart, so a tap on one cannot land on
            // the other.
            b.offset = offset;
            b.size = new Vector2(200, 60);
            Panel.AttachForTest(o);
            return b;
        }

        public GameManagerScript Game => F.Game;
        public float Scale => F.Scene.Time.TimeScale;
        public int Wallet => Game.GetPlayerActualCoins();

        /// <summary>Runs until the first offer (3 s of game time from the start) has paused the game.</summary>
        public Offer Paused()
        {
            F.Run(3.1f, Dt);
            Assert.Equal(0f, Scale);
            return this;
        }

        /// <summary>A click where a person would: a press and release on the button's place on the screen.</summary>
        public void ClickOnScreen(Button b)
        {
            // LastRect is filled when the panel is laid out, so run a frame or two after the offer
            // appears before clicking.
            F.Scene.Input.Tap(b.LastRect.Center);
            F.Frames(1, Dt);
        }
    }

    /// <summary>
    /// Presses the price button on the board, so the price must have a "Power" button and the game
    /// must have run its first frame.
    /// </summary>
    private static void SetPrice(Offer o, int price) => o.Rig.Press("Power" + price);

    [Fact]
    public void Start_initialises_the_service_with_the_game_id_and_test_mode_off_then_listens_and_destroy_stops_listening()
    {
        var o = new Offer(100);
        o.F.Frames(1, Dt);
        // Only the first two calls are compared, because their order matters: initialise first,
        // then listen.
        Assert.Equal(["Initialize(coin-pusher-desktop, False)", "AddListener"], o.Ads.Calls.Take(2));
        Assert.Same(o.Game, Assert.Single(o.Ads.Listeners));
        o.F.Scene.RemoveNow(o.F.Controller);
        Assert.Empty(o.Ads.Listeners);
    }

    [Fact]
    public void Wallet_0_at_price_1_offers_an_advert_once_3_s_of_game_time_have_passed_and_pauses()
    {
        var o = new Offer(0);
        // 2.9 s and then 0.2 s more put the two checks on either side of the 3 s guard.
        o.F.Run(2.9f, Dt);
        Assert.Equal(1f, o.Scale);
        Assert.Equal(0, o.Ads.Count("IsReady(rewardedVideo)"));

        o.F.Run(0.2f, Dt);
        Assert.Equal(0f, o.Scale);
        Assert.Equal(1, o.Ads.Count("IsReady(rewardedVideo)"));
        Assert.Equal(1, o.Ads.Count("Show(rewardedVideo)"));
        // 5, less the offer's own frame, which began at scale 1.
        Assert.Equal(5f - Dt, o.Game.AdvertGuard);

        // Paused, the guard stands still: no second offer.
        o.F.Frames(300, Dt);
        Assert.Equal(5f - Dt, o.Game.AdvertGuard);
        Assert.Equal(1, o.Ads.Count("Show(rewardedVideo)"));
        Assert.Equal(1, o.Game.AdvertOffers);
    }

    /// <summary>
    /// The offer depends on the price when the guard runs out, not on the one chosen earlier:
    /// wallet 4 at price 5 gets an offer, but not after a change to 1. A wallet equal to the price
    /// can pay.
    /// </summary>
    [Theory]
    // wallet, price, the price chosen before the guard runs out (0: none), offered
    [InlineData(4, 5, 0, true)]
    [InlineData(4, 5, 1, false)]
    [InlineData(5, 5, 0, false)]
    [InlineData(9, 10, 3, false)]
    [InlineData(2, 3, 3, true)]
    public void A_price_the_wallet_cannot_pay_is_enough_without_fire(int wallet, int price, int changeTo, bool offered)
    {
        var o = new Offer(wallet);
        o.F.Frames(1, Dt);
        SetPrice(o, price);
        o.F.Run(2f, Dt);
        if (changeTo != 0) SetPrice(o, changeTo);
        // 2 + 1.5 s passes the 3 s guard, with the price change well before it.
        o.F.Run(1.5f, Dt);
        Assert.Equal(offered ? 0f : 1f, o.Scale);
        Assert.Equal(offered ? 1 : 0, o.Ads.Count("Show(rewardedVideo)"));
        Assert.Equal(wallet, o.Wallet);
    }

    /// <summary>
    /// Doubling applies to the coins and not to the pop-up: a finished advert adds 400 but still
    /// shows "+200个". A failed advert pays nothing and resumes, while a value outside the enum
    /// leaves the pause and the offer standing.
    /// </summary>
    [Theory]
    // result, double value, coins added, pop-up, time scale afterwards
    [InlineData(AdvertResult.Finished, false, 200, "+200个", 1f)]
    [InlineData(AdvertResult.Finished, true, 400, "+200个", 1f)]
    [InlineData(AdvertResult.Skipped, false, 50, "+50个", 1f)]
    [InlineData(AdvertResult.Skipped, true, 100, "+50个", 1f)]
    [InlineData(AdvertResult.Failed, false, 0, null, 1f)]
    [InlineData((AdvertResult)3, false, 0, null, 0f)]
    [InlineData((AdvertResult)(-1), false, 0, null, 0f)]
    public void The_result_pays_and_resumes_and_any_other_value_changes_nothing(AdvertResult result, bool doubleValue, int added, string? popUp, float scaleAfter)
    {
        var o = new Offer(0);
        if (doubleValue)
        {
            o.F.Frames(1, Dt);
            o.Game.DoublepValueTime();
        }
        o.Paused();
        Assert.Equal(doubleValue ? 2 : 1, o.Game.ValueMultiplier);

        o.Ads.Finish("rewardedVideo", result);

        Assert.Equal(added, o.Wallet);
        Assert.Equal(scaleAfter, o.Scale);
        Assert.Equal(popUp == null ? [] : [popUp], o.F.PopUpTexts("AddCoinText"));
        Assert.Equal(scaleAfter == 0f, o.Game.AdvertOfferStands);
    }

    [Fact]
    public void A_finished_advert_of_another_placement_rewards_the_same()
    {
        var o = new Offer(0).Paused();
        // The reward goes by the result alone; the placement name is not compared.
        o.Ads.Finish("someOtherPlacement", AdvertResult.Finished);
        Assert.Equal((200, 1f), (o.Wallet, o.Scale));
    }

    [Fact]
    public void Close_resumes_without_coins_and_the_offer_comes_back_5_s_of_game_time_later()
    {
        var o = new Offer(0).Paused();
        o.F.Frames(2, Dt); // the panel is laid out
        o.ClickOnScreen(o.Close);
        Assert.Equal((0, 1f), (o.Wallet, o.Scale));
        Assert.Equal(1, o.Game.AdvertCloses);

        // The guard had stood still at nearly 5 s since the offer and runs again from the click,
        // so 4.9 s is too early and 5.1 s enough.
        o.F.Run(4.9f, Dt);
        Assert.Equal(1f, o.Scale);
        o.F.Run(0.2f, Dt);
        Assert.Equal(0f, o.Scale);
        Assert.Equal(2, o.Ads.Count("Show(rewardedVideo)"));
    }

    [Fact]
    public void With_no_advert_ready_the_game_stays_paused_and_yes_shows_nothing_until_close()
    {
        var o = new Offer(0);
        o.Ads.Ready = false;
        o.Ads.SecondsToReady = float.PositiveInfinity;
        o.Paused();
        o.F.Frames(600, Dt);
        Assert.Equal(0f, o.Scale);
        o.ClickOnScreen(o.Yes);
        Assert.Equal(0f, o.Scale);
        // One question came from the offer and one from Yes. Neither found an advert ready, so
        // none was shown.
        Assert.Equal(2, o.Ads.Count("IsReady(rewardedVideo)"));
        Assert.Equal(0, o.Ads.Count("Show(rewardedVideo)"));
        Assert.Equal(0, o.Wallet);
        o.ClickOnScreen(o.Close);
        Assert.Equal(1f, o.Scale);
    }

    [Fact]
    public void Yes_while_paused_asks_again_and_keeps_the_pause_and_an_advert_asked_for_in_play_pays_at_scale_1()
    {
        var o = new Offer(0).Paused();
        o.F.Frames(2, Dt);
        o.ClickOnScreen(o.Yes);
        Assert.Equal(2, o.Ads.Count("Show(rewardedVideo)"));
        Assert.Equal(0f, o.Scale);

        o.Ads.Finish("rewardedVideo", AdvertResult.Skipped);
        // The skipped advert has ended the offer, so this calls the game's handler directly
        // instead of clicking on the panel.
        o.Game.OnClick(o.Yes.Owner);
        Assert.Equal(3, o.Ads.Count("Show(rewardedVideo)"));
        o.Ads.Finish("rewardedVideo", AdvertResult.Finished);
        // 50 for the skipped advert and 200 for the finished one.
        Assert.Equal((250, 1f), (o.Wallet, o.Scale));
    }

    [Fact]
    public void A_button_of_another_name_changes_nothing()
    {
        var o = new Offer(0).Paused();
        // Names are compared with their case, so "close" is not "Close".
        o.Game.OnClick(new SceneObject("close"));
        o.Game.OnClick(new SceneObject("Power1"));
        Assert.Equal(0f, o.Scale);
        Assert.Equal(1, o.Ads.Count("IsReady(rewardedVideo)"));
    }

    [Fact]
    public void The_panel_shows_only_while_an_offer_pauses_the_game_and_no_advert_covers_it()
    {
        var o = new Offer(0);
        o.F.Run(1f, Dt);
        Assert.False(o.Panel.ActiveSelf);

        // A pause that is not an offer's (a menu) shows no offer.
        o.F.Scene.Time.TimeScale = 0f;
        o.F.Frames(3, Dt);
        Assert.False(o.Panel.ActiveSelf);
        o.F.Scene.Time.TimeScale = 1f;

        o.Ads.Ready = false;
        // The seconds are rounded up: 4.2 shows as 5. An infinite wait gets the text that no
        // advert is available.
        o.Ads.SecondsToReady = 4.2f;
        // With the first second this makes 3.1 s of game time. The frames in the menu pause added
        // nothing to the guard.
        o.F.Run(2.1f, Dt);
        Assert.True(o.Panel.ActiveSelf);
        Assert.Equal("广告准备中… 5 秒", o.Status.text);
        o.Ads.SecondsToReady = float.PositiveInfinity;
        o.F.Frames(1, Dt);
        Assert.Equal("暂时没有广告，请点击关闭", o.Status.text);
        o.Ads.Ready = true;
        o.F.Frames(1, Dt);
        Assert.Equal("广告已就绪", o.Status.text);

        // While the advert covers the screen the panel is hidden, but the offer still stands, so
        // the panel returns when the advert is gone.
        o.Ads.IsShowing = true;
        o.F.Frames(1, Dt);
        Assert.False(o.Panel.ActiveSelf);
        o.Ads.IsShowing = false;
        o.F.Frames(1, Dt);
        Assert.True(o.Panel.ActiveSelf);

        o.Ads.Finish("rewardedVideo", AdvertResult.Failed);
        o.F.Frames(1, Dt);
        Assert.False(o.Panel.ActiveSelf);
    }

    [Fact]
    public void In_the_pause_the_cannon_still_fires_at_a_price_the_wallet_can_pay_and_the_coin_waits_for_the_resume()
    {
        var o = new Offer(4);
        o.F.Frames(1, Dt);
        // Wallet 4 cannot pay 5, which brings the offer. Price 1 can be paid, so the shot below
        // leaves 3.
        SetPrice(o, 5);
        o.Paused();

        SetPrice(o, 1);
        o.Rig.ShootOnce(Dt);
        var coin = Assert.Single(o.Rig.LiveLuckyCoins());
        Assert.Equal(3, o.Wallet);
        var at = coin.Position;
        o.F.Frames(60, Dt);
        // At time scale 0 frames go by without moving the coin.
        Assert.Equal(at, coin.Position);
        Assert.Single(o.Rig.LiveLuckyCoins());

        o.Game.OnClick(o.Close.Owner);
        o.F.Frames(6, Dt);
        Assert.True(Vector3.Distance(at, coin.Position) > 0.1f, $"the coin stayed at {coin.Position}");
    }

    [Theory]
    // advert ready, the button a stand-in player clicks (seed 5)
    [InlineData(true, "YesButton")]
    [InlineData(false, "Close")]
    public void Autoplay_answers_the_offer_through_the_panel_buttons(bool ready, string clicked)
    {
        var o = new Offer(0);
        o.Ads.Ready = ready;
        o.Ads.SecondsToReady = float.PositiveInfinity;
        var autoplay = new Autoplay(5);
        // Put before the other systems, so that its click is already there when they run in the
        // same frame.
        o.F.Scene.AddSystemFirst(autoplay);
        o.Paused();
        // Taken before the click: 1 if the offer found an advert ready, otherwise 0. Yes then adds
        // one, Close none.
        var shows = o.Ads.Count("Show(rewardedVideo)");
        o.F.Run(1.8f, Dt); // real time goes on: a moment to read, then one click
        Assert.Equal(new Dictionary<string, int> { [clicked] = 1 }, autoplay.OfferClicks);
        Assert.Equal(ready ? shows + 1 : shows, o.Ads.Count("Show(rewardedVideo)"));
        // Yes keeps the pause until the advert has a result, while Close resumes. The 1.8 s are
        // shorter than the 5 s guard, so no second offer can follow within the run.
        Assert.Equal(ready ? 0f : 1f, o.Scale);
        Assert.Equal(0, o.Wallet);
    }
}
