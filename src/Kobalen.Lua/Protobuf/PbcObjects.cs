using Google.Protobuf.Reflection;

namespace Kobalen.Lua.Protobuf;

/// <summary>
/// An environment of the low-level module: the types it answers for (those of the <c>pb</c> state that was
/// current when it was made), its last error, and the state's buffers that writers have handed out as pointers.
/// </summary>
internal sealed class PbcEnv(ProtoPool types, Dictionary<IntPtr, byte[]> buffers, PbcWriterTable writers)
{
    public ProtoPool Types { get; } = types;
    public string LastError { get; set; } = "";

    /// <summary>Buffers that scripts of the state hold as pointers, by address; only these are accepted back as pointer data.</summary>
    public Dictionary<IntPtr, byte[]> Buffers { get; } = buffers;

    /// <summary>The state's sub-writers by token.</summary>
    public PbcWriterTable Writers { get; } = writers;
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

/// <summary>
/// A message being written: its field values in the order they were set, and its sub-writers. Values are kept
/// unboxed: numbers in place, text bytes in one buffer that the writer shares with its sub-writers. Sub-writers reach
/// scripts as light userdata tokens of the state's <see cref="PbcWriterTable"/>, which hold no Lua object; they
/// live until their outermost writer is deleted or collected.
/// </summary>
internal sealed class PbcWriter
{
    internal enum ValueKind : byte { Integer, Real, Bytes, Child }

    internal struct Entry
    {
        public ProtoField Field;
        public ValueKind Kind;
        public long Bits;
        public int Start, Length;
        public PbcWriter? Child;
    }

    private Entry[] _entries;
    private int _count;
    private PbcTextBuffer _text;

    /// <summary>True for an outermost writer, which owns the text buffer; false for sub-writers.</summary>
    private readonly bool _outermost;

    /// <summary>An outermost writer, on the entries and text buffer that a deleted one gave back, when there are some.</summary>
    public PbcWriter(ProtoMessage message, PbcEnv env)
    {
        Message = message;
        Env = env;
        _outermost = true;
        (_entries, _text) = env.Writers.TakeStorage();
    }

    private PbcWriter(ProtoMessage message, PbcEnv env, PbcTextBuffer text)
    {
        Message = message;
        Env = env;
        _text = text;
        _entries = new Entry[8];
    }

    public ProtoMessage Message { get; private set; }
    public PbcEnv Env { get; private set; }
    public bool Deleted { get; private set; }

    /// <summary>The writer's token in the state's table, for sub-writers (0 for an outermost writer).</summary>
    public IntPtr Token { get; set; }

    /// <summary>The pinned buffer last handed out as a pointer.</summary>
    public byte[]? Pinned { get; set; }

    private ref Entry Add(ProtoField field, ValueKind kind)
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        ref var entry = ref _entries[_count++];
        entry.Field = field;
        entry.Kind = kind;
        entry.Child = null;
        return ref entry;
    }

    public void AddInteger(ProtoField field, long value)
    {
        if (field.Type is FieldType.Double or FieldType.Float) Add(field, ValueKind.Real).Bits = BitConverter.DoubleToInt64Bits(value);
        else Add(field, ValueKind.Integer).Bits = value;
    }

    public void AddReal(ProtoField field, double value)
    {
        if (field.Type is FieldType.Double or FieldType.Float) Add(field, ValueKind.Real).Bits = BitConverter.DoubleToInt64Bits(value);
        else Add(field, ValueKind.Integer).Bits = (long)value;
    }

    public void AddBytes(ProtoField field, ReadOnlySpan<byte> bytes)
    {
        ref var entry = ref Add(field, ValueKind.Bytes);
        entry.Start = _text.Append(bytes);
        entry.Length = bytes.Length;
    }

    /// <summary>A sub-writer for a message field, sharing this writer's text buffer.</summary>
    public PbcWriter AddChild(ProtoField field, ProtoMessage message)
    {
        var child = Env.Writers.Recycled();
        if (child == null) child = new PbcWriter(message, Env, _text);
        else
        {
            (child.Message, child.Env, child._text, child.Deleted) = (message, Env, _text, false);
        }
        Add(field, ValueKind.Child).Child = child;
        return child;
    }

