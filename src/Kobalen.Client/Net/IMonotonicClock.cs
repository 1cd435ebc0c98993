using System.Diagnostics;

namespace Kobalen.Client.Net;

/// <summary>A clock for time-outs and intervals: it only moves forward and ignores changes of the wall clock.</summary>
public interface IMonotonicClock
{
    /// <summary>Milliseconds since an arbitrary fixed start.</summary>
    long NowMilliseconds { get; }
}

/// <summary>The process's monotonic clock.</summary>
public sealed class MonotonicClock : IMonotonicClock
{
    public static MonotonicClock Shared { get; } = new();

    private readonly long _start = Stopwatch.GetTimestamp();

    public long NowMilliseconds => (long)Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
}
