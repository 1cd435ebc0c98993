using Google.Protobuf.Reflection;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua.Protobuf;

/// <summary>
/// The format letters of <c>pack</c> and <c>unpack</c>: one letter a value. "v" varint, "d" fixed32, "q" fixed64,
/// "s" length-prefixed bytes, "c" raw bytes (unpack takes their count as an extra argument), "b" Boolean,
/// "f" float, "F" double, and the typed integers "i" int32, "j" sint32, "u" uint32, "x" fixed32, "y" sfixed32,
/// "I" int64, "J" sint64, "U" uint64, "X" fixed64, "Y" sfixed64. Pack also takes "(" and ")" around a
/// length-prefixed record; unpack takes "@" (push the position), "*" (go to the position given as an extra
/// argument) and "+" (move by it). Spaces are ignored.
/// </summary>
internal static unsafe class PbFormat
{
    /// <summary>The field type a typed letter stands for, or null for the other letters.</summary>
    public static FieldType? TypeOf(char letter) => letter switch
    {
        'F' => FieldType.Double, 'f' => FieldType.Float, 'I' => FieldType.Int64, 'U' => FieldType.UInt64,
        'i' => FieldType.Int32, 'X' => FieldType.Fixed64, 'x' => FieldType.Fixed32, 'b' => FieldType.Bool,
        'u' => FieldType.UInt32, 'y' => FieldType.SFixed32, 'Y' => FieldType.SFixed64, 'j' => FieldType.SInt32,
        'J' => FieldType.SInt64,
        _ => null,
    };

    /// <summary>The letter of a field type (length-prefixed types share "s", enumerations are varints).</summary>
    public static char LetterOf(FieldType type) => type switch
    {
        FieldType.Double => 'F', FieldType.Float => 'f', FieldType.Int64 => 'I', FieldType.UInt64 => 'U',
        FieldType.Int32 => 'i', FieldType.Fixed64 => 'X', FieldType.Fixed32 => 'x', FieldType.Bool => 'b',
        FieldType.UInt32 => 'u', FieldType.SFixed32 => 'y', FieldType.SFixed64 => 'Y', FieldType.SInt32 => 'j',
        FieldType.SInt64 => 'J', FieldType.Enum => 'v',
        _ => 's',
    };

    /// <summary>Writes the arguments from <paramref name="arg"/> on as the format says.</summary>
    public static void Pack(IntPtr L, WireWriter output, string format, int arg, string function)
    {
        var open = new Stack<int>();
        foreach (char c in format)
        {
            switch (c)
            {
                case ' ': continue;
                case '(': open.Push(output.BeginLength()); continue;
                case ')':
                    if (open.Count == 0) throw new LuaException("unbalanced ')' in format");
                    output.EndLength(open.Pop());
                    continue;
            }
            int index = arg++;
            switch (c)
            {
                case 'v': output.WriteVarint(unchecked((ulong)Integer(L, index, function))); break;
                case 'd': output.WriteFixed32(unchecked((uint)Integer(L, index, function))); break;
                case 'q': output.WriteFixed64(unchecked((ulong)Integer(L, index, function))); break;
                case 's': output.WriteBytes(PbData.Check(L, index, function)); break;
                case 'c': output.WriteRaw(PbData.Check(L, index, function)); break;
                case 'b': output.WriteVarint(lua_toboolean(L, index) != 0 ? 1UL : 0UL); break;
                case 'f': output.WriteFixed32(BitConverter.SingleToUInt32Bits((float)LuaStack.CheckDouble(L, index))); break;
                case 'F': output.WriteFixed64(BitConverter.DoubleToUInt64Bits(LuaStack.CheckDouble(L, index))); break;
                default:
                    var type = TypeOf(c) ?? throw new LuaException($"invalid formater: '{c}'");
                    ProtoCodec.WriteInteger(output, type, Integer(L, index, function));
                    break;
            }
        }
        while (open.Count > 0) output.EndLength(open.Pop());
    }

    private static long Integer(IntPtr L, int index, string function) =>
        PbIntegers.TryRead(L, index, out long v)
            ? v
            : throw PbModule.BadArgument(L, index, function, $"number/string expected, got {LuaStack.TypeName(L, index)}");

    /// <summary>Reads values from the slice's view as the format says and pushes them; returns their count.</summary>
    public static int Unpack(IntPtr L, PbSlice slice, string format, int arg, PbOptions options)
    {
        int count = 0;
        foreach (char c in format)
        {
            switch (c)
            {
                case ' ': continue;
                case '@':
                    lua_pushinteger(L, slice.Pos - slice.Start + 1);
                    count++;
                    continue;
                case '*' or '+':
                    long n = LuaStack.CheckInt64(L, arg++);
                    long target = c == '*' ? slice.Start + (n < 0 ? slice.End - slice.Start + n + 1 : n) - 1 : slice.Pos + n;
                    slice.Pos = (int)Math.Clamp(target, slice.Start, slice.End);
                    continue;
            }
            if (slice.Pos >= slice.End)
            {
                lua_pushnil(L);
                return count + 1;
            }
            lua_checkstack(L, 2);
            var input = new WireReader(slice.Data.AsSpan(0, slice.End), 0) { Pos = slice.Pos };
            switch (c)
            {
                case 'v': PbIntegers.Push(L, unchecked((long)input.ReadVarint()), false, options.Int64); break;
                case 'd': lua_pushinteger(L, input.ReadFixed32()); break;
                case 'q': PbIntegers.Push(L, unchecked((long)input.ReadFixed64()), false, options.Int64); break;
                case 's': PbData.Push(L, input.ReadBytes()); break;
                case 'c': PbData.Push(L, input.ReadRaw(checked((int)LuaStack.CheckInt64(L, arg++)))); break;
                case 'b': lua_pushboolean(L, input.ReadVarint() != 0 ? 1 : 0); break;
                case 'f': lua_pushnumber(L, BitConverter.UInt32BitsToSingle(input.ReadFixed32())); break;
                case 'F': lua_pushnumber(L, BitConverter.UInt64BitsToDouble(input.ReadFixed64())); break;
                default:
                    var type = TypeOf(c) ?? throw new LuaException($"invalid formater: '{c}'");
                    PbIntegers.Push(L, ProtoCodec.ReadInteger(ref input, type), type is FieldType.UInt64 or FieldType.Fixed64, options.Int64);
                    break;
            }
            slice.Pos = input.Pos;
            count++;
        }
        return count;
    }
}
