using System.Globalization;
using System.Text;
using Google.Protobuf.Reflection;
using Kobalen.Lua.Native;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua.Protobuf;

/// <summary>
/// Encodes Lua tables as messages and decodes messages into Lua tables, driven by the loaded types and the
/// state's options. Tables are keyed by field name; repeated fields are arrays (read up to the first nil), map
/// fields are tables, enumerations are names or numbers, string and bytes fields are Lua strings holding exactly
/// the wire bytes. Fields without presence (proto3) are written only when they differ from their zero value
/// (unless "encode_default_values"); decoding sets a oneof's name to the member that was present and skips
/// unknown fields.
/// </summary>
internal static unsafe class ProtoCodec
{
    private const int MaxDepth = 100;

    // ---- encoding -----------------------------------------------------------------------------------------

    /// <summary>
    /// Appends the message in the table at <paramref name="table"/> to <paramref name="output"/>; the type's
    /// encode hook (when hooks are on) first replaces the value by what it returns.
    /// </summary>
    /// <remarks><paramref name="table"/> is an absolute stack index; <paramref name="from"/> is the field that holds the message, for errors.</remarks>
    public static void Encode(IntPtr L, int table, ProtoMessage message, PbState state, WireWriter output, int depth = 0,
        bool hook = true, ProtoField? from = null)
    {
        if (depth > MaxDepth) throw new LuaException("message nesting too deep at " + message.FullName);
        var fields = message.InNumberOrder;
        int top = lua_gettop(L);
        Reserve(L, state, top, fields.Length + 8);
        if (hook && state.Options.EncodeHooks && state.PushHook(L, PbState.EncodeHooksSlot, message.FullName))
        {
            lua_pushvalue(L, table);
            Call(L, 1, 1);
            if (lua_type(L, -1) > 0) table = top + 1;
            else lua_cuttop(L, top);
        }
        if (lua_type(L, table) != (int)LuaValueKind.Table)
            throw new LuaException(from != null
                ? $"table expected at field '{from.Name}', got {LuaStack.TypeName(L, table)}"
                : $"table expected for type '{message.FullName}', got {LuaStack.TypeName(L, table)}");
        EncodeFields(L, table, table == top + 1 ? top + 1 : top, message, state, output, depth);
        lua_cuttop(L, top);
    }

    /// <summary>
    /// Writes the fields of the table at <paramref name="table"/> (a table, on a stack whose top is
    /// <paramref name="top"/> with room for a slot per field); message fields without hooks are written here too.
    /// Returns the stack's top after: the values read stay (a slot per field, and the values of the messages and
    /// packed fields within), so that no pop is needed until the caller's.
    /// </summary>
    private static int EncodeFields(IntPtr L, int table, int top, ProtoMessage message, PbState state, WireWriter output, int depth)
    {
        int keys = state.Keys;
        var options = state.Options;
        bool skipZero = !options.EncodeDefaults;
        var fields = message.InNumberOrder;
        int stacked = message.KeyScope == state.Scope && state.Scope != 0 ? message.KeyBase : 0;
        // With the names on the stack, scalars and packed integers are read in place where they can be.
        byte* inPlace = stacked != 0 && TableReader.Usable(L) ? TableReader.TableAt(L, table) : null;
        var names = message.KeyStrings;
        for (int i = 0; i < fields.Length; i++)
        {
            var field = fields[i];
            var path = field.EncodePath;
            if (path == EncodePath.None) continue;
            if (inPlace != null && path is EncodePath.Scalar or EncodePath.PackedInteger)
            {
                var found = TableReader.Find(inPlace, (byte*)names[i]);
                if (found == null || found->IsNil) continue;
                if (path == EncodePath.Scalar ? WriteScalarInPlace(output, field, found, skipZero && !field.HasPresence)
                    : WritePackedInPlace(output, field, found)) continue;
            }
            if (stacked != 0) lua_pushvalue(L, stacked + i);
            else if (keys == 0 || lua_rawgeti(L, keys, field.KeyId) != (int)LuaValueKind.String) PushKey(L, state, field.KeyId, field.NameUtf8, keys != 0);
            int kind = lua_rawget(L, table);
            int value = ++top;
            if (kind <= 0) continue;
            if (path == EncodePath.Scalar) WriteScalarField(L, output, field, value, kind, skipZero && !field.HasPresence);
            else if (path == EncodePath.Message && kind == (int)LuaValueKind.Table && !options.EncodeHooks)
                top = WriteMessages(L, output, field, value, state, depth);
            else if (path == EncodePath.PackedInteger && kind == (int)LuaValueKind.Table)
                top = WritePackedIntegers(L, output, field, value, state);
            else WriteField(L, output, field, value, state, depth);
        }
        return top;
    }

    /// <summary>
    /// A packed field of int32 or int64 values held in the table at <paramref name="value"/>, the stack's top,
    /// elements up to the first nil; returns the stack's top after (the last elements read stay).
    /// </summary>
    private static int WritePackedIntegers(IntPtr L, WireWriter output, ProtoField field, int value, PbState state)
    {
        output.WriteTag(field.PackedTag, field.PackedTagSize);
        int mark = output.BeginLength();
        bool int32 = field.Coding == FieldCoding.Int32;
        // Elements are read onto the stack a batch at a time and popped together.
        const int Batch = 32;
        int element = value + 1, count = 0;
        Reserve(L, state, value, Batch + 2);
        for (long i = 1; lua_rawgeti(L, value, i) > 0; i++)
        {
            int ok;
            long n = lua_tointegerx(L, element + count, &ok);
            if (ok == 0) n = Integer(L, element + count, field);
            output.WriteVarint(int32 ? unchecked((ulong)(long)(int)n) : unchecked((ulong)n));
            if (++count == Batch)
            {
                lua_cuttop(L, value);
                count = 0;
            }
        }
        output.EndLength(mark);
        // The nil that ended the elements is on top too.
        return element + count;
    }

