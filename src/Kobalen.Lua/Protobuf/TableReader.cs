using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua.Protobuf;

/// <summary>
/// Reads values of Lua tables in place, as the Lua 5.4 library lays them out in memory, for the encoder: a field's
/// value is found with the library's own short-string lookup and read without a call into Lua, where the API would
/// take three calls (push the key, get, read the value). The layout is checked once per process against what the
/// API reports for a table made for the purpose; when anything differs, <see cref="Usable"/> is false and the
/// encoder goes through the API alone. Only reads: nothing here runs while Lua code could change a table.
/// </summary>
internal static unsafe class TableReader
{
    // Type tags of values (the type, its variant in bits 4-5, and bit 6 for collectable values).
    public const byte Integer = 0x03, Float = 0x13, False = 0x01, True = 0x11, ShortString = 0x44, LongString = 0x54, Table = 0x45;

    // struct Table: flags and lsizenode at 10 and 11, alimit at 12, the array part at 16, the hash part at 24. A
    // flag (bit 7) set says that alimit is not the array part's size.
    private const int FlagsOffset = 10, LogSizeOffset = 11, ArrayLimitOffset = 12, ArrayOffset = 16, NodesOffset = 24;
    private const byte LimitIsNotSize = 0x80;

    // struct Node (24 bytes): the value and its tag at 0 and 8, the key's tag at 9, the chain's step at 12, the key at 16.
    private const int NodeSize = 24, KeyTagOffset = 9, NextOffset = 12, KeyOffset = 16;

    // struct TString: the short length at 11, the hash at 12, the long length at 16, the bytes at 24.
    private const int ShortLengthOffset = 11, HashOffset = 12, LongLengthOffset = 16, ContentsOffset = 24;

    /// <summary>1 when the layout matched, -1 when not, 0 before the check.</summary>
    private static int s_usable;

    /// <summary>A value in a table: 16 bytes, the value and then its tag; only ever read where Lua wrote it.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 16)]
    public readonly struct Value
    {
#pragma warning disable CS0649 // written by the Lua library
        public readonly ulong Bits;
        public readonly byte Tag;
#pragma warning restore CS0649

        public bool IsNil => (Tag & 0x0F) == 0;
    }

    /// <summary>Whether tables can be read in place; checked on the first call (in any state).</summary>
    public static bool Usable(IntPtr L)
    {
        if (s_usable == 0) s_usable = Check(L) ? 1 : -1;
        return s_usable > 0;
    }

    /// <summary>The table at a stack index (which must hold a table).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte* TableAt(IntPtr L, int index) => (byte*)lua_topointer(L, index);

    /// <summary>The string object of the string at a stack index, which stays valid while the string lives.</summary>
    public static byte* StringAt(IntPtr L, int index) => (byte*)lua_topointer(L, index);

    /// <summary>The value of a short-string key in a table, or null when the key is absent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Value* Find(byte* table, byte* key)
    {
        byte* nodes = *(byte**)(table + NodesOffset);
        uint mask = (1u << table[LogSizeOffset]) - 1;
        byte* node = nodes + (nuint)((*(uint*)(key + HashOffset) & mask) * NodeSize);
        while (true)
        {
            if (node[KeyTagOffset] == ShortString && *(byte**)(node + KeyOffset) == key) return (Value*)node;
            int next = *(int*)(node + NextOffset);
            if (next == 0) return null;
            node += (nint)next * NodeSize;
        }
    }

    /// <summary>
    /// The elements of the table's array part, when its size is known (else empty, and <paramref name="known"/>
    /// false). Every other integer key lies in the hash part then (<see cref="FindInteger"/>).
    /// </summary>
    public static ReadOnlySpan<Value> Elements(byte* table, out bool known)
    {
        known = (table[FlagsOffset] & LimitIsNotSize) == 0;
        return known ? new ReadOnlySpan<Value>(*(Value**)(table + ArrayOffset), (int)*(uint*)(table + ArrayLimitOffset)) : default;
    }

    /// <summary>The value of an integer key in the table's hash part, or null when the key is absent there.</summary>
    public static Value* FindInteger(byte* table, long key)
    {
        byte* nodes = *(byte**)(table + NodesOffset);
        ulong modulus = ((1ul << table[LogSizeOffset]) - 1) | 1;
        byte* node = nodes + (nuint)((ulong)key % modulus * NodeSize);
        while (true)
        {
            if (node[KeyTagOffset] == Integer && *(long*)(node + KeyOffset) == key) return (Value*)node;
            int next = *(int*)(node + NextOffset);
            if (next == 0) return null;
            node += (nint)next * NodeSize;
        }
    }

