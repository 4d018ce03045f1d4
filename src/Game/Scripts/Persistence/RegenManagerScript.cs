using System.Globalization;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// Free coins over time: one every few seconds of play while the wallet is below a cap, with a
/// countdown label; and, on request, the coins that the time since the last save is worth.
/// </summary>
public sealed class RegenManagerScript : Component
{
    private int _regenOfflineSpeed;
    private int _regenOfflineMaxCoin;
    private int _regenOnlineSpeed;
    private int _regenOnlineMaxCoin;
    private int totalCoinRegenOffline;
    private TextLabel? _timerOnlineText;
    private int timeLeftOnline;
    private GameManagerScript? gameManagerScript;
    private DateTime currentDate;

    internal int TimeLeftOnline => timeLeftOnline;
    internal DateTime CurrentDate => currentDate;

    protected override void OnCreate()
    {
        var game = this.NeedComponent<GameManagerScript>(this.FindGameController());
        gameManagerScript = game;
        _regenOfflineSpeed = game.regenOfflineSpeed;
        _regenOfflineMaxCoin = game.regenOfflineMaxCoin;
        _regenOnlineMaxCoin = game.regenOnlineMaxCoin;
        _timerOnlineText = game.timerOnlineText;
        timeLeftOnline = _regenOnlineSpeed = game.regenOnlineSpeed;
    }

    protected override void OnStart()
    {
        RepeatCall(RegenOnlineTimer, 1f, 1f);
        if (_timerOnlineText != null) _timerOnlineText.text = "";
    }

    /// <summary>One tick of the online countdown, once a second of game time.</summary>
    private void RegenOnlineTimer()
    {
        var game = this.Need(gameManagerScript);
        if (game.GetPlayerActualCoins() < _regenOnlineMaxCoin)
        {
            timeLeftOnline--;
            if (_timerOnlineText != null) _timerOnlineText.text = timeLeftOnline.ToString(CultureInfo.InvariantCulture);
            if (timeLeftOnline == 0)
            {
                using (game.Paying(PaySource.RegenOnline)) game.SetPlayerActualCoins(1);
                timeLeftOnline = _regenOnlineSpeed;
            }
        }
        else if (_timerOnlineText != null)
        {
            _timerOnlineText.text = "";
        }
    }

    /// <summary>
    /// Coins earned since the last save, one per offline period, capped from above; only computed
    /// and remembered, the wallet is not touched. Throws when there is no usable last save.
    /// </summary>
    public int GetTotalCoinRegenOffline()
    {
        var clock = Scene.Clock;
        currentDate = clock.LocalNow();
        var stored = Scene.Settings.TryGetText(OfflineRegen.LastSaveKey, out var text) ? text : null;
        totalCoinRegenOffline = OfflineRegen.Count(stored, currentDate, clock.LocalZone, _regenOfflineSpeed, _regenOfflineMaxCoin);
        return totalCoinRegenOffline;
    }
}
