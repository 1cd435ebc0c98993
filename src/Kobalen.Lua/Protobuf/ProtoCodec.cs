using Google.Protobuf;
using Google.Protobuf.Reflection;
using Kobalen.Lua.Native;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua.Protobuf;

/// <summary>
/// Encodes Lua tables as messages and decodes messages into Lua tables, driven by descriptors, on
/// Google.Protobuf's coded streams. Tables are keyed by field name; repeated fields are arrays, map fields are
/// tables, enumerations are names (numbers are accepted when encoding and kept for unknown values when decoding),
/// string and bytes fields are Lua strings with exactly the wire bytes. Fields without presence (proto3) are not
/// written when they hold their default and read back as their default; unknown fields are skipped.
/// </summary>
internal static unsafe class ProtoCodec
{
    public static byte[] Encode(IntPtr L, int table, MessageDescriptor message)
    {
        table = lua_absindex(L, table);
        if (lua_type(L, table) != (int)LuaValueKind.Table)
            throw new LuaException($"table expected to encode {message.FullName}, got {LuaStack.TypeName(L, table)}");
        using var memory = new MemoryStream();
        var output = new CodedOutputStream(memory);
        foreach (var field in message.Fields.InFieldNumberOrder())
        {
            Utf8.Push(L, field.Name);
            lua_rawget(L, table);
            try
            {
                if (lua_type(L, -1) > 0) WriteField(L, output, field);
            }
            finally { lua_settop(L, -2); }
        }
        output.Flush();
        return memory.ToArray();
    }

    private static void WriteField(IntPtr L, CodedOutputStream output, FieldDescriptor field)
    {
        int value = lua_gettop(L);
        if (field.IsMap)
        {
            RequireTable(L, value, field);
            lua_pushnil(L);
            while (lua_next(L, value) != 0)
            {
                using var entry = new MemoryStream();
                var entryOutput = new CodedOutputStream(entry);
                var keyField = field.MessageType.FindFieldByNumber(1);
                var valueField = field.MessageType.FindFieldByNumber(2);
                lua_pushvalue(L, -2);
                WriteSingle(L, entryOutput, keyField, lua_gettop(L), skipDefault: false);
                lua_settop(L, -2);
                WriteSingle(L, entryOutput, valueField, lua_gettop(L), skipDefault: false);
                entryOutput.Flush();
                output.WriteTag(field.FieldNumber, WireFormat.WireType.LengthDelimited);
                output.WriteBytes(ByteString.CopyFrom(entry.ToArray()));
                lua_settop(L, -2);
            }
            return;
        }
        if (field.IsRepeated)
        {
            RequireTable(L, value, field);
            long count = (long)lua_rawlen(L, value);
            if (field.IsPacked && IsPackable(field.FieldType))
            {
                if (count == 0) return;
                using var packed = new MemoryStream();
                var packedOutput = new CodedOutputStream(packed);
                for (long i = 1; i <= count; i++)
                {
                    lua_rawgeti(L, value, i);
                    WriteScalar(L, packedOutput, field, lua_gettop(L));
                    lua_settop(L, -2);
                }
                packedOutput.Flush();
                output.WriteTag(field.FieldNumber, WireFormat.WireType.LengthDelimited);
                output.WriteBytes(ByteString.CopyFrom(packed.ToArray()));
                return;
            }
            for (long i = 1; i <= count; i++)
            {
                lua_rawgeti(L, value, i);
                WriteSingle(L, output, field, lua_gettop(L), skipDefault: false);
                lua_settop(L, -2);
            }
            return;
        }
        WriteSingle(L, output, field, value, skipDefault: !field.HasPresence);
    }

    private static void WriteSingle(IntPtr L, CodedOutputStream output, FieldDescriptor field, int value, bool skipDefault)
    {
        if (field.FieldType == FieldType.Message)
        {
            var bytes = Encode(L, value, field.MessageType);
            output.WriteTag(field.FieldNumber, WireFormat.WireType.LengthDelimited);
            output.WriteBytes(ByteString.CopyFrom(bytes));
            return;
        }
        if (skipDefault && IsDefault(L, value, field)) return;
        output.WriteTag(field.FieldNumber, WireTypeOf(field.FieldType));
        WriteScalar(L, output, field, value);
    }

