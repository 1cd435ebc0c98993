using BenchmarkDotNet.Attributes;
using Google.Protobuf;
using BenchmarkDotNet.Configs;
using Kobalen.Bench.Messages;

namespace Kobalen.Bench;

/// <summary>
/// pb.encode and pb.decode of the nested 1 KiB message (a Lua table) against Google.Protobuf's generated code for
/// the same message, in the same run; the Ratio column is pb's time over the generated code's, per category. The
/// decode category also has the floor: Lua code building the same tables from values it holds. Runs inside the
/// benchmark process, so that no child build can time out on a busy machine. The managed bytes miss what Lua
/// allocates (the decoded tables, the encoded strings), so the set-up prints Lua's own allocations per message.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PbInProcessConfig))]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class PbCodecBenchmarks
{
    private PbBenchState _bench = null!;
    private Lua.LuaFunction _encode = null!, _decode = null!, _floor = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new PbBenchState();
        _encode = _bench.Function("pb_encode");
        _decode = _bench.Function("pb_decode");
        _floor = _bench.Function("floor_decode");
        LuaAllocations.Print("pb.encode", _bench.State.Handle, PbEncode, 20, PbBenchState.Runs);
        LuaAllocations.Print("pb.decode", _bench.State.Handle, PbDecode, 20, PbBenchState.Runs);
        LuaAllocations.Print("the decode floor", _bench.State.Handle, FloorDecode, 20, PbBenchState.Runs);
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = PbBenchState.Runs), BenchmarkCategory("encode")]
    public int GeneratedEncode()
    {
        int n = 0;
        for (int i = 0; i < PbBenchState.Runs; i++) n += _bench.Bag.ToByteArray().Length;
        return n;
    }

    [Benchmark(OperationsPerInvoke = PbBenchState.Runs), BenchmarkCategory("encode")]
    public void PbEncode() => _encode.Call();

    [Benchmark(Baseline = true, OperationsPerInvoke = PbBenchState.Runs), BenchmarkCategory("decode")]
    public int GeneratedDecode()
    {
        int n = 0;
        for (int i = 0; i < PbBenchState.Runs; i++) n += Bag.Parser.ParseFrom(_bench.Bytes).Items.Count;
        return n;
    }

    [Benchmark(OperationsPerInvoke = PbBenchState.Runs), BenchmarkCategory("decode")]
    public void PbDecode() => _decode.Call();

    [Benchmark(OperationsPerInvoke = PbBenchState.Runs), BenchmarkCategory("decode")]
    public void FloorDecode() => _floor.Call();
}
