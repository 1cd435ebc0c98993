/*
 * Drives a login without a window: the login manager talks over loopback sockets to servers in the
 * same process while the tests step the client's frame loop. The constructor starts the servers,
 * replaces the clock and the address shuffle, and lists a refusing game server ahead of the
 * accepting one; Dispose puts the static settings back. Login tests set account and password, call
 * Login and wait with Until for a result, and several then provoke a drop, kick or refusal from
 * the server side. The login clock moves when a test assigns _clock, and accepted packets gather
 * in _accepted under its lock.
 */
using Kobalen.Client.Login;
using Kobalen.Client.UI;
using Kobalen.Protocol;
using Kobalen.Servers;
using Packet;

namespace Kobalen.Client.Tests.Login;

/// <summary>The login manager and its steps, headless, against the local login and game servers.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LoginFlowTests : IDisposable
{
    private readonly LoginTestBed _bed = new();
    private readonly LocalServers _servers = new(new ServerSettings { Log = _ => { } });
    private readonly GameServer _overloaded;
    /// <summary>
    /// Filled by the server's PacketAccepted event and read by the tests, so both sides lock the
    /// list itself.
    /// </summary>
    private readonly List<(PacketHead Head, bool Reverify)> _accepted = new();
    /// <summary>
    /// LoginClock.Now reads this field through a closure, so an assignment moves the login code's
    /// time at once, and it stands still otherwise.
    /// </summary>
    private ulong _clock = 1_000_000;

    public LoginFlowTests()
    {
        // The servers must run before their ports go into the address lists below.
        _servers.Start();
        // The overlay's counts are process-wide: start from none.
        UI_Waiting_Panel_Manager.GetInstance().ClosedUI();
        // A second game server of the same token key that admits nobody: its token logins are refused as overload.
        _overloaded = new GameServer(_servers.Settings with { MaxOnline = 0 }, new TokenSigner(_servers.Settings.TokenSecret));
        _overloaded.Start();
        _servers.Game.PacketAccepted += head => { lock (_accepted) _accepted.Add((head, false)); };
        LoginClock.Now = () => _clock;
        // With the order kept, the overloaded server listed first is tried first, which makes the
        // refusal before the success repeatable.
        ProcessGameVerify.Shuffle = new InOrder();
        Kobalen.Client.Common.Client.Zone = 5;
        Kobalen.Client.Common.Client.LoginUrls = ["127.0.0.1:" + _servers.Login.Port];
        Kobalen.Client.Common.Client.GameUrls = ["127.0.0.1:" + _overloaded.Port, "127.0.0.1:" + _servers.Game.Port];
    }

    public void Dispose()
    {
        // The client closes its connection while the servers still run. The hooks replaced by the
        // constructor are static and would otherwise leak into the next test.
        Kobalen.Client.Net.Net.Instance.Close();
        LoginClock.Now = Kobalen.Client.Net.NetUtil.GetTickCount;
        ProcessGameVerify.Shuffle = new Random();
        Kobalen.Client.Common.Client.LoginUrls = Kobalen.Client.Common.Client.GameUrls = null;
        UI_MessageBox_Manager.GetInst().ClearAll();
        _overloaded.Dispose();
        _servers.Dispose();
        _bed.Dispose();
    }

    private LoginManager Login => _bed.Login;

    /// <summary>
    /// Runs client frames until the condition holds. The client's work happens in those frames, so
    /// waiting without stepping would see no progress; the text names what was awaited.
    /// </summary>
    private void Until(Func<bool> condition, string what) => Kobalen.Testing.Patience.Await(condition, _bed.Shell.Loop.Step, what);

    /// <summary>
    /// Runs a fixed number of frames, for checks that something does not happen, where there is no
    /// condition to wait for.
    /// </summary>
    private void Steps(int frames)
    {
        for (var i = 0; i < frames; i++) _bed.Shell.Loop.Step();
    }

    /// <summary>
    /// Null while no queue panel is open, which is why callers compare the result of Contains with
    /// true.
    /// </summary>
    private string? QueueText => LoginQueueManager.Instance.Panel?.m_TextContent?.text;

    [Fact]
    public void The_test_account_queues_creates_a_role_enters_and_follows_the_server()
    {
        _servers.Game.QueuePlayers(7);
        Login.Account = "test";
        Login.Password = "test";
        Login.Login();

        // The overloaded server comes first and refuses; the next one accepts and queues the player at 7.
        Until(() => QueueText?.Contains('7') == true, "the queue panel showing 7");
        // The code left by the refusing server outlives the later success; the queue was reached
        // through the second address.
        Assert.Equal(LoginManager.ErrorCodeVerify.VERIFY_ERROR_GAME_OVERLOAD, Login.errorcode_verify);
        Assert.Contains("登陆失败，超过负载", _bed.Logs.Texts);
        var entry = Login.gameEnter!;
        Assert.Equal(ProcessGameEnter.EnterState.QUEUE, entry.enterState);
        // The queue task began at this clock. A request goes out once more than 2000 ms have passed, kept for
        // retransmission until acknowledged; the text follows the place once more than 1000 ms have passed since its
        // last refresh.
        var net = Kobalen.Client.Net.Net.Instance;
        var start = _clock;
        var sent = net.SendSeq;
        _clock = start + 2000;
        Steps(5);
        // At exactly 2000 ms the limit is reached but not passed, so five frames send nothing.
        Assert.Equal(sent, net.SendSeq);
        _clock = start + 2001;
        Until(() => net.SendSeq != sent, "the first queue request");
        Assert.Contains(net.RetransQueue, p => p._head._id == (ushort)ID.QueueinfoReq);
        Until(() => entry.waitNum == 6, "the first queue answer");
        // The text was refreshed at +2000 (showing 7 still), so not again before +3001.
        _clock = start + 3000;
        Steps(5);
        Assert.Contains('7', QueueText!);
        _clock = start + 3001;
        Until(() => QueueText?.Contains('6') == true, "the queue panel showing 6");
        // Every two seconds a queue request; the server answers one place further each time.
        while (entry.waitNum > 3)
        {
            // The place is noted before the clock moves, so the wait ends on the answer to this
            // round's request.
            var seen = entry.waitNum;
            // One more than the interval, because the comparison is strict.
            _clock += ProcessGameEnter.QueueRequestInterval + 1;
            Until(() => entry.waitNum < seen, "a queue answer");
        }
        _clock += ProcessGameEnter.QueueRefreshInterval + 1;
        Until(() => QueueText?.Contains('3') == true, "the queue panel showing 3");

        _servers.Game.ReleaseQueue();
        Until(() => _bed.CallCount("EnterGame.Enter") == 1, "the hand-over without a role");
        // The middle number picks the call, counted from 1. False says that the account has no
        // role yet.
        Assert.Equal(false, _bed.Argument("EnterGame.Enter", 1, 1));
        Assert.Null(LoginQueueManager.Instance.Panel);
        Assert.Equal("[{\"zone\":5,\"level\":1}]", Kobalen.Engine.PlayerPrefs.GetString(LoginRecord.Key));

        RoleController.Instance.CreateRole("Anna", 2);
        Until(() => _bed.CallCount("EnterGame.Enter") == 2, "the hand-over with the new role");
        Assert.Equal(true, _bed.Argument("EnterGame.Enter", 2, 1));
        Until(() => Player.Self.NickName == "Anna", "the base information");
        Assert.Equal(2U, Player.Self.Role);

        var accid = Player.Self.Accid;
        Assert.Equal(accid, Login.Accid);
        // Value 5 is brought to 9 first, so the next change is a known step from 9 to 10 and the
        // call count taken below starts after the earlier notifications.
        _servers.Game.SetPlayerValue(accid, 5, 9);
        Until(() => Player.Self.GetValues().GetValue(5) == 9, "level 9");
        var changes = _bed.CallCount("Player.OnValueChange");
        _servers.Game.SetPlayerValue(accid, 5, 10);
        Until(() => _bed.CallCount("Player.OnValueChange") == changes + 1, "the level change");
        // Converted before comparing because the arguments arrive boxed, and a boxed long is
        // unequal to a boxed double of the same size.
        Assert.Equal(5L, Convert.ToInt64(_bed.Argument("Player.OnValueChange", changes + 1, 2)));
        Assert.Equal(1.0, Convert.ToDouble(_bed.Argument("Player.OnValueChange", changes + 1, 3)));
        Assert.Equal(0L, Convert.ToInt64(_bed.Argument("Player.OnValueChange", changes + 1, 4)));
    }

    [Fact]
    public void Cancelling_the_queue_leaves_the_game_server_and_asks_for_no_role_list()
    {
        _servers.Game.QueuePlayers(5);
        Login.Account = "test";
        Login.Password = "test";
        Login.Login();
        Until(() => QueueText?.Contains('5') == true, "the queue panel");
        // Kept in a local because cancelling clears Login.gameEnter, and the entry's state is
        // checked afterwards.
        var entry = Login.gameEnter!;

        LoginQueueManager.Instance.Panel!.m_Btn!.onClick.Invoke();
        Assert.Equal(ProcessGameEnter.EnterState.CANCEL, entry.enterState);
        Assert.Null(Login.gameEnter);
        Until(() => LoginQueueManager.Instance.Panel is null, "the queue panel closed");
        Until(() => { lock (_accepted) return _accepted.Any(a => a.Head._id == (ushort)ID.LogoutReq); }, "the logout request");
        _servers.Game.ReleaseQueue();
        // The queue has been released, so a client that still waited would now ask for its roles;
        // twenty frames give such a request time to show up.
        for (var i = 0; i < 20; i++) _bed.Shell.Loop.Step();
        lock (_accepted) Assert.DoesNotContain(_accepted, a => a.Head._id == (ushort)ID.ListroleReq);
        Assert.Contains("游戏排队结束", _bed.Logs.Texts);
        // The login panel stays: a new login builds a new entry.
        Assert.Null(Login.reloginWait);
    }

    /// <summary>
    /// Brings the client to the point where a role is in the game. The first hand-over says whether
    /// the account has a role; without one, a role is created and a later hand-over has to report
    /// true.
    /// </summary>
    private void LogInAndEnter()
    {
        Login.Account = "test";
        Login.Password = "test";
        Login.Login();
        Until(() => _bed.CallCount("EnterGame.Enter") >= 1, "the hand-over");
        // 'Bo' and six hex digits of a new GUID give an eight-character name that hardly repeats.
        if (Equals(_bed.Argument("EnterGame.Enter", 1, 1), false)) RoleController.Instance.CreateRole("Bo" + Guid.NewGuid().ToString("N")[..6], 1);
        // The argument is read from the latest call, since the first one keeps its false.
        Until(() => Equals(_bed.Argument("EnterGame.Enter", _bed.CallCount("EnterGame.Enter"), 1), true), "the role entered");
    }

    [Fact]
    public void A_dropped_socket_is_reverified_as_sequence_1_and_kept_requests_are_sent_again()
    {
        LogInAndEnter();
        var net = Kobalen.Client.Net.Net.Instance;
        var waiter = Login.reloginWait;
        int before;
        // The first login has sent a token request of its own; counting here lets the later check
        // skip it.
        lock (_accepted) before = _accepted.Count;
        var lastSeen = net.SendSeq;

        _servers.Game.DropConnections();
        // A script call made while the socket is gone is numbered and kept.
        Player.Self.GetLua().CallServerScript([1, 2, 3], 3);
        // No frame has run since the drop, so the call is still waiting in the retransmission
        // queue.
        Assert.Single(net.RetransQueue);
        var calls = _bed.CallCount("Rpc.OnCallScript");
        Until(() => _bed.CallCount("Rpc.OnCallScript") == calls + 1, "the script call sent again and echoed");

        List<PacketHead> after;
        lock (_accepted) after = _accepted.Skip(before).Select(a => a.Head).ToList();
        // Assert.Single also fails on a second token request, so it shows that one reverification
        // was enough.
        var reverify = Assert.Single(after, h => h._id == (ushort)ID.TokenLoginReq);
        Assert.Equal(1, reverify._seq);
        Assert.Contains("游戏服务器重新验证成功", _bed.Logs.Texts);
        // The counter came back from the server's acknowledgement, so the kept call goes out as the next number.
        var resent = Assert.Single(after, h => h._id == (ushort)ID.ScriptcallNtf);
        // The cast wraps the sum at 16 bits: after 65535 comes 0.
        Assert.Equal((ushort)(lastSeen + 1), resent._seq);
        Until(() => net.RetransQueue.Count == 0, "the acknowledgement of the kept call");
        // The reconnect uses up its waiter, and a new one must be in place for the next drop.
        Assert.NotSame(waiter, Login.reloginWait);
        Assert.NotNull(Login.reloginWait);
    }

    [Fact]
    public void A_refused_reverification_shows_its_box_and_its_OK_leaves_the_dead_session_for_the_update_check()
    {
        LogInAndEnter();
        // Armed before the drop, because reconnection starts by itself and could otherwise succeed
        // first.
        _servers.Game.ForceNextTokenLoginError(TokenLoginRep.Types.ErrorCode.LoadError);
        _servers.Game.DropConnections();
        Until(() => UI_MessageBox_Manager.HasInstance && UI_MessageBox_Manager.GetInst().CurrentInfo.ContentText == LoginBoxes.Hint(40), "the overload box");
        Assert.Contains("游戏服务器重新验证失败", _bed.Logs.Texts);
        UI_MessageBox_Manager.GetInst().CurrentInfo.OkFunc!();
        Assert.True(Kobalen.Client.Sdk.SDKManager.Instance.LogoutWithoutReply);
        Assert.False(Kobalen.Client.Net.Net.Instance.Connected);
        Assert.Null(Login.reloginWait);
    }

    [Fact]
    public void A_kick_shows_hint_15_and_its_OK_returns_to_the_launcher()
    {
        LogInAndEnter();
        _servers.Game.Kick(LogoutNtf.Types.Reason.LogoutKickout);
        Until(() => UI_MessageBox_Manager.HasInstance && UI_MessageBox_Manager.GetInst().CurrentInfo.ContentText == LoginBoxes.Hint(15), "the kick box");
        Assert.Contains("您已被踢出游戏，请重新登陆", _bed.Logs.Texts);
        Assert.Null(Login.reloginWait);
        Assert.Null(Login.gameEnter);

        // Logouts are compared with the count before OK, while OnRelease must have run exactly
        // once in the whole test.
        var logouts = _bed.CallCount("Player.OnLogout");
        UI_MessageBox_Manager.GetInst().CurrentInfo.OkFunc!();
        Assert.Equal(logouts + 1, _bed.CallCount("Player.OnLogout"));
        Assert.Equal(1, _bed.CallCount("Player.OnRelease"));
        Assert.False(Login.loginSceneEntered);
        Assert.False(Kobalen.Client.Net.Net.Instance.Connected);
        Assert.True(Kobalen.Client.Sdk.SDKManager.Instance.LogoutWithoutReply);
    }

    [Fact]
    public void A_wrong_password_shows_hint_1_and_a_later_login_starts_with_no_failure_code()
    {
        Login.Account = "test";
        Login.Password = "wrong";
        Login.Login();
        Until(() => UI_MessageBox_Manager.HasInstance && UI_MessageBox_Manager.GetInst().CurrentInfo.ContentText == LoginBoxes.Hint(1), "the refusal box");
        Assert.Equal(LoginManager.ErrorCodeVerify.VERIFY_ERROR_LOGIN_PASSWORD, Login.errorcode_verify);
        UI_MessageBox_Manager.GetInst().CurrentInfo.OkFunc!();
        // A count above zero would mean that the overlay was shown more often than hidden and
        // would stay up.
        Assert.True(UI_Waiting_Panel_Manager.GetInstance().NetConnectCount == 0, "every show of the overlay was hidden");

        // An unknown refusal code keeps no earlier code, so its box is the general one (hint 38).
        _servers.Login.ForceNextError(LoginRep.Types.ErrorCode.UnknownError);
        Login.Login();
        Until(() => UI_MessageBox_Manager.HasInstance && UI_MessageBox_Manager.GetInst().CurrentInfo.ContentText == LoginBoxes.Hint(38), "the general refusal box");
        // The password code of the first attempt must be gone, or the box would repeat hint 1.
        Assert.Equal(LoginManager.ErrorCodeVerify.VERIFY_ERROR_NONE, Login.errorcode_verify);
    }

    [Fact]
    public void Game_server_addresses_that_are_no_addresses_count_as_servers_that_do_not_answer()
    {
        // Three kinds of unusable address: no port, port 0, and a port that is no number. The
        // login must walk past them and end in a box, not in an exception.
        Kobalen.Client.Common.Client.GameUrls = ["no-port", "127.0.0.1:0", "[::1]:x"];
        Login.Account = "test";
        Login.Password = "test";
        Login.Login();
        Until(() => UI_MessageBox_Manager.HasInstance && UI_MessageBox_Manager.GetInst().CurrentInfo.ContentText == LoginBoxes.Hint(10), "the connection box");
        Assert.Contains("游戏验证失败", _bed.Logs.Texts);
        Assert.Contains(_bed.Logs.Texts, t => t.Contains("no-port"));
        Assert.Equal(0, UI_Waiting_Panel_Manager.GetInstance().NetConnectCount);
    }

    [Fact]
    public void Escape_on_the_login_screen_asks_the_platform_to_exit_and_nowhere_else()
    {
        var input = _bed.Shell.Backend.Input;
        // One frame with the key down and one with it up, so the second press is seen as a new
        // one.
        void Press()
        {
            input.SetKey(Kobalen.Engine.KeyCode.Escape, true);
            _bed.Shell.Loop.Step();
            input.SetKey(Kobalen.Engine.KeyCode.Escape, false);
            _bed.Shell.Loop.Step();
        }
        Kobalen.Engine.Application.ClearQuitRequest();
        Press();
        Assert.False(Kobalen.Engine.Application.isQuitRequested);
        // This flag is the difference between the two presses; the finally block resets it
        // together with the quit request even when an assertion fails.
        Login.loginSceneEntered = true;
        try
        {
            Press();
            Assert.True(Kobalen.Engine.Application.isQuitRequested);
            Assert.Contains("ExitGame--->", _bed.Logs.Texts);
        }
        finally
        {
            Login.loginSceneEntered = false;
            Kobalen.Engine.Application.ClearQuitRequest();
        }
    }

    /// <summary>A shuffle that keeps the list's order.</summary>
    private sealed class InOrder : Random
    {
        /// <summary>
        /// Gives the lower bound, which keeps the list in order as long as the shuffle draws
        /// through this overload with the current position as its minimum.
        /// </summary>
        public override int Next(int minValue, int maxValue) => minValue;
    }
}
