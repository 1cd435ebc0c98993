using Google.Protobuf.Reflection;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua.Protobuf;

/// <summary>
/// The format letters of <c>pack</c> and <c>unpack</c>: one letter a value. "v" varint, "d" fixed32, "q" fixed64,
/// "s" length-prefixed bytes, "c" raw bytes (unpack takes their count as an extra argument), "b" Boolean,
/// "f" float, "F" double, and the typed values "i" int32, "j" sint32, "u" uint32, "x" fixed32, "y" sfixed32,
/// "I" int64, "J" sint64, "U" uint64, "X" fixed64, "Y" sfixed64, "t" string and "S" message (length-prefixed). Pack also takes "(" and ")" around a length-prefixed record and "#" (prefix the
/// bytes from the offset given as an extra argument with their length); unpack takes "@" (push the position),
/// "*" (go to the position given as an extra argument) and "+" (move by it). Spaces are ignored.
/// </summary>
internal static unsafe class PbFormat
{
    private static readonly (char Letter, string Name)[] s_types =
    [
        ('F', "double"), ('f', "float"), ('I', "int64"), ('U', "uint64"), ('i', "int32"), ('X', "fixed64"),
        ('x', "fixed32"), ('b', "bool"), ('t', "string"), ('g', "group"), ('S', "message"), ('s', "bytes"),
        ('u', "uint32"), ('v', "enum"), ('y', "sfixed32"), ('Y', "sfixed64"), ('j', "sint32"), ('J', "sint64"),
    ];

    private static readonly (string Name, char Letter)[] s_wireTypes =
        [("varint", 'v'), ("64bit", 'q'), ("bytes", 's'), ("gstart", '!'), ("gend", '!'), ("32bit", 'd')];

    /// <summary>The field type a typed integer or real letter stands for, or null for the other letters.</summary>
    private static FieldType? TypeOf(char letter) => letter switch
    {
        'F' => FieldType.Double, 'f' => FieldType.Float, 'I' => FieldType.Int64, 'U' => FieldType.UInt64,
        'i' => FieldType.Int32, 'X' => FieldType.Fixed64, 'x' => FieldType.Fixed32, 'u' => FieldType.UInt32,
        'y' => FieldType.SFixed32, 'Y' => FieldType.SFixed64, 'j' => FieldType.SInt32, 'J' => FieldType.SInt64,
        _ => null,
    };

    /// <summary>The type name of a letter ("double" for "F"), or null.</summary>
    public static string? TypeNameOf(char letter) => s_types.FirstOrDefault(t => t.Letter == letter).Name;

    /// <summary>The letter of a type name or wire type name, or null.</summary>
    public static char? LetterOf(string name)
    {
        foreach (var (letter, type) in s_types)
            if (type == name) return letter;
        foreach (var (wire, letter) in s_wireTypes)
            if (wire == name) return letter;
        return null;
    }

    /// <summary>Writes the arguments from <paramref name="arg"/> on as the format says.</summary>
    public static void Pack(IntPtr L, WireWriter output, string format, int arg)
    {
        var open = new Stack<int>();
        foreach (char c in format)
        {
            switch (c)
            {
                case ' ': continue;
                case '(': open.Push(output.BeginLength()); continue;
                case ')':
                    if (open.Count == 0) throw new LuaException("unexpected ')' in format");
                    output.EndLength(open.Pop());
                    continue;
            }
            int index = arg++;
            switch (c)
            {
                case 'v': output.WriteVarint(unchecked((ulong)Raw(L, index))); break;
                case 'd': output.WriteFixed32(unchecked((uint)Raw(L, index))); break;
                case 'q': output.WriteFixed64(unchecked((ulong)Raw(L, index))); break;
                case 's' or 't' or 'S': output.WriteBytes(PbData.Check(L, index, "pack")); break;
                case 'c': output.WriteRaw(PbData.Check(L, index, "pack")); break;
                case 'b': output.WriteVarint(lua_toboolean(L, index) != 0 ? 1UL : 0UL); break;
                case 'f': output.WriteFixed32(BitConverter.SingleToUInt32Bits((float)Real(L, index, "float"))); break;
                case 'F': output.WriteFixed64(BitConverter.DoubleToUInt64Bits(Real(L, index, "double"))); break;
                case '#':
                    long offset = Raw(L, index);
                    if (offset < 0 || offset > output.Length) throw new LuaException("encode bytes failed");
                    output.PrefixLength((int)offset);
                    break;
                default:
                    var type = TypeOf(c) ?? throw new LuaException($"invalid formater: '{c}'");
                    ProtoCodec.WriteInteger(output, type, ProtoCodec.Integer(L, index, null, type));
                    break;
            }
        }
        if (open.Count > 0) throw new LuaException("unmatch '(' in format");
    }

