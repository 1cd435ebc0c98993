using System.Buffers.Binary;
using Google.Protobuf.Reflection;

namespace Kobalen.Lua.Protobuf;

/// <summary>The wire types of the Protocol Buffers encoding and what each field type travels as.</summary>
internal static class WireType
{
    public const int Varint = 0, Fixed64 = 1, Bytes = 2, GroupStart = 3, GroupEnd = 4, Fixed32 = 5;

    public static int Of(FieldType type) => type switch
    {
        FieldType.Double or FieldType.Fixed64 or FieldType.SFixed64 => Fixed64,
        FieldType.Float or FieldType.Fixed32 or FieldType.SFixed32 => Fixed32,
        FieldType.String or FieldType.Bytes or FieldType.Message => Bytes,
        FieldType.Group => GroupStart,
        _ => Varint,
    };

    /// <summary>Scalar types whose repeated fields may be packed into one length-delimited record.</summary>
    public static bool IsPackable(FieldType type) =>
        type is not (FieldType.String or FieldType.Bytes or FieldType.Message or FieldType.Group);

    public static string Name(int wireType) => wireType switch
    {
        Varint => "varint",
        Fixed64 => "64bit",
        Bytes => "bytes",
        GroupStart => "gstart",
        GroupEnd => "gend",
        Fixed32 => "32bit",
        _ => "<unknown>",
    };

    public static int ZigZag32(int n) => (n << 1) ^ (n >> 31);
    public static long ZigZag64(long n) => (n << 1) ^ (n >> 63);
    public static int UnZigZag32(uint n) => (int)(n >> 1) ^ -(int)(n & 1);
    public static long UnZigZag64(ulong n) => (long)(n >> 1) ^ -(long)(n & 1);
}

/// <summary>Malformed wire data; the message says what failed and where (1-based offset).</summary>
internal sealed class ProtoWireException(string message) : LuaException(message);

/// <summary>
/// Reads the Protocol Buffers wire format from a span. <see cref="Offset"/> counts from <see cref="Base"/>, the
/// position of the span's first byte in the data a script handed over, so errors name positions in that data.
/// </summary>
internal ref struct WireReader
{
    public readonly ReadOnlySpan<byte> Data;
    public int Pos;
    public readonly int Base;

    public WireReader(ReadOnlySpan<byte> data, int basePosition = 0)
    {
        Data = data;
        Pos = 0;
        Base = basePosition;
    }

    public readonly bool AtEnd => Pos >= Data.Length;

    /// <summary>1-based position of the next byte in the script's data.</summary>
    public readonly int Offset => Base + Pos + 1;

    public bool TryReadVarint(out ulong value)
    {
        value = 0;
        int pos = Pos;
        for (int shift = 0; shift < 64 && pos < Data.Length; shift += 7)
        {
            byte b = Data[pos++];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                Pos = pos;
                return true;
            }
        }
        return false;
    }

    public ulong ReadVarint() =>
        TryReadVarint(out var v) ? v : throw new ProtoWireException($"invalid varint value at offset {Offset}");

    public uint ReadFixed32()
    {
        if (Data.Length - Pos < 4) throw new ProtoWireException($"invalid fixed32 value at offset {Offset}");
        uint v = BinaryPrimitives.ReadUInt32LittleEndian(Data[Pos..]);
        Pos += 4;
        return v;
    }

    public ulong ReadFixed64()
    {
        if (Data.Length - Pos < 8) throw new ProtoWireException($"invalid fixed64 value at offset {Offset}");
        ulong v = BinaryPrimitives.ReadUInt64LittleEndian(Data[Pos..]);
        Pos += 8;
        return v;
    }

    /// <summary>A length-prefixed value; <paramref name="start"/> is its first byte's index in <see cref="Data"/>.</summary>
    public ReadOnlySpan<byte> ReadBytes(out int start)
    {
        int at = Offset;
        ulong length = ReadVarint();
        if (length > (ulong)(Data.Length - Pos))
            throw new ProtoWireException($"un-finished bytes (len {length} at offset {at})");
        start = Pos;
        Pos += (int)length;
        return Data.Slice(start, (int)length);
    }

    public ReadOnlySpan<byte> ReadBytes() => ReadBytes(out _);

    public ReadOnlySpan<byte> ReadRaw(int count)
    {
        if (count < 0 || count > Data.Length - Pos) throw new ProtoWireException($"un-finished bytes (len {count} at offset {Offset})");
        var span = Data.Slice(Pos, count);
        Pos += count;
        return span;
    }

    /// <summary>Reads a tag; false at the end of the data. A zero field number is malformed.</summary>
    public bool TryReadTag(out int number, out int wireType)
    {
        number = wireType = 0;
        if (AtEnd) return false;
        int at = Offset;
        ulong tag = ReadVarint();
        number = (int)(tag >> 3);
        wireType = (int)(tag & 7);
        if (number <= 0 || tag >> 3 > int.MaxValue) throw new ProtoWireException($"invalid tag at offset {at}");
        return true;
    }

    /// <summary>The number of values in a packed run of a scalar type (what its bytes hold whole), for sizing its table.</summary>
    public static int PackedCount(ReadOnlySpan<byte> packed, FieldType type)
    {
        switch (WireType.Of(type))
        {
            case WireType.Fixed32: return packed.Length / 4;
            case WireType.Fixed64: return packed.Length / 8;
        }
        // Every varint ends in the one byte of it below 0x80.
        int count = 0;
        foreach (byte b in packed) count += b >> 7 ^ 1;
        return count;
    }

    /// <summary>
    /// The number of values of the field whose tag was just read that follow one another from here, this one
    /// included, for sizing its table: a scan without errors that stops at the first other tag or malformed byte.
    /// </summary>
    public readonly int RunLength(int number, int wireType)
    {
        var scan = this;
        ulong tag = (ulong)(uint)(number << 3 | wireType);
        int count = 0;
        while (scan.TrySkipValue(wireType))
        {
            count++;
            if (!scan.TryReadVarint(out ulong next) || next != tag) break;
        }
        return Math.Max(count, 1);
    }

    /// <summary>Skips a value of a wire type other than a group; false when the data ends inside it.</summary>
    private bool TrySkipValue(int wireType)
    {
        switch (wireType)
        {
            case WireType.Varint: return TryReadVarint(out _);
            case WireType.Fixed64: return TryAdvance(8);
            case WireType.Fixed32: return TryAdvance(4);
            case WireType.Bytes: return TryReadVarint(out ulong length) && length <= int.MaxValue && TryAdvance((int)length);
            default: return false;
        }
    }

    private bool TryAdvance(int count)
    {
        if (count > Data.Length - Pos) return false;
        Pos += count;
        return true;
    }

    /// <summary>Skips the value of a field whose tag was just read (groups up to their matching end).</summary>
    public void Skip(int number, int wireType)
    {
        switch (wireType)
        {
            case WireType.Varint: ReadVarint(); break;
            case WireType.Fixed64: ReadFixed64(); break;
            case WireType.Bytes: ReadBytes(); break;
            case WireType.Fixed32: ReadFixed32(); break;
            case WireType.GroupStart:
                while (true)
                {
                    if (!TryReadTag(out int n, out int w)) throw new ProtoWireException($"un-finished group at offset {Offset}");
                    if (w == WireType.GroupEnd)
                    {
                        if (n != number) throw new ProtoWireException($"mismatched group end at offset {Offset}");
                        return;
                    }
                    Skip(n, w);
                }
            default: throw new ProtoWireException($"invalid wiretype {wireType} at offset {Offset}");
        }
    }
}

