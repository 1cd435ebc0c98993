using BenchmarkDotNet.Attributes;
using Kobalen.Client.Bindings;
using Kobalen.Lua;

namespace Kobalen.Bench;

/// <summary>Cost of building the full module tree in a fresh Lua state (target: under 30 ms).</summary>
[MemoryDiagnoser]
public class BindBenchmarks
{
    private LuaState? _state;

    [IterationSetup]
    public void NewState()
    {
        Kobalen.Engine.Debug.WriteToConsole = false;
        _state = new LuaState();
    }

    [Benchmark]
    public void Bind() => LuaBinder.Bind(_state!);

    [IterationCleanup]
    public void Close() => _state?.Dispose();
}
