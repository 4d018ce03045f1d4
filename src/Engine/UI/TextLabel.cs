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

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A slider: a bar whose fill shows a value between its minimum and maximum.</summary>
public sealed class Slider : UiElement
{
    public float minValue;
    public float maxValue = 1f;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public Vector4 backColor = new(0.2f, 0.03f, 0.03f, 0.85f);
    public Vector4 fillColor = new(1f, 0.78f, 0.2f, 1f);
    private float _value;

    /// <summary>The value, always within the range (whatever order the range and value were set in).</summary>
    public float value
    {
        get => float.IsNaN(_value) ? Math.Min(minValue, maxValue) : Math.Clamp(_value, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
        set => _value = value;
    }

    /// <summary>0..1 fill of the bar.</summary>
    public float Normalized => maxValue == minValue ? 1f : (value - minValue) / (maxValue - minValue);
}
