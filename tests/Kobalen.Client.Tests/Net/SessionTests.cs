/*
 * Checks the session's numbering, its queue of kept packets, the ways a connection ends, opening
 * from an address list, and dispatch to handlers. Most tests drive a SessionHarness: the peer's
 * packets arrive over a loopback socket, but they are dispatched only when a frame is stepped, so
 * a test must step frames before it looks at the counters. A test that needs a given send counter
 * calls ResetSeqAndWaitRestore and then delivers a packet, whose acknowledgement becomes the
 * counter. The address tests build their own session, to control its shuffle or clock.
 */
using Kobalen.Protocol;
using Packet;

namespace Kobalen.Client.Tests.Net;

[Collection(GlobalStateCollection.Name)]
public sealed class SessionTests
{
    /// <summary>
    /// Packet id for the recording handlers; tests needing several handlers count up from it.
    /// </summary>
    private const ushort Probe = 200;

    /// <summary>
    /// Sends packets that enter RetransQueue; each one also takes the next sequence number,
    /// connected or not.
    /// </summary>
    private static void Kept(SessionHarness h, int count)
    {
        for (var i = 0; i < count; i++) h.Net.Send((ushort)ID.ListroleReq, new ListRoleReq(), keep: true);
    }

    /// <summary>The peer sends one packet; frames run until the session has dispatched it.</summary>
    private static void Deliver(SessionHarness h, ushort seq, ushort ack)
    {
        // A new handler for each call starts its count at zero, so a second delivery in the same
        // test waits for its own packet and not for the earlier one.
        var handler = new RecordingHandler(Probe);
        h.Handlers.Register(handler);
        h.Peer!.SendPacket(new PacketHead(Probe, seq, ack), []);
        h.FramesUntil(() => handler.Bodies.Count == 1, "the peer's packet");
    }

