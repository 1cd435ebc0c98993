using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Kobalen.Lua;

namespace Kobalen.Bench;

/// <summary>
/// The binding run time against NLua doing the same work in the same process: a native call into a dotted
/// Lua function that passes two numbers and converts its one result back, Lua loops calling an instance method,
/// a property and a vector method, and a delegate made from a Lua callback. Every row makes 1000 calls per
/// invocation (native loops for the native→Lua and delegate rows, Lua loops for the others) and reports the time
/// and bytes of one call, so each row's invocation is the same length, far above the harness's own overhead.
/// Each pair is a category with NLua as its baseline, so the summary gives our ratio to NLua and its spread
/// (RatioSD); three launches keep one process's luck out of the ratio, and 10 warm-ups and 30 iterations of a
/// quarter second each let the tiered compiler settle and a busy machine's spikes fall out as outliers. Managed
/// bytes miss what Lua allocates (the vector rows' Vector3 tables), so the set-up prints Lua's own allocations per
/// call of both sides.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 3, warmupCount: 10, iterationCount: 30)]
[IterationTime(250)]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public unsafe class LuaBindingBenchmarks
{
    private const int Calls = 1000;

    public sealed class BenchHero
    {
        public int Hp { get; set; }

        public int Add(int a, int b) => a + b;

        public Vector3 Scale(Vector3 v) => v * 0.5f;
    }

    private readonly BenchHero _hero = new();
    private LuaState _state = null!;
    private LuaFunction _onInitOk = null!, _methodLoop = null!, _propertyLoop = null!, _vectorLoop = null!;
    private Func<int, int> _delegate = null!;

    private NLua.Lua _nlua = null!;
    private NLua.LuaFunction _nOnInitOk = null!, _nMethodLoop = null!, _nPropertyLoop = null!, _nVectorLoop = null!;
    private Func<int, int> _nDelegate = null!;

    private const string Script = """
        Game = { OnInitOK = function(a, b) return a end }
        function callback(x) return x + 1 end
        function method_loop() local h = hero for i = 1, 1000 do h:Add(i, 2) end end
        function property_loop() local h = hero for i = 1, 1000 do h.Hp = h.Hp + 1 end end
        function vector_loop() local h, v = hero, start for i = 1, 1000 do v = h:Scale(v) end end
        """;

    [GlobalSetup]
    public void Setup()
    {
        _state = new LuaState();
        Register(_state);
        _state.Start();
        _state["hero"] = _hero;
        _state.DoString("start = Vector3.New(1, 2, 3)");
        _state.DoString(Script);
        _onInitOk = _state.GetFunction("Game.OnInitOK")!;
        _methodLoop = _state.GetFunction("method_loop")!;
        _propertyLoop = _state.GetFunction("property_loop")!;
        _vectorLoop = _state.GetFunction("vector_loop")!;
        LuaDelegates.Register<Func<int, int>>(cb => cb.Invoke<int, int>);
        _delegate = _state.Delegates.Create<Func<int, int>>(_state.GetFunction("callback"));

        _nlua = new NLua.Lua();
        _nlua["hero"] = _hero;
        _nlua["start"] = new Vector3(1, 2, 3);
        _nlua.DoString(Script);
        _nOnInitOk = _nlua.GetFunction("Game.OnInitOK");
        _nMethodLoop = _nlua.GetFunction("method_loop");
        _nPropertyLoop = _nlua.GetFunction("property_loop");
        _nVectorLoop = _nlua.GetFunction("vector_loop");
        _nDelegate = (Func<int, int>)_nlua.GetFunction(typeof(Func<int, int>), "callback");

        LuaAllocations.Print("native→Lua object form, Kobalen", _state.Handle, () => NativeToLua(), 10, Calls);
        LuaAllocations.Print("native→Lua object form, NLua", _nlua.State, () => NativeToLuaNLua(), 10, Calls);
        LuaAllocations.Print("v = h:Scale(v), Kobalen", _state.Handle, Vector, 20, Calls);
        LuaAllocations.Print("v = h:Scale(v), NLua", _nlua.State, VectorNLua, 20, Calls);
        LuaAllocations.Print("delegate→Lua, Kobalen", _state.Handle, () => Delegate(), 10, Calls);
        LuaAllocations.Print("delegate→Lua, NLua", _nlua.State, () => DelegateNLua(), 10, Calls);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _state.Dispose();
        _nlua.Dispose();
    }

    // Both box the two arguments and return the one result as objects; the typed call skips the boxing.
    [Benchmark(OperationsPerInvoke = Calls, Description = "native→Lua r = Game.OnInitOK(a, b): Kobalen"), BenchmarkCategory("native→Lua")]
    public object? NativeToLua()
    {
        object? r = null;
        for (int i = 0; i < Calls; i++) r = _onInitOk.Invoke(1, 2)[0];
        return r;
    }

    [Benchmark(OperationsPerInvoke = Calls, Description = "native→Lua r = Game.OnInitOK<int, int, int>(a, b): Kobalen typed"), BenchmarkCategory("native→Lua")]
    public int NativeToLuaTyped()
    {
        int r = 0;
        for (int i = 0; i < Calls; i++) r = _onInitOk.Invoke<int, int, int>(1, 2);
        return r;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls, Description = "native→Lua r = Game.OnInitOK(a, b): NLua"), BenchmarkCategory("native→Lua")]
    public object? NativeToLuaNLua()
    {
        object? r = null;
        for (int i = 0; i < Calls; i++) r = _nOnInitOk.Call(1, 2)[0];
        return r;
    }

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua→native h:Add(int, int): Kobalen"), BenchmarkCategory("method")]
    public void Method() => _methodLoop.Call();

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls, Description = "Lua→native h:Add(int, int): NLua"), BenchmarkCategory("method")]
    public void MethodNLua() => _nMethodLoop.Call();

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua→native h.Hp = h.Hp + 1 (get+set): Kobalen"), BenchmarkCategory("property")]
    public void Property() => _propertyLoop.Call();

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls, Description = "Lua→native h.Hp = h.Hp + 1 (get+set): NLua"), BenchmarkCategory("property")]
    public void PropertyNLua() => _nPropertyLoop.Call();

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua→native v = h:Scale(v) (Vector3): Kobalen"), BenchmarkCategory("vector")]
    public void Vector() => _vectorLoop.Call();

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls, Description = "Lua→native v = h:Scale(v) (Vector3): NLua"), BenchmarkCategory("vector")]
    public void VectorNLua() => _nVectorLoop.Call();

    [Benchmark(OperationsPerInvoke = Calls, Description = "delegate→Lua callback(x): Kobalen"), BenchmarkCategory("delegate")]
    public int Delegate()
    {
        int r = 0;
        for (int i = 0; i < Calls; i++) r = _delegate(5);
        return r;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls, Description = "delegate→Lua callback(x): NLua"), BenchmarkCategory("delegate")]
    public int DelegateNLua()
    {
        int r = 0;
        for (int i = 0; i < Calls; i++) r = _nDelegate(5);
        return r;
    }

    private static void Register(LuaState state)
    {
        state.BeginModule(null);
        state.BeginClass(typeof(BenchHero), null);
        state.RegFunction("Add", &Add);
        state.RegFunction("Scale", &Scale);
        state.RegVar("Hp", &GetHp, &SetHp);
        state.EndClass();
        state.EndModule();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Add(IntPtr L)
    {
        try
        {
            LuaStack.CheckArgs(L, 3);
            var self = LuaStack.CheckSelf<BenchHero>(L);
            LuaStack.Push(L, self.Add(LuaStack.CheckInt32(L, 2), LuaStack.CheckInt32(L, 3)));
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Scale(IntPtr L)
    {
        try
        {
            LuaStack.CheckArgs(L, 2);
            var self = LuaStack.CheckSelf<BenchHero>(L);
            LuaStack.Push(L, self.Scale(LuaStack.CheckVector3(L, 2)));
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetHp(IntPtr L)
    {
        object? o = LuaStack.ToObject(L, 1);
        try { LuaStack.Push(L, ((BenchHero)o!).Hp); return 1; }
        catch (Exception e) { return LuaStack.VariableError(L, e, o, "Hp"); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SetHp(IntPtr L)
    {
        object? o = LuaStack.ToObject(L, 1);
        try { ((BenchHero)o!).Hp = LuaStack.CheckInt32(L, 2); return 0; }
        catch (Exception e) { return LuaStack.VariableError(L, e, o, "Hp"); }
    }
}