    private static void WriteScalar(IntPtr L, CodedOutputStream output, FieldDescriptor field, int value)
    {
        switch (field.FieldType)
        {
            case FieldType.Double: output.WriteDouble(Number(L, value, field)); break;
            case FieldType.Float: output.WriteFloat((float)Number(L, value, field)); break;
            case FieldType.Int64: output.WriteInt64(Integer(L, value, field)); break;
            case FieldType.UInt64: output.WriteUInt64(unchecked((ulong)Integer(L, value, field))); break;
            case FieldType.Int32: output.WriteInt32(unchecked((int)Integer(L, value, field))); break;
            case FieldType.Fixed64: output.WriteFixed64(unchecked((ulong)Integer(L, value, field))); break;
            case FieldType.Fixed32: output.WriteFixed32(unchecked((uint)Integer(L, value, field))); break;
            case FieldType.Bool: output.WriteBool(lua_toboolean(L, value) != 0); break;
            case FieldType.UInt32: output.WriteUInt32(unchecked((uint)Integer(L, value, field))); break;
            case FieldType.SFixed32: output.WriteSFixed32(unchecked((int)Integer(L, value, field))); break;
            case FieldType.SFixed64: output.WriteSFixed64(Integer(L, value, field)); break;
            case FieldType.SInt32: output.WriteSInt32(unchecked((int)Integer(L, value, field))); break;
            case FieldType.SInt64: output.WriteSInt64(Integer(L, value, field)); break;
            case FieldType.Enum: output.WriteEnum(EnumNumber(L, value, field)); break;
            case FieldType.String:
            case FieldType.Bytes: output.WriteBytes(ByteString.CopyFrom(Bytes(L, value, field))); break;
            default: throw new LuaException($"field {field.Name}: groups are not supported");
        }
    }

    private static bool IsDefault(IntPtr L, int value, FieldDescriptor field)
    {
        switch ((LuaValueKind)lua_type(L, value))
        {
            case LuaValueKind.Boolean: return lua_toboolean(L, value) == 0;
            case LuaValueKind.Number:
                int ok;
                return lua_tonumberx(L, value, &ok) == 0;
            case LuaValueKind.String:
                if (field.FieldType == FieldType.Enum) return EnumNumber(L, value, field) == 0;
                return lua_rawlen(L, value) == 0 && field.FieldType is FieldType.String or FieldType.Bytes;
            default: return false;
        }
    }

    private static void RequireTable(IntPtr L, int value, FieldDescriptor field)
    {
        if (lua_type(L, value) != (int)LuaValueKind.Table)
            throw new LuaException($"field {field.Name}: table expected, got {LuaStack.TypeName(L, value)}");
    }

    private static double Number(IntPtr L, int value, FieldDescriptor field)
    {
        int ok;
        double d = lua_tonumberx(L, value, &ok);
        if (ok == 0) throw new LuaException($"field {field.Name}: number expected, got {LuaStack.TypeName(L, value)}");
        return d;
    }

    private static long Integer(IntPtr L, int value, FieldDescriptor field)
    {
        int ok;
        long n = lua_tointegerx(L, value, &ok);
        if (ok != 0) return n;
        return (long)Math.Truncate(Number(L, value, field));
    }

    private static int EnumNumber(IntPtr L, int value, FieldDescriptor field)
    {
        if (lua_type(L, value) == (int)LuaValueKind.String)
        {
            var name = LuaStack.ToStringUnchecked(L, value);
            return field.EnumType.FindValueByName(name)?.Number
                ?? throw new LuaException($"field {field.Name}: unknown value {name} of {field.EnumType.FullName}");
        }
        return unchecked((int)Integer(L, value, field));
    }