    /// <summary>
    /// A message field (or each element of a repeated one) held in the table at <paramref name="value"/>, the
    /// stack's top, when no encode hook applies; returns the stack's top after.
    /// </summary>
    private static int WriteMessages(IntPtr L, WireWriter output, ProtoField field, int value, PbState state, int depth)
    {
        var message = field.Message!;
        if (depth + 1 > MaxDepth) throw new LuaException("message nesting too deep at " + message.FullName);
        int count = message.InNumberOrder.Length + 8;
        if (!field.IsRepeated)
        {
            Reserve(L, state, value, count);
            output.WriteTag(field.Tag, field.TagSize);
            int mark = output.BeginLength();
            int top = EncodeFields(L, value, value, message, state, output, depth + 1);
            output.EndLength(mark);
            return top;
        }
        int item = value + 1;
        Reserve(L, state, item, count);
        for (long i = 1; ; i++)
        {
            int kind = lua_rawgeti(L, value, i);
            if (kind <= 0) break;
            if (kind != (int)LuaValueKind.Table) WriteSingle(L, output, field, item, state, depth);
            else
            {
                output.WriteTag(field.Tag, field.TagSize);
                int mark = output.BeginLength();
                EncodeFields(L, item, item, message, state, output, depth + 1);
                output.EndLength(mark);
            }
            lua_cuttop(L, value);
        }
        // The nil that ended the elements.
        return item;
    }

    /// <summary>
    /// For an encode: pushes the field names of the message type and of the types it reaches (when they are few), so
    /// that each field's name is a copy of a stack slot; the slots stay until the scope ends.
    /// </summary>
    public static void StackKeys(IntPtr L, PbState state, ProtoMessage message)
    {
        const int Limit = 64;
        if (message.Reach(state.Types.Version, Limit) is not { } types) return;
        int top = lua_gettop(L);
        Reserve(L, state, top, Limit + 8);
        foreach (var type in types)
        {
            type.KeyScope = state.Scope;
            type.KeyBase = lua_gettop(L) + 1;
            var fields = type.InNumberOrder;
            for (int i = 0; i < fields.Length; i++)
            {
                PushKey(L, state, fields[i]);
                type.KeyStrings[i] = (IntPtr)TableReader.StringAt(L, -1);
            }
        }
    }

    /// <summary>
    /// Writes a singular scalar field other than an enumeration, reading the value once; with
    /// <paramref name="skipZero"/> its zero value is left out.
    /// </summary>
    private static void WriteScalarField(IntPtr L, WireWriter output, ProtoField field, int value, int kind, bool skipZero)
    {
        int ok = 0;
        long n = 0;
        switch (field.Coding)
        {
            case FieldCoding.Bool:
                WriteBool(output, field, lua_toboolean(L, value) != 0, skipZero);
                return;
            case FieldCoding.Bytes:
                if (kind != (int)LuaValueKind.String)
                    throw new LuaException($"string expected for field '{field.Name}', got {LuaStack.TypeName(L, value)}");
                nuint len;
                byte* p = lua_tostringview(L, value, &len);
                WriteBytes(output, field, new ReadOnlySpan<byte>(p, checked((int)len)), skipZero);
                return;
            case FieldCoding.Double or FieldCoding.Float:
                double d = lua_tonumberx(L, value, &ok);
                if (ok == 0) throw new LuaException($"number expected for field '{field.Name}', got {LuaStack.TypeName(L, value)}");
                WriteReal(output, field, d, skipZero);
                return;
        }
        if (kind == (int)LuaValueKind.Number) n = lua_tointegerx(L, value, &ok);
        if (ok == 0) n = Integer(L, value, field);
        WriteIntegerField(output, field, n, skipZero);
    }

    /// <summary>
    /// <see cref="WriteScalarField"/> for a value read in place: integers, floats for real fields, strings for
    /// string and bytes fields, anything for Booleans. False, with nothing written, for any other value, which the
    /// API's conversions (or errors) take.
    /// </summary>
    private static bool WriteScalarInPlace(WireWriter output, ProtoField field, TableReader.Value* value, bool skipZero)
    {
        byte tag = value->Tag;
        switch (field.Coding)
        {
            case FieldCoding.Bool:
                WriteBool(output, field, tag != TableReader.False, skipZero);
                return true;
            case FieldCoding.Bytes:
                if (tag is not (TableReader.ShortString or TableReader.LongString)) return false;
                WriteBytes(output, field, TableReader.Bytes(value), skipZero);
                return true;
            case FieldCoding.Double or FieldCoding.Float:
                if (tag == TableReader.Float) WriteReal(output, field, BitConverter.UInt64BitsToDouble(value->Bits), skipZero);
                else if (tag == TableReader.Integer) WriteReal(output, field, (long)value->Bits, skipZero);
                else return false;
                return true;
        }
        if (tag != TableReader.Integer) return false;
        WriteIntegerField(output, field, (long)value->Bits, skipZero);
        return true;
    }

