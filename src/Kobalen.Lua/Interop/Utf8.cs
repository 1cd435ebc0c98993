using System.Buffers;
using System.Text;
using Kobalen.Lua.Native;

namespace Kobalen.Lua;

/// <summary>UTF-8 text to and from the Lua stack without intermediate managed buffers for short strings.</summary>
internal static unsafe class Utf8
{
    private const int StackLimit = 512;

    public static void Push(IntPtr L, string s)
    {
        int max = Encoding.UTF8.GetMaxByteCount(s.Length);
        if (max <= StackLimit)
        {
            byte* buffer = stackalloc byte[max];
            int n;
            fixed (char* c = s) n = Encoding.UTF8.GetBytes(c, s.Length, buffer, max);
            LuaApi.lua_pushlstring(L, buffer, (nuint)n);
            return;
        }
        var rented = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            int n = Encoding.UTF8.GetBytes(s, rented);
            fixed (byte* p = rented) LuaApi.lua_pushlstring(L, p, (nuint)n);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>Null-terminated UTF-8 bytes, for names kept for the life of the process.</summary>
    public static byte[] CString(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    public static string Read(byte* p, nuint len) => Encoding.UTF8.GetString(p, checked((int)len));
}
