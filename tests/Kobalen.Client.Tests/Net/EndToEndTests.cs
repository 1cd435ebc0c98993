/*
 * Takes a client session through login, play, a lost connection and recovery, with real sockets
 * and servers in the same process. The constructor starts the servers and registers a recording
 * handler for each ID, so replies collect in _inbox; Await runs frames until the wanted reply is
 * there and parses it. Both tests begin with LogIn, which leaves the session on the game server
 * and keeps the Token that a later reverification needs. What the game server accepted is gathered
 * in _accepted and compared at the end of the recovery test.
 */
using Google.Protobuf;
using Kobalen.Client.Net;
using Kobalen.Protocol;
using Kobalen.Servers;
using Packet;

namespace Kobalen.Client.Tests.Net;

/// <summary>The client's session against the local login and game servers over loopback.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class EndToEndTests : IDisposable
{
    private readonly LocalServers _servers = new(new ServerSettings { Log = _ => { } });
    private readonly SessionHarness _h = new();
    /// <summary>
    /// Holds the bodies for each id in order of arrival. Nothing is removed, so a later reply of
    /// the same kind is picked by its position.
    /// </summary>
    private readonly Dictionary<ID, List<byte[]>> _inbox = new();
    private readonly List<PacketHead> _accepted = new();

    public EndToEndTests()
    {
        _servers.Start();
        // The same lock is taken where the list is read, so the event may be raised on a thread
        // other than the test's.
        _servers.Game.PacketAccepted += head => { lock (_accepted) _accepted.Add(head); };
        foreach (var id in Enum.GetValues<ID>())
        {
            var bodies = _inbox[id] = new List<byte[]>();
            _h.Handlers.Register(new RecordingHandler((ushort)id, bodies.Add));
        }
    }

    public void Dispose()
    {
        // The client goes first, so the session has ended before its servers stop.
        _h.Dispose();
        _servers.Dispose();
    }

    /// <summary>
    /// The type is written in full because plain Net means a namespace at this place.
    /// </summary>
    private Kobalen.Client.Net.Net Net => _h.Net;

    /// <summary>
    /// count is the position since the start of the test, beginning at 1, not a number of further
    /// messages. Asking for 2 waits for the second body ever received under the id; asking again
    /// for 1 returns the first one at once.
    /// </summary>
    private T Await<T>(ID id, int count = 1) where T : IMessage<T>, new()
    {
        _h.FramesUntil(() => _inbox[id].Count >= count, id.ToString());
        var message = new T();
        message.MergeFrom(_inbox[id][count - 1]);
        return message;
    }

    /// <summary>
    /// Uses two connections in turn: the login server checks the account and hands out a token, and
    /// the game server accepts that token. Returning only after GameReadyNtf lets the tests send
    /// requests straight away.
    /// </summary>
    private void LogIn()
    {
        _h.Run(Net.Open(new List<string> { $"127.0.0.1:{_servers.Login.Port}" }));
        Assert.True(Net.Connected);
        // With keep false the message does not enter RetransQueue; a login is made anew on each
        // connection, not repeated from the queue.
        Net.Send((ushort)ID.LoginReq, new LoginReq { Account = "test", Password = "test" }, keep: false);
        var verdict = Await<LoginRep>(ID.LoginRep);
        Assert.Equal(LoginRep.Types.ErrorCode.Success, verdict.Errcode);
        Net.Close();

        _h.Run(Net.Open("127.0.0.1", _servers.Game.Port));
        Assert.True(Net.Connected);
        Net.Send((ushort)ID.TokenLoginReq, new TokenLoginReq { Token = verdict.Token, Isfirst = true }, keep: false);
        Assert.Equal(TokenLoginRep.Types.ErrorCode.Success, Await<TokenLoginRep>(ID.TokenLoginRep).Errcode);
        Await<GameReadyNtf>(ID.GamereadyNtf);
        Token = verdict.Token;
    }

    private Token? Token { get; set; }

    [Fact]
    public void A_session_logs_in_plays_and_reports_one_disconnect_when_killed()
    {
        LogIn();
        Net.StartHeartBeat();
        var reports = 0;
        Net.OnDisconnectHandler += () => reports++;

        Net.Send((ushort)ID.CreateroleReq, new CreateRoleReq { Nickname = "Anna", Role = 1 }, keep: true);
        var created = Await<CreateRoleRep>(ID.CreateroleRep);
        Assert.Equal(CreateRoleRep.Types.ErrorCode.Success, created.Errcode);
        // The request was sent with keep true, so an empty queue means that its acknowledgement
        // came in and removed it.
        Assert.Empty(Net.RetransQueue);

        Net.Send((ushort)ID.EnterroleReq, new EnterRoleReq { Roleid = created.Roleid }, keep: true);
        Assert.Equal(EnterRoleRep.Types.ErrorCode.Success, Await<EnterRoleRep>(ID.EnterroleRep).Errcode);
        Assert.Equal("Anna", Await<PlayerBaseInfoSync>(ID.PlayerBaseinfoSync).Nickname);
        Await<GuildVarsSync>(ID.GuildVarsSync);

        // Far above the 128 bytes beyond which a compressing codec deflates. Only the first 200
        // bytes are random, so the body still shrinks well.
        var big = new byte[20_000];
        new Random(5).NextBytes(big.AsSpan(0, 200));
        Net.Send((ushort)ID.ScriptcallNtf, new ScriptCallNtf { Buff = ByteString.CopyFrom(big) }, keep: true);
        Assert.Equal(big, Await<ScriptCallNtf>(ID.ScriptcallNtf).Buff.ToByteArray());

        _servers.Game.DropConnections();
        _h.FramesUntil(() => reports > 0, "the disconnect report");
        // Gives a second, unwanted report time to appear.
        for (var i = 0; i < 20; i++) _h.Frame();
        Assert.Equal(1, reports);
        Assert.False(Net.Connected);
    }

    [Fact]
    public void After_a_lost_connection_the_session_is_reverified_and_unacknowledged_requests_retransmitted()
    {
        LogIn();
        Net.Send((ushort)ID.ListroleReq, new ListRoleReq(), keep: true);
        Await<ListRoleRep>(ID.ListroleRep);
        // The number of the list request just answered. The requests made offline must follow it
        // without a gap.
        var acknowledged = Net.SendSeq;

        _servers.Game.DropConnections();
        // The client has to notice the loss first, or the next sends would not be made offline.
        _h.FramesUntil(() => !Net.Connected, "the loss");
        // Requests made while offline are numbered and kept.
        Net.Send((ushort)ID.CreateroleReq, new CreateRoleReq { Nickname = "Bert" }, keep: true);
        Net.Send((ushort)ID.ListroleReq, new ListRoleReq(), keep: true);
        Assert.Equal(2, Net.RetransQueue.Count);

        // The order matters: reset the sequence state, connect, prove the session with the token,
        // and only then retransmit.
        Net.ResetSeqAndWaitRestore();
        _h.Run(Net.Connect());
        Assert.True(Net.Connected);
        // The flag is on for the token login alone. Afterwards SendSeq still equals the last
        // acknowledged number, so the login has not used up a number that belongs to a queued
        // request.
        Net.SetUseReverifyingSeq(true);
        Net.Send((ushort)ID.TokenLoginReq, new TokenLoginReq { Token = Token, Isfirst = false }, keep: false);
        Net.SetUseReverifyingSeq(false);
        // Position 2, because LogIn already received the first TokenLoginRep.
        Assert.Equal(TokenLoginRep.Types.ErrorCode.Success, Await<TokenLoginRep>(ID.TokenLoginRep, 2).Errcode);
        Assert.Equal(acknowledged, Net.SendSeq);
        Assert.Equal(2, Net.RetransQueue.Count);

        Net.RetransCmd();
        Assert.Equal("Bert", Await<CreateRoleRep>(ID.CreateroleRep).Nickname);
        // Bert in the list shows that the creation was handled before the list request, so the
        // queue went out in its original order.
        Assert.Equal("Bert", Await<ListRoleRep>(ID.ListroleRep, 2).Rolelist.Single().Nickname);
        Assert.Empty(Net.RetransQueue);
        lock (_accepted)
        {
            var seqs = _accepted.Where(h => h._id is (ushort)ID.CreateroleReq or (ushort)ID.ListroleReq).Select(h => (int)h._seq).ToList();
            // One entry for each request: the one from before the loss, then the two retransmitted
            // ones, with none missing and none accepted twice.
            Assert.Equal([acknowledged, acknowledged + 1, acknowledged + 2], seqs);
        }
    }
}
