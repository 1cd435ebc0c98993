using System.Buffers.Binary;

namespace Kobalen.Protocol;

/// <summary>The 6-byte packet header: message id, the sender's sequence number and its acknowledgement, little-endian.</summary>
public sealed class PacketHead
{
    public const int HeadLength = 6;

    public ushort _id;
    public ushort _seq;
    public ushort _ack;

    public PacketHead()
    {
    }

    public PacketHead(ushort id, ushort seq, ushort ack)
    {
        _id = id;
        _seq = seq;
        _ack = ack;
    }

    public int Length => HeadLength;

    public byte[] ToArray()
    {
        var bytes = new byte[HeadLength];
        WriteTo(bytes);
        return bytes;
    }

    public void WriteTo(Span<byte> destination)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(destination, _id);
        BinaryPrimitives.WriteUInt16LittleEndian(destination[2..], _seq);
        BinaryPrimitives.WriteUInt16LittleEndian(destination[4..], _ack);
    }

    /// <summary>Reads the three fields from the first 6 bytes; later bytes are ignored.</summary>
    /// <exception cref="FormatException">Fewer than 6 bytes.</exception>
    public void ParseFromArray(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < HeadLength)
            throw new FormatException($"packet of {bytes.Length} bytes is shorter than its {HeadLength}-byte header");
        _id = BinaryPrimitives.ReadUInt16LittleEndian(bytes);
        _seq = BinaryPrimitives.ReadUInt16LittleEndian(bytes[2..]);
        _ack = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
    }
}
