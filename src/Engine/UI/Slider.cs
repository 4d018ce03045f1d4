using System.Numerics;

namespace CoinPusher.Engine;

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