    /// <summary>
    /// <see cref="WritePackedIntegers"/> for a list read in place: false, with nothing written, unless the value is a
    /// table whose elements up to the first nil are all integers in its array part.
    /// </summary>
    private static bool WritePackedInPlace(WireWriter output, ProtoField field, TableReader.Value* value)
    {
        if (value->Tag != TableReader.Table) return false;
        byte* table = (byte*)value->Bits;
        var elements = TableReader.Elements(table, out bool known);
        if (!known) return false;
        int count = 0;
        while (count < elements.Length && !elements[count].IsNil)
        {
            if (elements[count].Tag != TableReader.Integer) return false;
            count++;
        }
        // A list that fills its array part may go on in the hash part.
        if (count == elements.Length)
        {
            var next = TableReader.FindInteger(table, count + 1L);
            if (next != null && !next->IsNil) return false;
        }
        output.WriteTag(field.PackedTag, field.PackedTagSize);
        int mark = output.BeginLength();
        bool int32 = field.Coding == FieldCoding.Int32;
        foreach (ref readonly var element in elements[..count])
            output.WriteVarint(int32 ? unchecked((ulong)(long)(int)(long)element.Bits) : element.Bits);
        output.EndLength(mark);
        return true;
    }

    private static void WriteBool(WireWriter output, ProtoField field, bool b, bool skipZero)
    {
        if (!b && skipZero) return;
        output.WriteTagged(field.Tag, field.TagSize, b ? 1UL : 0UL);
    }

    private static void WriteBytes(WireWriter output, ProtoField field, ReadOnlySpan<byte> bytes, bool skipZero)
    {
        if (bytes.Length == 0 && skipZero) return;
        output.WriteTag(field.Tag, field.TagSize);
        output.WriteBytes(bytes);
    }

    private static void WriteReal(WireWriter output, ProtoField field, double d, bool skipZero)
    {
        if (skipZero && d == 0 && !double.IsNegative(d)) return;
        output.WriteTag(field.Tag, field.TagSize);
        if (field.Coding == FieldCoding.Double) output.WriteFixed64(BitConverter.DoubleToUInt64Bits(d));
        else output.WriteFixed32(BitConverter.SingleToUInt32Bits((float)d));
    }

    /// <summary>An integer of a singular field of one of the integer codings.</summary>
    private static void WriteIntegerField(WireWriter output, ProtoField field, long n, bool skipZero)
    {
        if (n == 0 && skipZero) return;
        switch (field.Coding)
        {
            case FieldCoding.Int32: output.WriteTagged(field.Tag, field.TagSize, unchecked((ulong)(long)(int)n)); break;
            case FieldCoding.UInt32: output.WriteTagged(field.Tag, field.TagSize, unchecked((uint)n)); break;
            case FieldCoding.SInt32: output.WriteTagged(field.Tag, field.TagSize, unchecked((uint)WireType.ZigZag32((int)n))); break;
            case FieldCoding.SInt64: output.WriteTagged(field.Tag, field.TagSize, unchecked((ulong)WireType.ZigZag64(n))); break;
            case FieldCoding.Fixed32:
                output.WriteTag(field.Tag, field.TagSize);
                output.WriteFixed32(unchecked((uint)n));
                break;
            case FieldCoding.Fixed64:
                output.WriteTag(field.Tag, field.TagSize);
                output.WriteFixed64(unchecked((ulong)n));
                break;
            default: output.WriteTagged(field.Tag, field.TagSize, unchecked((ulong)n)); break;
        }
    }

    /// <summary>Writes the value at <paramref name="value"/> as the field (all its elements for repeated fields).</summary>
    public static void WriteField(IntPtr L, WireWriter output, ProtoField field, int value, PbState state, int depth)
    {
        if (!field.HasKnownType) throw new LuaException("unknown type <unknown>");
        if (field.IsMap)
        {
            RequireTable(L, value, field);
            var entry = field.Message!;
            var keyField = entry.Find(1);
            var valueField = entry.Find(2);
            lua_pushnil(L);
            while (lua_next(L, value) != 0)
            {
                output.WriteTag(field.Number, WireType.Bytes);
                int mark = output.BeginLength();
                if (keyField != null)
                {
                    lua_pushvalue(L, -2);
                    WriteSingle(L, output, keyField, lua_gettop(L), state, depth);
                    lua_cuttop(L, -2);
                }
                if (valueField != null) WriteSingle(L, output, valueField, lua_gettop(L), state, depth);
                output.EndLength(mark);
                lua_cuttop(L, -2);
            }
            return;
        }
        if (field.IsRepeated)
        {
            RequireTable(L, value, field);
            if (field.IsPacked)
            {
                output.WriteTag(field.Number, WireType.Bytes);
                int mark = output.BeginLength();
                // Elements are read onto the stack a batch at a time and popped together.
                const int Batch = 32;
                int element = lua_gettop(L) + 1, count = 0;
                Reserve(L, state, element - 1, Batch + 2);
                for (long i = 1; lua_rawgeti(L, value, i) > 0; i++)
                {
                    WriteElement(L, output, field, element + count, state);
                    if (++count == Batch)
                    {
                        lua_cuttop(L, element - 1);
                        count = 0;
                    }
                }
                lua_cuttop(L, element - 1);
                output.EndLength(mark);
                return;
            }
            int item = lua_gettop(L) + 1;
            for (long i = 1; lua_rawgeti(L, value, i) > 0; i++)
            {
                WriteSingle(L, output, field, item, state, depth);
                lua_cuttop(L, item - 1);
            }
            lua_cuttop(L, item - 1);
            return;
        }
        if (!field.HasPresence && field.Message == null && !state.Options.EncodeDefaults && IsZero(L, value, field, state)) return;
        WriteSingle(L, output, field, value, state, depth);
    }

