namespace Kobalen.Client.Net.Handlers;

/// <summary>The server's answer to a ping: the heartbeat has already counted its arrival, nothing else to do.</summary>
public sealed class PacketHandlerClientPingRep() : PacketHandler((ushort)Packet.ID.ClientPing)
{
    public override void OnMessage(byte[] body)
    {
    }
}
