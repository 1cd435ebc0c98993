/*
 * Replaces the source of the wall clock with a fixed moment and checks that the different time
 * helpers all read it. The source is static, so each test ends by restoring the system clock;
 * otherwise later tests would see a clock that stands still.
 */
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.Login;
using Kobalen.Client.Net;

namespace Kobalen.Client.Tests.Common;

/// <summary>The client's date and time of day come from the one wall clock adapter.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class WallClockTests : IDisposable
{
    private static readonly DateTimeOffset s_moment = new(2026, 3, 4, 5, 6, 7, 890, TimeSpan.Zero);

    public WallClockTests() => WallClock.Source = () => s_moment;

    public void Dispose() => WallClock.Source = WallClock.SystemClock;

    [Fact]
    public void Time_stamps_and_the_local_side_of_the_server_clock_read_the_adapter()
    {
        var milliseconds = (ulong)s_moment.ToUnixTimeMilliseconds();
        Assert.Equal(milliseconds, NetUtil.GetTickCount());
        Assert.Equal((long)milliseconds, Util.GetTime());
        Assert.Equal(s_moment.LocalDateTime, GameManager.Now());
        // Neither argument holds the day 4 or the 890 milliseconds, so those can only come from
        // the clock.
        Assert.Equal(s_moment.UtcDateTime, UtilityHelp.ConvertDateTime("2026-03", "05:06:07"));
    }

    [Fact]
    public void The_system_clock_reads_the_time_of_day()
    {
        WallClock.Source = WallClock.SystemClock;
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var read = WallClock.UnixMilliseconds;
        // Readings before and after bracket the value, which avoids relying on an exact time.
        Assert.InRange(read, before, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    }
}
