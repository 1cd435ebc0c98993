/*
 * Checks how long the game server keeps the session of a lost connection, and who gets its place
 * when the server is full. Connections are dropped by disposing the peer, after which a test waits
 * in real time until ConnectionCount is 0, since the server notices the loss on its own threads.
 * Tests of the grace period then move a fake clock. Tests of the places sign their own tokens with
 * a secret shared with the servers, so they can sign in many accounts without registering them.
 */
using Kobalen.Tests.Support;
using Microsoft.Extensions.Time.Testing;
using Packet;
using TokenCode = Packet.TokenLoginRep.Types.ErrorCode;

namespace Kobalen.Servers.Tests;

/// <summary>A session whose connection was lost waits a grace period for its re-verification, then is freed.</summary>
public sealed class SessionGraceTests
{
    [Fact]
    public void A_dropped_session_is_freed_when_its_grace_period_ends()
    {
        var grace = TimeSpan.FromMinutes(2);
        var clock = new FakeTimeProvider();
        using var fixture = new ServerFixture(new ServerSettings { SessionGrace = grace, Clock = clock });
        fixture.EnterGame().Dispose();
        // The loss has to be noticed before the clock moves. Otherwise the grace period would
        // start after the jump and the session would outlive the times checked below.
        Assert.True(SpinWait.SpinUntil(() => fixture.Game.ConnectionCount == 0, FramedPeer.DefaultTimeout));
        // The sweeps run on the clock: each step of it below has swept before it returns.
        clock.Advance(grace - TimeSpan.FromSeconds(1));
        // At 1:59 of two minutes the session is still there; the next step reaches 2:01 and must
        // free it.
        Assert.Single(fixture.Game.SessionAccounts());
        clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Empty(fixture.Game.SessionAccounts());
    }

    [Fact]
    public void Sign_ins_that_drop_their_connection_do_not_keep_a_new_player_out()
    {
        // The default hundred places and two minutes of grace; 150 sign-ins that drop at once.
        var secret = new byte[32];
        using var fixture = new ServerFixture(new ServerSettings { TokenSecret = secret });
        var signer = new TokenSigner(secret);
        for (ulong accid = 500_001; accid <= 500_150; accid++)
        {
            var (peer, _) = fixture.TokenLogin(SignedToken(signer, accid));
            peer.Dispose();
        }
        Assert.True(SpinWait.SpinUntil(() => fixture.Game.ConnectionCount == 0, TimeSpan.FromSeconds(10)));
        // Dropped sessions do stay for their grace period, hence at least 1, but 150 sign-ins must
        // not push the count past MaxOnline.
        Assert.InRange(fixture.Game.SessionAccounts().Count, 1, new ServerSettings().MaxOnline);

        var (player, reply) = fixture.TokenLogin(fixture.TokenFor());
        using (player) Assert.Equal(TokenCode.Success, reply.Errcode);
    }

    [Fact]
    public void Connected_players_keep_their_places_and_the_session_dropped_longest_ago_gives_its_place_up_first()
    {
        var secret = new byte[32];
        using var fixture = new ServerFixture(new ServerSettings { MaxOnline = 3, TokenSecret = secret });
        var signer = new TokenSigner(secret);
        var (first, _) = fixture.TokenLogin(SignedToken(signer, 1));
        first.Dispose();
        // Waiting here and after the second drop fixes the order of the losses, so that account 1
        // is surely the one dropped longest ago.
        Assert.True(SpinWait.SpinUntil(() => fixture.Game.ConnectionCount == 0, TimeSpan.FromSeconds(5)));
        var (second, _) = fixture.TokenLogin(SignedToken(signer, 2));
        second.Dispose();
        Assert.True(SpinWait.SpinUntil(() => fixture.Game.ConnectionCount == 0, TimeSpan.FromSeconds(5)));
        var (third, _) = fixture.TokenLogin(SignedToken(signer, 3));
        using (third)
        {
            var (fourth, admitted) = fixture.TokenLogin(SignedToken(signer, 4));
            using (fourth)
            {
                Assert.Equal(TokenCode.Success, admitted.Errcode);
                // Accounts 1 and 2 are dropped and 3 is connected, which fills the three places.
                // Account 4 takes the place of 1, and account 5 then takes that of 2.
                Assert.Equal([2UL, 3, 4], fixture.Game.SessionAccounts().Order().ToArray());
                var (fifth, _) = fixture.TokenLogin(SignedToken(signer, 5));
                using (fifth)
                {
                    // Three players connected: the server is full.
                    var (sixth, refused) = fixture.TokenLogin(SignedToken(signer, 6));
                    using (sixth) Assert.Equal(TokenCode.LoadError, refused.Errcode);
                    // The refused sixth sign-in must leave the sessions of the connected players
                    // as they were.
                    Assert.Equal([3UL, 4, 5], fixture.Game.SessionAccounts().Order().ToArray());
                }
            }
        }
    }

    /// <summary>
    /// Builds a token for any account id without a login. The fields are filled in before Sign is
    /// called, and the expiry is one hour ahead by the real clock.
    /// </summary>
    private static Token SignedToken(TokenSigner signer, ulong accid)
    {
        var token = new Token { Accid = accid, Accname = "player" + accid, Expirytime = (ulong)DateTimeOffset.UtcNow.AddHours(1).ToUnixTimeSeconds() };
        signer.Sign(token);
        return token;
    }

    [Fact]
    public void A_session_re_verified_within_the_grace_period_keeps_its_numbering_and_is_not_freed_later()
    {
        var grace = TimeSpan.FromMinutes(2);
        var clock = new FakeTimeProvider();
        // The connection that re-verified stays open, silent, past the grace period.
        using var fixture = new ServerFixture(new ServerSettings { SessionGrace = grace, IdleTimeout = grace * 4, Clock = clock });
        // EnterGame below logs in once more and uses a token of its own; this earlier one is kept
        // for the re-verification.
        var token = fixture.TokenFor();
        ushort lastSeen;
        using (var peer = fixture.EnterGame())
        {
            peer.Send(ID.ListroleReq, new ListRoleReq());
            // The server's acknowledgement of the last request. The token login was packet 1 and
            // this request packet 2, so the value is 2.
            lastSeen = peer.ReceiveUntil<ListRoleRep>(ID.ListroleRep).Head._ack;
        }
        Assert.True(SpinWait.SpinUntil(() => fixture.Game.ConnectionCount == 0, TimeSpan.FromSeconds(5)));
        Assert.Single(fixture.Game.SessionAccounts());

        using var again = FramedPeer.Connect(fixture.Game.Port);
        // Sent as packet 1 of a new connection and not as a first login. If the session were new,
        // the reply would acknowledge 1; one that kept its numbering still acknowledges lastSeen.
        again.Send(ID.TokenLoginReq, new TokenLoginReq { Token = token, Isfirst = false }, seq: 1);
        var (head, verdict) = again.ReceiveUntil<TokenLoginRep>(ID.TokenLoginRep);
        Assert.Equal(TokenCode.Success, verdict.Errcode);
        Assert.Equal(lastSeen, head._ack);

        // Four minutes pass: beyond the two of grace, so a leftover deadline would free the
        // session, but within the idle limit of eight.
        clock.Advance(grace * 2);
        Assert.Single(fixture.Game.SessionAccounts());
        // Numbering continues from what the session has seen, so the next Send goes out as
        // lastSeen + 1.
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
