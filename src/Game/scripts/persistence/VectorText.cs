using System.Globalization;
using System.Numerics;

namespace CoinPusher.Game;

/// <summary>A position as text, "x,y,z" with two decimals and a point whatever the machine's culture.</summary>
internal static class VectorText
{
    public static string Format(Vector3 v) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.00},{1:0.00},{2:0.00}", v.X, v.Y, v.Z);

    /// <summary>Reads the first three parts; more parts are ignored. Throws <see cref="FormatException"/> naming the text.</summary>
    public static Vector3 Parse(string text)
    {
        var parts = text.Split(',');
        if (parts.Length < 3) throw new FormatException($"position \"{text}\" does not hold three numbers");
        return new Vector3(Number(parts[0], text), Number(parts[1], text), Number(parts[2], text));
    }

    private static float Number(string part, string text) =>
        float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException($"position \"{text}\" does not hold three numbers (\"{part}\" is not a number)");
}
