namespace Zorvane.Engine;

/// <summary>
/// A wall clock moved by a fixed offset from another one: a tester's way to jump hours ahead or back (timers that run
/// while the game is closed, daily rewards). Only the time of day moves; timestamps for measuring intervals are the
/// inner clock's, so elapsed-time measurements are unaffected by a shift.
/// </summary>
public sealed class ShiftedClock(TimeProvider inner, TimeSpan shift) : TimeProvider
{
    /// <summary>The clock this one reads and moves.</summary>
    public TimeProvider Inner { get; } = inner ?? throw new ArgumentNullException(nameof(inner));

    /// <summary>How far this clock is ahead of <see cref="Inner"/> (negative: behind).</summary>
    public TimeSpan Shift { get; set; } = shift;

    public override DateTimeOffset GetUtcNow() => Inner.GetUtcNow() + Shift;

    public override TimeZoneInfo LocalTimeZone => Inner.LocalTimeZone;

    public override long GetTimestamp() => Inner.GetTimestamp();

    public override long TimestampFrequency => Inner.TimestampFrequency;
}
