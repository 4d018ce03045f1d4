/*
 * Drives the loaded game scene frame by frame with scripted adverts in place of a real advert
 * service. The tests set whether an advert is ready, press buttons through the screen input and
 * then read the button's text, its rectangle and the calls the adverts recorded. The constructor
 * builds a scene for each test, and Dispose closes its log and removes its data folder.
 */
using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game.Tests.TestSupport;

namespace CoinPusher.Game.Tests.Host.Run;

/// <summary>On the game's own scene: "YesButton" can be reached at any time, and stands on the offer's card while an offer stands.</summary>
public sealed class AdvertOfferPanelTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly string _data = Directory.CreateTempSubdirectory("cp-offer-").FullName;
    private readonly Scene _scene;
    private readonly ScriptedAdverts _ads = new();
    private readonly GameManagerScript _game;
    private readonly Button _yes;

    public AdvertOfferPanelTests()
    {
        var options = new GameHostOptions { DataFolder = _data, Seed = 1, LogToConsole = false };
        _scene = GameHost.CreateEmpty(options);
        // The scripted adverts go in while the scene is still empty, so they are in place before
        // the game's own objects load.
        _scene.AddSystem(_ads);
        GameHost.Load(_scene, options);
        _scene.Frame(Dt);
        _game = _scene.FindByTag("GameController")!.GetComponent<GameManagerScript>()!;
        _yes = _scene.FindByName("YesButton")!.GetComponent<Button>()!;
    }

    public void Dispose()
    {
        _scene.Log.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Lays out the UI first because the tap goes to the middle of LastRect, which must be where
    /// the button stands now. The frame after the tap lets the game handle it.
    /// </summary>
    private void Click(Button b)
    {
        UiSystem.Of(_scene).Layout(_scene.ScreenSize);
        _scene.Input.Tap(b.LastRect.Center);
        _scene.Frame(Dt);
    }

    [Fact]
    public void While_the_game_runs_the_button_stands_in_the_HUD_and_asks_for_an_advert_without_pausing()
    {
        Assert.True(_yes.Owner.ActiveInHierarchy);
        Assert.False(_game.AdvertOfferStands);
        // Compared as a difference, so calls made while the scene loaded do not matter.
        var shows = _ads.Count("Show(rewardedVideo)");
        Click(_yes);
        Assert.Equal(shows + 1, _ads.Count("Show(rewardedVideo)"));
        Assert.Equal(1f, _scene.Time.TimeScale);

        // Not ready: the button says how long to wait, and a click shows nothing.
        _ads.Ready = false;
        _ads.SecondsToReady = 7.2f;
        _scene.Frame(Dt);
        // 7.2 seconds are shown as 8: the wait is rounded up.
        Assert.Equal("广告 8 秒后就绪", _yes.text);
        Click(_yes);
        Assert.Equal(shows + 1, _ads.Count("Show(rewardedVideo)"));
    }

    [Fact]
    public void An_offer_moves_the_button_onto_its_card_and_Close_puts_it_back()
    {
        UiSystem.Of(_scene).Layout(_scene.ScreenSize);
        // The place in the HUD before the offer, to compare with after Close.
        var hud = _yes.LastRect;
        _ads.Ready = false;
        _ads.SecondsToReady = float.PositiveInfinity;
        // The new board's first push pays a few coins: the wallet is kept empty until the offer comes.
        for (var i = 0; i < 400 && !_game.AdvertOfferStands; i++)
        {
            _game.SetPlayerActualCoins(0, true);
            _scene.Frame(Dt);
        }
        Assert.True(_game.AdvertOfferStands);
        // One more frame and a new layout, so that the rectangles read below are those with the
        // offer up.
        _scene.Frame(Dt);
        UiSystem.Of(_scene).Layout(_scene.ScreenSize);
        var card = _scene.FindByPath("Canvas/AdvertOffer/Panel/Card")!.GetComponent<UiElement>()!.LastRect;
        var onCard = _yes.LastRect;
        Assert.True(onCard.X >= card.X && onCard.X + onCard.Width <= card.X + card.Width && onCard.Y >= card.Y && onCard.Y + onCard.Height <= card.Y + card.Height,
            $"the button {onCard} is not on the card {card}");
        // The offer's words stand here although no advert is ready, where the HUD would show a
        // wait.
        Assert.Equal("看广告 领金币", _yes.text);

        Click(_scene.FindByName("Close")!.GetComponent<Button>()!);
        _scene.Frame(Dt);
        UiSystem.Of(_scene).Layout(_scene.ScreenSize);
        Assert.Equal(hud, _yes.LastRect);
    }

    [Fact]
    public void The_stand_in_player_answers_the_advert_s_card_after_reading_it_and_presses_nothing_meanwhile()
    {
        var autoplay = new Autoplay(5);
        _scene.AddSystemFirst(autoplay);
        _ads.CardUp = true;
        // 30 frames are half a second, in which the card must stay up. The next loop allows 150
        // more, so the answer has to come within 3 seconds of the start.
        for (var i = 0; i < 30; i++) _scene.Frame(Dt);
        Assert.True(_ads.CardUp, "answered before it could be read");
        for (var i = 0; i < 150 && _ads.CardUp; i++) _scene.Frame(Dt);
        Assert.False(_ads.CardUp);
        Assert.Equal(0, autoplay.Presses);
        // Either answer will do, but there must be just one, and the player's own counts must
        // agree with it.
        Assert.Equal(1, _ads.Watched + _ads.Declined);
        Assert.Equal((_ads.Watched, _ads.Declined), (autoplay.CardWatched, autoplay.CardDeclined));
    }
}
