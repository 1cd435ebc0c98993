/*
 * Exercises the login server over loopback TCP and judges it by its replies and log lines. A test
 * starts servers of its own in a ServerFixture, whose Login opens a new connection per call, so
 * whatever one login leaves for the next is held by the servers and not by the connection. Tests
 * of limits or logging pass their own settings or a log delegate. Those about forgetting accounts
 * also enter the game server, since an account playing there must stay. Order matters in them,
 * because a successful login changes which account is forgotten next.
 */
using Kobalen.Tests.Support;
using Packet;
using Code = Packet.LoginRep.Types.ErrorCode;
using Mode = Packet.LoginReq.Types.Mode;

namespace Kobalen.Servers.Tests;

public sealed class LoginServerTests
{
    /// <summary>
    /// An unknown account and a wrong password both get PasswordError. LoginRegister with a wrong
    /// password for an existing account must fail too, instead of registering the name again with
    /// the new password.
    /// </summary>
    [Theory]
    [InlineData("test", "test", Mode.LoginOnly, Code.Success)]
    [InlineData("test", "wrong", Mode.LoginOnly, Code.PasswordError)]
    [InlineData("test", "wrong", Mode.LoginRegister, Code.PasswordError)]
    [InlineData("", "test", Mode.LoginOnly, Code.ParamError)]
    [InlineData("test", "", Mode.LoginOnly, Code.ParamError)]
    [InlineData("nobody", "pw", Mode.LoginOnly, Code.PasswordError)]
    [InlineData("newcomer", "pw", Mode.LoginRegister, Code.Success)]
    public void Verification_answers_with_the_error_code_of_the_case(string account, string password, Mode mode, Code expected)
    {
        using var fixture = new ServerFixture();
        Assert.Equal(expected, fixture.Login(account, password, mode).Errcode);
    }

    /// <summary>
    /// The limit is inclusive: a name of exactly MaxAccountLength letters registers, and one letter
    /// more is a ParamError.
    /// </summary>
    [Theory]
    [InlineData(LoginServer.MaxAccountLength, Code.Success)]
    [InlineData(LoginServer.MaxAccountLength + 1, Code.ParamError)]
    [InlineData(4_000_000, Code.ParamError)]
    public void Account_names_longer_than_the_limit_are_refused_and_not_logged(int length, Code expected)
    {
        // Log lines can arrive on a server thread while the test reads the list, so adding and
        // reading take the same lock.
        var log = new List<string>();
        using var fixture = new ServerFixture(log: line => { lock (log) log.Add(line); });
        // A long name of one letter deflates to a few kilobytes and fits one frame.
        Assert.Equal(expected, fixture.Login(new string('n', length), "pw", Mode.LoginRegister).Errcode);
        // This holds for the accepted name as well: even at the full permitted length its log
        // lines stay under 200 characters.
        lock (log) Assert.All(log, line => Assert.True(line.Length < 200, $"a log line of {line.Length} characters"));
    }

    [Fact]
    public void Control_characters_of_an_account_name_are_escaped_in_the_log()
    {
        var log = new List<string>();
        using var fixture = new ServerFixture(log: line => { lock (log) log.Add(line); });
        // The name holds a line feed, an escape character, a line separator and a backslash.
        // Written out raw, the line feed would make the rest of the name look like a log line of
        // its own.
        const string name = "eve\n[login] account admin logged in as 1\u001b[2K\u2028\\";
        Assert.Equal(Code.Success, fixture.Login(name, "pw", Mode.LoginRegister).Errcode);
        lock (log)
        {
            // char.IsControl is false for U+2028, which Unicode classes as a separator, so that
            // character needs its own test.
            Assert.All(log, line => Assert.DoesNotContain(line, c => char.IsControl(c) || c == '\u2028'));
            Assert.Contains(log, line => line.Contains(@"account eve\n[login] account admin logged in as 1\u001b[2K\u2028\\ logged in"));
        }
    }

