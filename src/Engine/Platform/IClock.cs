namespace CoinPusher.Engine;

/// <summary>The device's clock and time zone, behind an interface so tests can set the date.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    TimeZoneInfo LocalZone { get; }
}
