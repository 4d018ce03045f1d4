/*
 * Checks the conversion between a local date and the 64-bit number stored for it, which has the
 * layout of DateTime.ToBinary for local times. The low 62 bits hold the ticks in universal time
 * and the sign bit marks the value as local. Encode and Decode take the time zone as an argument,
 * so the tests use made-up zones and, but for the comparison with the platform, do not depend on
 * the machine. The remaining tests cover the ends of the date range and the repeated hour in
 * autumn.
 */
using CoinPusher.Engine;

namespace CoinPusher.Game.Tests.Persistence;

public class DateValueTests
{
    private static readonly TimeZoneInfo Utc8 = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");
    private static readonly TimeZoneInfo UtcMinus5 = TimeZoneInfo.CreateCustomTimeZone("UTC-5", TimeSpan.FromHours(-5), "UTC-5", "UTC-5");

    [Fact]
    public void New_year_2020_universal_time()
    {
        var local = new DateTime(2020, 1, 1, 0, 0, 0);
        // The date has 637134336000000000 ticks; adding long.MinValue for the local mark gives the
        // number expected here.
        Assert.Equal("-8586237700854775808", DateValue.EncodeText(local, TimeZoneInfo.Utc));
        // The same instant read on a clock eight hours ahead.
        Assert.Equal("-8586237700854775808", DateValue.EncodeText(local.AddHours(8), Utc8));
    }

    [Fact]
    public void Matches_the_platforms_own_binary_date_for_the_machine_zone()
    {
        // The extra ticks put a fraction below one millisecond into the value, so rounding would
        // show. AddTicks keeps the kind Local, which ToBinary needs in order to write a local
        // value.
        var local = new DateTime(2026, 7, 14, 9, 30, 15, DateTimeKind.Local).AddTicks(1234567);
        Assert.Equal(local.ToBinary(), DateValue.Encode(local, TimeZoneInfo.Local));
        Assert.Equal(DateTime.FromBinary(local.ToBinary()), DateValue.Decode(local.ToBinary(), TimeZoneInfo.Local));
    }

    [Theory]
    [InlineData("UTC")]
    [InlineData("UTC+8")]
    [InlineData("UTC-5")]
    public void Decodes_back_to_the_local_reading(string zoneName)
    {
        var zone = zoneName switch { "UTC+8" => Utc8, "UTC-5" => UtcMinus5, _ => TimeZoneInfo.Utc };
        // The last tick of a leap day: in UTC-5 the universal time already falls on 1 March, so
        // the way back has to cross the month again.
        var local = new DateTime(2024, 2, 29, 23, 59, 59).AddTicks(9999999);
        var back = DateValue.Decode(DateValue.Encode(local, zone), zone);
        Assert.Equal(local.Ticks, back.Ticks);
        Assert.Equal(DateTimeKind.Local, back.Kind);
    }

    [Fact]
    public void First_hours_of_year_one_ahead_of_universal_time_wrap_and_come_back()
    {
        var local = new DateTime(1, 1, 1, 2, 0, 0);
        var value = DateValue.Encode(local, Utc8);
        Assert.True(value < 0);
        // 02:00 at UTC+8 is six hours before the first date there is, so the universal ticks are
        // negative: 72000000000 - 288000000000 = -216000000000. Adding 2^62 wraps them into the
        // low 62 bits, and Decode has to undo that.
        Assert.Equal((1L << 62) + local.Ticks - TimeSpan.FromHours(8).Ticks, value & ((1L << 62) - 1));
        Assert.Equal(local.Ticks, DateValue.Decode(value, Utc8).Ticks);
    }

    [Fact]
    public void The_repeated_hour_when_clocks_go_back_is_read_by_the_instant()
    {
        // Summer time (+2) ends at 03:00 local on the last Sunday of October: 02:00-03:00 comes twice.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday));
        var zone = TimeZoneInfo.CreateCustomTimeZone("summer", TimeSpan.FromHours(1), "summer", "winter", "summer", [rule]);
        var firstPass = new DateTime(2020, 10, 25, 0, 30, 0, DateTimeKind.Utc);   // 02:30 summer time
        var secondPass = firstPass.AddHours(1);                                    // 02:30 winter time

        foreach (var utc in new[] { firstPass, secondPass })
        {
            // Both instants read 02:30 on the local clock, so the local reading alone can't tell
            // them apart. EncodeNowText gets the clock itself, and the stored ticks must differ by
            // the hour between them.
            var value = long.Parse(DateValue.EncodeNowText(new FixedClock(utc, zone)));
            Assert.Equal(utc.Ticks, value & ((1L << 62) - 1));
        }
    }

    [Fact]
    public void Outside_the_range_of_dates_fails()
    {
        // One tick past the last date still fits in 62 bits, so the local mark stays intact and it
        // is the range of dates that is exceeded.
        var beyondMax = long.MinValue | (DateTime.MaxValue.Ticks + 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => DateValue.Decode(beyondMax, TimeZoneInfo.Utc));
        // In range as universal time, past the end once moved eight hours ahead.
        var lastTick = long.MinValue | DateTime.MaxValue.Ticks;
        Assert.Throws<ArgumentOutOfRangeException>(() => DateValue.Decode(lastTick, Utc8));
    }
}
