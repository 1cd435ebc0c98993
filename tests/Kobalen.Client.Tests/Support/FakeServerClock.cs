/*
 * Both clock readings come from one millisecond count, so they cannot drift apart.
 */
using Kobalen.Client.UI;

namespace Kobalen.Client.Tests.UI;

/// <summary>A server clock moved by hand, in milliseconds.</summary>
public sealed class FakeServerClock : IServerClock
{
    public ulong Milliseconds { get; set; } = 1_000_000_000;

    public void Advance(double seconds) => Milliseconds += (ulong)Math.Round(seconds * 1000);

    /// <summary>
    /// Integer division drops the fraction: 1,999 milliseconds read as 1.
    /// </summary>
    public ulong GetCurTime() => Milliseconds / 1000;

    public ulong GetTickCount() => Milliseconds;
}