    private static byte[] Bytes(IntPtr L, int value, FieldDescriptor field)
    {
        int kind = lua_type(L, value);
        if (kind != (int)LuaValueKind.String && kind != (int)LuaValueKind.Number)
            throw new LuaException($"field {field.Name}: string expected, got {LuaStack.TypeName(L, value)}");
        lua_pushvalue(L, value);
        nuint len;
        byte* p = lua_tolstring(L, -1, &len);
        var bytes = new ReadOnlySpan<byte>(p, (int)len).ToArray();
        lua_settop(L, -2);
        return bytes;
    }

    private static bool IsPackable(FieldType type) =>
        type is not (FieldType.String or FieldType.Bytes or FieldType.Message or FieldType.Group);

    private static WireFormat.WireType WireTypeOf(FieldType type) => type switch
    {
        FieldType.Double or FieldType.Fixed64 or FieldType.SFixed64 => WireFormat.WireType.Fixed64,
        FieldType.Float or FieldType.Fixed32 or FieldType.SFixed32 => WireFormat.WireType.Fixed32,
        FieldType.String or FieldType.Bytes or FieldType.Message => WireFormat.WireType.LengthDelimited,
        _ => WireFormat.WireType.Varint,
    };

    // ---- decoding -----------------------------------------------------------------------------------------

