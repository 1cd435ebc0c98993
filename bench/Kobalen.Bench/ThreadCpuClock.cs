using System.Runtime.InteropServices;
using Perfolizer.Horology;

namespace Kobalen.Bench;

/// <summary>
/// The CPU time of the calling thread (Linux's per-thread CPU clock, in nanoseconds), for benchmarks that run in
/// the benchmark process: time the thread spends waiting for a core, which a busy machine adds to a wall-clock
/// iteration at random, is not counted, so two rows measured a minute apart still compare.
/// </summary>
public sealed partial class ThreadCpuClock : IClock
{
    public static readonly ThreadCpuClock Instance = new();

    private const int ThreadCpuTime = 3;

    public string Title => "Thread CPU time";

    public bool IsAvailable => OperatingSystem.IsLinux();

    public Frequency Frequency => Frequency.GHz;

    public long GetTimestamp()
    {
        if (clock_gettime(ThreadCpuTime, out var time) != 0) throw new InvalidOperationException("the thread's CPU clock cannot be read");
        return time.Seconds * 1_000_000_000 + time.Nanoseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