    /// <summary>Writes the fields in number order (values of one field in the order set), packed where the field is.</summary>
    public void WriteTo(WireWriter output)
    {
        // Entries stay where they are (moving them costs a write barrier per reference); a sort of their numbers and
        // positions orders them, stably, since a position breaks ties.
        int count = _count;
        var entries = _entries;
        Span<long> order = count <= 64 ? stackalloc long[count] : new long[count];
        bool sorted = true;
        for (int k = 0; k < count; k++)
        {
            order[k] = (long)entries[k].Field.Number << 32 | (uint)k;
            if (k > 0 && order[k] < order[k - 1]) sorted = false;
        }
        if (!sorted) order.Sort();
        for (int i = 0; i < count; i++)
        {
            ref var entry = ref entries[(int)order[i]];
            var field = entry.Field;
            if (field.IsPacked)
            {
                output.WriteTag(field.PackedTag, field.PackedTagSize);
                int mark = output.BeginLength();
                for (; i < count && entries[(int)order[i]].Field == field; i++) WriteScalar(output, field, ref entries[(int)order[i]]);
                i--;
                output.EndLength(mark);
                continue;
            }
            if (entry.Kind == ValueKind.Child)
            {
                output.WriteTag(field.Tag, field.TagSize);
                int mark = output.BeginLength();
                entry.Child!.WriteTo(output);
                output.EndLength(mark);
                continue;
            }
            if (!field.IsRepeated && !field.HasPresence && IsZero(ref entry)) continue;
            if (field.WireKind == WireType.Varint && entry.Kind != ValueKind.Bytes)
            {
                output.WriteTagged(field.Tag, field.TagSize, Varint(field.Type, entry.Bits));
                continue;
            }
            output.WriteTag(field.Tag, field.TagSize);
            WriteScalar(output, field, ref entry);
        }
    }

    /// <summary>A number as a varint of the field type carries it.</summary>
    private static ulong Varint(FieldType type, long bits) => type switch
    {
        FieldType.Bool => bits != 0 ? 1UL : 0UL,
        FieldType.Int32 or FieldType.Enum => unchecked((ulong)(long)(int)bits),
        FieldType.UInt32 => unchecked((uint)bits),
        FieldType.SInt32 => unchecked((uint)WireType.ZigZag32((int)bits)),
        FieldType.SInt64 => unchecked((ulong)WireType.ZigZag64(bits)),
        _ => unchecked((ulong)bits),
    };

    private static bool IsZero(ref Entry entry) => entry.Kind switch
    {
        ValueKind.Integer => entry.Bits == 0,
        ValueKind.Real => entry.Bits == 0,
        ValueKind.Bytes => entry.Length == 0,
        _ => false,
    };

    private void WriteScalar(WireWriter output, ProtoField field, ref Entry entry)
    {
        // Patterns may pair a format letter with a field of another kind.
        if (field.Type is FieldType.String or FieldType.Bytes or FieldType.Message != (entry.Kind == ValueKind.Bytes))
            throw new LuaException($"field '{field.Name}' of type {field.TypeName} has a value of another kind");
        switch (field.Type)
        {
            case FieldType.Double: output.WriteFixed64(unchecked((ulong)entry.Bits)); break;
            case FieldType.Float: output.WriteFixed32(BitConverter.SingleToUInt32Bits((float)BitConverter.Int64BitsToDouble(entry.Bits))); break;
            case FieldType.String or FieldType.Bytes or FieldType.Message: output.WriteBytes(_text.Span(entry.Start, entry.Length)); break;
            case FieldType.Fixed32 or FieldType.SFixed32: output.WriteFixed32(unchecked((uint)entry.Bits)); break;
            case FieldType.Fixed64 or FieldType.SFixed64: output.WriteFixed64(unchecked((ulong)entry.Bits)); break;
            default: output.WriteVarint(Varint(field.Type, entry.Bits)); break;
        }
    }

    /// <summary>Marks this writer and every sub-writer deleted, and gives their tokens back to the table.</summary>
    public void Delete() => Delete(recycle: false);