    private static void WriteSingle(IntPtr L, WireWriter output, ProtoField field, int value, PbState state, int depth)
    {
        if (field.Type == FieldType.Message)
        {
            output.WriteTag(field.Number, WireType.Bytes);
            int mark = output.BeginLength();
            Encode(L, value, field.Message!, state, output, depth + 1, from: field);
            output.EndLength(mark);
            return;
        }
        if (field.Type == FieldType.Group)
        {
            output.WriteTag(field.Number, WireType.GroupStart);
            Encode(L, value, field.Message!, state, output, depth + 1, from: field);
            output.WriteTag(field.Number, WireType.GroupEnd);
            return;
        }
        output.WriteTag(field.Number, field.WireKind);
        WriteScalar(L, output, field, value, state);
    }

    /// <summary>Writes an element of a packed field: integers read once, without the general type switch.</summary>
    private static void WriteElement(IntPtr L, WireWriter output, ProtoField field, int value, PbState state)
    {
        int ok;
        long n;
        switch (field.Coding)
        {
            case FieldCoding.Int32:
                n = lua_tointegerx(L, value, &ok);
                output.WriteVarint(unchecked((ulong)(long)(int)(ok != 0 ? n : Integer(L, value, field))));
                return;
            case FieldCoding.Int64:
                n = lua_tointegerx(L, value, &ok);
                output.WriteVarint(unchecked((ulong)(ok != 0 ? n : Integer(L, value, field))));
                return;
            default:
                WriteScalar(L, output, field, value, state);
                return;
        }
    }

    /// <summary>Writes a scalar value (no tag) of the field's type.</summary>
    public static void WriteScalar(IntPtr L, WireWriter output, ProtoField field, int value, PbState? state)
    {
        switch (field.Type)
        {
            case FieldType.Double: output.WriteFixed64(BitConverter.DoubleToUInt64Bits(Number(L, value, field))); break;
            case FieldType.Float: output.WriteFixed32(BitConverter.SingleToUInt32Bits((float)Number(L, value, field))); break;
            case FieldType.Bool: output.WriteVarint(lua_toboolean(L, value) != 0 ? 1UL : 0UL); break;
            case FieldType.Enum: output.WriteVarint(unchecked((ulong)EnumNumber(L, value, field, state))); break;
            case FieldType.String or FieldType.Bytes: output.WriteBytes(Bytes(L, value, field)); break;
            default: WriteInteger(output, field.Type, Integer(L, value, field)); break;
        }
    }

    /// <summary>Writes an integer as the given integer type travels on the wire.</summary>
    public static void WriteInteger(WireWriter output, FieldType type, long v)
    {
        switch (type)
        {
            case FieldType.Int32: output.WriteVarint(unchecked((ulong)(long)(int)v)); break;
            case FieldType.UInt32: output.WriteVarint(unchecked((uint)v)); break;
            case FieldType.SInt32: output.WriteVarint(unchecked((uint)WireType.ZigZag32((int)v))); break;
            case FieldType.SInt64: output.WriteVarint(unchecked((ulong)WireType.ZigZag64(v))); break;
            case FieldType.Fixed32 or FieldType.SFixed32: output.WriteFixed32(unchecked((uint)v)); break;
            case FieldType.Fixed64 or FieldType.SFixed64: output.WriteFixed64(unchecked((ulong)v)); break;
            default: output.WriteVarint(unchecked((ulong)v)); break;
        }
    }

    private static bool IsZero(IntPtr L, int value, ProtoField field, PbState state)
    {
        switch (field.Type)
        {
            case FieldType.Bool: return lua_toboolean(L, value) == 0;
            case FieldType.String or FieldType.Bytes:
                return lua_type(L, value) == (int)LuaValueKind.String && lua_rawlen(L, value) == 0;
            case FieldType.Double or FieldType.Float:
                int ok;
                double d = lua_tonumberx(L, value, &ok);
                return ok != 0 && d == 0 && !double.IsNegative(d);
            case FieldType.Enum:
                return !state.Options.EncodeHooks && lua_type(L, value) is (int)LuaValueKind.Number or (int)LuaValueKind.String
                       && EnumNumber(L, value, field, null) == 0;
            default:
                int isInteger;
                return lua_tointegerx(L, value, &isInteger) == 0 && isInteger != 0;
        }
    }

    private static void RequireTable(IntPtr L, int value, ProtoField field)
    {
        if (lua_type(L, value) != (int)LuaValueKind.Table)
            throw new LuaException($"table expected at field '{field.Name}', got {LuaStack.TypeName(L, value)}");
    }

    private static double Number(IntPtr L, int value, ProtoField field)
    {
        int ok;
        double d = lua_tonumberx(L, value, &ok);
        return ok != 0 ? d : throw new LuaException($"number expected for field '{field.Name}', got {LuaStack.TypeName(L, value)}");
    }

    /// <summary>
    /// An integer value: a number, a "#"-marked string (read as a 64-bit integer) or a string that reads as a
    /// number; the field (or, without one, the type) is named in the error.
    /// </summary>
    public static long Integer(IntPtr L, int value, ProtoField? field, FieldType type = default)
    {
        int ok;
        long n = lua_tointegerx(L, value, &ok);
        if (ok != 0) return n;
        var what = field != null ? $"field '{field.Name}'" : $"type '{ProtoField.ScalarName(type)}'";
        int kind = lua_type(L, value);
        if (kind == (int)LuaValueKind.Number || kind == (int)LuaValueKind.String && (PbIntegers.IsMarked(L, value) || IsNumeric(L, value)))
            return PbIntegers.TryRead(L, value, out n) ? n : 0;
        throw new LuaException($"number/'#number' expected for {what}, got {LuaStack.TypeName(L, value)}");
    }

    private static bool IsNumeric(IntPtr L, int value)
    {
        int ok;
        lua_tonumberx(L, value, &ok);
        return ok != 0;
    }

