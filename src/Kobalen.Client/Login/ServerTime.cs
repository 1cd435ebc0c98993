using Kobalen.Client.Common;

namespace Kobalen.Client.Login;

/// <summary>
/// The server clock: the offsets between the device's clock and the server's, in UTC and in local time, set by
/// the server-time message. Before the first message both offsets are 0 and the device's own clock is read.
/// </summary>
public static class ServerTime
{
    /// <summary>1 January 1970 00:00:00, without a time zone: both clocks count from it.</summary>
    private static readonly DateTime s_epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    private static long s_utcOffset;
    private static long s_localOffset;

    /// <summary>The device's clock in UTC; tests replace it.</summary>
    public static Func<DateTime> UtcNow { get => App.ClientHost.Current.Get<Func<DateTime>>("ServerTime.UtcNow"); set => App.ClientHost.Current.Replace("ServerTime.UtcNow", value); }

    /// <summary>The device's wall clock in its own time zone; tests replace it.</summary>
    public static Func<DateTime> LocalNow { get => App.ClientHost.Current.Get<Func<DateTime>>("ServerTime.LocalNow"); set => App.ClientHost.Current.Replace("ServerTime.LocalNow", value); }

    /// <summary>Takes the server's UTC and local times (milliseconds since 1970).</summary>
    public static void Init(double serverTime, double serverLocalTime)
    {
        s_utcOffset = (long)(serverTime - DeviceMilliseconds(UtcNow()));
        s_localOffset = (long)(serverLocalTime - DeviceMilliseconds(LocalNow()));
    }

    /// <summary>The server's UTC time in milliseconds since 1970.</summary>
    public static ulong GetCurTime() => (ulong)(DeviceMilliseconds(UtcNow()) + s_utcOffset);

    /// <summary>The server's local time in milliseconds since 1970.</summary>
    public static ulong GetCurLocalTime() => (ulong)(DeviceMilliseconds(LocalNow()) + s_localOffset);

    /// <summary>Forgets the server's offsets (a fresh process).</summary>
    public static void Reset() => s_utcOffset = s_localOffset = 0;

    private static double DeviceMilliseconds(DateTime now) =>
        (DateTime.SpecifyKind(now, DateTimeKind.Unspecified) - s_epoch).TotalMilliseconds;
}
