using Kobalen.Lua.Native;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua.Protobuf;

/// <summary>
/// A view of bytes for <c>pb.slice</c>: the data, the current view (start and end) with its read position,
/// and the views it was entered from. Positions are 0-based here, 1-based where scripts see them.
/// </summary>
internal sealed class PbSlice
{
    private readonly Stack<(int Pos, int Start, int End)> _outer = new();

    public PbSlice(byte[] data, int start, int end) => Reset(data, start, end);

    public byte[] Data { get; private set; } = [];
    public int Pos { get; set; }
    public int Start { get; private set; }
    public int End { get; private set; }

    /// <summary>Nesting depth: 1 for the outermost view.</summary>
    public int Level => _outer.Count + 1;

    public ReadOnlySpan<byte> View => Data.AsSpan(Pos, End - Pos);

    public void Reset(byte[] data, int start, int end)
    {
        Data = data;
        Start = Pos = start;
        End = end;
        _outer.Clear();
    }

    /// <summary>The position and bounds of a level (1 = outermost), 0-based.</summary>
    public (int Pos, int Start, int End) At(int level)
    {
        if (level == Level) return (Pos, Start, End);
        var outer = _outer.ToArray();
        return outer[_outer.Count - level];
    }

    /// <summary>Enters the bytes [start, end) of the data; the current view resumes at <paramref name="resume"/>.</summary>
    public void Enter(int start, int end, int resume)
    {
        _outer.Push((resume, Start, End));
        Start = Pos = start;
        End = end;
    }

    public bool Leave()
    {
        if (_outer.Count == 0) return false;
        (Pos, Start, End) = _outer.Pop();
        return true;
    }
}

/// <summary>The byte arguments of the protobuf functions: Lua strings, slices (their current view) and buffers.</summary>
internal static unsafe class PbData
{
    /// <summary>The bytes at <paramref name="index"/>; nil and no value read as no bytes.</summary>
    /// <exception cref="LuaException">Any other kind of value.</exception>
    public static ReadOnlySpan<byte> Check(IntPtr L, int index, string function)
    {
        switch ((LuaValueKind)lua_type(L, index))
        {
            case LuaValueKind.None or LuaValueKind.Nil: return [];
            case LuaValueKind.String:
                nuint len;
                byte* p = lua_tostringview(L, index, &len);
                return new ReadOnlySpan<byte>(p, checked((int)len));
            case LuaValueKind.UserData:
                if (PbHandles.Get<PbSlice>(L, index, PbHandles.SliceMeta) is { } slice) return slice.View;
                if (PbHandles.Get<WireWriter>(L, index, PbHandles.BufferMeta) is { } buffer) return buffer.Written;
                break;
        }
        throw PbModule.BadArgument(L, index, function, $"string/buffer/slice expected, got {LuaStack.TypeName(L, index)}");
    }

    /// <summary>
    /// The 0-based range [from, to) that the optional 1-based arguments i and j (negative counting from the end,
    /// as string.sub takes them) select from a length.
    /// </summary>
    public static (int From, int To) Range(IntPtr L, int index, int length)
    {
        long i = lua_type(L, index) > 0 ? LuaStack.CheckInt64(L, index) : 1;
        long j = lua_type(L, index + 1) > 0 ? LuaStack.CheckInt64(L, index + 1) : -1;
        if (i < 0) i = Math.Max(length + i + 1, 1);
        else if (i == 0) i = 1;
        if (j < 0) j = length + j + 1;
        else if (j > length) j = length;
        return i > j ? (0, 0) : ((int)i - 1, (int)j);
    }

    public static void Push(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes) lua_pushlstring(L, p, (nuint)bytes.Length);
    }
}
