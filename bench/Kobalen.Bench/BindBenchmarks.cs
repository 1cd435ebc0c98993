using BenchmarkDotNet.Attributes;
using Kobalen.Bench.Bindings;
using Kobalen.Client.Bindings;
using Kobalen.Engine;
using Kobalen.Lua;

namespace Kobalen.Bench;

/// <summary>
/// Cost of building the whole manifest's module tree in a fresh Lua state (target: under 30 ms; entries not built
/// yet register nothing, and the set-up prints how many of the manifest's entries the run covers), and the per-call cost
/// of Lua calling native members through generated wrappers (1000 calls per invocation): an instance method
/// with two integers, a property read and write, a vector in and out on a fixture, and an engine transform's
/// position read and write. The fixture is the run-time comparison's hero, bound here through bench.bind. The
/// set-up prints Lua's own allocations per call of the vector rows, which the managed bytes do not show.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 3, warmupCount: 5, iterationCount: 30)]
public class BindBenchmarks
{
    private const int Calls = 1000;

    private const string Script = """
        function method_loop() local h = hero for i = 1, 1000 do h:Add(i, 2) end end
        function property_loop() local h = hero for i = 1, 1000 do h.Hp = h.Hp + 1 end end
        function vector_loop() local h, v = hero, Vector3.New(1, 2, 3) for i = 1, 1000 do v = h:Scale(v) end end
        function transform_loop() local t = go.transform for i = 1, 1000 do t.position = t.position end end
        """;

    private LuaState? _fresh;
    private LuaState _state = null!;
    private LuaFunction _methodLoop = null!, _propertyLoop = null!, _vectorLoop = null!, _transformLoop = null!;

    [GlobalSetup]
    public void Setup()
    {
        Debug.WriteToConsole = false;
        Console.WriteLine($"// LuaBinder.Bind registers {Kobalen.Client.Bindings.LuaBindingCatalog.Count - Kobalen.Client.Bindings.LuaBindingCatalog.NotBuilt.Length} of the manifest's {Kobalen.Client.Bindings.LuaBindingCatalog.Count} entries and delegate constructors");
        _ = new EngineLoop(new HeadlessBackend(0.1));
        _state = new LuaState();
        LuaBinder.Bind(_state);
        _state.BeginModule(null);
        BenchHeroWrap.Register(_state);
        _state.EndModule();
        _state.DoString(Script);
        _state["hero"] = new LuaBindingBenchmarks.BenchHero();
        _state["go"] = new GameObject("bench");
        _methodLoop = _state.GetFunction("method_loop")!;
        _propertyLoop = _state.GetFunction("property_loop")!;
        _vectorLoop = _state.GetFunction("vector_loop")!;
        _transformLoop = _state.GetFunction("transform_loop")!;
        LuaAllocations.Print("generated v = h:Scale(v)", _state.Handle, Vector, 20, Calls);
        LuaAllocations.Print("engine t.position = t.position", _state.Handle, TransformPosition, 20, Calls);
    }

    [GlobalCleanup]
    public void Cleanup() => _state.Dispose();

    [IterationSetup(Target = nameof(Bind))]
    public void NewState() => _fresh = new LuaState();

    [IterationCleanup(Target = nameof(Bind))]
    public void Close() => _fresh?.Dispose();

    [Benchmark(Description = "LuaBinder.Bind (full tree)")]
    public void Bind() => LuaBinder.Bind(_fresh!);

    [Benchmark(OperationsPerInvoke = Calls, Description = "generated h:Add(int, int)")]
    public void Method() => _methodLoop.Call();

    [Benchmark(OperationsPerInvoke = Calls, Description = "generated h.Hp = h.Hp + 1 (get+set)")]
    public void Property() => _propertyLoop.Call();

    [Benchmark(OperationsPerInvoke = Calls, Description = "generated v = h:Scale(v) (Vector3 in/out)")]
    public void Vector() => _vectorLoop.Call();

    [Benchmark(OperationsPerInvoke = Calls, Description = "engine t.position = t.position (Vector3 get+set)")]
    public void TransformPosition() => _transformLoop.Call();
}
