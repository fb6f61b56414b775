namespace Zorvane.Game.Tests.Services;

/// <summary>A wall clock set by hand: a universal time and the zone it is seen in.</summary>
internal sealed class ManualClock : TimeProvider
{
    public ManualClock(DateTimeOffset utcNow, TimeZoneInfo? zone = null)
    {
        UtcNow = utcNow.ToUniversalTime();
        Zone = zone ?? TimeZoneInfo.Utc;
    }

    public DateTimeOffset UtcNow { get; set; }

    public TimeZoneInfo Zone { get; set; }

    public override DateTimeOffset GetUtcNow() => UtcNow;

    public override TimeZoneInfo LocalTimeZone => Zone;

    public void Advance(TimeSpan by) => UtcNow += by;

    public void AdvanceHours(double hours) => UtcNow += TimeSpan.FromHours(hours);

    /// <summary>A zone of a fixed offset from universal time.</summary>
    public static TimeZoneInfo FixedZone(double hours) =>
        TimeZoneInfo.CreateCustomTimeZone($"Test{hours:+0;-0}", TimeSpan.FromHours(hours), $"UTC{hours:+0;-0}", $"UTC{hours:+0;-0}");

    /// <summary>Central European time: UTC+1, and UTC+2 from the last Sunday of March 02:00 to the last Sunday of
    /// October 03:00 (local time).</summary>
    public static TimeZoneInfo CentralEurope()
    {
        TimeZoneInfo.AdjustmentRule rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            new DateTime(2000, 1, 1), new DateTime(2099, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday));
        return TimeZoneInfo.CreateCustomTimeZone("TestCET", TimeSpan.FromHours(1), "CET", "CET", "CEST", [rule]);
    }
}
