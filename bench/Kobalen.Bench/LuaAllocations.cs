using KeraLua;
using Kobalen.Lua.Native;

namespace Kobalen.Bench;

/// <summary>
/// What Lua itself allocates, which the managed bytes of a benchmark do not see: the bytes the state's heap grows by
/// over a run of calls with its collector stopped (so nothing is freed meanwhile), per call.
/// </summary>
public static class LuaAllocations
{
    private const int Stop = 0, Restart = 1, Kilobytes = 3, Bytes = 4;

    /// <summary>Prints the per-call figure of one row of one of our states, for the run's log beside the table.</summary>
    public static void Print(string row, IntPtr state, Action call, int calls, int callsPerInvoke = 1) =>
        Print(row, what => LuaApi.lua_gc(state, what, 0), call, calls, callsPerInvoke);

    /// <summary>The same for an NLua state.</summary>
    public static void Print(string row, KeraLua.Lua state, Action call, int calls, int callsPerInvoke = 1) =>
        Print(row, what => state.GarbageCollector((LuaGC)what, 0), call, calls, callsPerInvoke);

    private static void Print(string row, Func<int, int> collector, Action call, int calls, int callsPerInvoke)
    {
        collector(Stop);
        double perCall;
        try
        {
            long before = collector(Kilobytes) * 1024L + collector(Bytes);
            for (int i = 0; i < calls; i++) call();
            perCall = (collector(Kilobytes) * 1024L + collector(Bytes) - before) / (double)calls;
        }
        finally
        {
            collector(Restart);
        }
        Console.WriteLine($"// Lua allocations of {row}: {perCall / callsPerInvoke:0.#} B per call");
    }
}
