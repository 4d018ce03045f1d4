using System.Globalization;

namespace CoinPusher.Game;

/// <summary>How many coins the time since the last save is worth.</summary>
internal static class OfflineRegen
{
    public const string LastSaveKey = "LastDateTimeForRegenOffline";

    /// <summary>
    /// Coins for the span from the stored date value to <paramref name="localNow"/>, one per
    /// <paramref name="speed"/> seconds, capped from above at <paramref name="maxCoin"/>; a stored
    /// moment in the future, or a negative speed, gives a negative count. Every failure throws,
    /// never a made-up count.
    /// </summary>
    public static int Count(string? storedText, DateTime localNow, TimeZoneInfo zone, int speed, int maxCoin)
    {
        // Only 0 leaves the division without a result; a negative speed counts by the same formula.
        if (speed == 0)
            throw new InvalidOperationException($"offline regeneration speed is {speed}: a speed of 0 seconds per coin gives no count");
        if (storedText == null)
            throw new InvalidOperationException($"stored setting \"{LastSaveKey}\" is absent: there has been no save yet");
        if (!long.TryParse(storedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            throw new FormatException($"stored setting \"{LastSaveKey}\" is \"{storedText}\", not a 64-bit integer");
        var last = DateValue.Decode(value, zone);

        // Both ends are local readings: a change of offset in between counts too.
        var elapsed = new TimeSpan(localNow.Ticks - last.Ticks);
        var rounded = Math.Round(elapsed.TotalSeconds, MidpointRounding.ToEven);
        if (rounded < int.MinValue || rounded > int.MaxValue)
            throw new OverflowException($"{elapsed.TotalSeconds:0} seconds since the last save exceed the 32-bit range of seconds");
        var seconds = (int)rounded;

        var rest = seconds % speed;
        var quotient = ((float)seconds - (float)rest) / (float)speed;
        var coins = RoundToInt(quotient);
        return coins > maxCoin ? maxCoin : coins;
    }

    private static int RoundToInt(float f)
    {
        var r = Math.Round((double)f, MidpointRounding.ToEven);
        if (r < int.MinValue || r > int.MaxValue)
            throw new OverflowException($"offline count {f} exceeds the 32-bit range");
        return (int)r;
    }
}
