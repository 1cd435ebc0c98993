using Google.Protobuf.Reflection;

namespace Kobalen.Lua.Protobuf;

/// <summary>
/// An environment of the low-level module: the types it answers for (those of the <c>pb</c> state that was
/// current when it was made), its last error, and the state's buffers that writers have handed out as pointers.
/// </summary>
internal sealed class PbcEnv(ProtoPool types, Dictionary<IntPtr, byte[]> buffers)
{
    public ProtoPool Types { get; } = types;
    public string LastError { get; set; } = "";

    /// <summary>Buffers that scripts of the state hold as pointers, by address; only these are accepted back as pointer data.</summary>
    public Dictionary<IntPtr, byte[]> Buffers { get; } = buffers;
}

/// <summary>What the wrapper's collector keeps alive: the environment and the readers and patterns it cached.</summary>
internal sealed class PbcCollector(PbcEnv? env)
{
    public PbcEnv? Env { get; } = env;
    public List<object> Kept { get; } = new();
}

/// <summary>A decoded message: the values of each present field in wire order (numbers, text bytes or sub-readers).</summary>
internal sealed class PbcReader(ProtoMessage message)
{
    public ProtoMessage Message { get; } = message;
    public Dictionary<ProtoField, List<object>> Values { get; private init; } = new();

    /// <summary>The encoded bytes of a sub-message, as patterns hand them out.</summary>
    public byte[]? Raw { get; private init; }

    public static PbcReader Read(ProtoMessage message, ReadOnlySpan<byte> data, int depth = 0)
    {
        if (depth > 100) throw new LuaException("message nesting too deep at " + message.FullName);
        var reader = new PbcReader(message);
        var input = new WireReader(data);
        while (NextField(ref input, message, out var field, out bool packed))
        {
            if (!reader.Values.TryGetValue(field, out var list)) reader.Values[field] = list = new List<object>();
            if (!field.IsRepeated) list.Clear();
            if (packed)
            {
                var inner = new WireReader(input.ReadBytes());
                while (!inner.AtEnd) list.Add(ReadScalar(ref inner, field));
            }
            else if (field.Type == FieldType.Message)
            {
                var bytes = input.ReadBytes();
                var sub = Read(field.Message ?? throw new LuaException($"type '{field.TypeName}' does not exists"), bytes, depth + 1);
                list.Add(new PbcReader(sub.Message) { Raw = bytes.ToArray(), Values = sub.Values });
            }
            else list.Add(ReadScalar(ref input, field));
        }
        return reader;
    }

    /// <summary>
    /// Reads up to the next field of the message that the data holds in its own wire type (or packed), skipping
    /// unknown fields and fields of another wire type, as the wrapper's readers do; false at the end.
    /// </summary>
    public static bool NextField(ref WireReader input, ProtoMessage message, out ProtoField field, out bool packed)
    {
        while (input.TryReadTag(out int number, out int wireType))
        {
            var found = message.Find(number);
            packed = found != null && found.IsRepeated && wireType == WireType.Bytes && WireType.IsPackable(found.Type);
            if (found != null && (packed || wireType == found.WireKind))
            {
                field = found;
                return true;
            }
            input.Skip(number, wireType);
        }
        field = null!;
        packed = false;
        return false;
    }

    /// <summary>Numbers as long (Booleans 0 or 1, enumerations their number) or double; strings and bytes as bytes.</summary>
    private static object ReadScalar(ref WireReader input, ProtoField field) => field.Type switch
    {
        FieldType.Double => BitConverter.UInt64BitsToDouble(input.ReadFixed64()),
        FieldType.Float => (double)BitConverter.UInt32BitsToSingle(input.ReadFixed32()),
        FieldType.String or FieldType.Bytes => input.ReadBytes().ToArray(),
        FieldType.Bool => input.ReadVarint() != 0 ? 1L : 0L,
        FieldType.Enum => (long)unchecked((int)input.ReadVarint()),
        _ => (object)ProtoCodec.ReadInteger(ref input, field.Type),
    };

