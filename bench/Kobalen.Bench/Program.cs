using BenchmarkDotNet.Running;

namespace Kobalen.Bench;

public static class Program
{
    /// <summary>Runs the benchmarks chosen by the command line (for example --filter '*TextGenerator*').</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
