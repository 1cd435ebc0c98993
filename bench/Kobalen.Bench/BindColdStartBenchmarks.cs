using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kobalen.Client.Bindings;
using Kobalen.Engine;
using Kobalen.Lua;

namespace Kobalen.Bench;

/// <summary>
/// <see cref="LuaBinder.Bind"/> as the client runs it: once per process, so each launch is a new process that
/// times its first call alone (target: under 30 ms). The clean-up prints the methods compiled during the call and
/// the compiler's time, the part of the first call that later calls no longer pay.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 20, warmupCount: 0, iterationCount: 1)]
public class BindColdStartBenchmarks
{
    private LuaState _state = null!;
    private long _methodsBefore, _ownMethodsBefore;
    private TimeSpan _compilingBefore, _ownCompilingBefore;

    [GlobalSetup]
    public void Setup()
    {
        Debug.WriteToConsole = false;
        _ = new EngineLoop(new HeadlessBackend(0.1));
        // The client assembly's initializers (its component types) have run long before the client binds; here the
        // bind would be the first code of that assembly to run and pay for them.
        RuntimeHelpers.RunModuleConstructor(typeof(LuaBinder).Module.ModuleHandle);
    }

    [IterationSetup]
    public void NewState()
    {
        _state = new LuaState();
        _methodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        _compilingBefore = System.Runtime.JitInfo.GetCompilationTime();
        _ownMethodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        _ownCompilingBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
    }

    [IterationCleanup]
    public void Close()
    {
        Console.WriteLine($"// Bind compiled {System.Runtime.JitInfo.GetCompiledMethodCount() - _methodsBefore} methods in "
            + $"{(System.Runtime.JitInfo.GetCompilationTime() - _compilingBefore).TotalMilliseconds:0.0} ms, "
            + $"{System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - _ownMethodsBefore} of them on its own thread in "
            + $"{(System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - _ownCompilingBefore).TotalMilliseconds:0.0} ms");
        _state.Dispose();
    }

    [Benchmark(Description = "LuaBinder.Bind, first call in a new process")]
    public void Bind() => LuaBinder.Bind(_state);
}
