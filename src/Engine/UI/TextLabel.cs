using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>A text label of the user interface.</summary>
public sealed class TextLabel : Component
{
    public string text = "";
    public float fontSize = 28f;
    public Vector4 color = new(1f, 0.9f, 0.4f, 1f);
}

/// <summary>A slider: a bar whose fill shows a value between its minimum and maximum.</summary>
public sealed class Slider : Component
{
    public float minValue;
    public float maxValue = 1f;
    private float _value;

    public float value
    {
        get => _value;
        set => _value = Math.Clamp(value, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
    }

    /// <summary>0..1 fill of the bar.</summary>
    public float Normalized => maxValue == minValue ? 1f : (value - minValue) / (maxValue - minValue);
}
