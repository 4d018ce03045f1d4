namespace CoinPusher.Game.Tests.Persistence;

public class OfflineRegenTests
{
    private static readonly DateTime Saved = new(2020, 1, 1, 12, 0, 0);

    private static int Count(double secondsLater, int speed, int cap, TimeZoneInfo? zone = null)
    {
        zone ??= TimeZoneInfo.Utc;
        var text = DateValue.EncodeText(Saved, zone);
        var now = Saved.AddTicks((long)Math.Round(secondsLater * TimeSpan.TicksPerSecond));
        return OfflineRegen.Count(text, now, zone, speed, cap);
    }

    [Theory]
    [InlineData(3600, 60, 100, 60)]
    [InlineData(3600, 60, 30, 30)]
    [InlineData(59, 60, 100, 0)]
    [InlineData(119.6, 60, 100, 2)]
    [InlineData(-600, 60, 100, -10)]      // clock set back: negative and not capped from below
    [InlineData(-119, 60, 100, -1)]       // rest takes the sign of the seconds
    [InlineData(119.6, 1, 1000, 120)]     // seconds round to the nearest...
    [InlineData(120.5, 1, 1000, 120)]     // ...a half to the even neighbour
    [InlineData(121.5, 1, 1000, 122)]
    [InlineData(16777217, 1, int.MaxValue, 16777216)] // past 2^24 the float division shows
    [InlineData(3600, -60, 100, -60)]     // a negative speed follows the same formula
    [InlineData(-600, -60, 100, 10)]      // ...and the cap still limits from above only
    [InlineData(-600, -60, 5, 5)]
    public void Counts_whole_periods_since_the_last_save(double seconds, int speed, int cap, int expected)
    {
        Assert.Equal(expected, Count(seconds, speed, cap));
    }

    [Fact]
    public void A_change_of_offset_between_the_two_readings_counts()
    {
        // Clocks go forward one hour at 02:00 on the last Sunday of March.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday));
        var zone = TimeZoneInfo.CreateCustomTimeZone("summer", TimeSpan.FromHours(1), "summer", "winter", "summer", [rule]);
        var savedUtc = new DateTime(2020, 3, 29, 0, 30, 0, DateTimeKind.Utc);
        var savedLocal = TimeZoneInfo.ConvertTimeFromUtc(savedUtc, zone);
        var nowLocal = TimeZoneInfo.ConvertTimeFromUtc(savedUtc.AddHours(1), zone);

        // One real hour, two hours by the local readings.
        Assert.Equal(120, OfflineRegen.Count(DateValue.EncodeText(savedLocal, zone), nowLocal, zone, 60, 1000));
    }

    [Fact]
    public void Failures_reach_the_caller()
    {
        var now = Saved.AddHours(1);
        var utc = TimeZoneInfo.Utc;
        Assert.Throws<InvalidOperationException>(() => OfflineRegen.Count(null, now, utc, 60, 100));
        Assert.Throws<FormatException>(() => OfflineRegen.Count("yesterday", now, utc, 60, 100));
        Assert.Throws<FormatException>(() => OfflineRegen.Count("99999999999999999999", now, utc, 60, 100));
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            OfflineRegen.Count((long.MinValue | (DateTime.MaxValue.Ticks + 1)).ToString(), now, utc, 60, 100));
        // 120 years apart: more seconds than 32 bits hold.
        Assert.Throws<OverflowException>(() => OfflineRegen.Count(DateValue.EncodeText(new DateTime(1900, 1, 1), utc), now, utc, 60, 100));
    }

    [Fact]
    public void A_speed_of_zero_is_a_clear_error()
    {
        var e = Assert.Throws<InvalidOperationException>(() => Count(3600, 0, 100));
        Assert.Contains("speed is 0", e.Message);
    }
}
