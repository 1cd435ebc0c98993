namespace Kobalen.Protocol;

/// <summary>A packet whose framed payload exceeds the 65535 bytes the frame word can name; it is never sent.</summary>
public sealed class FrameTooLongException(int packetLength, int payloadLength)
    : InvalidOperationException(
        $"packet of {packetLength} bytes needs a payload of {payloadLength} bytes, more than {FrameCodec.MaxPayloadLength}; refused")
{
    public int PacketLength { get; } = packetLength;
    public int PayloadLength { get; } = payloadLength;
}
