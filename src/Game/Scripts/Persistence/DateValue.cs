using System.Globalization;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// The 64-bit date value kept in the stored settings: universal ticks with bit 63 set to mark a
/// local time, written in plain decimal.
/// </summary>
internal static class DateValue
{
    private const long TicksCeiling = 1L << 62;
    private const long TicksMask = TicksCeiling - 1;
    private const long LocalMark = long.MinValue; // bit 63

    /// <summary>The value of the clock's present moment: its local reading less the offset in effect now.</summary>
    public static string EncodeNowText(IClock clock)
    {
        // The offset of the instant itself, so the repeated hour when clocks go back is not misread.
        var offset = clock.LocalZone.GetUtcOffset(clock.UtcNow);
        return Encode(clock.LocalNow(), offset).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The value of a local date and time, converted to universal time by the zone's rules.</summary>
    public static long Encode(DateTime local, TimeZoneInfo zone)
    {
        var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        return Encode(local, zone.GetUtcOffset(unspecified));
    }

    private static long Encode(DateTime local, TimeSpan utcOffset)
    {
        var ticks = local.Ticks - utcOffset.Ticks;
        if (ticks < 0) ticks += TicksCeiling; // first hours of year 1 in a zone ahead of universal time
        return ticks | LocalMark;
    }

    public static string EncodeText(DateTime local, TimeZoneInfo zone) =>
        Encode(local, zone).ToString(CultureInfo.InvariantCulture);

    /// <summary>The local date and time a value stands for. Throws <see cref="ArgumentOutOfRangeException"/> outside the range of dates.</summary>
    public static DateTime Decode(long value, TimeZoneInfo zone)
    {
        var ticks = value & TicksMask;
        if (ticks > TicksCeiling - TimeSpan.TicksPerDay) ticks -= TicksCeiling;
        if (ticks > DateTime.MaxValue.Ticks)
            throw new ArgumentOutOfRangeException(nameof(value), value, $"date value {value} is outside the range of dates");
        // Within the day before year 1 (a save made there in a zone ahead of universal time).
        var utc = new DateTime(Math.Max(ticks, 0), DateTimeKind.Utc);
        var local = ticks + zone.GetUtcOffset(utc).Ticks;
        if (local < DateTime.MinValue.Ticks || local > DateTime.MaxValue.Ticks)
            throw new ArgumentOutOfRangeException(nameof(value), value, $"date value {value} is outside the range of local dates");
        return new DateTime(local, DateTimeKind.Local);
    }
}
