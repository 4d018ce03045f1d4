/*
 * Answers IClock from the system's DateTime and TimeZoneInfo, through a shared Instance.
 */
namespace CoinPusher.Engine;

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();
    public DateTime UtcNow => DateTime.UtcNow;
    public TimeZoneInfo LocalZone => TimeZoneInfo.Local;
}
