namespace Lumora.Engine;

/// <summary>
/// The wall clock of the process. Code that stamps files or samples reads it here, so tests can pin it.
/// </summary>
public static class Clock
{
    public static TimeProvider Provider { get; set; } = TimeProvider.System;
    public static DateTime LocalNow => Provider.GetLocalNow().DateTime;
}
