using System.Globalization;
using System.Numerics;

namespace CoinPusher.Game;

/// <summary>A position as text, "x,y,z" with two decimals and a point whatever the machine's culture.</summary>
internal static class VectorText
{
    /// <summary>The same text as "{0:0.00},{1:0.00},{2:0.00}" in the invariant culture, without boxing (a save writes thousands).</summary>
    public static string Format(Vector3 v)
    {
        Span<char> buf = stackalloc char[3 * 64];
        var n = Append(buf, v.X);
        buf[n++] = ',';
        n += Append(buf[n..], v.Y);
        buf[n++] = ',';
        n += Append(buf[n..], v.Z);
        return new string(buf[..n]);
    }

    // 64 characters hold any float in this format (the largest takes 43).
    private static int Append(Span<char> into, float f) =>
        f.TryFormat(into, out var written, "0.00", CultureInfo.InvariantCulture)
            ? written
            : throw new InvalidOperationException($"the text of {f} does not fit its buffer");

    /// <summary>Reads the first three parts; more parts are ignored. Throws <see cref="FormatException"/> naming the text.</summary>
    public static Vector3 Parse(string text)
    {
        var parts = text.Split(',');
        if (parts.Length < 3) throw new FormatException($"position \"{text}\" does not hold three numbers");
        return new Vector3(Number(parts[0], text), Number(parts[1], text), Number(parts[2], text));
    }

    private static float Number(string part, string text)
    {
        if (!float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"position \"{text}\" does not hold three numbers (\"{part}\" is not a number)");
        // NaN and the infinities (also a number too big for a float) stop the physics step: a bad position.
        if (!float.IsFinite(v))
            throw new FormatException($"position \"{text}\" does not hold three finite numbers (\"{part}\")");
        return v;
    }
}
