using KeraLua;

namespace Kobalen.Bench;

/// <summary>
/// Lua's own allocations, which the managed bytes of a benchmark do not see: the state's allocator is wrapped for
/// a counted run of calls, then given back. A new block and a block grown in place both count as one allocation.
/// </summary>
public static class LuaAllocations
{
    /// <summary>Lua's allocations and allocated bytes per call over <paramref name="calls"/> calls.</summary>
    public static (double Allocations, double Bytes) PerCall(KeraLua.Lua lua, Action call, int calls)
    {
        IntPtr data = IntPtr.Zero;
        var original = lua.GetAllocFunction(ref data);
        long allocations = 0, bytes = 0;
        LuaAlloc counting = (ud, block, oldSize, newSize) =>
        {
            // A new block's old size is the kind of object it is for, not a size.
            bool fresh = block == IntPtr.Zero;
            if (newSize != 0 && (fresh || (ulong)newSize > (ulong)oldSize))
            {
                allocations++;
                bytes += (long)((ulong)newSize - (fresh ? 0 : (ulong)oldSize));
            }
            return original(ud, block, oldSize, newSize);
        };
        lua.SetAllocFunction(counting, ref data);
        try
        {
            for (int i = 0; i < calls; i++) call();
        }
        finally
        {
            lua.SetAllocFunction(original, ref data);
            GC.KeepAlive(counting);
        }
        return ((double)allocations / calls, (double)bytes / calls);
    }

    /// <summary>Prints the per-call figures of one row, for the run's log beside the table.</summary>
    public static void Print(string row, KeraLua.Lua lua, Action call, int calls, int callsPerInvoke = 1)
    {
        var (allocations, bytes) = PerCall(lua, call, calls);
        Console.WriteLine($"// Lua allocations of {row}: {allocations / callsPerInvoke:0.##} per call, {bytes / callsPerInvoke:0.#} B per call");
    }
}