    /// <summary>The bytes of a string value (short or long).</summary>
    public static ReadOnlySpan<byte> Bytes(Value* value)
    {
        byte* s = (byte*)value->Bits;
        int length = value->Tag == ShortString ? s[ShortLengthOffset] : checked((int)*(nuint*)(s + LongLengthOffset));
        return new ReadOnlySpan<byte>(s + ContentsOffset, length);
    }

    /// <summary>Compares what the reads give with what the API reports, for a table of every kind of value.</summary>
    private static bool Check(IntPtr L)
    {
        int top = lua_gettop(L);
        try
        {
            if (lua_checkstack(L, 8) == 0) return false;
            lua_createtable(L, 2, 8);
            int t = lua_gettop(L);
            lua_pushinteger(L, 7);
            lua_rawseti(L, t, 1);
            lua_pushnumber(L, 2.5);
            lua_rawseti(L, t, 2);
            var longText = Encoding.ASCII.GetBytes(new string('x', 60));
            // Keys, each with its value: an integer, a float, true, false, a short and a long string, a table.
            string[] keys = ["int", "float", "yes", "no", "short", "long", "table"];
            foreach (var key in keys)
            {
                Utf8.Push(L, key);
                switch (key)
                {
                    case "int": lua_pushinteger(L, -123456789012); break;
                    case "float": lua_pushnumber(L, -0.75); break;
                    case "yes": lua_pushboolean(L, 1); break;
                    case "no": lua_pushboolean(L, 0); break;
                    case "short": Utf8.Push(L, "hello"); break;
                    case "long": fixed (byte* p = longText) lua_pushlstring(L, p, (nuint)longText.Length); break;
                    default: lua_pushvalue(L, t); break;
                }
                lua_rawset(L, t);
            }
            lua_pushinteger(L, 11);
            lua_rawseti(L, t, 10);
            byte* table = TableAt(L, t);
            var elements = Elements(table, out bool known);
            if (!known || elements.Length != 2) return false;
            if (elements[0].Tag != Integer || elements[0].Bits != 7) return false;
            if (elements[1].Tag != Float || elements[1].Bits != BitConverter.DoubleToUInt64Bits(2.5)) return false;
            var tenth = FindInteger(table, 10);
            if (tenth == null || tenth->Tag != Integer || tenth->Bits != 11 || FindInteger(table, 3) != null) return false;
            foreach (var key in keys)
            {
                Utf8.Push(L, key);
                var value = Find(table, StringAt(L, -1));
                lua_rawget(L, t);
                if (value == null || !Same(L, value, lua_gettop(L), table)) return false;
                lua_settop(L, t);
            }
            Utf8.Push(L, "absent");
            return Find(table, StringAt(L, -1)) == null;
        }
        finally { lua_settop(L, top); }
    }

    private static bool Same(IntPtr L, Value* value, int index, byte* table)
    {
        int ok;
        switch (lua_type(L, index))
        {
            case (int)Native.LuaValueKind.Number when lua_isinteger(L, index) != 0:
                return value->Tag == Integer && (long)value->Bits == lua_tointegerx(L, index, &ok);
            case (int)Native.LuaValueKind.Number:
                return value->Tag == Float && value->Bits == BitConverter.DoubleToUInt64Bits(lua_tonumberx(L, index, &ok));
            case (int)Native.LuaValueKind.Boolean:
                return value->Tag == (lua_toboolean(L, index) != 0 ? True : False);
            case (int)Native.LuaValueKind.String:
                nuint len;
                byte* p = lua_tostringview(L, index, &len);
                if (value->Tag is not (ShortString or LongString) || (nuint)StringAt(L, index) != (nuint)value->Bits) return false;
                var bytes = Bytes(value);
                return bytes.Length == (int)len && bytes.SequenceEqual(new ReadOnlySpan<byte>(p, (int)len));
            case (int)Native.LuaValueKind.Table:
                return value->Tag == Table && (byte*)value->Bits == table;
            default:
                return false;
        }
    }
}
