using Kobalen.Tests.Support;
using Packet;
using TokenCode = Packet.TokenLoginRep.Types.ErrorCode;

namespace Kobalen.Servers.Tests;

/// <summary>A session whose connection was lost waits a grace period for its re-verification, then is freed.</summary>
public sealed class SessionGraceTests
{
    [Fact]
    public void A_dropped_session_holds_its_place_until_the_grace_period_ends_then_frees_it()
    {
        using var fixture = new ServerFixture(new ServerSettings { MaxOnline = 1, SessionGrace = TimeSpan.FromMilliseconds(500) });
        var guest = fixture.TokenFor("guest", "guest");
        fixture.EnterGame().Dispose();

        // Within the grace period the dropped player still counts.
        var (early, refused) = fixture.TokenLogin(guest);
        using (early) Assert.Equal(TokenCode.LoadError, refused.Errcode);

        Assert.True(SpinWait.SpinUntil(() => fixture.Game.SessionAccounts().Count == 0, TimeSpan.FromSeconds(5)));
        var (late, admitted) = fixture.TokenLogin(guest);
        using (late) Assert.Equal(TokenCode.Success, admitted.Errcode);
    }

    [Fact]
    public void A_session_re_verified_within_the_grace_period_keeps_its_numbering_and_is_not_freed_later()
    {
        var grace = TimeSpan.FromSeconds(2);
        using var fixture = new ServerFixture(new ServerSettings { SessionGrace = grace });
        var token = fixture.TokenFor();
        ushort lastSeen;
        using (var peer = fixture.EnterGame())
        {
            peer.Send(ID.ListroleReq, new ListRoleReq());
            lastSeen = peer.ReceiveUntil<ListRoleRep>(ID.ListroleRep).Head._ack;
        }
        Assert.True(SpinWait.SpinUntil(() => fixture.Game.ConnectionCount == 0, TimeSpan.FromSeconds(5)));
        Assert.Single(fixture.Game.SessionAccounts());

        using var again = FramedPeer.Connect(fixture.Game.Port);
        again.Send(ID.TokenLoginReq, new TokenLoginReq { Token = token, Isfirst = false }, seq: 1);
        var (head, verdict) = again.ReceiveUntil<TokenLoginRep>(ID.TokenLoginRep);
        Assert.Equal(TokenCode.Success, verdict.Errcode);
        Assert.Equal(lastSeen, head._ack);

        Thread.Sleep(grace * 2);
        Assert.Single(fixture.Game.SessionAccounts());
        again.SendSeq = head._ack;
        again.Send(ID.ListroleReq, new ListRoleReq());
        again.ReceiveUntil<ListRoleRep>(ID.ListroleRep);
    }

    [Fact]
    public void The_default_grace_period_outlasts_the_clients_reconnection_and_verdict_wait()
    {
        // Loss noticed within 15 s (heartbeat), five connection attempts within 25 s, then a 5 s verdict wait.
        Assert.True(new ServerSettings().SessionGrace > TimeSpan.FromSeconds(15 + 25 + 5));
        Assert.True(new ServerSettings().IdleTimeout > TimeSpan.FromSeconds(10 + 5));
    }
}
