using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua.Protobuf;

/// <summary>
/// 64-bit integers between scripts and the wire. Scripts may give integers as numbers or as strings: decimal
/// ("12"), "#"-marked ("#-12", as the string modes produce) or hexadecimal ("0x1F", "#0xFF"). Decoded values
/// that do not fit in 32 bits come back as integers, or in the string modes as "#…" decimal or "#0x…" hex text.
/// </summary>
internal static unsafe class PbIntegers
{
    /// <summary>Reads an integer argument or field value; false for a value that is neither number nor string.</summary>
    /// <exception cref="LuaException">A string that is no integer: "integer format error: '…'".</exception>
    public static bool TryRead(IntPtr L, int index, out long value)
    {
        int ok;
        value = lua_tointegerx(L, index, &ok);
        if (ok != 0) return true;
        int kind = lua_type(L, index);
        if (kind is not ((int)Native.LuaValueKind.String or (int)Native.LuaValueKind.Number)) return false;
        lua_pushvalue(L, index);
        var text = LuaStack.ToStringUnchecked(L, -1);
        lua_settop(L, -2);
        value = Parse(text);
        return true;
    }

    /// <summary>True for a string value that starts with "#", the mark of integers given as text.</summary>
    public static bool IsMarked(IntPtr L, int index)
    {
        nuint len;
        byte* p = lua_tostringview(L, index, &len);
        return len > 0 && p[0] == (byte)'#';
    }

    public static long Parse(string text)
    {
        int i = 0;
        bool negative = false;
        while (i < text.Length && text[i] is '#' or '+' or '-')
        {
            if (text[i] == '-') negative = !negative;
            i++;
        }
        ulong v = 0;
        bool hex = i + 1 < text.Length && text[i] == '0' && text[i + 1] is 'x' or 'X';
        if (hex) i += 2;
        if (i >= text.Length) throw FormatError(text);
        for (; i < text.Length; i++)
        {
            int digit = HexDigit(text[i]);
            if (digit < 0 || (!hex && digit > 9)) throw FormatError(text);
            v = unchecked(hex ? v << 4 | (uint)digit : v * 10 + (uint)digit);
        }
        return negative ? unchecked(-(long)v) : unchecked((long)v);
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private static LuaException FormatError(string text) => new($"integer format error: '{text}'");

    /// <summary>Pushes a decoded integer; <paramref name="unsigned"/> reads its 64 bits as unsigned.</summary>
    public static void Push(IntPtr L, long value, bool unsigned, Int64Mode mode)
    {
        bool outside = unsigned ? value < 0 || value > uint.MaxValue : value < int.MinValue || value > uint.MaxValue;
        if (mode == Int64Mode.Number || !outside)
        {
            lua_pushinteger(L, value);
            return;
        }
        bool negative = !unsigned && value < 0;
        ulong magnitude = negative ? unchecked(0UL - (ulong)value) : unchecked((ulong)value);
        var digits = mode == Int64Mode.HexString ? "0x" + magnitude.ToString("X") : magnitude.ToString();
        Utf8.Push(L, (negative ? "#-" : "#") + digits);
    }
}
