namespace Kobalen.Client.Common;

/// <summary>
/// The date and time of day, for what needs the calendar: log stamps, day changes, pause lengths, time stamps sent to
/// servers, and the local side of the server clock. The one place the client reads the system clock (the build bans
/// it everywhere else); durations within a run are measured on the engine's monotonic time instead.
/// </summary>
public static class WallClock
{
    /// <summary>The system's clock.</summary>
#pragma warning disable RS0030 // the adapter itself reads the system clock
    public static readonly Func<DateTimeOffset> SystemClock = () => DateTimeOffset.Now;
#pragma warning restore RS0030

    /// <summary>Where the time comes from: the system clock unless a test puts another there.</summary>
    public static Func<DateTimeOffset> Source { get => App.ClientHost.Current.Get<Func<DateTimeOffset>>("WallClock.Source"); set => App.ClientHost.Current.Replace("WallClock.Source", value); }

    /// <summary>The local date and time.</summary>
    public static DateTime Now => Source().LocalDateTime;

    /// <summary>The date and time in UTC.</summary>
    public static DateTime UtcNow => Source().UtcDateTime;

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC.</summary>
    public static long UnixMilliseconds => Source().ToUnixTimeMilliseconds();
}
