using System.Runtime.InteropServices;
using Kobalen.Lua.Native;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua;

/// <summary>
/// Enumeration objects: one userdata per (registered enumeration, numeric value) and state, cached in the
/// enumeration's metatable, so pushing and checking allocate nothing. Unregistered enumerations travel as integers.
/// </summary>
internal static unsafe class LuaEnums
{
    private const uint Magic = 0x4B42454E;

    [StructLayout(LayoutKind.Sequential)]
    private struct Box
    {
        public uint Magic;
        public int Padding;
        public long Value;
    }

    public static void Push(IntPtr L, Type type, long value)
    {
        int meta = LuaState.FromPointer(L).EnumMetatable(type);
        if (meta == NoRef)
        {
            lua_pushinteger(L, value);
            return;
        }
        lua_rawgeti(L, RegistryIndex, meta);
        PushFromMeta(L, value);
    }

    /// <summary>Replaces the enumeration metatable on top of the stack with the object for the value.</summary>
    public static void PushFromMeta(IntPtr L, long value)
    {
        LuaRaw.GetField(L, -1, ".cache"u8);
        if (lua_rawgeti(L, -1, value) == (int)LuaValueKind.Nil)
        {
            lua_settop(L, -2);
            var box = (Box*)lua_newuserdatauv(L, (nuint)sizeof(Box), 0);
            box->Magic = Magic;
            box->Value = value;
            lua_pushvalue(L, -3);
            lua_setmetatable(L, -2);
            lua_pushvalue(L, -1);
            lua_rawseti(L, -3, value);
        }
        lua_rotate(L, -3, 1);
        lua_settop(L, -3);
    }

    /// <summary>Reads an enumeration object of <paramref name="type"/>, or a number truncated toward zero.</summary>
    public static bool TryRead(IntPtr L, int index, Type type, out long value)
    {
        int kind = lua_type(L, index);
        if (kind == (int)LuaValueKind.Number)
        {
            value = LuaStack.CheckInt64(L, index);
            return true;
        }
        value = 0;
        if (!TryReadAny(L, index, out long boxed)) return false;
        int meta = LuaState.FromPointer(L).EnumMetatable(type);
        if (meta == NoRef || lua_getmetatable(L, index) == 0) return false;
        lua_rawgeti(L, RegistryIndex, meta);
        bool same = lua_rawequal(L, -1, -2) != 0;
        lua_settop(L, -3);
        value = boxed;
        return same;
    }

    /// <summary>Reads the value of an enumeration object of any enumeration.</summary>
    public static bool TryReadAny(IntPtr L, int index, out long value)
    {
        value = 0;
        if (lua_type(L, index) != (int)LuaValueKind.UserData || lua_rawlen(L, index) != (nuint)sizeof(Box)) return false;
        var box = (Box*)lua_touserdata(L, index);
        if (box->Magic != Magic) return false;
        value = box->Value;
        return true;
    }

    /// <summary>The boxed native value of an enumeration object (for untyped reads), else null.</summary>
    public static object? TryBoxed(IntPtr L, int index)
    {
        if (!TryReadAny(L, index, out var value) || lua_getmetatable(L, index) == 0) return null;
        var state = LuaState.FromPointer(L);
        var type = state.EnumTypeOfMetatable(L);
        lua_settop(L, -2);
        return type == null ? value : Enum.ToObject(type, value);
    }

    /// <summary><c>__tostring</c> of enumeration objects: the value's name.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    public static int ToStringFunction(IntPtr L)
    {
        if (!TryReadAny(L, 1, out var value) || lua_getmetatable(L, 1) == 0)
        {
            lua_pushnil(L);
            return 1;
        }
        LuaRaw.GetField(L, -1, ".names"u8);
        if (lua_rawgeti(L, -1, value) == (int)LuaValueKind.Nil)
        {
            lua_settop(L, -2);
            lua_pushinteger(L, value);
        }
        return 1;
    }

    /// <summary><c>IntToEnum(n)</c>: upvalue 1 is the enumeration metatable.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    public static int IntToEnumFunction(IntPtr L)
    {
        try
        {
            int ok;
            double number = lua_tonumberx(L, 1, &ok);
            long value = ok != 0 ? (long)Math.Truncate(number) : 0;
            lua_pushvalue(L, UpValueIndex(1));
            PushFromMeta(L, value);
            return 1;
        }
        catch (Exception e)
        {
            return LuaStack.Error(L, e);
        }
    }
}
