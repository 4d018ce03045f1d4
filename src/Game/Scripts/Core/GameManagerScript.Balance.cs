using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

// The balance event: every change of the wallet, the XP or the money counter is told once, with
// what was passed, what was applied and who paid; the labels, the pop-ups and the report listen.
public sealed partial class GameManagerScript
{
    internal readonly record struct PayContext(PaySource Source, Vector3? WorldPoint, SceneObject? Piece);

    private PayContext _paying;

    /// <summary>Raised after each balance operation, once per call, even when nothing moved.</summary>
    public event Action<BalanceChange>? BalanceChanged;

    public GameManagerScript()
    {
        // The game's own displays hear every change first.
        BalanceChanged += ShowBalance;
    }

    /// <summary>
    /// Opens a scope that names what pays for (or earns) the balance changes made inside it:
    /// <c>using (game.Paying(PaySource.TapDrop, point)) game.SetPlayerActualCoins(-1);</c>
    /// Scopes nest; a change outside any scope is <see cref="PaySource.Unattributed"/>.
    /// </summary>
    public PayScope Paying(PaySource source) => Open(new PayContext(source, null, null));

    /// <inheritdoc cref="Paying(PaySource)"/>
    public PayScope Paying(PaySource source, Vector3 worldPoint) => Open(new PayContext(source, worldPoint, null));

    /// <summary>A scope for a piece that earned the change: its position is the point.</summary>
    public PayScope Paying(PaySource source, SceneObject piece) => Open(new PayContext(source, piece.Position, piece));

    /// <summary>What the open scope says, for code that wants to know who is paying.</summary>
    public PaySource PayingSource => _paying.Source;

    private PayScope Open(PayContext context)
    {
        var scope = new PayScope(this, _paying);
        _paying = context;
        return scope;
    }

    internal void EndPaying(PayContext previous) => _paying = previous;

    private void RaiseBalanceChanged(BalanceKind kind, double passed, double applied, double balance, bool reset, bool announced) =>
        BalanceChanged?.Invoke(new BalanceChange(kind, passed, applied, balance, reset, announced, _paying.Source, _paying.WorldPoint, _paying.Piece));

    // The pop-ups show the same few amounts again and again: their texts are made once.
    private readonly NumberTexts<int> _coinGainTexts = new(static n => "+" + NumberFormat.Integer(n) + "个");
    private readonly NumberTexts<float> _moneyGainTexts = new(static v => "+" + NumberFormat.General(v) + "元");

    /// <summary>A pop-up's life in seconds, boxed once for the named message that sets it.</summary>
    private static readonly object PopUpLifetime = 2f;

    /// <summary>The labels and pop-ups of the three balances.</summary>
    private void ShowBalance(BalanceChange change)
    {
        switch (change.Kind)
        {
            case BalanceKind.Coins:
                this.Need(coinText).text = NumberFormat.Integer(playerActualCoins);
                if (change.Announced && change.Passed >= 1)
                    ShowPopUp(AddCointext, nameof(AddCointext), _coinGainTexts[(int)change.Passed], PopUpLifetime);
                break;
            case BalanceKind.Money:
                var label = this.Need(ZQtext);
                ShowMoney(label);
                if (!change.Announced) break;
                this.NeedComponent<Animator>(label.Owner).SetTrigger("JumpTrigger");
                ShowPopUp(Addtextobj, nameof(Addtextobj), _moneyGainTexts[(float)change.Passed], PopUpLifetime);
                break;
            case BalanceKind.Xp:
                UpdateXPUI();
                break;
        }
    }
}
