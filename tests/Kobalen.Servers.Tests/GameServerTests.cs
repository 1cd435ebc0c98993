/*
 * Plays a game client against a running game server and checks the packets it sends back, from the
 * token login through roles and queueing to logout and reconnection. Each test builds its own
 * ServerFixture, which issues tokens and makes logins, and whose Game object gives the server-side
 * controls. FramedPeer is the client end: Receive takes the very next packet and so checks order,
 * while ReceiveUntil reads on to a packet of a given kind. EnterGame gives a peer that is already
 * logged in, so tests of the login itself use TokenFor and TokenLogin instead.
 */
using Google.Protobuf;
using Kobalen.Protocol;
using Kobalen.Tests.Support;
using Packet;
using TokenCode = Packet.TokenLoginRep.Types.ErrorCode;

namespace Kobalen.Servers.Tests;

public sealed class GameServerTests
{
    /// <summary>
    /// A ping's answer is the next packet to arrive: the server answers a connection's packets in order, so nothing
    /// was sent for the packets before it.
    /// </summary>
    private static void AssertNothingSentBeforePing(FramedPeer peer)
    {
        peer.Send(ID.ClientPing, new ClientPing());
        Assert.Equal((ushort)ID.ClientPing, peer.Receive()._head._id);
    }

    [Fact]
    public void A_first_token_login_is_answered_then_told_the_time_and_ready()
    {
        using var fixture = new ServerFixture();
        var (peer, reply) = fixture.TokenLogin(fixture.TokenFor());
        using (peer)
        {
            Assert.Equal(TokenCode.Success, reply.Errcode);
            // Reading with Receive and not ReceiveUntil fixes the order: the time comes first and
            // the ready notice directly after it.
            Assert.Equal((ushort)ID.ServertimeSync, peer.Receive()._head._id);
            Assert.Equal((ushort)ID.GamereadyNtf, peer.Receive()._head._id);
        }
    }

    /// <summary>
    /// Pairs a way of spoiling a token, carried out in the test below, with the code expected. An
    /// absent token counts as a bad parameter, while one that is present but does not hold up fails
    /// verification.
    /// </summary>
    public static TheoryData<string, TokenCode> BadTokens => new()
    {
        { "missing", TokenCode.ParamError },
        { "tampered", TokenCode.VerifyError },
        { "unsigned", TokenCode.VerifyError },
        { "expired", TokenCode.VerifyError },
    };

    [Theory]
    [MemberData(nameof(BadTokens))]
    public void A_bad_token_is_refused_with_its_code(string kind, TokenCode expected)
    {
        // A lifetime of minus one hour makes the token expired from the moment it is issued, so no
        // waiting is needed and the switch has no case for it.
        using var fixture = new ServerFixture(kind == "expired" ? new ServerSettings { TokenLifetime = TimeSpan.FromHours(-1) } : null);
        var token = fixture.TokenFor();
        switch (kind)
        {
            case "missing": token = null; break;
            // The account number is changed after signing, so the signature no longer matches the
            // content.
            case "tampered": token.Accid++; break;
            // The text cannot be read as a signature at all, and has to be answered like a wrong
            // one instead of breaking the connection.
            case "unsigned": token.Signature = "not hex"; break;
        }
        var (peer, reply) = fixture.TokenLogin(token);
        using (peer) Assert.Equal(expected, reply.Errcode);
        Assert.Empty(fixture.Game.SessionAccounts());
    }

    [Fact]
    public void A_full_server_refuses_as_overloaded()
    {
        using var fixture = new ServerFixture(new ServerSettings { MaxOnline = 1 });
        using var first = fixture.EnterGame("test", "test");
        // Uses a second account, because another login of the first would be a matter of replacing
        // its connection and not of the limit.
        var (peer, reply) = fixture.TokenLogin(fixture.TokenFor("guest", "guest"));
        using (peer) Assert.Equal(TokenCode.LoadError, reply.Errcode);
    }

