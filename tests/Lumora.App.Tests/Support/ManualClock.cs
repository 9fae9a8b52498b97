namespace Lumora.App.Tests;

/// <summary>A clock that only moves when told; local time is UTC so times read back as set.</summary>
public sealed class ManualClock(DateTime start) : TimeProvider
{
    DateTimeOffset now = new(DateTime.SpecifyKind(start, DateTimeKind.Unspecified), TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => now;
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    public void Advance(TimeSpan by) => now += by;
}
