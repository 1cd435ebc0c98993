using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kobalen.Lua.Native;

/// <summary>
/// The memory of one Lua state, counted by its allocator. Past <see cref="Limit"/> the state's owner is told once
/// (it stops the script at its next instruction, where raising is safe); an allocation that would pass the hard
/// limit above it fails at once, which Lua raises as its "not enough memory" error. The headroom between the two
/// serves native functions that are still pushing their results when the limit is passed: an error raised inside
/// them would unwind through managed frames.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct LuaMemory
{
    /// <summary>Bytes the state holds.</summary>
    public long Used;

    /// <summary>Bytes past which scripts are stopped; <see cref="long.MaxValue"/>: none.</summary>
    public long Limit;

    /// <summary>Bytes no allocation may pass.</summary>
    public long HardLimit;

    /// <summary>1 once <see cref="Used"/> passed <see cref="Limit"/>, until the owner clears it.</summary>
    public int Over;

    /// <summary>The state's first block (the main thread and global state), whose release ends the state.</summary>
    public IntPtr MainBlock;

    /// <summary>A handle of the owning <see cref="LuaState"/>.</summary>
    public IntPtr Owner;

    /// <summary>The hard limit that belongs to a limit: a quarter more, at least 64 MiB more.</summary>
    public static long HardLimitFor(long limit) =>
        limit >= long.MaxValue / 2 ? long.MaxValue : limit + Math.Max(limit / 4, 64L << 20);
}

internal static unsafe class LuaAllocator
{
    public static delegate* unmanaged[Cdecl]<void*, void*, nuint, nuint, void*> Function => &Allocate;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void* Allocate(void* ud, void* block, nuint oldSize, nuint newSize)
    {
        var memory = (LuaMemory*)ud;
        if (newSize == 0)
        {
            if (block == null) return null;
            if ((IntPtr)block == memory->MainBlock) Owner(memory).OnMainBlockFreed();
            memory->Used -= (long)oldSize;
            NativeMemory.Free(block);
            return null;
        }
        // A new block's old size is the kind of object, not a size.
        long growth = (long)newSize - (block == null ? 0 : (long)oldSize);
        long used = memory->Used + growth;
        if (growth > 0 && used > memory->HardLimit) return null;
        var result = NativeMemory.Realloc(block, newSize);
        if (result == null) return null;
        memory->Used = used;
        if (memory->MainBlock == IntPtr.Zero) memory->MainBlock = (IntPtr)result;
        if (used > memory->Limit && memory->Over == 0)
        {
            memory->Over = 1;
            Owner(memory).OnMemoryLimit();
        }
        return result;
    }

    private static LuaState Owner(LuaMemory* memory) => (LuaState)GCHandle.FromIntPtr(memory->Owner).Target!;
}
