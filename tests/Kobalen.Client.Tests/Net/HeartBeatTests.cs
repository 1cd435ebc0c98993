/*
 * Checks the heartbeat's two states by moving a manual clock and running frames. In PING_WAIT,
 * more than 10 s without a send brings a ping and a change to PING_REPLY_WAIT; there, a received
 * packet leads back to PING_WAIT, and more than 5 s of silence drops the connection. Start gives
 * each test a connected session with a running heartbeat. The heartbeat acts only in a frame, so
 * each clock change is followed by one, and its end is recognised by its log line.
 */
using Kobalen.Client.Net;
using Packet;

namespace Kobalen.Client.Tests.Net;

[Collection(GlobalStateCollection.Name)]
public sealed class HeartBeatTests
{
    /// <summary>
    /// The id of the packet by which PeerSends recognises that its data has arrived.
    /// </summary>
    private const ushort Probe = 201;

    /// <summary>
    /// Connects before starting the heartbeat. The caller owns the harness and disposes it through
    /// its own using variable.
    /// </summary>
    private static (SessionHarness H, Kobalen.Tests.Support.FramedPeer Peer, RecordingHandler Probe) Start()
    {
        var h = new SessionHarness();
        var peer = h.Connect();
        var probe = new RecordingHandler(Probe);
        h.Handlers.Register(probe);
        h.Net.StartHeartBeat();
        return (h, peer, probe);
    }

    /// <summary>
    /// Sends a ping and then an empty probe packet, and runs frames until the probe's handler has
    /// been called. Packets arrive in order, so the ping has been received by then as well.
    /// </summary>
    private static void PeerSends(SessionHarness h, Kobalen.Tests.Support.FramedPeer peer, RecordingHandler probe)
    {
        var before = probe.Bodies.Count;
        peer.Send(ID.ClientPing, new ClientPing());
        // SendPacket takes a finished header, so the peer's sequence number is raised here by
        // hand.
        peer.SendPacket(new Kobalen.Protocol.PacketHead(Probe, ++peer.SendSeq, 0), []);
        h.FramesUntil(() => probe.Bodies.Count > before, "the peer's packet");
    }

    [Fact]
    public void Silence_brings_a_ping_after_more_than_10_s_and_a_drop_5_s_later()
    {
        var (h, peer, _) = Start();
        using var _h = h;
        var reports = 0;
        h.Net.OnDisconnectHandler += () => reports++;

        // Exactly 10,000 ms is not enough; the limit is passed only by the extra millisecond
        // below. The 5,000 ms limit works the same way.
        h.Clock.Advance(10_000);
        h.Frame();
        Assert.Equal(HeartBeatState.PING_WAIT, h.Net.HeartBeat!.State);
        h.Clock.Advance(1);
        h.Frame();
        Assert.Equal(HeartBeatState.PING_REPLY_WAIT, h.Net.HeartBeat.State);
        Assert.Equal((ushort)ID.ClientPing, peer.Receive()._head._id);

        h.Clock.Advance(5_000);
        h.Frame();
        Assert.True(h.Net.Connected);
        h.Clock.Advance(1);
        h.Frame(); // the heartbeat drops the connection
        h.Frame(); // the session reports it
        Assert.Equal(1, reports);
        Assert.False(h.Net.Connected);
        // One more frame shows that the loss is not reported twice.
        h.Frame();
        Assert.Equal(1, reports);
    }

    [Fact]
    public void Any_packet_within_the_reply_time_cancels_the_drop()
    {
        var (h, peer, probe) = Start();
        using var _h = h;
        h.Clock.Advance(10_001);
        h.Frame();
        peer.Receive();
        h.Clock.Advance(4_900);
        PeerSends(h, peer, probe);
        Assert.Equal(HeartBeatState.PING_WAIT, h.Net.HeartBeat!.State);
        // Now 5,900 ms after the ping, which would have dropped the connection if the packet had
        // not ended the wait for a reply.
        h.Clock.Advance(1_000);
        h.Frame();
        Assert.True(h.Net.Connected);
    }

    [Fact]
    public void A_steady_inflow_without_sends_still_pings_every_10_s_of_send_silence()
    {
        var (h, peer, probe) = Start();
        using var _h = h;
        // 25 s have room for two waits of just over 10 s, but not for a third. Packets coming in
        // each second must not postpone the pings.
        for (var second = 1; second <= 25; second++)
        {
            h.Clock.Advance(1_000);
            PeerSends(h, peer, probe);
        }
        // The two pings, whenever the writer thread gets to them; then no third one.
        for (var pings = 0; pings < 2;)
            if (peer.Receive()._head._id == (ushort)ID.ClientPing) pings++;
        // Other packets may still arrive and are passed over; the loop ends once none comes within
        // half a second.
        while (peer.TryReceive(TimeSpan.FromMilliseconds(500)) is { } p)
            Assert.NotEqual((ushort)ID.ClientPing, p._head._id);
        Assert.True(h.Net.Connected);
    }

    [Fact]
    public void Closing_in_reply_wait_ends_the_task_without_a_drop()
    {
        var (h, peer, _) = Start();
        using var _h = h;
        using var log = new LogCapture(thisThreadOnly: true);
        h.Clock.Advance(10_001);
        h.Frame();
        peer.Receive();
        h.Net.CloseHeartBeat();
        // Far beyond the 5 s reply time, so a heartbeat that was still running would drop the
        // connection in the next frames.
        h.Clock.Advance(60_000);
        h.Frame();
        h.Frame();
        Assert.True(h.Net.Connected);
        Assert.Contains("心跳检测结束", log.Texts);
    }

    [Fact]
    public void A_new_heartbeat_ends_the_old_one_and_only_the_new_one_pings()
    {
        var (h, peer, _) = Start();
        using var _h = h;
        using var log = new LogCapture(thisThreadOnly: true);
        h.Clock.Advance(5_000);
        h.Net.StartHeartBeat();
        h.Frame();
        Assert.Single(log.Texts, "心跳检测结束");
        // 10,001 ms after the first start but only 5,001 after the second: the old heartbeat would
        // ping now, the new one must not.
        h.Clock.Advance(5_001);
        h.Frame();
        Assert.Null(peer.TryReceive(TimeSpan.FromMilliseconds(200)));
        // Now 10,001 ms after the second start, so the new heartbeat is due, and it pings once.
        h.Clock.Advance(5_000);
        h.Frame();
        Assert.Equal((ushort)ID.ClientPing, peer.Receive()._head._id);
        Assert.Null(peer.TryReceive(TimeSpan.FromMilliseconds(200)));
    }

    [Fact]
    public void A_reported_disconnect_ends_the_heartbeat()
    {
        var (h, _, _) = Start();
        using var _h = h;
        using var log = new LogCapture(thisThreadOnly: true);
        // The heartbeat is not closed here directly; it has to end by itself once the session has
        // handled the disconnect in the next frame.
        h.Net.Disconnect();
        h.Frame();
        Assert.Contains("心跳检测结束", log.Texts);
    }
}
