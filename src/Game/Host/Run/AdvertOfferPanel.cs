using System.Globalization;
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// The advert offer's panel in the scene: shown while an offer has paused the game and no advert
/// covers the screen, hidden otherwise, so "YesButton" and "Close" can be reached in the pause.
/// Its status line says whether an advert is ready, so a click that cannot show one is explained.
/// "YesButton" is reachable at any time: outside the offer it stands in the HUD (where the scene or
/// the window's layout put it, saying how long until an advert is ready), and while the offer
/// stands it moves onto the card.
/// </summary>
public sealed class AdvertOfferPanel : Component
{
    /// <summary>The part that is shown and hidden (with the two buttons in it).</summary>
    public SceneObject? panel;
    /// <summary>Optional line telling whether an advert is ready.</summary>
    public TextLabel? status;
    public string readyText = "广告已就绪";
    /// <summary>{0}: whole seconds until an advert is ready.</summary>
    public string waitingText = "广告准备中… {0} 秒";
    public string noAdvertText = "暂时没有广告，请点击关闭";

    /// <summary>The offer's button that asks for an advert; optional.</summary>
    public Button? yesButton;
    /// <summary>Its place on the card (about the middle of the screen, pivot at its bottom centre) and its text size there.</summary>
    public Vector2 cardOffset = new(-130f, 140f);
    public Vector2 cardSize = new(240f, 70f);
    public float cardFontSize = 30f;
    /// <summary>Its text in the HUD while no advert is ready; {0}: whole seconds.</summary>
    public string hudWaitingText = "广告 {0} 秒后就绪";

    private bool _onCard;
    private Vector2 _hudAnchorMin, _hudAnchorMax, _hudPivot, _hudOffset, _hudSize;
    private float _hudFontSize;
    private string _hudText = "";
    private int _hudSeconds = int.MinValue;

    private GameManagerScript? _game;
    private int _shownSeconds = int.MinValue;

    /// <summary>Whether the panel is up in this frame.</summary>
    public bool IsOpen => panel is { ActiveSelf: true };

    protected override void OnStart()
    {
        _game = Scene.FindByTag("GameController")?.GetComponent<GameManagerScript>();
        _hudText = yesButton?.text ?? "";
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        var p = this.Need(panel);
        var adverts = Advertising.For(Scene);
        var info = adverts as IAdvertisingStatus;
        var open = _game != null && _game.AdvertOfferStands && Scene.Time.TimeScale == 0f && info is not { IsShowing: true };
        if (p.ActiveSelf != open) p.ActiveSelf = open;
        PlaceYesButton(open, info);
        if (!open || status == null) return;

        // Whole seconds, written only when they change: no new text every frame.
        int seconds;
        if (info == null) seconds = adverts.IsReady(_game!.AdvertPlacement) ? 0 : -1;
        else
        {
            var wait = info.SecondsUntilReady(_game!.AdvertPlacement);
            seconds = float.IsPositiveInfinity(wait) ? -1 : (int)MathF.Ceiling(wait);
        }
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        status.text = seconds switch
        {
            0 => readyText,
            < 0 => noAdvertText,
            _ => string.Format(CultureInfo.InvariantCulture, waitingText, seconds),
        };
    }

    private void PlaceYesButton(bool open, IAdvertisingStatus? info)
    {
        if (yesButton == null) return;
        var b = yesButton;
        if (open && !_onCard)
        {
            // Keep the HUD's place (the window may have moved it) to go back to.
            _hudAnchorMin = b.anchorMin; _hudAnchorMax = b.anchorMax; _hudPivot = b.pivot; _hudOffset = b.offset; _hudSize = b.size;
            _hudFontSize = b.fontSize;
            _onCard = true;
        }
        else if (!open && _onCard)
        {
            b.anchorMin = _hudAnchorMin; b.anchorMax = _hudAnchorMax; b.pivot = _hudPivot; b.offset = _hudOffset; b.size = _hudSize;
            b.fontSize = _hudFontSize;
            _onCard = false;
            _hudSeconds = int.MinValue;
        }
        if (_onCard)
        {
            b.text = _hudText;
            b.anchorMin = b.anchorMax = new Vector2(0.5f, 0.5f);
            b.pivot = new Vector2(0.5f, 1f);
            b.offset = cardOffset;
            b.size = cardSize;
            b.fontSize = cardFontSize;
            return;
        }
        // In the HUD: say how long until an advert is ready, so a press that shows nothing is explained.
        var wait = info?.SecondsUntilReady(_game?.AdvertPlacement ?? "") ?? 0f;
        var seconds = info is { IsShowing: true } || float.IsPositiveInfinity(wait) ? -1 : (int)MathF.Ceiling(wait);
        if (seconds == _hudSeconds) return;
        _hudSeconds = seconds;
        b.text = seconds > 0 ? string.Format(CultureInfo.InvariantCulture, hudWaitingText, seconds) : _hudText;
    }
}
