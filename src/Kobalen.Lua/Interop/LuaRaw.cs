using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua;

/// <summary>Field access that never runs metamethods, so it cannot raise a Lua error outside a protected call.</summary>
internal static unsafe class LuaRaw
{
    public static int GetField(IntPtr L, int index, ReadOnlySpan<byte> key)
    {
        index = lua_absindex(L, index);
        fixed (byte* k = key) lua_pushlstring(L, k, (nuint)key.Length);
        return lua_rawget(L, index);
    }

    /// <summary>t[key] = value on top of the stack (popped).</summary>
    public static void SetField(IntPtr L, int index, ReadOnlySpan<byte> key)
    {
        index = lua_absindex(L, index);
        fixed (byte* k = key) lua_pushlstring(L, k, (nuint)key.Length);
        lua_insert(L, -2);
        lua_rawset(L, index);
    }
}
