using System.Runtime.InteropServices;
using Kobalen.Lua.Native;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua.Protobuf;

/// <summary>
/// Trampolines of fixed size for the protobuf functions that scripts call once per message or field. They raise the
/// error a native function returns as the run time's own trampoline does, without passing varargs twice (which
/// costs about as much as the native call itself): one kind for functions without results (three arguments), one
/// for functions with one result (up to six arguments).
/// </summary>
internal static unsafe class PbTrampolines
{
    private static ReadOnlySpan<byte> Source => """
        local MARK, error = ...
        return function(f) return function(a, b, c) local r, m = f(a, b, c) if r == MARK then error(m, 2) end end end,
            function(f) return function(a, b, c, d, e, g) local r, m = f(a, b, c, d, e, g) if r == MARK then error(m, 2) end return r end end
        """u8;

    /// <summary>Pushes the two makers (no result, one result) and returns the stack index of the first.</summary>
    public static int Push(IntPtr L)
    {
        int first = lua_gettop(L) + 1;
        LuaState.Load(L, Source, "=protobuf");
        lua_pushlightuserdata(L, RegistryKeys.ErrorMarker);
        fixed (byte* error = "error\0"u8) lua_getglobal(L, error);
        if (lua_pcall(L, 2, 2, 0) != Ok) throw new LuaException(LuaStack.ToStringUnchecked(L, -1));
        return first;
    }

    /// <summary>t[name] = the native function in the trampoline that the maker at <paramref name="maker"/> makes, for the table on top.</summary>
    public static void Set(IntPtr L, int maker, string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        Utf8.Push(L, name);
        lua_pushvalue(L, maker);
        lua_pushcclosure(L, fn, 0);
        if (lua_pcall(L, 1, 1, 0) != Ok) throw new LuaException(LuaStack.ToStringUnchecked(L, -1));
        lua_rawset(L, -3);
    }
}