    [Fact]
    public void The_first_packet_carries_seq_1_and_ack_0_also_after_a_close()
    {
        using var h = new SessionHarness();
        var peer = h.Connect();
        h.Net.Send((ushort)ID.ClientPing, new ClientPing(), keep: false);
        var head = peer.Receive()._head;
        Assert.Equal((1, 0), (head._seq, head._ack));

        // The peer's seq 77 becomes the acknowledgement of the next packet sent, while its ack 1
        // leaves the send counter alone, so that packet is (2, 77).
        Deliver(h, 77, 1);
        h.Net.Send((ushort)ID.ClientPing, new ClientPing(), keep: false);
        var second = peer.Receive()._head;
        Assert.Equal((2, 77), (second._seq, second._ack));

        h.Net.Close();
        // Both counters return to 0, so the first packet after a close would again carry seq 1 and
        // ack 0.
        Assert.Equal((0, 0), (h.Net.SendSeq, h.Net.RecvSeq));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Packets_sent_right_before_a_close_or_a_disconnect_still_reach_the_peer(bool disconnect)
    {
        using var h = new SessionHarness();
        var peer = h.Connect();
        // A burst, as a logout follows the last requests, and at once the end of the connection.
        for (var i = 0; i < 50; i++) h.Net.Send((ushort)ID.ListroleReq, new ListRoleReq(), keep: false);
        h.Net.Send((ushort)ID.LogoutReq, new LogoutReq(), keep: false);
        if (disconnect) h.Net.Disconnect();
        else h.Net.Close();

        // Reading starts after the session has ended the connection, so anything still queued at
        // that moment must have been flushed, in order and with the logout last.
        for (var i = 0; i < 50; i++) Assert.Equal((ushort)ID.ListroleReq, peer.Receive()._head._id);
        Assert.Equal((ushort)ID.LogoutReq, peer.Receive()._head._id);
    }

    [Fact]
    public void Numbering_wraps_from_65535_to_0_and_trims_the_kept_packets_in_serial_order()
    {
        using var h = new SessionHarness();
        var peer = h.Connect();
        // Puts the counter two short of the largest ushort without sending 65533 packets: the
        // acknowledgement in the next delivery sets it.
        h.Net.ResetSeqAndWaitRestore();
        Deliver(h, 1, 65533);
        Assert.Equal(65533, h.Net.SendSeq);
        Kept(h, 4);
        Assert.Equal([65534, 65535, 0, 1], h.Net.RetransQueue.Select(p => (int)p._head._seq));

        // Ack 0 covers 65534, 65535 and 0, since these come before 1 in serial order. A plain
        // comparison would find 65534 greater than 0 and trim nothing.
        Deliver(h, 2, 0);
        Assert.Equal([1], h.Net.RetransQueue.Select(p => (int)p._head._seq));
    }

    [Fact]
    public void Trimming_stops_at_the_first_unacknowledged_packet()
    {
        using var h = new SessionHarness();
        h.Connect();
        h.Net.ResetSeqAndWaitRestore();
        // Restores the send counter to 3, so the packets below are numbered 4 to 7.
        Deliver(h, 1, 3);
        Kept(h, 1); // 4
        h.Net.Send((ushort)ID.ClientPing, new ClientPing(), keep: false); // 5
        h.Net.Send((ushort)ID.ClientPing, new ClientPing(), keep: false); // 6
        Kept(h, 1); // 7
        // Ack 5 names a packet that was not kept. The trim must therefore compare by order,
        // dropping 4 and stopping at 7, and not look for an equal number.
        Deliver(h, 2, 5);
        Assert.Equal([7], h.Net.RetransQueue.Select(p => (int)p._head._seq));
    }

    [Fact]
    public void Reverifying_numbering_sends_seq_1_without_moving_the_counter()
    {
        using var h = new SessionHarness();
        var peer = h.Connect();
        Kept(h, 2);
        // While this is on, each packet goes out as seq 1 and the counter stays at 2, so normal
        // numbering can go on from there once it is off.
        h.Net.SetUseReverifyingSeq(true);
        h.Net.Send((ushort)ID.TokenLoginReq, new TokenLoginReq(), keep: false);
        h.Net.Send((ushort)ID.TokenLoginReq, new TokenLoginReq(), keep: false);
        h.Net.SetUseReverifyingSeq(false);
        Assert.Equal([1, 2, 1, 1], Enumerable.Range(0, 4).Select(_ => (int)peer.Receive()._head._seq));
        Assert.Equal(2, h.Net.SendSeq);
    }

    [Fact]
    public void Restore_takes_the_send_counter_from_the_next_acknowledgement()
    {
        using var h = new SessionHarness();
        var peer = h.Connect();
        h.Net.ResetSeqAndWaitRestore();
        // Ack 42 becomes the send counter, so the next packet is 43; seq 9 becomes the
        // acknowledgement it carries.
        Deliver(h, 9, 42);
        h.Net.Send((ushort)ID.ClientPing, new ClientPing(), keep: false);
        Assert.Equal((43, 9), (peer.Receive()._head._seq, h.Net.RecvSeq));
        // The restore is used up by the first acknowledgement. A later, lower one must not pull
        // the counter back from 43 to 7.
        Deliver(h, 10, 7);
        Assert.Equal(43, h.Net.SendSeq);
    }

    [Fact]
    public void Retransmission_renumbers_the_kept_packets_with_the_current_acknowledgement()
    {
        using var h = new SessionHarness();
        var peer = h.Connect();
        h.Net.ResetSeqAndWaitRestore();
        // Send counter 3 and received sequence 30 are the starting point for the numbers below.
        Deliver(h, 30, 3);
        Kept(h, 1); // 4
        for (var i = 0; i < 2; i++) h.Net.Send((ushort)ID.ClientPing, new ClientPing(), keep: false);
        Kept(h, 1); // 7
        for (var i = 0; i < 3; i++) h.Net.Send((ushort)ID.ClientPing, new ClientPing(), keep: false); // up to 10
        // Takes the seven first sendings, 4 to 10, off the socket, so that the next two packets
        // read are the resent ones.
        for (var i = 0; i < 7; i++) peer.Receive();

        h.Net.RetransCmd();
        var resent = new[] { peer.Receive()._head, peer.Receive()._head };
        // Kept packets 4 and 7 follow the last number used, 10, as 11 and 12, and carry the
        // current acknowledgement 30.
        Assert.Equal([(11, 30), (12, 30)], resent.Select(x => ((int)x._seq, (int)x._ack)));
        Assert.Equal(12, h.Net.SendSeq);
        // The queue holds the new numbers, so that a later acknowledgement of 11 or 12 trims the
        // right packets.
        Assert.Equal([11, 12], h.Net.RetransQueue.Select(p => (int)p._head._seq));
    }

    [Fact]
    public void Sending_without_a_connection_numbers_and_keeps_but_writes_nothing()
    {
        using var h = new SessionHarness();
        // The harness is never connected here, yet both packets are numbered and wait in the queue
        // for a retransmission.
        Kept(h, 2);
        Assert.Equal(2, h.Net.SendSeq);
        Assert.Equal(2, h.Net.RetransQueue.Count);
    }

    [Fact]
    public void A_body_that_does_not_encode_is_raised_neither_sent_nor_kept()
    {
        using var h = new SessionHarness();
        using var log = new LogCapture(thisThreadOnly: true);
        // The error is declared to the test host as expected; the log capture is what proves that
        // it was written.
        h.Engine.ExpectError("Protobuf serialize error ");
        Assert.Throws<InvalidOperationException>(() => h.Net.Send<ScriptCallNtf>((ushort)ID.ScriptcallNtf, null!, keep: true));
        Assert.Empty(h.Net.RetransQueue);
        // The number is taken before the body is encoded, so the failed packet still uses up
        // sequence 1.
        Assert.Equal(1, h.Net.SendSeq);
        Assert.Contains(log.Errors, e => e.StartsWith("Protobuf serialize error "));
    }

    [Fact]
    public void Disconnect_is_reported_once_on_the_next_frame_and_close_never_reports()
    {
        using var h = new SessionHarness();
        h.Connect();
        var reports = 0;
        h.Net.OnDisconnectHandler += () => reports++;
        Kept(h, 1);
        h.Net.Disconnect();
        // Disconnect only marks the end; the connection is dropped and the handler called in the
        // next frame's update.
        Assert.True(h.Net.Connected);
        h.Frame();
        Assert.Equal(1, reports);
        Assert.False(h.Net.Connected);
        h.Frame();
        Assert.Equal(1, reports);
        // Kept packets survive a disconnect, ready to be resent after a reconnect.
        Assert.Single(h.Net.RetransQueue);

        // Connect takes no address and goes back to the one opened before. No peer is accepted,
        // because the listener's backlog is enough for the connection to complete.
        h.Run(h.Net.Connect());
        Assert.True(h.Net.Connected);
        h.Net.Close();
        h.Frame();
        Assert.Equal(1, reports);
    }

    [Fact]
    public void A_handler_that_closes_the_session_stops_the_dispatch_of_the_rest()
    {
        using var h = new SessionHarness();
        var peer = h.Connect();
        var closing = new RecordingHandler(Probe, _ => h.Net.Close());
        var after = new RecordingHandler(Probe + 1);
        h.Handlers.Register(closing);
        h.Handlers.Register(after);
        var marker = new RecordingHandler(Probe + 2);
        h.Handlers.Register(marker);
        peer.SendPacket(new PacketHead(Probe + 2, 1, 0), []);
        h.FramesUntil(() => marker.Bodies.Count == 1, "marker");

        // Both packets are in the receive queue before the frame that dispatches them.
        peer.SendPacket(new PacketHead(Probe, 2, 0), []);
        peer.SendPacket(new PacketHead(Probe + 1, 3, 0), []);
        var client = h.Net.Client!;
        // Waits without stepping frames, since a frame between the two arrivals would dispatch the
        // first packet alone and the test would prove nothing about the second.
        Kobalen.Testing.Patience.Await(() => client.QueuedCount >= 2, null, "both packets");
        h.Frame();
        Assert.Single(closing.Bodies);
        // The second packet was already queued, so its absence shows that the dispatch loop
        // stopped when the first handler closed the session.
        Assert.Empty(after.Bodies);
        Assert.False(h.Net.Connected);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Open_list_ends_connected_to_the_entry_that_answers_whatever_the_shuffle(int seed)
    {
        using var live = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        live.Start();
        var livePort = ((System.Net.IPEndPoint)live.LocalEndpoint).Port;
        var dead = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        dead.Start();
        var deadPort = ((System.Net.IPEndPoint)dead.LocalEndpoint).Port;
        // Binding and then stopping yields a port number on which nothing listens any more.
        dead.Stop();

        var clock = new ManualClock();
        // The seed fixes the shuffle, so the cases can differ in which entry is tried first and
        // each stays repeatable.
        var net = new Kobalen.Client.Net.Net(clock: clock, handlers: new(), random: new Random(seed));
        var list = new List<string> { $"127.0.0.1:{deadPort}", $"127.0.0.1:{livePort}" };
        using var engine = new EngineTasks(net);
        // The dead entry, when tried, is refused or given up.
        engine.AllowError("System.Net.Sockets.SocketException");
        var task = engine.Start(net.Open(list));
        Kobalen.Testing.Patience.Await(() => task.IsDone, () =>
        {
            // Time passes only for the dead entry, so its retries run out while the live one is never timed out.
            if (net.Client?.Port == deadPort) clock.Advance(500);
            engine.Step();
        }, "the open's end");
        Assert.True(net.Connected);
        Assert.Equal(livePort, net.Client!.Port);
        // The list still holds both entries after the open: the shuffle may reorder them but not
        // lose or double one.
        Assert.Equal(2, list.Distinct().Count());
        net.Close();
    }

    [Theory]
    [InlineData("localhost")]
    [InlineData("host:")]
    [InlineData(":7000")]
    [InlineData("host:70000")]
    [InlineData("host:-1")]
    [InlineData("host:7x")]
    [InlineData("host:0")]
    public void Bad_server_addresses_end_the_open_not_connected(string entry)
    {
        using var log = new LogCapture(thisThreadOnly: true);
        var net = new Kobalen.Client.Net.Net();
        using var engine = new EngineTasks(net);
        engine.ExpectError($"server address \"{entry}\" is not host:port; skipped");
        // The first step of a task runs inside Start, so a list with no usable entry must end the
        // open before any frame is stepped.
        Assert.True(engine.Start(net.Open(new List<string> { entry })).IsDone);
        Assert.False(net.Connected);
        Assert.Contains(log.Errors, e => e.Contains(entry));
    }

    [Fact]
    public void A_bad_address_in_a_list_is_skipped_and_the_next_entry_connects()
    {
        using var log = new LogCapture(thisThreadOnly: true);
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        // Keeping the order puts both bad entries ahead of the good one; otherwise the open could
        // connect first and never log the two expected errors.
        var net = new Kobalen.Client.Net.Net(random: new InOrder());
        using var engine = new EngineTasks(net);
        engine.ExpectError("server address \"no-port\" is not host:port; skipped");
        engine.ExpectError("server address \"127.0.0.1:99999\" is not host:port; skipped");
        var task = engine.Start(net.Open(new List<string> { "no-port", "127.0.0.1:99999", "127.0.0.1:" + port }));
        Kobalen.Testing.Patience.Await(() => task.IsDone, engine.Step, "the open's end");
        Assert.True(net.Connected);
        Assert.Equal(port, net.Client!.Port);
        Assert.Contains(log.Errors, e => e.Contains("no-port"));
        Assert.Contains(log.Errors, e => e.Contains("99999"));
        net.Close();
    }

    /// <summary>A shuffle that keeps the list's order.</summary>
    private sealed class InOrder : Random
    {
        /// <summary>
        /// The lowest allowed index is returned for each draw, so a shuffle that draws from the
        /// current position upwards swaps each entry with itself.
        /// </summary>
        public override int Next(int minValue, int maxValue) => minValue;
    }

    [Fact]
    public void Short_packets_are_not_dispatched_and_undecodable_bodies_never_reach_the_handler()
    {
        using var h = new SessionHarness();
        using var log = new LogCapture(thisThreadOnly: true);
        h.Engine.ExpectError("packet of 3 bytes is shorter than its 6-byte header");
        h.Engine.ExpectError("Protobuf deserialize error ");
        var peer = h.Connect();
        var typed = new List<QueueInfoSync>();
        h.Handlers.Register(new TypedHandler(typed));
        var marker = new RecordingHandler(Probe);
        h.Handlers.Register(marker);

        // Three bytes cannot hold the header of three 16-bit numbers, so there is no id to
        // dispatch by.
        peer.SendRaw(peer.Codec.EncodeFrame([1, 0, 0]));
        peer.SendPacket(new PacketHead((ushort)ID.QueueinfoSync, 1, 0), [0x08]); // truncated varint
        // Byte 08 is the protobuf tag of field 1 as a varint and 07 its value, which arrives as
        // Waitnum 7.
        peer.SendPacket(new PacketHead((ushort)ID.QueueinfoSync, 2, 0), [0x08, 0x07]);
        // Sent last: packets are dispatched in order, so once the marker arrives the three before
        // it have been dealt with.
        peer.SendPacket(new PacketHead(Probe, 3, 0), []);
        h.FramesUntil(() => marker.Bodies.Count == 1, "marker");

        Assert.Equal([7], typed.Select(m => m.Waitnum));
        Assert.Contains(log.Errors, e => e.Contains("shorter than"));
        Assert.Contains(log.Errors, e => e.StartsWith("Protobuf deserialize error "));
    }

    /// <summary>
    /// Collects decoded messages; the base class decodes the body and calls this overload only when
    /// that succeeds.
    /// </summary>
    private sealed class TypedHandler(List<QueueInfoSync> seen) : Kobalen.Client.Net.PacketHandler<QueueInfoSync>((ushort)ID.QueueinfoSync)
    {
        protected override void OnMessage(QueueInfoSync message) => seen.Add(message);
    }
}