    /// <summary>Pushes a table decoded from <paramref name="data"/>.</summary>
    public static void Decode(IntPtr L, MessageDescriptor message, byte[] data)
    {
        lua_checkstack(L, 8);
        lua_createtable(L, 0, message.Fields.InDeclarationOrder().Count);
        int table = lua_gettop(L);
        var input = new CodedInputStream(data);
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            var field = message.FindFieldByNumber(WireFormat.GetTagFieldNumber(tag));
            if (field == null)
            {
                input.SkipLastField();
                continue;
            }
            ReadField(L, input, field, table, tag);
        }
        FillDefaults(L, message, table);
    }

    /// <summary>Sets the proto3 defaults of absent fields and empty tables for repeated and map fields.</summary>
    public static void FillDefaults(IntPtr L, MessageDescriptor message, int table)
    {
        foreach (var field in message.Fields.InDeclarationOrder())
        {
            Utf8.Push(L, field.Name);
            lua_rawget(L, table);
            bool present = lua_type(L, -1) > 0;
            lua_settop(L, -2);
            if (present) continue;
            if (field.IsRepeated || field.IsMap) lua_createtable(L, 0, 0);
            else if (field.HasPresence || field.FieldType == FieldType.Message) continue;
            else PushDefault(L, field);
            Utf8.Push(L, field.Name);
            lua_insert(L, -2);
            lua_rawset(L, table);
        }
    }

    internal static void PushDefault(IntPtr L, FieldDescriptor field)
    {
        switch (field.FieldType)
        {
            case FieldType.Bool: lua_pushboolean(L, 0); break;
            case FieldType.Double or FieldType.Float: lua_pushnumber(L, 0); break;
            case FieldType.String or FieldType.Bytes: lua_pushlstring(L, null, 0); break;
            case FieldType.Enum:
                var first = field.EnumType.FindValueByNumber(0);
                if (first != null) Utf8.Push(L, first.Name);
                else lua_pushinteger(L, 0);
                break;
            case FieldType.Message or FieldType.Group: lua_pushnil(L); break;
            default: lua_pushinteger(L, 0); break;
        }
    }

    private static void ReadField(IntPtr L, CodedInputStream input, FieldDescriptor field, int table, uint tag)
    {
        if (field.IsMap)
        {
            var entryType = field.MessageType;
            PushContainer(L, field, table);
            var entry = new CodedInputStream(input.ReadBytes().ToByteArray());
            lua_pushnil(L);
            lua_pushnil(L);
            uint entryTag;
            while ((entryTag = entry.ReadTag()) != 0)
            {
                int number = WireFormat.GetTagFieldNumber(entryTag);
                if (number is not (1 or 2))
                {
                    entry.SkipLastField();
                    continue;
                }
                ReadSingle(L, entry, entryType.FindFieldByNumber(number));
                lua_replace(L, number == 1 ? -3 : -2);
            }
            if (lua_type(L, -2) <= 0)
            {
                lua_settop(L, -3);
                PushDefault(L, entryType.FindFieldByNumber(1));
                lua_pushnil(L);
            }
            if (lua_type(L, -1) <= 0)
            {
                lua_settop(L, -2);
                var valueField = entryType.FindFieldByNumber(2);
                if (valueField.FieldType == FieldType.Message)
                {
                    lua_createtable(L, 0, 0);
                    FillDefaults(L, valueField.MessageType, lua_gettop(L));
                }
                else PushDefault(L, valueField);
            }
            lua_rawset(L, -3);
            lua_settop(L, -2);
            return;
        }
        if (field.IsRepeated)
        {
            PushContainer(L, field, table);
            if (WireFormat.GetTagWireType(tag) == WireFormat.WireType.LengthDelimited && IsPackable(field.FieldType))
            {
                var packed = new CodedInputStream(input.ReadBytes().ToByteArray());
                while (!packed.IsAtEnd)
                {
                    ReadScalar(L, packed, field);
                    lua_rawseti(L, -2, (long)lua_rawlen(L, -2) + 1);
                }
            }
            else
            {
                ReadSingle(L, input, field);
                lua_rawseti(L, -2, (long)lua_rawlen(L, -2) + 1);
            }
            lua_settop(L, -2);
            return;
        }
        Utf8.Push(L, field.Name);
        ReadSingle(L, input, field);
        lua_rawset(L, table);
    }

    private static void PushContainer(IntPtr L, FieldDescriptor field, int table)
    {
        Utf8.Push(L, field.Name);
        lua_rawget(L, table);
        if (lua_type(L, -1) == (int)LuaValueKind.Table) return;
        lua_settop(L, -2);
        lua_createtable(L, 0, 0);
        Utf8.Push(L, field.Name);
        lua_pushvalue(L, -2);
        lua_rawset(L, table);
    }

    private static void ReadSingle(IntPtr L, CodedInputStream input, FieldDescriptor field)
    {
        if (field.FieldType == FieldType.Message) Decode(L, field.MessageType, input.ReadBytes().ToByteArray());
        else ReadScalar(L, input, field);
    }

    private static void ReadScalar(IntPtr L, CodedInputStream input, FieldDescriptor field)
    {
        switch (field.FieldType)
        {
            case FieldType.Double: lua_pushnumber(L, input.ReadDouble()); break;
            case FieldType.Float: lua_pushnumber(L, input.ReadFloat()); break;
            case FieldType.Int64: lua_pushinteger(L, input.ReadInt64()); break;
            case FieldType.UInt64: lua_pushinteger(L, unchecked((long)input.ReadUInt64())); break;
            case FieldType.Int32: lua_pushinteger(L, input.ReadInt32()); break;
            case FieldType.Fixed64: lua_pushinteger(L, unchecked((long)input.ReadFixed64())); break;
            case FieldType.Fixed32: lua_pushinteger(L, input.ReadFixed32()); break;
            case FieldType.Bool: lua_pushboolean(L, input.ReadBool() ? 1 : 0); break;
            case FieldType.UInt32: lua_pushinteger(L, input.ReadUInt32()); break;
            case FieldType.SFixed32: lua_pushinteger(L, input.ReadSFixed32()); break;
            case FieldType.SFixed64: lua_pushinteger(L, input.ReadSFixed64()); break;
            case FieldType.SInt32: lua_pushinteger(L, input.ReadSInt32()); break;
            case FieldType.SInt64: lua_pushinteger(L, input.ReadSInt64()); break;
            case FieldType.Enum:
                int number = input.ReadEnum();
                var value = field.EnumType.FindValueByNumber(number);
                if (value != null) Utf8.Push(L, value.Name);
                else lua_pushinteger(L, number);
                break;
            case FieldType.String:
            case FieldType.Bytes:
                LuaStack.Push(L, input.ReadBytes().ToByteArray());
                break;
            default:
                input.SkipLastField();
                lua_pushnil(L);
                break;
        }
    }

    private static void lua_replace(IntPtr L, int index)
    {
        lua_copy(L, -1, index);
        lua_settop(L, -2);
    }
}