    [Fact]
    public void Queued_players_count_down_with_each_queue_request_until_ready()
    {
        using var fixture = new ServerFixture();
        fixture.Game.QueuePlayers(2);
        var (peer, reply) = fixture.TokenLogin(fixture.TokenFor());
        using (peer)
        {
            // Having to queue is not a failure: the login succeeds, and the ready notice is simply
            // held back.
            Assert.Equal(TokenCode.Success, reply.Errcode);
            Assert.Equal(2, peer.ReceiveUntil<QueueInfoSync>(ID.QueueinfoSync).Message.Waitnum);
            peer.Send(ID.QueueinfoReq, new QueueInfoReq());
            Assert.Equal(1, peer.ReceiveUntil<QueueInfoSync>(ID.QueueinfoSync).Message.Waitnum);
            // The count goes 2, 1 and then straight to ready. Receive takes the very next packet,
            // so a queue notice with 0 in between would fail the test.
            peer.Send(ID.QueueinfoReq, new QueueInfoReq());
            Assert.Equal((ushort)ID.GamereadyNtf, peer.Receive()._head._id);
        }
    }

    [Fact]
    public void Releasing_the_queue_makes_waiting_players_ready()
    {
        using var fixture = new ServerFixture();
        // The test sends no queue requests, so the count cannot run down and the ready notice has
        // to come from ReleaseQueue.
        fixture.Game.QueuePlayers(50);
        var (peer, _) = fixture.TokenLogin(fixture.TokenFor());
        using (peer)
        {
            peer.ReceiveUntil<QueueInfoSync>(ID.QueueinfoSync);
            fixture.Game.ReleaseQueue();
            peer.ReceiveUntil<GameReadyNtf>(ID.GamereadyNtf);
        }
    }

    [Fact]
    public void Roles_are_created_listed_removed_and_entered_with_the_synchronisation_pushes()
    {
        using var fixture = new ServerFixture(new ServerSettings { MaxRolesPerAccount = 2 });
        using var peer = fixture.EnterGame();

        // Sends one creation and waits for its reply, so the calls below run strictly one after
        // another and each result belongs to its own request.
        CreateRoleRep Create(string nickname, int role = 1)
        {
            peer.Send(ID.CreateroleReq, new CreateRoleReq { Nickname = nickname, Role = role });
            return peer.ReceiveUntil<CreateRoleRep>(ID.CreateroleRep).Message;
        }

        var anna = Create("Anna", 2);
        Assert.Equal(CreateRoleRep.Types.ErrorCode.Success, anna.Errcode);
        Assert.Equal("Anna", anna.Nickname);
        // A name already taken, a blank one, one of 33 characters and a negative role are refused
        // in turn. One of the two places is still free at this point, so the refusals come from
        // the input and not from the limit.
        Assert.Equal(CreateRoleRep.Types.ErrorCode.ParamError, Create("Anna").Errcode);
        Assert.Equal(CreateRoleRep.Types.ErrorCode.ParamError, Create("  ").Errcode);
        Assert.Equal(CreateRoleRep.Types.ErrorCode.ParamError, Create(new string('x', 33)).Errcode);
        Assert.Equal(CreateRoleRep.Types.ErrorCode.ParamError, Create("Neg", -1).Errcode);
        var bert = Create("Bert");
        // Name and role are valid here, but Anna and Bert fill both places, so this refusal comes
        // from the limit and carries a different code.
        Assert.Equal(CreateRoleRep.Types.ErrorCode.UnknownError, Create("Carl").Errcode);

        peer.Send(ID.ListroleReq, new ListRoleReq());
        var list = peer.ReceiveUntil<ListRoleRep>(ID.ListroleRep).Message;
        Assert.Equal(["Anna", "Bert"], list.Rolelist.Select(r => r.Nickname));
        Assert.Equal(2, list.Rolelist[0].Role);

        peer.Send(ID.RemoveroleReq, new RemoveRoleReq { Roleid = bert.Roleid });
        Assert.Equal(RemoveRoleRep.Types.ErrorCode.Success, peer.ReceiveUntil<RemoveRoleRep>(ID.RemoveroleRep).Message.Errcode);
        // The same id a second time: the role is gone, so the request is refused and not silently
        // accepted. Entering it below fails for the same reason.
        peer.Send(ID.RemoveroleReq, new RemoveRoleReq { Roleid = bert.Roleid });
        Assert.Equal(RemoveRoleRep.Types.ErrorCode.ParamError, peer.ReceiveUntil<RemoveRoleRep>(ID.RemoveroleRep).Message.Errcode);

        peer.Send(ID.EnterroleReq, new EnterRoleReq { Roleid = bert.Roleid });
        Assert.Equal(EnterRoleRep.Types.ErrorCode.ParamError, peer.ReceiveUntil<EnterRoleRep>(ID.EnterroleRep).Message.Errcode);
        peer.Send(ID.EnterroleReq, new EnterRoleReq { Roleid = anna.Roleid });
        Assert.Equal(EnterRoleRep.Types.ErrorCode.Success, peer.ReceiveUntil<EnterRoleRep>(ID.EnterroleRep).Message.Errcode);
        // ToList matters: Select is lazy, so without it each later use of pushes would try to read
        // seven more packets from the connection.
        var pushes = Enumerable.Range(0, 7).Select(_ => peer.Receive()).ToList();
        Assert.Equal(new[] { ID.ServertimeSync, ID.PlayerBaseinfoSync, ID.PlayerValuesSync, ID.PlayerVarsSync,
            ID.GuildBaseinfoSync, ID.GuildValuesSync, ID.GuildVarsSync }, pushes.Select(p => (ID)p._head._id));
        // Index 1 is the player's base information, as the order just checked guarantees.
        var info = PlayerBaseInfoSync.Parser.ParseFrom(pushes[1]._body);
        Assert.Equal(anna.Roleid, info.Id);
        Assert.Equal("Anna", info.Nickname);

        var accid = fixture.Game.SessionAccounts().Single();
        fixture.Game.SetPlayerValue(accid, 7, -5);
        // The values push sent on entering was among the seven packets already read, so this one
        // stems from SetPlayerValue. Single also checks that it carries the changed value alone.
        var value = peer.ReceiveUntil<PlayerValuesSync>(ID.PlayerValuesSync).Message.Values.Single();
        Assert.Equal((7u, -5L), (value.Key, value.Value_));
    }