    private static long EnumNumber(IntPtr L, int value, ProtoField field, PbState? state)
    {
        if (state != null && state.Options.EncodeHooks && field.Enum != null && state.PushHook(L, PbState.EncodeHooksSlot, field.Enum.FullName))
        {
            lua_pushvalue(L, value);
            Call(L, 1, 1);
            long result = lua_type(L, -1) > 0 ? EnumNumber(L, lua_gettop(L), field, null) : EnumNumber(L, value, field, null);
            lua_cuttop(L, -2);
            return result;
        }
        int ok;
        long n = lua_tointegerx(L, value, &ok);
        if (ok != 0) return n;
        if (lua_type(L, value) != (int)LuaValueKind.String)
            throw new LuaException($"number/string expected at enum field '{field.Name}', got {LuaStack.TypeName(L, value)}");
        if (PbIntegers.IsMarked(L, value) && PbIntegers.TryRead(L, value, out n)) return n;
        var name = LuaStack.ToStringUnchecked(L, value);
        return field.Enum?.FindNumber(name)
            ?? throw new LuaException($"can not encode unknown enum '{name}' at field '{field.Name}'");
    }

    private static ReadOnlySpan<byte> Bytes(IntPtr L, int value, ProtoField field)
    {
        if (lua_type(L, value) != (int)LuaValueKind.String)
            throw new LuaException($"string expected for field '{field.Name}', got {LuaStack.TypeName(L, value)}");
        nuint len;
        byte* p = lua_tostringview(L, value, &len);
        return new ReadOnlySpan<byte>(p, checked((int)len));
    }

    // ---- decoding -----------------------------------------------------------------------------------------

    /// <summary>What decoding does beyond reading the fields: fill defaults as the options say and run the hook.</summary>
    [Flags]
    public enum Finishing { None = 0, Defaults = 1, Hook = 2, All = 3 }

    /// <summary>
    /// Decodes into the table at <paramref name="target"/>, or into a new table when it is 0, and pushes the
    /// result (the table, or what a decode hook returned).
    /// </summary>
    public static void Decode(IntPtr L, ProtoMessage message, ref WireReader input, PbState state, int target = 0,
        int depth = 0, int group = 0, Finishing finish = Finishing.All)
    {
        if (depth > MaxDepth) throw new LuaException("message nesting too deep at " + message.FullName);
        int table = lua_gettop(L) + 1;
        Reserve(L, state, table - 1, 10);
        if (target == 0) lua_createtable(L, 0, message.Fields.Length);
        else lua_pushvalue(L, target);
        var options = state.Options;
        // Fields read into a new table, so that filling defaults need not look each one up (first 64 fields).
        ulong seen = 0;
        // The repeated field whose table lies above the message's, and its length: a run of its elements goes there
        // without looking the table up again.
        ProtoField? run = null;
        long n = 0;
        while (input.TryReadTag(out int number, out int wireType))
        {
            if (wireType == WireType.GroupEnd && group != 0)
            {
                if (number != group) throw new ProtoWireException($"mismatched group end at offset {input.Offset}");
                group = 0;
                break;
            }
            var field = message.Find(number);
            if (field == null || !field.IsLive)
            {
                input.Skip(number, wireType);
                continue;
            }
            bool packed = field.IsRepeated && wireType == WireType.Bytes && field.HasKnownType && WireType.IsPackable(field.Type);
            if (!packed && wireType != field.WireKind)
            {
                if (!field.HasKnownType && wireType > WireType.Fixed32) throw new ProtoWireException("unknown type <unknown> (0)");
                throw new ProtoWireException($"type mismatch for {(field.IsRepeated ? "repeated " : "")}field '{field.Name}' at offset {input.Offset}, {(field.HasKnownType ? WireType.Name(field.WireKind) : "<unknown>")} expected for type {(field.HasKnownType && field.Type == FieldType.Message ? "message" : field.KindName)}, got {WireType.Name(wireType)}");
            }
            if (field.Index < 64) seen |= 1UL << field.Index;
            if (field.IsRepeated && !field.IsMap)
            {
                if (packed)
                {
                    var span = input.ReadBytes(out int start);
                    if (field != run) n = PushRun(L, field, table, state, WireReader.PackedCount(span, field.Type), ref run);
                    var inner = new WireReader(span, input.Base + start);
                    while (!inner.AtEnd)
                    {
                        ReadScalar(L, ref inner, field, options, state);
                        lua_rawseti(L, table + 1, ++n);
                    }
                }
                else
                {
                    if (field != run) n = PushRun(L, field, table, state, input.RunLength(number, wireType), ref run);
                    ReadValue(L, ref input, field, state, depth);
                    lua_rawseti(L, table + 1, ++n);
                }
                continue;
            }
            if (run != null)
            {
                lua_cuttop(L, table);
                run = null;
            }
            if (field.IsMap) ReadMapEntry(L, ref input, field, table, state, depth);
            else
            {
                PushKey(L, state, field);
                ReadValue(L, ref input, field, state, depth);
                lua_rawset(L, table);
                if (field.OneofName != null)
                {
                    Utf8.Push(L, field.OneofName);
                    PushKey(L, state, field);
                    lua_rawset(L, table);
                }
            }
        }
        if (group != 0) throw new ProtoWireException($"un-finished group at offset {input.Offset}");
        lua_cuttop(L, table);
        Finish(L, message, table, state, target == 0 ? new Presence(seen) : Presence.Unknown, finish, depth);
    }

