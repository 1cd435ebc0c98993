using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Kobalen.Bench;

/// <summary>
/// The pb benchmarks' run: inside the benchmark process (no child build, which times out on a loaded machine),
/// 5 warm-ups and 15 iterations, so that the ratios come with a spread.
/// </summary>
public sealed class PbInProcessConfig : ManualConfig
{
    public PbInProcessConfig() =>
        AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(5).WithIterationCount(15));
}
