using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Kobalen.Bench;

/// <summary>
/// The common protobuf wrapper script on protobuf.c against pb doing the same, on the nested 1 KiB message in the
/// same run: encode a table, and decode and read every field (the wrapper decodes lazily, so both read all);
/// the Ratio column is the wrapper's time over pb's, per category. A third row of each runs the wrapper's own Lua code
/// without protobuf.c: its native writer calls replaced by native functions that do nothing (the cheapest native call),
/// and its decode's native call by the cheapest native call and straight-line Lua stores of the values it holds. Runs
/// inside the benchmark process. The managed bytes miss what Lua allocates (the wrapper's message tables, the decoded
/// fields), so the set-up prints Lua's own allocations per message of each row.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PbInProcessConfig))]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class ProtobufWrapperBenchmarks
{
    private PbBenchState _bench = null!;
    private Lua.LuaFunction _pbEncode = null!, _pbDecodeRead = null!, _wrapperEncode = null!, _wrapperDecodeRead = null!,
        _wrapperOwnEncode = null!, _wrapperOwnDecodeRead = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new PbBenchState();
        _pbEncode = _bench.Function("pb_encode");
        _pbDecodeRead = _bench.Function("pb_decode_read");
        _wrapperEncode = _bench.Function("wrapper_encode");
        _wrapperDecodeRead = _bench.Function("wrapper_decode_read");
        _wrapperOwnEncode = _bench.Function("wrapper_own_encode");
        _wrapperOwnDecodeRead = _bench.Function("wrapper_own_decode_read");
        LuaAllocations.Print("pb.encode", _bench.State.Handle, PbEncode, 20, PbBenchState.Runs);
        LuaAllocations.Print("wrapper encode", _bench.State.Handle, WrapperEncode, 20, PbBenchState.Runs);
        LuaAllocations.Print("the wrapper's own encode code", _bench.State.Handle, WrapperEncodeOwnCode, 20, PbBenchState.Runs);
        LuaAllocations.Print("pb decode and read", _bench.State.Handle, PbDecodeRead, 20, PbBenchState.Runs);
        LuaAllocations.Print("wrapper decode and read", _bench.State.Handle, WrapperDecodeRead, 20, PbBenchState.Runs);
        LuaAllocations.Print("the wrapper's own decode and read code", _bench.State.Handle, WrapperDecodeReadOwnCode, 20, PbBenchState.Runs);
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = PbBenchState.Runs), BenchmarkCategory("encode")]
    public void PbEncode() => _pbEncode.Call();

    [Benchmark(OperationsPerInvoke = PbBenchState.Runs), BenchmarkCategory("encode")]
    public void WrapperEncode() => _wrapperEncode.Call();

    /// <summary>The wrapper's encode with its native writer calls done by native no-ops: its own Lua code and the calls alone.</summary>
    [Benchmark(OperationsPerInvoke = PbBenchState.Runs), BenchmarkCategory("encode")]
    public void WrapperEncodeOwnCode() => _wrapperOwnEncode.Call();

    [Benchmark(Baseline = true, OperationsPerInvoke = PbBenchState.Runs), BenchmarkCategory("decode and read")]
    public void PbDecodeRead() => _pbDecodeRead.Call();

    [Benchmark(OperationsPerInvoke = PbBenchState.Runs), BenchmarkCategory("decode and read")]
    public void WrapperDecodeRead() => _wrapperDecodeRead.Call();

    /// <summary>
    /// The wrapper's decode and read with its native decode replaced by the cheapest native call and straight-line
    /// Lua stores filling the same tables: the least that any protobuf.c leaves it.
    /// </summary>
    [Benchmark(OperationsPerInvoke = PbBenchState.Runs), BenchmarkCategory("decode and read")]
    public void WrapperDecodeReadOwnCode() => _wrapperOwnDecodeRead.Call();
}
