namespace Kobalen.Protocol;

/// <summary>Comparison of 16-bit sequence numbers that wrap from 65535 to 0.</summary>
public static class SerialNumber
{
    /// <summary>True when <paramref name="seq"/> is at or before <paramref name="ack"/> in serial order.</summary>
    public static bool IsAcknowledged(ushort seq, ushort ack) => (ushort)(ack - seq) < 0x8000;
}