    /// <summary>
    /// Puts the table of a repeated field above the message's (made at <paramref name="size"/> when absent, the size
    /// of the run ahead) for a run of its elements, and returns its length.
    /// </summary>
    private static long PushRun(IntPtr L, ProtoField field, int table, PbState state, int size, ref ProtoField? run)
    {
        lua_cuttop(L, table);
        PushContainer(L, field, table, state, size);
        run = field;
        return (long)lua_rawlen(L, table + 1);
    }

    /// <summary>Which fields a table holds: known from the decoding for new tables, else looked up.</summary>
    private readonly struct Presence(ulong seen, bool known = true)
    {
        public static Presence Unknown => new(0, known: false);

        public bool Has(IntPtr L, int table, ProtoField field) =>
            known && field.Index < 64 ? (seen & 1UL << field.Index) != 0 : ProtoCodec.Has(L, table, field);

        /// <summary>Whether the table is known to hold every field of the type, so that no default is missing.</summary>
        public bool HasAll(ProtoMessage message) =>
            known && message.Fields.Length <= 64 && seen == (message.Fields.Length == 64 ? ulong.MaxValue : (1UL << message.Fields.Length) - 1);
    }

    /// <summary>Fills absent fields as the options ask, sets the defaults metatable and runs the decode hook.</summary>
    private static void Finish(IntPtr L, ProtoMessage message, int table, PbState state, Presence presence, Finishing finish, int depth)
    {
        var options = state.Options;
        if ((finish & Finishing.Defaults) != 0)
        {
            var mode = options.ModeFor(message);
            bool complete = presence.HasAll(message);
            if (mode == DefaultMode.Copy && !complete) CopyDefaults(L, message, table, state, presence);
            bool arrays = options.DefaultArray || mode is DefaultMode.Copy or DefaultMode.Metatable;
            if ((arrays || options.DefaultMessage) && !complete)
            {
                foreach (var field in message.Fields)
                {
                    if (!field.IsLive) continue;
                    bool array = field.IsRepeated && arrays;
                    bool sub = !field.IsRepeated && field.Type == FieldType.Message && field.OneofName == null && options.DefaultMessage
                               && depth < MaxDepth;
                    if (!array && !sub || presence.Has(L, table, field)) continue;
                    if (array)
                    {
                        PushContainer(L, field, table, state);
                        lua_cuttop(L, -2);
                        continue;
                    }
                    PushName(L, field);
                    var empty = new WireReader([]);
                    Decode(L, field.Message!, ref empty, state, depth: depth + 1);
                    lua_rawset(L, table);
                }
            }
            if (mode == DefaultMode.Metatable)
            {
                state.PushDefaults(L, message);
                lua_setmetatable(L, table);
            }
        }
        if ((finish & Finishing.Hook) != 0 && options.DecodeHooks && state.PushHook(L, PbState.HooksSlot, message.FullName))
        {
            lua_pushvalue(L, table);
            Utf8.Push(L, message.FullName);
            Call(L, 2, 1);
            if (lua_type(L, -1) > 0) lua_replace(L, table);
            else lua_cuttop(L, -2);
        }
    }

    /// <summary>Sets every absent field that has a default to it (from the script's own defaults table, when set).</summary>
    private static void CopyDefaults(IntPtr L, ProtoMessage message, int table, PbState state, Presence presence)
    {
        bool custom = state.HasCustomDefaults(message);
        if (custom) state.PushDefaults(L, message);
        foreach (var field in message.Fields)
        {
            if (field.IsRepeated || field.Type is FieldType.Message or FieldType.Group || presence.Has(L, table, field)) continue;
            PushName(L, field);
            if (custom)
            {
                lua_pushvalue(L, -1);
                if (lua_rawget(L, -3) <= 0)
                {
                    lua_cuttop(L, -3);
                    continue;
                }
            }
            else if (!PushDefault(L, field, message, state.Options))
            {
                lua_cuttop(L, -2);
                continue;
            }
            lua_rawset(L, table);
        }
        if (custom) lua_cuttop(L, -2);
    }

    private static void ReadMapEntry(IntPtr L, ref WireReader input, ProtoField field, int table, PbState state, int depth)
    {
        var entry = field.Message!;
        var keyField = entry.Find(1);
        var valueField = entry.Find(2);
        PushContainer(L, field, table, state);
        var span = input.ReadBytes(out int start);
        var inner = new WireReader(span, input.Base + start);
        lua_pushnil(L);
        lua_pushnil(L);
        while (!inner.AtEnd)
        {
            // Entries are read leniently: a tag of field 0 is passed over.
            ulong tag = inner.ReadVarint();
            int number = (int)Math.Min(tag >> 3, int.MaxValue), wireType = (int)(tag & 7);
            if (number == 0) continue;
            var f = number == 1 ? keyField : number == 2 ? valueField : null;
            if (f == null || wireType != f.WireKind)
            {
                inner.Skip(number, wireType);
                continue;
            }
            ReadValue(L, ref inner, f, state, depth);
            lua_replace(L, number == 1 ? -3 : -2);
        }
        if (lua_type(L, -2) <= 0)
        {
            if (keyField == null)
            {
                lua_cuttop(L, -4);
                return;
            }
            PushZero(L, keyField, state.Options);
            lua_replace(L, -3);
        }
        if (lua_type(L, -1) <= 0)
        {
            lua_cuttop(L, -2);
            if (valueField is { Type: FieldType.Message, Message: { } valueType })
            {
                var empty = new WireReader([]);
                Decode(L, valueType, ref empty, state, depth: depth + 1);
            }
            else if (valueField != null) PushZero(L, valueField, state.Options);
            else lua_pushboolean(L, 1);
        }
        lua_rawset(L, -3);
        lua_cuttop(L, -2);
    }

