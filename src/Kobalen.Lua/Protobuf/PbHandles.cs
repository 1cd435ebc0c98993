using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua.Protobuf;

/// <summary>
/// The protobuf modules' own objects (slices, buffers, states, the low-level module's environments, readers,
/// writers and patterns, the bytes of pb.unsafe) as full userdata that hold a handle to the managed object; each kind has its metatable
/// in the registry under its own key, so a value is recognised by its metatable alone. <c>__gc</c> frees the handle.
/// </summary>
internal static unsafe class PbHandles
{
    private static readonly byte* s_keys = (byte*)NativeMemory.AllocZeroed(8);

    /// <summary>The handles held by live userdata: <c>__gc</c> frees only these, whatever value a script passes it.</summary>
    private static readonly HashSet<IntPtr> s_live = new();

    public static void* SliceMeta => s_keys + 0;
    public static void* BufferMeta => s_keys + 1;
    public static void* StateMeta => s_keys + 2;
    public static void* LowLevelMeta => s_keys + 3;
    public static void* UnsafeMeta => s_keys + 4;

    /// <summary>Creates the metatable of a kind (with <c>__gc</c>) and leaves it on the stack; fill in the rest.</summary>
    public static void CreateMeta(IntPtr L, void* key)
    {
        if (lua_rawgetp(L, RegistryIndex, key) == (int)Native.LuaValueKind.Table) return;
        lua_cuttop(L, -2);
        lua_createtable(L, 0, 8);
        lua_pushcclosure(L, &Collect, 0);
        LuaRaw.SetField(L, -2, "__gc"u8);
        lua_pushvalue(L, -1);
        lua_rawsetp(L, RegistryIndex, key);
    }

    public static void Push(IntPtr L, object value, void* key)
    {
        var slot = (IntPtr*)lua_newuserdatauv(L, (nuint)sizeof(IntPtr), 0);
        *slot = GCHandle.ToIntPtr(GCHandle.Alloc(value));
        lock (s_live) s_live.Add(*slot);
        lua_rawgetp(L, RegistryIndex, key);
        lua_setmetatable(L, -2);
    }

    /// <summary>The object of the given kind at <paramref name="index"/>, or null when the value is of another kind.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T? Get<T>(IntPtr L, int index, void* key) where T : class
    {
        if (lua_type(L, index) != (int)Native.LuaValueKind.UserData || lua_getmetatable(L, index) == 0) return null;
        lua_rawgetp(L, RegistryIndex, key);
        bool same = lua_rawequal(L, -1, -2) != 0;
        lua_cuttop(L, -3);
        if (!same) return null;
        var slot = *(IntPtr*)lua_touserdata(L, index);
        return slot == IntPtr.Zero ? null : GCHandle.FromIntPtr(slot).Target as T;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Collect(IntPtr L)
    {
        if (lua_type(L, 1) != (int)Native.LuaValueKind.UserData || lua_rawlen(L, 1) != (nuint)sizeof(IntPtr)) return 0;
        var slot = (IntPtr*)lua_touserdata(L, 1);
        lock (s_live)
            if (!s_live.Remove(*slot)) return 0;
        var handle = GCHandle.FromIntPtr(*slot);
        // A writer that was never deleted gives its sub-writers' tokens back with it.
        if (handle.Target is PbcWriter { Deleted: false } writer) writer.Delete();
        // An environment remembered by its address is forgotten before the memory can hold another userdata.
        if (handle.Target is PbcEnv)
        {
            var owner = LuaState.FromPointer(L);
            if (owner.PbcLastEnv.Address == (IntPtr)slot) owner.PbcLastEnv = default;
        }
        handle.Free();
        *slot = IntPtr.Zero;
        return 0;
    }
}