/// <summary>
/// A growable byte buffer that writes the Protocol Buffers wire format. Length-prefixed records are written in
/// place: <see cref="BeginLength"/> reserves one byte, <see cref="EndLength"/> writes the length and moves the
/// record when the length needs more bytes. Reused across calls through <see cref="Reset"/>.
/// </summary>
internal sealed class WireWriter
{
    private byte[] _buffer;

    public WireWriter(int capacity = 256) => _buffer = new byte[capacity];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, Length);

    public void Reset() => Length = 0;

    /// <summary>Drops everything after <paramref name="length"/> bytes.</summary>
    public void Truncate(int length) => Length = Math.Min(Length, Math.Max(0, length));

    private Span<byte> Grow(int count)
    {
        if (Length + count > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + count));
        var span = _buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }

    public void WriteVarint(ulong value)
    {
        if (Length + 10 > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + 10));
        var b = _buffer;
        int n = Length;
        while (value >= 0x80)
        {
            b[n++] = (byte)(value | 0x80);
            value >>= 7;
        }
        b[n++] = (byte)value;
        Length = n;
    }

    public void WriteTag(int number, int wireType) => WriteVarint((ulong)(uint)(number << 3 | wireType));

    /// <summary>A tag already encoded (<see cref="ProtoField.Tag"/>, up to 8 bytes) followed by a varint.</summary>
    public void WriteTagged(ulong tag, int tagSize, ulong value)
    {
        if (Length + 18 > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + 18));
        var b = _buffer;
        int n = Length;
        BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(n), tag);
        n += tagSize;
        while (value >= 0x80)
        {
            b[n++] = (byte)(value | 0x80);
            value >>= 7;
        }
        b[n++] = (byte)value;
        Length = n;
    }

    /// <summary>A tag already encoded (<see cref="ProtoField.Tag"/>).</summary>
    public void WriteTag(ulong tag, int tagSize)
    {
        if (Length + 8 > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + 8));
        BinaryPrimitives.WriteUInt64LittleEndian(_buffer.AsSpan(Length), tag);
        Length += tagSize;
    }

    public void WriteFixed32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Grow(4), value);

    public void WriteFixed64(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Grow(8), value);

    public void WriteRaw(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Grow(bytes.Length));

    /// <summary>A length prefix and the bytes.</summary>
    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        WriteVarint((ulong)bytes.Length);
        WriteRaw(bytes);
    }

    /// <summary>Starts a length-prefixed record; pass the result to <see cref="EndLength"/>.</summary>
    public int BeginLength()
    {
        Grow(1);
        return Length;
    }

    public void EndLength(int mark)
    {
        int length = Length - mark;
        int size = VarintSize((ulong)length);
        if (size > 1)
        {
            Grow(size - 1);
            Array.Copy(_buffer, mark, _buffer, mark + size - 1, length);
        }
        int n = mark - 1;
        ulong v = (ulong)length;
        while (v >= 0x80)
        {
            _buffer[n++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _buffer[n] = (byte)v;
    }

    /// <summary>Inserts before the bytes from <paramref name="offset"/> on their count, as a varint.</summary>
    public void PrefixLength(int offset)
    {
        int length = Length - offset;
        int size = VarintSize((ulong)length);
        Grow(size);
        Array.Copy(_buffer, offset, _buffer, offset + size, length);
        int n = offset;
        ulong v = (ulong)length;
        while (v >= 0x80)
        {
            _buffer[n++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _buffer[n] = (byte)v;
    }

    public static int VarintSize(ulong value)
    {
        int n = 1;
        while (value >= 0x80)
        {
            value >>= 7;
            n++;
        }
        return n;
    }

    public byte[] ToArray() => Written.ToArray();
}
