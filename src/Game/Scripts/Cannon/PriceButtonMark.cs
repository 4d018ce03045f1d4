using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// Marks a power button while its price is the cannon's: lit and outlined in gold. It follows the
/// price itself, not the selected element, so the mark stays when another button is pressed.
/// </summary>
public sealed class PriceButtonMark : Component
{
    public int price = 1;
    public Vector4 markedColor = new(0.95f, 0.62f, 0.08f, 1f);
    public Vector4 markedTextColor = new(0.35f, 0.04f, 0.02f, 1f);

    private Button? _button;
    private GameManagerScript? _game;
    private Vector4 _normal, _text;

    /// <summary>True while this button's price is the cannon's.</summary>
    public bool Marked { get; private set; }

    protected override void OnStart()
    {
        _button = this.NeedComponent<Button>(Owner);
        _normal = _button.normalColor;
        _text = _button.textColor;
        _game = this.NeedComponent<GameManagerScript>(this.FindGameController());
        Apply();
    }

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        var marked = _game!.ShotPrice == price;
        if (marked == Marked && _button!.normalColor == (marked ? markedColor : _normal)) return;
        Marked = marked;
        _button!.normalColor = marked ? markedColor : _normal;
        _button.textColor = marked ? markedTextColor : _text;
    }
}