    /// <summary>Pushes the table of a repeated or map field, made (with the state's array or map metatable) when absent.</summary>
    private static void PushContainer(IntPtr L, ProtoField field, int table, PbState state, int size = 0)
    {
        PushKey(L, state, field);
        if (lua_rawget(L, table) == (int)LuaValueKind.Table) return;
        lua_cuttop(L, -2);
        lua_createtable(L, size, 0);
        if (state.PushContainerMeta(L, field.IsMap)) lua_setmetatable(L, -2);
        PushKey(L, state, field);
        lua_pushvalue(L, -2);
        lua_rawset(L, table);
    }

    private static void ReadValue(IntPtr L, ref WireReader input, ProtoField field, PbState state, int depth)
    {
        if (field.Type == FieldType.Message)
        {
            var span = input.ReadBytes(out int start);
            var inner = new WireReader(span, input.Base + start);
            Decode(L, field.Message!, ref inner, state, depth: depth + 1);
        }
        else if (field.Type == FieldType.Group) Decode(L, field.Message!, ref input, state, depth: depth + 1, group: field.Number);
        else ReadScalar(L, ref input, field, state.Options, state);
    }

    /// <summary>Reads a scalar of the field's type and pushes it as the options say (enumerations through their decode hook).</summary>
    public static void ReadScalar(IntPtr L, ref WireReader input, ProtoField field, PbOptions options, PbState? state = null)
    {
        switch (field.Type)
        {
            case FieldType.Double: lua_pushnumber(L, BitConverter.UInt64BitsToDouble(input.ReadFixed64())); break;
            case FieldType.Float: lua_pushnumber(L, BitConverter.UInt32BitsToSingle(input.ReadFixed32())); break;
            case FieldType.Bool: lua_pushboolean(L, input.ReadVarint() != 0 ? 1 : 0); break;
            case FieldType.Enum:
                PushEnum(L, field.Enum, unchecked((long)input.ReadVarint()), options);
                if (state != null && options.DecodeHooks && field.Enum != null) RunValueHook(L, state, field.Enum.FullName);
                break;
            case FieldType.String or FieldType.Bytes:
                var bytes = input.ReadBytes();
                fixed (byte* p = bytes) lua_pushlstring(L, p, (nuint)bytes.Length);
                break;
            default:
                PbIntegers.Push(L, ReadInteger(ref input, field.Type), field.Type is FieldType.UInt64 or FieldType.Fixed64, options.Int64);
                break;
        }
    }

    /// <summary>Replaces the value on top of the stack by what the type's decode hook returns (when it returns a value).</summary>
    private static void RunValueHook(IntPtr L, PbState state, string typeName)
    {
        if (!state.PushHook(L, PbState.HooksSlot, typeName)) return;
        lua_pushvalue(L, -2);
        Utf8.Push(L, typeName);
        Call(L, 2, 1);
        if (lua_type(L, -1) > 0) lua_replace(L, -2);
        else lua_cuttop(L, -2);
    }

    /// <summary>Reads an integer as the given integer type travels on the wire, widened to 64 bits.</summary>
    public static long ReadInteger(ref WireReader input, FieldType type) => type switch
    {
        FieldType.Int32 => unchecked((int)input.ReadVarint()),
        FieldType.UInt32 => unchecked((uint)input.ReadVarint()),
        FieldType.SInt32 => WireType.UnZigZag32(unchecked((uint)input.ReadVarint())),
        FieldType.SInt64 => WireType.UnZigZag64(input.ReadVarint()),
        FieldType.Fixed32 => input.ReadFixed32(),
        FieldType.SFixed32 => unchecked((int)input.ReadFixed32()),
        FieldType.Fixed64 or FieldType.SFixed64 => unchecked((long)input.ReadFixed64()),
        _ => unchecked((long)input.ReadVarint()),
    };

    /// <summary>Pushes an enumeration value: its name, or its number (as the options say) when it has none or names are off.</summary>
    public static void PushEnum(IntPtr L, ProtoEnum? type, long number, PbOptions options)
    {
        var name = options.EnumAsValue ? null : type?.FindName(unchecked((int)number));
        if (name != null) Utf8.Push(L, name);
        else PbIntegers.Push(L, number, true, options.Int64);
    }

    /// <summary>The zero value of a field's type (an enumeration's zero: its name when it has one).</summary>
    private static void PushZero(IntPtr L, ProtoField field, PbOptions options)
    {
        switch (field.Type)
        {
            case FieldType.Bool: lua_pushboolean(L, 0); break;
            case FieldType.Double or FieldType.Float: lua_pushnumber(L, 0); break;
            case FieldType.String or FieldType.Bytes: lua_pushlstring(L, null, 0); break;
            case FieldType.Enum: PushEnum(L, field.Enum, 0, options); break;
            case FieldType.Message or FieldType.Group: lua_createtable(L, 0, 0); break;
            default: lua_pushinteger(L, 0); break;
        }
    }