    /// <summary>
    /// <paramref name="recycle"/>: the writer is deleted with the one that holds it, so nothing refers to it any more
    /// and it may serve again (a sub-writer deleted on its own stays in its parent until that goes).
    /// </summary>
    private void Delete(bool recycle)
    {
        Deleted = true;
        if (Pinned != null) Env.Buffers.Remove(PinnedAddress(Pinned));
        Pinned = null;
        for (int i = 0; i < _count; i++)
            if (_entries[i].Child is { } child) child.Delete(recycle: true);
        Array.Clear(_entries, 0, _count);
        _count = 0;
        if (_outermost)
        {
            // The storage serves the next outermost writer; this one is deleted and keeps none.
            if (_entries.Length == 0) return;
            _text.Clear();
            Env.Writers.GiveStorage(_entries, _text);
            _entries = [];
            return;
        }
        if (Token != IntPtr.Zero) Env.Writers.Release(this);
        if (recycle) Env.Writers.Recycle(this);
    }

    public static unsafe IntPtr PinnedAddress(byte[] pinned)
    {
        fixed (byte* p = pinned) return (IntPtr)p;
    }
}

/// <summary>The text bytes of a writer and its sub-writers, one buffer for the whole message.</summary>
internal sealed class PbcTextBuffer
{
    private byte[] _bytes = [];
    private int _length;

    public int Append(ReadOnlySpan<byte> bytes)
    {
        int start = _length;
        if (start + bytes.Length > _bytes.Length) Array.Resize(ref _bytes, Math.Max(Math.Max(64, _bytes.Length * 2), start + bytes.Length));
        bytes.CopyTo(_bytes.AsSpan(start));
        _length += bytes.Length;
        return start;
    }

    public ReadOnlySpan<byte> Span(int start, int length) => _bytes.AsSpan(start, length);

    public void Clear() => _length = 0;
}

/// <summary>
/// The sub-writers of a state that scripts hold, by token: a light userdata whose value is a slot number and the
/// slot's generation, so a token of a deleted writer, or any other pointer, finds nothing.
/// </summary>
internal sealed class PbcWriterTable
{
    private readonly List<PbcWriter?> _slots = new();
    private readonly List<uint> _generations = new();
    private readonly Stack<int> _free = new();
    private readonly Stack<PbcWriter> _recycled = new();

    private readonly Stack<(PbcWriter.Entry[] Entries, PbcTextBuffer Text)> _storage = new();

    /// <summary>A released sub-writer to serve again, if any.</summary>
    public PbcWriter? Recycled() => _recycled.TryPop(out var writer) ? writer : null;

    /// <summary>The entries and text buffer of a deleted outermost writer, else new ones.</summary>
    public (PbcWriter.Entry[] Entries, PbcTextBuffer Text) TakeStorage() =>
        _storage.TryPop(out var storage) ? storage : (new PbcWriter.Entry[8], new PbcTextBuffer());

    /// <summary>Keeps the (cleared) entries and text buffer of a deleted outermost writer, for <see cref="TakeStorage"/>.</summary>
    public void GiveStorage(PbcWriter.Entry[] entries, PbcTextBuffer text)
    {
        if (_storage.Count < 16) _storage.Push((entries, text));
    }

    public IntPtr Add(PbcWriter writer)
    {
        if (!_free.TryPop(out int slot))
        {
            slot = _slots.Count;
            _slots.Add(null);
            _generations.Add(1);
        }
        _slots[slot] = writer;
        writer.Token = (IntPtr)((long)_generations[slot] << 32 | (uint)(slot + 1));
        return writer.Token;
    }

    public PbcWriter? Find(IntPtr token)
    {
        int slot = (int)(uint)(long)token - 1;
        return (uint)slot < (uint)_slots.Count && _slots[slot] is { } writer && writer.Token == token ? writer : null;
    }

    public void Release(PbcWriter writer)
    {
        int slot = (int)(uint)(long)writer.Token - 1;
        if ((uint)slot < (uint)_slots.Count && _slots[slot] == writer)
        {
            _slots[slot] = null;
            _generations[slot]++;
            _free.Push(slot);
        }
        writer.Token = IntPtr.Zero;
    }

    /// <summary>Keeps a deleted sub-writer that nothing refers to, for <see cref="Recycled"/>.</summary>
    public void Recycle(PbcWriter writer)
    {
        if (_recycled.Count < 1024) _recycled.Push(writer);
    }
}

/// <summary>A fixed list of fields of one message type, packed and unpacked in that order.</summary>
internal sealed class PbcPattern(PbcEnv env, ProtoMessage message, ProtoField[] fields)
{
    public PbcEnv Env { get; } = env;
    public ProtoMessage Message { get; } = message;
    public ProtoField[] Fields { get; } = fields;
}
