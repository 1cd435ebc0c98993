using Kobalen.Protocol;

namespace Kobalen.Servers;

/// <summary>The server's numbering towards one client: its own sequence counter and the last client packet seen.</summary>
public sealed class PacketNumbering
{
    private bool _seenAny;

    public ushort SendSeq { get; set; }

    /// <summary>Sequence number of the last accepted client packet; sent as the acknowledgement of every packet.</summary>
    public ushort RecvSeq { get; private set; }

    /// <summary>Accepts a client sequence number that comes after the last one; false for a repeated one.</summary>
    public bool Accept(ushort seq)
    {
        if (_seenAny && SerialNumber.IsAcknowledged(seq, RecvSeq)) return false;
        _seenAny = true;
        RecvSeq = seq;
        return true;
    }
}
