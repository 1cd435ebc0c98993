/*
 * Exercises the connection handling of the login and game servers over real sockets: threads,
 * frame splitting, connection limits, log rates, unread answers and idle time-outs. Most tests
 * start a ServerFixture with the settings in question, connect FramedPeer clients and use Answers
 * as a round trip that proves the server has taken a connection in. Server events arrive on other
 * threads, so counts are awaited with SpinUntil and the log lists are locked. The idle tests
 * replace the clock, and the open-file test runs the command as a process of its own.
 */
using System.Diagnostics;
using Kobalen.Protocol;
using Kobalen.Servers.Tests.Support;
using Kobalen.Tests.Support;
using Microsoft.Extensions.Time.Testing;
using Packet;

namespace Kobalen.Servers.Tests;

/// <summary>How the frame servers hold connections: without a thread each, up to a limit, and not while silent.</summary>
public sealed class ConnectionLayerTests
{
    /// <summary>
    /// Sends a ping and waits up to five seconds for the next packet. It is false if none comes or
    /// if the packet is of another kind, so a peer should have no unread packets when this is
    /// called.
    /// </summary>
    private static bool Answers(FramedPeer peer)
    {
        peer.Send(ID.ClientPing, new ClientPing());
        return peer.TryReceive(TimeSpan.FromSeconds(5)) is { } reply && reply._head._id == (ushort)ID.ClientPing;
    }

    [Fact]
    public void Idle_connections_hold_no_thread_each()
    {
        const int count = 200;
        using var fixture = new ServerFixture();
        using var first = FramedPeer.Connect(fixture.Servers.Login.Port);
        Assert.True(Answers(first));
        // The baseline is taken after one connection has been served, so threads that start with
        // the first use are not counted against the 200 that follow.
        var threads = Process.GetCurrentProcess().Threads.Count;
        var peers = Enumerable.Range(0, count).Select(_ => FramedPeer.Connect(fixture.Servers.Login.Port)).ToList();
        try
        {
            // The last peer's answer shows that the server serves the newest connection while the
            // others stay open.
            Assert.True(Answers(peers[^1]));
            SpinWait.SpinUntil(() => fixture.Servers.Login.ConnectionCount == count + 1, TimeSpan.FromSeconds(5));
            Assert.Equal(count + 1, fixture.Servers.Login.ConnectionCount);
            // The process may gain at most 200 / 3 = 66 threads, far below one for each
            // connection. It may also lose some, so there is no lower bound.
            Assert.InRange(Process.GetCurrentProcess().Threads.Count - threads, int.MinValue, count / 3);
        }
        finally
        {
            peers.ForEach(p => p.Dispose());
        }
    }

    [Fact]
    public void Frames_split_anywhere_are_read_whole()
    {
        using var fixture = new ServerFixture();
        using var peer = FramedPeer.Connect(fixture.Servers.Login.Port);
        // The two frames differ in the number 1 or 2 in their heads, which the answers repeat, so
        // the answers show which frame was read and in what order.
        var first = peer.Codec.EncodeFrame(new PacketData(new PacketHead((ushort)ID.ClientPing, 1, 0), []).ToArray());
        var second = peer.Codec.EncodeFrame(new PacketData(new PacketHead((ushort)ID.ClientPing, 2, 0), []).ToArray());
        byte[] stream = [.. first, .. second];
        // The cuts at bytes 2, 7 and 12 pay no heed to frame bounds, and the last part carries the
        // whole rest of the stream. The reader must keep a partial frame between reads and also
        // take more than one frame from the same data.
        foreach (var part in new[] { stream[..2], stream[2..7], stream[7..12], stream[12..] }) peer.SendRaw(part);
        Assert.Equal([1, 2], new[] { peer.Receive()._head._ack, peer.Receive()._head._ack });
    }