    [Fact]
    public void Success_carries_a_token_for_the_account_and_the_platform_fields()
    {
        using var fixture = new ServerFixture();
        var reply = fixture.Login("test", "test");
        Assert.Equal("test", reply.Token.Accname);
        Assert.NotEqual(0UL, reply.Token.Accid);
        // Zone 3 is what ServerFixture.Login puts in the request, so the token must carry the zone
        // the client asked for.
        Assert.Equal(3, reply.Token.Zone);
        Assert.True(reply.Token.Expirytime > (ulong)DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        Assert.NotEmpty(reply.Token.Signature);
        Assert.Equal(reply.Token.Accid.ToString(), reply.Userid);
        Assert.Equal("test", reply.Username);
        Assert.NotEmpty(reply.Usertoken);
    }

    [Fact]
    public void A_registered_account_logs_in_afterwards_with_its_password_only()
    {
        using var fixture = new ServerFixture();
        var first = fixture.Login("fresh", "secret", Mode.LoginRegister);
        Assert.Equal(Code.Success, fixture.Login("fresh", "secret").Errcode);
        // The id must stay the same between logins, because the token identifies the account by
        // it.
        Assert.Equal(first.Token.Accid, fixture.Login("fresh", "secret").Token.Accid);
        Assert.Equal(Code.PasswordError, fixture.Login("fresh", "other").Errcode);
    }

    [Fact]
    public void Registering_beyond_the_account_limit_is_a_number_limit()
    {
        // The accounts test and guest exist without registration and count towards the limit. With
        // a limit of 2 they fill it, and as they are not forgotten to make room, a third name gets
        // NumlimitError.
        using var fixture = new ServerFixture(new ServerSettings { MaxAccounts = 2 });
        Assert.Equal(Code.NumlimitError, fixture.Login("third", "pw", Mode.LoginRegister).Errcode);
        Assert.Equal(Code.Success, fixture.Login("guest", "guest").Errcode);
    }

    [Fact]
    public void One_peer_registering_again_and_again_never_uses_registration_up()
    {
        // Beside test and guest, a limit of 10 leaves eight places for registered accounts. Thirty
        // registrations run through them, so flood22 to flood29 remain, and newcomer then takes
        // the place of flood22.
        using var fixture = new ServerFixture(new ServerSettings { MaxAccounts = 10 });
        using (var peer = FramedPeer.Connect(fixture.Servers.Login.Port))
        {
            for (var i = 0; i < 30; i++)
            {
                peer.Send(ID.LoginReq, new LoginReq { Account = "flood" + i, Password = "pw", Mode = Mode.LoginRegister });
                Assert.Equal(Code.Success, peer.ReceiveUntil<LoginRep>(ID.LoginRep).Message.Errcode);
            }
        }
        Assert.Equal(Code.Success, fixture.Login("newcomer", "pw", Mode.LoginRegister).Errcode);
        Assert.Equal(Code.Success, fixture.Login("newcomer", "pw").Errcode);
        Assert.Equal(Code.Success, fixture.Login("test", "test").Errcode);
        Assert.Equal(Code.Success, fixture.Login("guest", "guest").Errcode);
        Assert.Equal(Code.Success, fixture.Login("flood29", "pw").Errcode);
        // The registration used least recently made room.
        Assert.Equal(Code.PasswordError, fixture.Login("flood0", "pw").Errcode);
    }

    [Fact]
    public void The_account_used_least_recently_is_forgotten_first_and_never_one_playing()
    {
        using var fixture = new ServerFixture(new ServerSettings { MaxAccounts = 4 });
        Assert.Equal(Code.Success, fixture.Login("older", "pw", Mode.LoginRegister).Errcode);
        Assert.Equal(Code.Success, fixture.Login("newer", "pw", Mode.LoginRegister).Errcode);
        // This login makes older the more recently used of the two. The limit of 4 leaves two
        // places beside test and guest, so registering third pushes out newer, although newer was
        // registered later.
        Assert.Equal(Code.Success, fixture.Login("older", "pw").Errcode);
        Assert.Equal(Code.Success, fixture.Login("third", "pw", Mode.LoginRegister).Errcode);
        Assert.Equal(Code.PasswordError, fixture.Login("newer", "pw").Errcode);
        Assert.Equal(Code.Success, fixture.Login("older", "pw").Errcode);

        // Both registered accounts playing: nothing can go.
        using var older = fixture.EnterGame("older", "pw");
        // The peers stay open until the test ends, which keeps both accounts in a game session
        // while the fourth registration is tried. Disposing one earlier would change the case
        // being tested.
        using var third = fixture.EnterGame("third", "pw");
        Assert.Equal(Code.NumlimitError, fixture.Login("fourth", "pw", Mode.LoginRegister).Errcode);
    }

    [Fact]
    public void A_forgotten_accounts_roles_go_with_it()
    {
        // A limit of 3 leaves a single place beside test and guest, so registering second has to
        // push out first.
        using var fixture = new ServerFixture(new ServerSettings { MaxAccounts = 3 });
        Assert.Equal(Code.Success, fixture.Login("first", "pw", Mode.LoginRegister).Errcode);
        using (var peer = fixture.EnterGame("first", "pw"))
        {
            peer.Send(ID.CreateroleReq, new CreateRoleReq { Nickname = "Bo", Role = 1 });
            Assert.Equal(CreateRoleRep.Types.ErrorCode.Success, peer.ReceiveUntil<CreateRoleRep>(ID.CreateroleRep).Message.Errcode);
            peer.Send(ID.LogoutReq, new LogoutReq());
            peer.ReceiveUntil<LogoutNtf>(ID.LogoutNtf);
        }
        // An account with a game session is not forgotten, and the session may outlast the logout
        // message for a moment. Without this wait, registering second could meet a NumlimitError.
        Assert.True(SpinWait.SpinUntil(() => fixture.Game.SessionAccounts().Count == 0, TimeSpan.FromSeconds(5)));
        Assert.Equal(Code.Success, fixture.Login("second", "pw", Mode.LoginRegister).Errcode);
        Assert.Equal(Code.PasswordError, fixture.Login("first", "pw").Errcode);
        using var second = fixture.EnterGame("second", "pw");
        // The nickname is the one the forgotten account used, so success shows that its role no
        // longer stands in the way.
        second.Send(ID.CreateroleReq, new CreateRoleReq { Nickname = "Bo", Role = 1 });
        Assert.Equal(CreateRoleRep.Types.ErrorCode.Success, second.ReceiveUntil<CreateRoleRep>(ID.CreateroleRep).Message.Errcode);
    }

    [Fact]
    public void Account_ids_are_logged_cut_to_their_first_two_digits()
    {
        var log = new List<string>();
        using var fixture = new ServerFixture(log: line => { lock (log) log.Add(line); });
        var accid = fixture.Login("someone", "pw", Mode.LoginRegister).Token.Accid;
        // Entering the game logs in again and presents the token to the game server, so the log
        // lines of that path are searched for the id as well.
        fixture.EnterGame("someone", "pw").Dispose();
        // Matches the id as a whole number, not as part of a longer one. A number right after a
        // colon is left out, so that a port in an address is not mistaken for the id.
        var whole = new System.Text.RegularExpressions.Regex($@"(?<![\d:]){accid}(?!\d)");
        lock (log)
        {
            // An id of 1234 would be logged as 12***. The slice needs an id of at least two digits
            // and throws on a shorter one.
            Assert.Contains(log, l => l.Contains($"registered account someone as {accid.ToString()[..2]}***"));
            Assert.Contains(log, l => l.Contains($"account {accid.ToString()[..2]}*** logged in"));
            Assert.DoesNotContain(log, whole.IsMatch);
        }
    }

    [Fact]
    public void A_forced_error_answers_one_request_only()
    {
        using var fixture = new ServerFixture();
        fixture.Servers.Login.ForceNextError(Code.UnknownError);
        Assert.Equal(Code.UnknownError, fixture.Login("test", "test").Errcode);
        Assert.Equal(Code.Success, fixture.Login("test", "test").Errcode);
    }

    [Fact]
    public void Replies_acknowledge_the_request_and_pings_are_answered()
    {
        using var fixture = new ServerFixture();
        using var peer = FramedPeer.Connect(fixture.Servers.Login.Port);
        peer.Send(ID.ClientPing, new ClientPing());
        var ping = peer.Receive();
        Assert.Equal((ushort)ID.ClientPing, ping._head._id);
        // The peer numbers its packets from 1, so the ping is packet 1 and its answer acknowledges
        // 1.
        Assert.Equal(1, ping._head._ack);
        peer.Send(ID.LoginReq, new LoginReq { Account = "test", Password = "test" });
        var (head, _) = peer.ReceiveUntil<LoginRep>(ID.LoginRep);
        Assert.Equal(2, head._ack);
        // The login reply is the second packet on this connection in both directions: it
        // acknowledges request 2 and has number 2 itself, which also shows that the server sent
        // nothing else in between.
        Assert.Equal(2, head._seq);
    }
}