    public object? At(ProtoField field, int index) =>
        Values.TryGetValue(field, out var list) && index >= 0 && index < list.Count ? list[index] : null;

    public int Count(ProtoField field) => Values.TryGetValue(field, out var list) ? list.Count : 0;
}

/// <summary>A message being written: its field values in the order they were set, and its sub-writers.</summary>
internal sealed class PbcWriter(ProtoMessage message, PbcEnv env)
{
    public ProtoMessage Message { get; } = message;
    public PbcEnv Env { get; } = env;
    public List<(ProtoField Field, object Value)> Entries { get; } = new();
    public bool Deleted { get; set; }

    /// <summary>The pinned buffer last handed out as a pointer.</summary>
    public byte[]? Pinned { get; set; }

    /// <summary>Writes the fields in number order (values of one field in the order set), packed where the field is.</summary>
    public void WriteTo(WireWriter output)
    {
        // A stable insertion sort in place: entries mostly arrive nearly in order, and sorting again changes nothing.
        var ordered = Entries;
        for (int k = 1; k < ordered.Count; k++)
        {
            var entry = ordered[k];
            int j = k - 1;
            for (; j >= 0 && ordered[j].Field.Number > entry.Field.Number; j--) ordered[j + 1] = ordered[j];
            ordered[j + 1] = entry;
        }
        for (int i = 0; i < ordered.Count; i++)
        {
            var (field, value) = ordered[i];
            if (field.IsPacked)
            {
                output.WriteTag(field.Number, WireType.Bytes);
                int mark = output.BeginLength();
                for (; i < ordered.Count && ordered[i].Field == field; i++) WriteScalar(output, field, ordered[i].Value);
                i--;
                output.EndLength(mark);
                continue;
            }
            if (value is PbcWriter child)
            {
                output.WriteTag(field.Number, WireType.Bytes);
                int mark = output.BeginLength();
                child.WriteTo(output);
                output.EndLength(mark);
                continue;
            }
            if (!field.IsRepeated && !field.HasPresence && IsZero(value)) continue;
            output.WriteTag(field.Number, field.WireKind);
            WriteScalar(output, field, value);
        }
    }

    private static bool IsZero(object value) => value switch
    {
        long n => n == 0,
        double d => d == 0 && !double.IsNegative(d),
        byte[] b => b.Length == 0,
        _ => false,
    };

    public static void WriteScalar(WireWriter output, ProtoField field, object value)
    {
        switch (field.Type)
        {
            case FieldType.Double: output.WriteFixed64(BitConverter.DoubleToUInt64Bits((double)value)); break;
            case FieldType.Float: output.WriteFixed32(BitConverter.SingleToUInt32Bits((float)(double)value)); break;
            case FieldType.String or FieldType.Bytes or FieldType.Message: output.WriteBytes((byte[])value); break;
            case FieldType.Bool: output.WriteVarint((long)value != 0 ? 1UL : 0UL); break;
            case FieldType.Enum: output.WriteVarint(unchecked((ulong)(long)(int)(long)value)); break;
            default: ProtoCodec.WriteInteger(output, field.Type, (long)value); break;
        }
    }

    /// <summary>Marks this writer and every sub-writer deleted.</summary>
    public void Delete()
    {
        Deleted = true;
        if (Pinned != null) Env.Buffers.Remove(PinnedAddress(Pinned));
        Pinned = null;
        foreach (var (_, value) in Entries)
            if (value is PbcWriter child) child.Delete();
        Entries.Clear();
    }

    public static unsafe IntPtr PinnedAddress(byte[] pinned)
    {
        fixed (byte* p = pinned) return (IntPtr)p;
    }
}

/// <summary>A fixed list of fields of one message type, packed and unpacked in that order.</summary>
internal sealed class PbcPattern(PbcEnv env, ProtoMessage message, ProtoField[] fields)
{
    public PbcEnv Env { get; } = env;
    public ProtoMessage Message { get; } = message;
    public ProtoField[] Fields { get; } = fields;
}
