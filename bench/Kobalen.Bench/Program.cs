using BenchmarkDotNet.Running;

// Every benchmark class can be chosen by filter, e.g. --filter *BindBenchmarks*.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
