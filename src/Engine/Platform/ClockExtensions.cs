namespace CoinPusher.Engine;

public static class ClockExtensions
{
    /// <summary>The local date and time by the clock's zone rules.</summary>
    public static DateTime LocalNow(this IClock clock) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(clock.UtcNow, clock.LocalZone), DateTimeKind.Local);
}
