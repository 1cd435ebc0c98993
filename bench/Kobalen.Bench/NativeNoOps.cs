using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Bench;

/// <summary>
/// Native functions that do nothing, set as Lua globals without any Lua wrapper: the cheapest call from Lua into
/// native code there is, which stands in for a native module's functions when timing the Lua code around them.
/// <c>native_nop</c> returns nothing, <c>native_token</c> a light userdata, <c>native_empty</c> the empty string.
/// </summary>
internal static unsafe class NativeNoOps
{
    public static void Register(IntPtr L)
    {
        Set(L, "native_nop\0"u8, &Nop);
        Set(L, "native_token\0"u8, &Token);
        Set(L, "native_empty\0"u8, &Empty);
    }

    private static void Set(IntPtr L, ReadOnlySpan<byte> name, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        lua_pushcclosure(L, fn, 0);
        fixed (byte* n = name) lua_setglobal(L, n);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Nop(IntPtr L) => 0;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Token(IntPtr L)
    {
        lua_pushlightuserdata(L, (void*)1);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Empty(IntPtr L)
    {
        lua_pushlstring(L, null, 0);
        return 1;
    }
}