    [Fact]
    public void A_connection_beyond_the_limit_is_refused_and_one_is_admitted_again_once_another_closes()
    {
        var log = new List<string>();
        // The servers call the log from their own threads, so each use of the list takes the lock.
        using var fixture = new ServerFixture(new ServerSettings { MaxConnections = 2 }, line => { lock (log) log.Add(line); });
        var port = fixture.Servers.Login.Port;
        using var a = FramedPeer.Connect(port);
        var b = FramedPeer.Connect(port);
        // Both answers are awaited before a third peer connects; otherwise it could be admitted
        // ahead of one of them.
        Assert.True(Answers(a) && Answers(b));

        // A refused client is not just cut off: its login request gets a proper reply with the
        // limit error, numbered like the request, and the connection closes after that.
        using (var refused = FramedPeer.Connect(port))
        {
            refused.Send(ID.LoginReq, new LoginReq { Account = "test", Password = "test" });
            var (head, reply) = refused.ReceiveUntil<LoginRep>(ID.LoginRep);
            Assert.Equal((LoginRep.Types.ErrorCode.NumlimitError, (ushort)1), (reply.Errcode, head._ack));
            Assert.True(refused.WaitClosed(TimeSpan.FromSeconds(5)));
        }
        // A refused peer that sends nothing is closed as well, so it cannot hold its place by
        // keeping silent.
        using (var silent = FramedPeer.Connect(port)) Assert.True(silent.WaitClosed(TimeSpan.FromSeconds(5)));
        Assert.True(Answers(a));

        b.Dispose();
        // The server notices the closed socket a little later, so the count is awaited before the
        // next peer tries.
        Assert.True(SpinWait.SpinUntil(() => fixture.Servers.Login.ConnectionCount == 1, TimeSpan.FromSeconds(5)));
        using var c = FramedPeer.Connect(port);
        Assert.True(Answers(c));
        lock (log)
        {
            // Two peers were refused, yet the limit is logged once, when it is first met. The
            // number follows in the line written when a connection is admitted again.
            Assert.Single(log, l => l.Contains("connection refused: 2 connections open, the limit"));
            Assert.Single(log, l => l.Contains("accepting connections again; 2 refused at the limit"));
        }
    }