    /// <summary>
    /// Pushes the default of a singular scalar field: its explicit proto2 default, or in proto3 types the zero
    /// value of a field without presence. False (nothing pushed) when the field has no default.
    /// </summary>
    public static bool PushDefault(IntPtr L, ProtoField field, ProtoMessage message, PbOptions options)
    {
        if (field.IsRepeated || !field.HasKnownType || field.Type is FieldType.Message or FieldType.Group) return false;
        var text = field.DefaultText;
        if (text == null)
        {
            if (!message.IsProto3 || field.HasPresence) return false;
            PushZero(L, field, options);
            return true;
        }
        switch (field.Type)
        {
            case FieldType.Bool when text is "true" or "false": lua_pushboolean(L, text == "true" ? 1 : 0); break;
            case FieldType.Bool: return false;
            case FieldType.Double or FieldType.Float:
                if (ParseReal(text) is not { } real) return false;
                lua_pushnumber(L, real);
                break;
            case FieldType.String: Utf8.Push(L, text); break;
            case FieldType.Bytes:
                var bytes = Unescape(text);
                fixed (byte* p = bytes) lua_pushlstring(L, p, (nuint)bytes.Length);
                break;
            case FieldType.Enum:
                if (field.Enum?.FindNumber(text) is not { } value) return false;
                if (options.EnumAsValue) lua_pushinteger(L, value);
                else Utf8.Push(L, text);
                break;
            default:
                long integer;
                if (field.IsUnsigned ? ulong.TryParse(text, CultureInfo.InvariantCulture, out var u) && (integer = unchecked((long)u)) == integer
                    : long.TryParse(text, CultureInfo.InvariantCulture, out integer))
                    PbIntegers.Push(L, integer, field.Type is FieldType.UInt64 or FieldType.Fixed64, options.Int64);
                else return false;
                break;
        }
        return true;
    }

    private static double? ParseReal(string text) => text switch
    {
        "inf" => double.PositiveInfinity,
        "-inf" => double.NegativeInfinity,
        "nan" => double.NaN,
        _ => double.TryParse(text, CultureInfo.InvariantCulture, out var d) ? d : null,
    };

    /// <summary>The bytes of a C-escaped default value, as descriptors write bytes defaults.</summary>
    private static byte[] Unescape(string text)
    {
        var result = new List<byte>(text.Length);
        var raw = Encoding.UTF8.GetBytes(text);
        for (int i = 0; i < raw.Length; i++)
        {
            if (raw[i] != '\\' || i + 1 >= raw.Length)
            {
                result.Add(raw[i]);
                continue;
            }
            byte c = raw[++i];
            if (c is >= (byte)'0' and <= (byte)'7')
            {
                int v = 0, n = 0;
                for (; n < 3 && i < raw.Length && raw[i] is >= (byte)'0' and <= (byte)'7'; n++, i++) v = v * 8 + raw[i] - '0';
                i--;
                result.Add((byte)v);
                continue;
            }
            result.Add(c switch
            {
                (byte)'n' => (byte)'\n',
                (byte)'r' => (byte)'\r',
                (byte)'t' => (byte)'\t',
                (byte)'a' => 7,
                (byte)'b' => 8,
                (byte)'f' => 12,
                (byte)'v' => 11,
                _ => c,
            });
        }
        return result.ToArray();
    }

    /// <summary>Calls the function below <paramref name="nargs"/> arguments; a script error becomes a <see cref="LuaScriptException"/>.</summary>
    public static void Call(IntPtr L, int nargs, int nresults)
    {
        if (lua_pcall(L, nargs, nresults, 0) == Ok) return;
        var message = lua_type(L, -1) == (int)LuaValueKind.String ? LuaStack.ToStringUnchecked(L, -1) : "error object is not a string";
        lua_cuttop(L, -2);
        throw new LuaScriptException(message);
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> values above <paramref name="top"/>. Within an encode or decode the
    /// room made is remembered (with some to spare), so most messages need no call; Lua keeps it for the call.
    /// </summary>
    private static void Reserve(IntPtr L, PbState state, int top, int count)
    {
        if (top + count <= state.Reserved) return;
        const int Spare = 64;
        if (lua_checkstack(L, count + Spare) == 0) throw new LuaException("stack overflow");
        if (state.Keys != 0) state.Reserved = top + count + Spare;
    }

    /// <summary>Pushes the field's name from the state's table of kept names (during an encode or decode), else made anew.</summary>
    public static void PushKey(IntPtr L, PbState state, ProtoField field) => PushKey(L, state, field.KeyId, field.NameUtf8);

    /// <summary>Pushes a kept string by its key id (<see cref="ProtoField.KeyId"/>), made from its bytes the first time.</summary>
    public static void PushKey(IntPtr L, PbState state, int keyId, byte[] utf8)
    {
        int keys = state.Keys;
        if (keys != 0 && lua_rawgeti(L, keys, keyId) == (int)LuaValueKind.String) return;
        PushKey(L, state, keyId, utf8, pushed: keys != 0);
    }

    /// <summary>The slow way of <see cref="PushKey(IntPtr, PbState, int, byte[])"/>: the string is not kept yet (its nil pushed when <paramref name="pushed"/>).</summary>
    private static void PushKey(IntPtr L, PbState state, int keyId, byte[] utf8, bool pushed)
    {
        if (pushed) lua_cuttop(L, -2);
        fixed (byte* k = utf8) lua_pushlstring(L, k, (nuint)utf8.Length);
        if (state.Keys == 0) return;
        lua_pushvalue(L, -1);
        lua_rawseti(L, state.Keys, keyId);
    }

    /// <summary>Pushes the field's name, the key of its value in message tables.</summary>
    public static void PushName(IntPtr L, ProtoField field)
    {
        fixed (byte* k = field.NameUtf8) lua_pushlstring(L, k, (nuint)field.NameUtf8.Length);
    }

    /// <summary>True when the table holds a value for the field.</summary>
    private static bool Has(IntPtr L, int table, ProtoField field)
    {
        PushName(L, field);
        bool present = lua_rawget(L, table) > 0;
        lua_cuttop(L, -2);
        return present;
    }

    private static void lua_replace(IntPtr L, int index)
    {
        lua_copy(L, -1, index);
        lua_cuttop(L, -2);
    }
}