    [Fact]
    public void Script_calls_come_back_unchanged_and_can_be_pushed()
    {
        using var fixture = new ServerFixture();
        using var peer = fixture.EnterGame();
        // Zeros at both ends and 0xFF, a byte that UTF-8 text never contains, would expose a
        // server that handled the buffer as text.
        byte[] bytes = [0, 0xFF, 0xC3, 0x28, 0];
        peer.Send(ID.ScriptcallNtf, new ScriptCallNtf { Buff = ByteString.CopyFrom(bytes) });
        Assert.Equal(bytes, peer.ReceiveUntil<ScriptCallNtf>(ID.ScriptcallNtf).Message.Buff.ToByteArray());
        // This call comes from the server's side with no request before it, addressed by the
        // account of the one session.
        fixture.Game.PushScriptCall(fixture.Game.SessionAccounts().Single(), [9]);
        Assert.Equal([9], peer.ReceiveUntil<ScriptCallNtf>(ID.ScriptcallNtf).Message.Buff.ToByteArray());
    }

    [Fact]
    public void Pings_are_answered_until_told_to_stop_while_requests_still_are()
    {
        using var fixture = new ServerFixture();
        using var peer = fixture.EnterGame();
        peer.Send(ID.ClientPing, new ClientPing());
        Assert.Equal((ushort)ID.ClientPing, peer.Receive()._head._id);
        fixture.Game.AnswerPings = false;
        peer.Send(ID.ClientPing, new ClientPing());
        // The list's answer is the next packet: the ping before it went unanswered.
        peer.Send(ID.ListroleReq, new ListRoleReq());
        Assert.Equal((ushort)ID.ListroleRep, peer.Receive()._head._id);
    }

    [Fact]
    public void Requests_before_the_token_login_are_ignored()
    {
        using var fixture = new ServerFixture();
        using var peer = FramedPeer.Connect(fixture.Game.Port);
        peer.Send(ID.ListroleReq, new ListRoleReq());
        // The ping is answered even without a login, which is what makes it usable as a marker
        // here.
        AssertNothingSentBeforePing(peer);
    }

    [Fact]
    public void Logout_is_confirmed_and_the_connection_closed()
    {
        using var fixture = new ServerFixture();
        using var peer = fixture.EnterGame();
        peer.Send(ID.LogoutReq, new LogoutReq());
        Assert.Equal(LogoutNtf.Types.Reason.LogoutActive, peer.ReceiveUntil<LogoutNtf>(ID.LogoutNtf).Message.Reason);
        Assert.True(peer.WaitClosed());
        // A logout ends the session along with the connection, unlike a lost connection, whose
        // session is kept for the client's return.
        Assert.Empty(fixture.Game.SessionAccounts());
    }

