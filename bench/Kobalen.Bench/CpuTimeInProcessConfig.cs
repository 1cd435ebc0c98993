using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Kobalen.Bench;

/// <summary>
/// A short run (3 warm-ups, 3 iterations) inside the benchmark process, timed by the thread's CPU time
/// (<see cref="ThreadCpuClock"/>): for tables of many cases of a few nanoseconds each on a busy machine.
/// </summary>
public sealed class CpuTimeInProcessConfig : ManualConfig
{
    public CpuTimeInProcessConfig() =>
        AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance).WithClock(ThreadCpuClock.Instance));
}