    private static long Raw(IntPtr L, int index) =>
        PbIntegers.TryRead(L, index, out long v)
            ? v
            : throw new LuaException($"number/'#number' expected, got {LuaStack.TypeName(L, index)}");

    private static double Real(IntPtr L, int index, string type)
    {
        int ok;
        double d = lua_tonumberx(L, index, &ok);
        return ok != 0 ? d : throw new LuaException($"number expected for type '{type}', got {LuaStack.TypeName(L, index)}");
    }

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
                    lua_checkstack(L, 2);
                    lua_pushinteger(L, slice.Pos - slice.Start + 1);
                    count++;
                    continue;
                case '*' or '+':
                    long n = LuaStack.CheckInt64(L, arg++);
                    long target = c == '*' ? slice.Start + (n < 0 ? slice.End - slice.Start + n + 1 : n) - 1 : slice.Pos + n;
                    slice.Pos = (int)Math.Clamp(target, slice.Start, slice.End);
                    continue;
            }
            if (TypeNameOf(c) == null && c is not ('d' or 'q' or 'c'))
                throw new LuaException($"invalid formater: '{c}'");
            if (slice.Pos >= slice.End)
            {
                lua_pushnil(L);
                return count + 1;
            }
            lua_checkstack(L, 2);
            var input = new WireReader(slice.Data.AsSpan(0, slice.End), 0) { Pos = slice.Pos };
            int at = slice.Pos - slice.Start + 1;
            try
            {
                switch (c)
                {
                    case 'v': PbIntegers.Push(L, unchecked((long)input.ReadVarint()), false, options.Int64); break;
                    case 'd': lua_pushinteger(L, input.ReadFixed32()); break;
                    case 'q': PbIntegers.Push(L, unchecked((long)input.ReadFixed64()), false, options.Int64); break;
                    case 's' or 't' or 'S': PbData.Push(L, input.ReadBytes()); break;
                    case 'c': PbData.Push(L, input.ReadRaw(checked((int)LuaStack.CheckInt64(L, arg++)))); break;
                    case 'b': lua_pushboolean(L, input.ReadVarint() != 0 ? 1 : 0); break;
                    case 'f': lua_pushnumber(L, BitConverter.UInt32BitsToSingle(input.ReadFixed32())); break;
                    case 'F': lua_pushnumber(L, BitConverter.UInt64BitsToDouble(input.ReadFixed64())); break;
                    case 'g': throw new LuaException($"invalid formater: '{c}'");
                    default:
                        var type = TypeOf(c)!.Value;
                        PbIntegers.Push(L, ProtoCodec.ReadInteger(ref input, type), type is FieldType.UInt64 or FieldType.Fixed64, options.Int64);
                        break;
                }
            }
            catch (ProtoWireException)
            {
                throw new LuaException(c switch
                {
                    'd' or 'x' or 'y' or 'f' => $"invalid fixed32 value at offset {at}",
                    'q' or 'X' or 'Y' or 'F' => $"invalid fixed64 value at offset {at}",
                    's' or 't' or 'S' => $"invalid bytes value at offset {at}",
                    'c' => $"invalid sub string at offset {at}",
                    _ => $"invalid varint value at offset {at}",
                });
            }
            slice.Pos = input.Pos;
            count++;
        }
        return count;
    }
}
