/*
 * Checks TcpClient over real loopback sockets: framing, the cipher's running state, its receive
 * queue, and closing at awkward moments. The listener starts with each test object, and Connected
 * returns a keyed client with the accepted peer at the other end. A receive thread fills the
 * client's queue, so tests poll for a result within a time limit instead of reading at once. Both
 * ends advance a keystream with the traffic, so one extra or missing step at either end would
 * garble the frames that follow.
 */
using System.Net;
using System.Net.Sockets;
using Kobalen.Client.Net;
using Kobalen.Protocol;
using Kobalen.Tests.Support;
using TcpClient = Kobalen.Client.Net.TcpClient;

namespace Kobalen.Client.Tests.Net;

public sealed class TcpClientTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port; Port reads the chosen one, which exists only
    /// after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    public TcpClientTests() => _listener.Start();

    private int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public void Dispose() => _listener.Stop();

    private (TcpClient Client, FramedPeer Peer) Connected()
    {
        var client = new TcpClient("127.0.0.1", Port, compress: true);
        client.SetKey(NetworkDefaults.CipherKey);
        Assert.True(client.Connect());
        return (client, FramedPeer.Accept(_listener));
    }

    private static byte[] WaitPacket(TcpClient client)
    {
        byte[]? packet = null;
        // The poll itself takes the packet off the queue, so the condition must store it; a second
        // DequeuePacket would return the next packet or null.
        Kobalen.Testing.Patience.Await(() => (packet = client.DequeuePacket()) is not null, null, "a packet");
        return packet!;
    }

    private static void WaitUntil(Func<bool> condition) => Kobalen.Testing.Patience.Await(condition, null, "the condition");

    [Fact]
    public void Close_on_a_client_never_connected_does_nothing()
    {
        var client = new TcpClient("127.0.0.1", Port, compress: true);
        client.Close();
        Assert.False(client.Connected);
        Assert.Null(client.DequeuePacket());
    }

    [Fact]
    public void A_frame_word_split_over_two_segments_is_read_whole_and_packets_survive_close()
    {
        var (client, peer) = Connected();
        using (peer)
        {
            var frame = peer.Codec.EncodeFrame(new PacketData(new PacketHead(7, 1, 0), [1, 2, 3]).ToArray());
            // Cuts the frame inside its leading word, so the client has to go on reading until the
            // word is whole.
            peer.SendRaw(frame[..2]);
            peer.SendRaw(frame[2..]);
            peer.SendPacket(new PacketHead(8, 2, 0), []);
            WaitUntil(() => client.QueuedCount == 2);
            client.Close();
            // Packets received before the close can still be taken: id 7, seq 1 and ack 0, low
            // byte first, then the body.
            Assert.Equal([7, 0, 1, 0, 0, 0, 1, 2, 3], client.DequeuePacket());
            Assert.Equal(8, new PacketData(client.DequeuePacket()!)._head._id);
            Assert.Null(client.DequeuePacket());
        }
    }

    [Fact]
    public void A_peer_closing_between_frames_leaves_the_client_not_connected()
    {
        var (client, peer) = Connected();
        peer.Dispose();
        WaitUntil(() => !client.Connected);
        client.Close();
    }

    [Fact]
    public async Task Close_does_not_wait_forever_for_a_thread_blocked_in_the_middle_of_a_frame()
    {
        var (client, peer) = Connected();
        using (peer)
        {
            var frame = peer.Codec.EncodeFrame(new byte[100]);
            // Half a frame leaves the receive thread waiting for bytes that never come, while the
            // peer keeps the socket open.
            peer.SendRaw(frame[..50]);
            // A close that waited for the blocked thread without a bound would never return.
            await Task.Run(client.Close).WaitAsync(Kobalen.Testing.Patience.Deadline);
            Assert.False(client.Connected);
        }
    }

    [Fact]
    public void Sending_without_a_socket_does_not_advance_the_keystream()
    {
        var client = new TcpClient("127.0.0.1", Port, compress: true);
        client.SetKey(NetworkDefaults.CipherKey);
        // There is no socket yet, so this packet is lost. Had it moved the keystream, the peer,
        // which starts at the beginning, could not decode the next one.
        client.Send(new PacketData(new PacketHead(1, 1, 0), new byte[50]).ToArray());
        Assert.True(client.Connect());
        using var peer = FramedPeer.Accept(_listener);
        client.Send(new PacketData(new PacketHead(9, 2, 0), [4]).ToArray());
        var packet = peer.Receive();
        Assert.Equal((9, 2), (packet._head._id, packet._head._seq));
        client.Close();
    }

    [Fact]
    public void A_too_long_packet_is_refused_and_the_connection_stays_in_step()
    {
        var (client, peer) = Connected();
        using (peer)
        {
            var noise = new byte[70_000];
            // Random bytes hardly compress, so the packet stays over the length limit even with
            // compression on.
            new Random(3).NextBytes(noise);
            Assert.Throws<FrameTooLongException>(() => client.Send(noise));
            // The refused packet must have used no keystream and written no bytes, or the peer
            // could not read this one.
            client.Send(new PacketData(new PacketHead(9, 1, 0), []).ToArray());
            Assert.Equal(9, peer.Receive()._head._id);
            client.Close();
        }
    }

    [Fact]
    public async Task A_connect_given_up_before_it_completes_starts_no_receive_thread()
    {
        var client = new TcpClient("127.0.0.1", Port, compress: true);
        var pending = client.ConnectAsync()!;
        client.Close();
        // The abandoned connect must end by itself, without an exception, within the time limit.
        await pending.WaitAsync(SessionHarness.Timeout);
        using var peer = FramedPeer.Accept(_listener, keyed: false);
        Assert.False(client.Connected);
        // The listener may have completed the connection before the client gave up, so the peer
        // must see it closed and not left open.
        Assert.True(peer.WaitClosed());
        Assert.Null(client.DequeuePacket());
    }

    [Fact]
    public void Frames_the_client_cannot_inflate_are_dropped_and_later_frames_still_arrive()
    {
        var (client, peer) = Connected();
        using (peer)
        {
            var bad = peer.Codec.BuildFrame(new byte[40]);
            // The bit is changed after building and before enciphering, so the keystream covers
            // the frame as sent and both ends stay in step for the good frame that follows.
            bad[3] |= 0x40;
            peer.Codec.Encipher(bad);
            peer.SendRaw(bad);
            peer.SendPacket(new PacketHead(5, 1, 0), []);
            Assert.Equal(5, new PacketData(WaitPacket(client))._head._id);
            Assert.True(client.Connected);
            client.Close();
        }
    }
}
