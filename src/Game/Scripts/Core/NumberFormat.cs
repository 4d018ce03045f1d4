using System.Globalization;

namespace CoinPusher.Game;

/// <summary>How numbers are shown to the player, the same on every machine.</summary>
public static class NumberFormat
{
    /// <summary>
    /// The shortest text with at most seven significant digits, no trailing zeros, no group
    /// separators and a point as the decimal separator. Very large or small values are written
    /// out in plain digits rather than with an exponent, as long as they fit a decimal.
    /// </summary>
    public static string General(float value)
    {
        if (value == 0f) return "0"; // also -0
        var s = value.ToString("G7", CultureInfo.InvariantCulture);
        if (s.IndexOf('E') < 0) return s;
        // A player should read 12345680, not 1.234568E+07.
        if (decimal.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
            return d.ToString(CultureInfo.InvariantCulture);
        return s;
    }

    /// <summary>Plain decimal, minus sign when negative.</summary>
    public static string Integer(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Texts made from numbers, kept for the values that come back (up to a bound, then made each time).</summary>
public sealed class NumberTexts<T>(Func<T, string> make, int capacity = 256) where T : notnull
{
    private readonly Dictionary<T, string> _texts = new();

    public string this[T value]
    {
        get
        {
            if (_texts.TryGetValue(value, out var text)) return text;
            text = make(value);
            if (_texts.Count < capacity) _texts[value] = text;
            return text;
        }
    }
}
