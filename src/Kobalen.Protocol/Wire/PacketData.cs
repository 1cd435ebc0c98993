namespace Kobalen.Protocol;

/// <summary>One packet: its header and the encoded message body (possibly empty).</summary>
public sealed class PacketData
{
    public PacketHead _head;
    public byte[] _body;

    public PacketData(PacketHead head, byte[] body)
    {
        _head = head;
        _body = body;
    }

    /// <summary>Parses a received packet.</summary>
    /// <exception cref="FormatException">Fewer than 6 bytes.</exception>
    public PacketData(byte[] bytes)
    {
        _head = new PacketHead();
        _head.ParseFromArray(bytes);
        _body = bytes[PacketHead.HeadLength..];
    }

    public int Length => _body.Length + PacketHead.HeadLength;

    public byte[] ToArray()
    {
        var bytes = new byte[Length];
        _head.WriteTo(bytes);
        _body.CopyTo(bytes, PacketHead.HeadLength);
        return bytes;
    }
}