    [Fact]
    public void A_flood_of_connections_is_logged_at_most_twenty_lines_a_second_and_the_rest_is_counted()
    {
        const int count = 300;
        var log = new List<string>();
        using var fixture = new ServerFixture(log: line => { lock (log) log.Add(line); });
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < count; i++)
        {
            using var peer = FramedPeer.Connect(fixture.Servers.Login.Port);
            Assert.True(Answers(peer));
        }
        // The number of dropped lines follows this text directly, so Tally can cut off the prefix
        // and parse the rest.
        const string summary = "[login] lines about peers left out in the last second: ";
        (int Written, int LeftOut) Tally()
        {
            // Both figures are taken under one lock, so they describe the same moment.
            lock (log)
                return (log.Count(l => l.StartsWith("[login] 127.0.0.1:")),
                    log.Where(l => l.StartsWith(summary)).Sum(l => int.Parse(l[summary.Length..])));
        }
        // Every connection has a line for its opening and one for its end, written or counted.
        Assert.True(SpinWait.SpinUntil(() => Tally() is var t && t.Written + t.LeftOut >= 2 * count, TimeSpan.FromSeconds(20)),
            $"{Tally()} of {2 * count} lines");
        var seconds = (int)Math.Ceiling(clock.Elapsed.TotalSeconds);
        // Time is rounded up and one more second is allowed, since the server's seconds need not
        // begin with the test's. A run of 3.2 s gives 4, so up to 20 * 5 = 100 lines may be
        // written out of the 600 or so that arise.
        Assert.InRange(Tally().Written, 1, 20 * (seconds + 1));
    }

    [Fact]
    public void A_server_going_in_and_out_of_its_limit_logs_its_refusals_at_most_twenty_lines_a_second()
    {
        // With a limit of one, each cycle reaches the limit and leaves it again. Unthrottled, that
        // could give a refusal line and an admission line per cycle, about 200 in all.
        const int cycles = 100;
        var log = new List<string>();
        using var fixture = new ServerFixture(new ServerSettings { MaxConnections = 1 }, line => { lock (log) log.Add(line); });
        var port = fixture.Servers.Login.Port;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < cycles; i++)
        {
            using (var admitted = FramedPeer.Connect(port))
            {
                // The only place must be taken for certain before the second peer connects, or the
                // wrong one would be refused.
                Assert.True(Answers(admitted));
                // A refused connection's first packet has it closed at once.
                using var refused = FramedPeer.Connect(port);
                refused.Send(ID.ClientPing, new ClientPing());
                Assert.True(refused.WaitClosed(TimeSpan.FromSeconds(5)));
            }
            // The place has to be free again before the next cycle, whose first peer would
            // otherwise be refused.
            Assert.True(SpinWait.SpinUntil(() => fixture.Servers.Login.ConnectionCount == 0, TimeSpan.FromSeconds(5)));
        }
        var seconds = (int)Math.Ceiling(clock.Elapsed.TotalSeconds);
        lock (log)
        {
            var refusals = log.Count(l => l.StartsWith("[login] connection refused: ") || l.StartsWith("[login] accepting connections again; "));
            // At least one refusal and one return to normal must be logged, so the throttle may
            // not swallow everything. The upper bound is 20 lines for each second, with one second
            // to spare.
            Assert.InRange(refusals, 2, 20 * (seconds + 1));
        }
    }

    [Fact]
    public void A_token_login_beyond_the_game_servers_limit_is_answered_as_an_overload()
    {
        using var fixture = new ServerFixture(new ServerSettings { MaxConnections = 1 });
        // The token is fetched first, while the game server's single place is still free; the held
        // connection then takes that place.
        var token = fixture.TokenFor();
        using var held = FramedPeer.Connect(fixture.Game.Port);
        Assert.True(Answers(held));
        var (refused, reply) = fixture.TokenLogin(token);
        using (refused)
        {
            // The game server answers a token login in that packet's own terms, with LoadError,
            // where the login server replies NumlimitError. No session is left behind for the
            // refused account.
            Assert.Equal(Packet.TokenLoginRep.Types.ErrorCode.LoadError, reply.Errcode);
            Assert.True(refused.WaitClosed(TimeSpan.FromSeconds(5)));
        }
        Assert.Empty(fixture.Game.SessionAccounts());
    }

    /// <summary>
    /// The beginning of the line that reports the shared budget as spent. 144 goes with the limit
    /// of 400 open files set in the test below and has to change along with it.
    /// </summary>
    private const string BudgetRefusal = "[game] connection refused: the local servers hold 144 connections";

    [Fact]
    public void Connections_beyond_what_the_limit_of_open_files_allows_are_refused_and_the_process_keeps_serving()
    {
        // 400 open files leave a budget of 144 connections; 600 connections would end the runtime.
        using var command = new StandaloneCommand([], openFiles: 400);
        var peers = new List<FramedPeer>();
        try
        {
            // Connecting succeeds even for peers the server goes on to refuse, so all 600 are kept
            // in the list and closed together.
            for (var i = 0; i < 600; i++) peers.Add(FramedPeer.Connect(command.GamePort));
            // The first peer came well within the budget and must still be served while later ones
            // are turned away.
            Assert.True(Answers(peers[0]));
            // The game server takes the whole budget; then the login server has none left either.
            Assert.True(SpinWait.SpinUntil(() => command.Lines.Any(l => l.StartsWith(BudgetRefusal)), TimeSpan.FromSeconds(10)));
            using (var refused = FramedPeer.Connect(command.LoginPort))
            {
                refused.Send(ID.LoginReq, new LoginReq { Account = "test", Password = "test" });
                Assert.Equal(LoginRep.Types.ErrorCode.NumlimitError, refused.ReceiveUntil<LoginRep>(ID.LoginRep).Message.Errcode);
            }
        }
        finally
        {
            // Closing the peers gives the budget back, which the login attempts below depend on.
            peers.ForEach(p => p.Dispose());
        }
        // The process has to outlive the rush; if it ended, its last five lines go into the
        // failure message.
        Assert.False(command.HasExited, string.Join("\n", command.Lines.TakeLast(5)));
        var deadline = Stopwatch.StartNew();
        LoginRep.Types.ErrorCode code;
        // The server frees the places some time after the peers close, so a login may still be
        // refused at first. Each refusal is a complete reply, and the attempt is repeated until
        // one succeeds or ten seconds have passed.
        do
        {
            using var login = FramedPeer.Connect(command.LoginPort);
            login.Send(ID.LoginReq, new LoginReq { Account = "test", Password = "test" });
            code = login.ReceiveUntil<LoginRep>(ID.LoginRep).Message.Errcode;
        } while (code != LoginRep.Types.ErrorCode.Success && deadline.Elapsed < TimeSpan.FromSeconds(10));
        Assert.Equal(LoginRep.Types.ErrorCode.Success, code);
        Assert.Contains(command.Lines, l => l.StartsWith(BudgetRefusal));
    }

    [Fact]
    public void A_peer_that_does_not_read_its_answers_is_closed_once_they_pile_up()
    {
        var log = new List<string>();
        using var fixture = new ServerFixture(log: line => { lock (log) log.Add(line); });
        using var peer = fixture.EnterGame();
        // Script calls come back as they are; random bytes do not deflate, so each answer is as large as its call.
        var call = new ScriptCallNtf { Buff = Google.Protobuf.ByteString.CopyFrom(RandomBytes(60_000)) };
        var closed = false;
        // The peer sends and never reads. At most 400 * 60,000 bytes, about 24 MB, go out, and as
        // each answer is as large as its call, as much would pile up for the peer.
        for (var i = 0; i < 400 && !closed; i++)
        {
            try
            {
                peer.Send(ID.ScriptcallNtf, call);
            }
            catch (IOException)
            {
                // Once the server has closed the connection, a send can fail, and here that is the
                // expected end and not an error.
                closed = true;
            }
        }
        // The close may also come without any send failing, for instance after the last one, so it
        // is then awaited on the receiving side.
        Assert.True(closed || peer.WaitClosed(TimeSpan.FromSeconds(10)));
        lock (log) Assert.Contains(log, l => l.Contains("bytes of answers not taken; closing"));
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // The fixed seed gives the same bytes in every run, so the amount sent does not vary.
        new Random(5).NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void A_connection_that_sends_nothing_is_closed_after_the_idle_time_out_and_a_talking_one_is_kept()
    {
        var idle = TimeSpan.FromSeconds(30);
        // Time moves only through Advance, so the 30 seconds pass at once and the tests do not
        // depend on the speed of the machine.
        var clock = new FakeTimeProvider();
        using var fixture = new ServerFixture(new ServerSettings { IdleTimeout = idle, Clock = clock });
        using var talking = FramedPeer.Connect(fixture.Game.Port);
        using var silent = FramedPeer.Connect(fixture.Game.Port);
        // Both connections must be known to the server before the clock moves, or their idle time
        // would start later than the steps below assume.
        Assert.True(SpinWait.SpinUntil(() => fixture.Game.ConnectionCount == 2, FramedPeer.DefaultTimeout));
        // The sweeps run on the clock: each step of it below has swept before it returns.
        clock.Advance(idle - TimeSpan.FromSeconds(1));
        // At 29 of 30 seconds neither is closed. The ping that follows restarts the time for the
        // talking peer alone.
        Assert.Equal(2, fixture.Game.ConnectionCount);
        Assert.True(Answers(talking));
        // Now 31 seconds have passed for the silent peer but only 2 since the other one's ping.
        clock.Advance(TimeSpan.FromSeconds(2));
        Assert.True(silent.WaitClosed());
        Assert.True(SpinWait.SpinUntil(() => fixture.Game.ConnectionCount == 1, FramedPeer.DefaultTimeout));
        // Pings more often than the time-out keep a connection however long it lasts.
        for (var i = 0; i < 12; i++)
        {
            // A ping every 10 seconds, twelve times, covers 120 seconds or four whole time-outs,
            // with no gap near the limit.
            Assert.True(Answers(talking));
            clock.Advance(idle / 3);
        }
        Assert.Equal(1, fixture.Game.ConnectionCount);
        Assert.True(Answers(talking));
    }

    [Fact]
    public void A_frame_trickled_byte_by_byte_does_not_keep_a_connection_alive()
    {
        var idle = TimeSpan.FromSeconds(30);
        var clock = new FakeTimeProvider();
        using var fixture = new ServerFixture(new ServerSettings { IdleTimeout = idle, Clock = clock });
        using var peer = FramedPeer.Connect(fixture.Game.Port);
        Assert.True(SpinWait.SpinUntil(() => fixture.Game.ConnectionCount == 1, FramedPeer.DefaultTimeout));
        // The payload alone is 100 bytes, so the ten bytes sent below cannot complete the frame.
        var frame = peer.Codec.EncodeFrame(new PacketData(new PacketHead((ushort)ID.ScriptcallNtf, 1, 0), new byte[100]).ToArray());
        // A byte every tenth of the time-out, for the whole time-out: the frame is far from whole.
        for (var sent = 0; sent < 10; sent++)
        {
            // One byte goes out every 3 seconds. If any received byte counted as activity, the
            // last one, at 27 seconds, would keep the connection open until 57.
            peer.SendRaw(frame[sent..(sent + 1)]);
            clock.Advance(idle / 10);
        }
        // Exactly 30 seconds have passed and the connection is still counted, so reaching the
        // time-out is not yet enough to be closed.
        Assert.Equal(1, fixture.Game.ConnectionCount);
        // At 33 seconds the time-out has passed since the connection opened. Only a whole frame
        // would have restarted it, so the server must close now.
        clock.Advance(idle / 10);
        Assert.True(peer.WaitClosed(), "ten bytes, one every tenth of the time-out, kept the connection");
    }
}
