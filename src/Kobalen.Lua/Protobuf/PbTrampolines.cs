using System.Runtime.InteropServices;
using Kobalen.Lua.Native;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua.Protobuf;

/// <summary>
/// How the protobuf functions that scripts call once per message or field reach Lua. Trampolines of fixed size
/// raise the error a native function returns as the run time's own trampoline does, without passing varargs twice
/// (which costs about as much as the native call itself): one kind for functions without results (three
/// arguments), one for functions with one result (up to six arguments). Functions set without a trampoline
/// (<see cref="SetDirect"/>) cost a Lua call less: they report a failure through <see cref="Raise"/>.
/// </summary>
internal static unsafe class PbTrampolines
{
    private static ReadOnlySpan<byte> Source => """
        local MARK, error = ...
        return function(f) return function(a, b, c) local r, m = f(a, b, c) if r == MARK then error(m, 2) end end end,
            function(f) return function(a, b, c, d, e, g) local r, m = f(a, b, c, d, e, g) if r == MARK then error(m, 2) end return r end end,
            -- Closing the value raises its message, at the line that called the native function (level 3:
            -- this function, the native function, its caller).
            { __close = function(o) error(o[1], 3) end }
        """u8;

    /// <summary>The registry key of the metatable whose closing raises the message of a failed direct function.</summary>
    private static readonly void* s_raiser = NativeMemory.AllocZeroed(1);

    /// <summary>Pushes the two makers (no result, one result) and returns the stack index of the first.</summary>
    public static int Push(IntPtr L)
    {
        int first = lua_gettop(L) + 1;
        LuaState.Load(L, Source, "=protobuf");
        lua_pushlightuserdata(L, RegistryKeys.ErrorMarker);
        fixed (byte* error = "error\0"u8) lua_getglobal(L, error);
        if (lua_pcall(L, 2, 3, 0) != Ok) throw new LuaException(LuaStack.ToStringUnchecked(L, -1));
        lua_rawsetp(L, RegistryIndex, s_raiser);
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

    /// <summary>t[name] = the native function itself, for the table on top; it must fail through <see cref="Raise"/>.</summary>
    public static void SetDirect(IntPtr L, string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        Utf8.Push(L, name);
        lua_pushcclosure(L, fn, 0);
        lua_rawset(L, -3);
    }

    /// <summary>
    /// Reports a failure of a function set by <see cref="SetDirect"/>: <c>return PbTrampolines.Raise(L, e);</c>. The
    /// message goes into a to-be-closed value, which Lua closes as the function returns, raising the message there;
    /// so no Lua error crosses a managed frame.
    /// </summary>
    public static int Raise(IntPtr L, Exception exception)
    {
        lua_checkstack(L, 3);
        lua_createtable(L, 1, 0);
        Utf8.Push(L, exception.Message);
        lua_rawseti(L, -2, 1);
        lua_rawgetp(L, RegistryIndex, s_raiser);
        lua_setmetatable(L, -2);
        lua_toclose(L, -1);
        return 0;
    }
}
