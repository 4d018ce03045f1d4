using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>A text label of the user interface, drawn in the game's CJK font.</summary>
public sealed class TextLabel : UiElement
{
    public string text = "";
    /// <summary>Height of the text in reference pixels.</summary>
    public float fontSize = 28f;
    public Vector4 color = new(1f, 0.9f, 0.4f, 1f);
    public TextAlign alignment = TextAlign.Center;
    /// <summary>A dark copy drawn under the text, for reading it over the board.</summary>
    public bool shadow = true;
}
