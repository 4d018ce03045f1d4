using System.Globalization;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// The advert offer's panel in the scene: shown while an offer has paused the game and no advert
/// covers the screen, hidden otherwise, so "YesButton" and "Close" can be reached in the pause.
/// Its status line says whether an advert is ready, so a click that cannot show one is explained.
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

    private GameManagerScript? _game;
    private int _shownSeconds = int.MinValue;

    /// <summary>Whether the panel is up in this frame.</summary>
    public bool IsOpen => panel is { ActiveSelf: true };

    protected override void OnStart()
    {
        _game = Scene.FindByTag("GameController")?.GetComponent<GameManagerScript>();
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
}