    [Theory]
    [InlineData(LogoutNtf.Types.Reason.LogoutKickout)]
    [InlineData(LogoutNtf.Types.Reason.LogoutClose)]
    public void A_kick_tells_the_reason_then_closes(LogoutNtf.Types.Reason reason)
    {
        using var fixture = new ServerFixture();
        using var peer = fixture.EnterGame();
        // Kick returns how many it reached, here the one player in the game.
        Assert.Equal(1, fixture.Game.Kick(reason));
        Assert.Equal(reason, peer.ReceiveUntil<LogoutNtf>(ID.LogoutNtf).Message.Reason);
        Assert.True(peer.WaitClosed());
        Assert.Empty(fixture.Game.SessionAccounts());
    }

    [Fact]
    public void A_second_first_login_replaces_the_first_connection()
    {
        using var fixture = new ServerFixture();
        using var first = fixture.EnterGame();
        using var second = fixture.EnterGame();
        Assert.Equal(LogoutNtf.Types.Reason.LogoutReplace, first.ReceiveUntil<LogoutNtf>(ID.LogoutNtf).Message.Reason);
        Assert.True(first.WaitClosed());
        // Both logins are for the same account, so the newer connection takes over and one session
        // remains, not two.
        Assert.Single(fixture.Game.SessionAccounts());
    }

    [Fact]
    public void Reverification_acknowledges_the_last_packet_before_the_loss_and_takes_renumbered_retransmissions()
    {
        using var fixture = new ServerFixture();
        var accepted = new List<PacketHead>();
        // The handler is called from the server's side while the test goes on, hence the lock here
        // and around the final check. It is attached before the first connection so that no packet
        // is missed.
        fixture.Game.PacketAccepted += head => { lock (accepted) accepted.Add(head); };
        var token = fixture.TokenFor();
        ushort lastSeen;
        ushort serverSeq;
        using (var peer = fixture.EnterGame())
        {
            peer.Send(ID.ListroleReq, new ListRoleReq());
            var (head, _) = peer.ReceiveUntil<ListRoleRep>(ID.ListroleRep);
            // The reply's head carries two numbers: _ack is the last client packet the server has
            // taken, here the list request, and _seq is the server's own number for the reply.
            // Both are kept to compare with the second connection.
            lastSeen = head._ack;
            serverSeq = head._seq;
            Assert.Equal(peer.SendSeq, lastSeen);
            // Cuts the connection without a logout, so the session has to outlive it, as checked
            // next.
            fixture.Game.DropConnections();
            Assert.True(peer.WaitClosed());
        }
        Assert.Single(fixture.Game.SessionAccounts());

        var (again, reply) = (FramedPeer.Connect(fixture.Game.Port), default(TokenLoginRep));
        using (again)
        {
            // Isfirst = false asks to resume the kept session. The number 1 stands outside the
            // session's numbering, and the verdict has to acknowledge lastSeen and not this 1.
            again.Send(ID.TokenLoginReq, new TokenLoginReq { Token = token, Isfirst = false }, seq: 1);
            var (verdictHead, verdict) = again.ReceiveUntil<TokenLoginRep>(ID.TokenLoginRep);
            Assert.Equal(TokenCode.Success, verdict.Errcode);
            Assert.Equal(lastSeen, verdictHead._ack);
            // The server's numbering carries on from the lost connection: the number just before
            // the verdict must already cover its last reply. The cast keeps the subtraction within
            // 16 bits, so a verdict numbered 0 gives 65535.
            Assert.True(SerialNumber.IsAcknowledged(serverSeq, (ushort)(verdictHead._seq - 1)));

            // The client continues numbering after the acknowledged packet: the retransmission is taken.
            again.SendSeq = verdictHead._ack;
            // SendSeq holds the last number used and Send returns the one it gave the packet:
            // after an acknowledgement of 3, for instance, the request goes out as 4, and its
            // reply has to acknowledge 4.
            var retransmitted = again.Send(ID.ListroleReq, new ListRoleReq());
            Assert.Equal(retransmitted, again.ReceiveUntil<ListRoleRep>(ID.ListroleRep).Head._ack);

            // A packet the server has already taken is not acted on twice.
            again.Send(ID.ListroleReq, new ListRoleReq(), seq: retransmitted);
            AssertNothingSentBeforePing(again);
        }
        lock (accepted) Assert.Contains(accepted, h => h._id == (ushort)ID.TokenLoginReq && h._seq == 1);
    }
}
