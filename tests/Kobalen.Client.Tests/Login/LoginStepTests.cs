/*
 * Runs single login steps as coroutines on the login manager and moves the engine loop by hand, so
 * a test decides what a step sees between two frames. The constructor closes what an earlier test
 * may have left open, starts a listener that accepts connections and sends nothing, and puts a
 * settable clock behind LoginClock. Tests start a step with Run, pump frames with Until, then read
 * the step's fields, the captured log texts or the session's RetransQueue. Session, clock, address
 * lists, panels and role controller are static, so Dispose resets what the tests replaced and the
 * class belongs to the global-state collection.
 */
using System.Collections;
using System.Net;
using Google.Protobuf.Collections;
using Kobalen.Client.Login;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Packet;

namespace Kobalen.Client.Tests.Login;

/// <summary>
/// The login steps one by one: the verdict wait of the verification steps against a server that never answers,
/// the automatic-relogin waiter, the game-entry states, the queue panel and the role controller's requests (kept
/// in the session while no connection is open).
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LoginStepTests : IDisposable
{
    private readonly LoginTestBed _bed = new();
    /// <summary>
    /// Port 0 lets the system pick a free port, which SilentAddress reads back from the bound
    /// endpoint.
    /// </summary>
    private readonly System.Net.Sockets.TcpListener _silent = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Keeps the accepted sockets referenced and open until Dispose, so the server side does not
    /// end a connection while a step waits. Access is locked because an accept may complete on
    /// another thread.
    /// </summary>
    private readonly List<System.Net.Sockets.TcpClient> _peers = new();
    /// <summary>
    /// The time the steps read. It moves only when a test adds to it, and its non-zero start keeps
    /// a tick taken from it distinct from the zero that WaitingLoginVerify reads as "not requested
    /// yet".
    /// </summary>
    private ulong _clock = 5_000_000;

    public LoginStepTests()
    {
        // Must come before SilentAddress is read below, because the real port is known only after
        // the listener is bound.
        _silent.Start();
        _ = AcceptAll();
        LoginClock.Now = () => _clock;
        Session.Close();
        UI_Waiting_Panel_Manager.GetInstance().ClosedUI();
        Kobalen.Client.Common.Client.LoginUrls = [SilentAddress];
    }

    public void Dispose()
    {
        Session.Close();
        LoginClock.Now = Kobalen.Client.Net.NetUtil.GetTickCount;
        Kobalen.Client.Common.Client.LoginUrls = Kobalen.Client.Common.Client.GameUrls = null;
        UI_MessageBox_Manager.GetInst().ClearAll();
        LoginQueueManager.Instance.CloseNoticeUI();
        // Stopping the listener makes the pending accept throw, and that ends AcceptAll.
        _silent.Stop();
        lock (_peers) foreach (var peer in _peers) peer.Dispose();
        _bed.Dispose();
    }

    private static Kobalen.Client.Net.Net Session => Kobalen.Client.Net.Net.Instance;

    private LoginManager Login => _bed.Login;

    private string SilentAddress => "127.0.0.1:" + ((IPEndPoint)_silent.LocalEndpoint).Port;

    private async Task AcceptAll()
    {
        // The loop has no exit condition. It ends with the exception a stopped listener raises;
        // the filter swallows only the two types that stopping can cause.
        try
        {
            while (true)
            {
                var peer = await _silent.AcceptTcpClientAsync();
                lock (_peers) _peers.Add(peer);
            }
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException) { }
    }

    /// <summary>Runs the task on the login manager; the flag turns true when it has ended.</summary>
    private Func<bool> Run(IEnumerator task)
    {
        // The local is captured by both the wrapper and the returned delegate, so the caller sees
        // the change later. It turns true only after the yielded inner task has run to its end.
        var done = false;
        IEnumerator Wrapped()
        {
            yield return task;
            done = true;
        }
        Login.StartTask(Wrapped());
        return () => done;
    }

    /// <summary>
    /// Steps the loop until the condition holds; the text names what was being waited for.
    /// </summary>
    private void Until(Func<bool> condition, string what) => Kobalen.Testing.Patience.Await(condition, _bed.Shell.Loop.Step, what);

    /// <summary>The login-verify step connected to the silent server and waiting for its verdict.</summary>
    private (ProcessLoginVerify Step, Func<bool> Done) WaitingLoginVerify()
    {
        var step = new ProcessLoginVerify(Login);
        var done = Run(step.Start());
        // A non-zero start tick shows that the request is out and the time-out is counting. Moving
        // the clock or sending a verdict earlier would not test the wait.
        Until(() => step.verifyStartTick != 0, "the login request");
        return (step, done);
    }

    /// <summary>
    /// The first text is a script: the body looks for phrases in it and triggers each event found.
    /// "verdict ok, disconnection" therefore delivers an accepting verdict and a disconnection
    /// before the same frame, and the expected network error shows which one wins.
    /// </summary>
    [Theory]
    [InlineData("verdict ok, disconnection", ProcessLoginVerify.ErrorCode.ERROR_NETWORK, "登录服务器验证断开")]
    [InlineData("verdict refused, time-out", ProcessLoginVerify.ErrorCode.ERROR_VERIFY, "登录服务器验证失败")]
    [InlineData("verdict ok", ProcessLoginVerify.ErrorCode.ERROR_NONE, "登录服务器验证成功")]
    [InlineData("time-out", ProcessLoginVerify.ErrorCode.ERROR_NETWORK, "登录服务器验证超时")]
    [InlineData("socket dropped", ProcessLoginVerify.ErrorCode.ERROR_NETWORK, "登录服务器验证断开")]
    public void The_verdict_wait_ends_on_what_it_sees_in_one_frame_and_then_stops_listening(string seen, ProcessLoginVerify.ErrorCode expected, string log)
    {
        var (step, done) = WaitingLoginVerify();
        Assert.Contains("登录服务器验证中...", _bed.Logs.Texts);

        // Everything seen before one frame of the step: a disconnection beats a verdict, a verdict a time-out.
        if (seen.Contains("verdict ok")) Login.OnLoginVerifyRep(true, new Token { Accid = 3 });
        if (seen.Contains("verdict refused")) Login.OnLoginVerifyRep(false, null);
        if (seen.Contains("disconnection")) step.OnDisconnect();
        if (seen.Contains("time-out")) _clock += 20001;
        // Drops the real connection instead of calling OnDisconnect directly, so the path from the
        // session to the step is covered too.
        if (seen.Contains("dropped")) Session.Disconnect();
        Until(done, "the end of the step");

        Assert.Equal(expected, step.errorcode);
        Assert.Contains(log, _bed.Logs.Texts);
        // A verdict that arrives after the end reaches no step.
        Assert.Null(Login.LoginVerifiedHandler);
        // The late verdict is a refusal after "verdict ok" and an acceptance in the other cases,
        // so a step that still listened would have a reason to change its state.
        var state = step.verifyState;
        Login.OnLoginVerifyRep(!seen.Contains("ok"), null);
        Assert.Equal(state, step.verifyState);
    }

    [Fact]
    public void The_time_out_counts_only_once_the_clock_is_strictly_past_it()
    {
        var (step, done) = WaitingLoginVerify();
        // With the request at 5,000,000 the clock now reads 5,020,000, exactly 20,000 later, and
        // the step must still wait. One more tick ends it.
        _clock += 20000;
        for (var i = 0; i < 5; i++) _bed.Shell.Loop.Step();
        Assert.False(done());
        _clock += 1;
        Until(done, "the time-out");
        Assert.Equal(ProcessLoginVerify.ErrorCode.ERROR_NETWORK, step.errorcode);
    }

    [Fact]
    public void An_empty_game_server_list_fails_at_once_without_connecting()
    {
        // The list is empty, not null. No client object and no log line for a server together show
        // that no connection was tried.
        Kobalen.Client.Common.Client.GameUrls = [];
        var step = new ProcessGameVerify(Login);
        var done = Run(step.Start());
        Until(done, "the end of the step");
        Assert.Equal(ProcessGameVerify.ErrorCode.ERROR_NETWORK, step.errorcode);
        Assert.Null(Session.Client);
        Assert.DoesNotContain(_bed.Logs.Texts, t => t.StartsWith("游戏服务器["));
    }

    [Fact]
    public void The_game_servers_are_tried_each_once_in_a_shuffled_order_and_the_listed_order_stays()
    {
        // Entries without a port count as servers that do not answer, so every one of them is tried.
        string[] listed = ["a", "b", "c", "d"];
        var orders = new HashSet<string>();
        try
        {
            for (var seed = 1; seed <= 12; seed++)
            {
                // Each round gets its own copy, so a shuffle done in place would show up in the
                // later comparison with the listed order and not alter the reference array.
                Kobalen.Client.Common.Client.GameUrls = [.. listed];
                // Fixed seeds make the twelve orders repeatable from run to run.
                ProcessGameVerify.Shuffle = new System.Random(seed);
                using var log = new LogCapture(thisThreadOnly: true);
                var step = new ProcessGameVerify(Login);
                Until(Run(step.Start()), "the end of the step");

                Assert.Equal(ProcessGameVerify.ErrorCode.ERROR_NETWORK, step.errorcode);
                Assert.Equal(listed, step.Addresses.Order());
                // Cuts the address out of each log line, between the prefix and the first closing
                // bracket, which gives the order in which the servers were really tried.
                var tried = log.Texts.Where(t => t.StartsWith("游戏服务器地址[")).Select(t => t["游戏服务器地址[".Length..t.IndexOf(']')]);
                Assert.Equal(step.Addresses, tried);
                Assert.Equal(listed, Kobalen.Client.Common.Client.GameUrls);
                orders.Add(string.Concat(step.Addresses));
            }
        }
        finally
        {
            // The generator is static, so a seeded one would otherwise carry over into later
            // tests.
            ProcessGameVerify.Shuffle = new System.Random();
        }
        // Four servers have 24 possible orders. Twelve seeds must give at least four different
        // ones; an unshuffled list would give one.
        Assert.True(orders.Count > 3, "orders tried: " + string.Join(", ", orders));
    }

    [Fact]
    public void The_relogin_waiter_asks_for_a_relogin_when_the_connection_drops_and_never_once_closed()
    {
        var closedWaiter = new ProcessAutoReloginWait(Login);
        var closedDone = Run(closedWaiter.Start());
        _bed.Shell.Loop.Step();
        closedWaiter.Close();
        Until(closedDone, "the closed waiter's end");
        Assert.Contains("等待自动重登结束", _bed.Logs.Texts);

        var connected = Run(Session.Open("127.0.0.1", ((IPEndPoint)_silent.LocalEndpoint).Port));
        Until(connected, "the connection");
        Assert.True(Session.Connected);
        // The closed waiter no longer listens: only the new one answers the loss.
        var waiter = new ProcessAutoReloginWait(Login);
        var done = Run(waiter.Start());
        // One frame lets the waiter begin listening before the connection is dropped.
        _bed.Shell.Loop.Step();
        Assert.DoesNotContain("重登开始", _bed.Logs.Texts);
        Session.Disconnect();
        Until(done, "the waiter's end");
        Assert.True(waiter.disconnected);
        // Exactly one entry: a second would mean that the closed waiter had answered the loss as
        // well.
        Assert.Single(_bed.Logs.Texts, t => t == "重登开始");
    }

    [Fact]
    public void Making_the_login_panel_closes_the_logo_panel_that_is_still_open()
    {
        Kobalen.Client.Update.UI_Logo_Panel? logo = null;
        Kobalen.Client.App.PanelManager.CreatePanel(Kobalen.Client.Update.LogoManager.LogoPanelPath, p => logo = p.GetComponent<Kobalen.Client.Update.UI_Logo_Panel>(), true);
        Until(() => logo is not null, "the logo panel");
        // ShowLoginPanel brings up its panel only when the login scene exists, so the scene is
        // created first.
        SceneManager.CreateScene(LoginManager.LoginScene);

        Login.ShowLoginPanel();
        Until(() => Login.loginSceneEntered, "the login panel");
        _bed.Shell.Loop.Step();

        Assert.Null(Kobalen.Client.Update.UI_Logo_Panel.GetInst());
        Assert.NotNull(GameObject.Find(LoginManager.LoginPanelName));
    }

    [Fact]
    public void The_return_to_the_launcher_runs_once_at_a_time_and_the_login_panel_needs_the_login_scene()
    {
        Login.ShowLoginPanel();
        // Something that must not happen cannot be awaited, so a few frames are run to give the
        // panel a chance to appear.
        for (var i = 0; i < 5; i++) _bed.Shell.Loop.Step();
        Assert.Null(GameObject.Find(LoginManager.LoginPanelName));
        Assert.False(Login.loginSceneEntered);
        Assert.False(Login.IsInGame());

        // In the game: the login screen was entered and the login scene is gone.
        Login.loginSceneEntered = true;
        // No login scene was created in this test, so the flag alone decides the answer here.
        Assert.True(Login.IsInGame());
        const string back = "[LoginManager] back at the update check";
        // Counts afresh at each call; the log line written at the end of a return serves as the
        // counter.
        int Returns() => _bed.Logs.Texts.Count(t => t == back);
        Login.JumpToCheckUpdate();
        // Called again before any frame has run, while the first return is still under way. The
        // ten extra frames below would expose a second one.
        Login.JumpToCheckUpdate();
        Assert.False(Login.IsInGame());
        Until(() => Returns() == 1, "the end of the return");
        for (var i = 0; i < 10; i++) _bed.Shell.Loop.Step();
        Assert.Equal(1, Returns());
        // Once back (and the launch has set the bundles up again, as the launcher does), a new return runs again.
        _bed.Shell.Bundles.Preload();
        Login.JumpToCheckUpdate();
        Until(() => Returns() == 2, "the second return");
    }

    [Fact]
    public void The_game_entry_moves_only_along_its_states()
    {
        var entry = new ProcessGameEnter(Login);
        // The entry is never started: these calls alone move its state. Wait does not take it back
        // from QUEUE, Queue(3) after READY updates only the number, and Ready after Close leaves
        // CANCEL in place.
        entry.Wait();
        Assert.Equal(ProcessGameEnter.EnterState.WAIT, entry.enterState);
        entry.Queue(7);
        Assert.Equal((ProcessGameEnter.EnterState.QUEUE, 7), (entry.enterState, entry.waitNum));
        entry.Wait();
        Assert.Equal(ProcessGameEnter.EnterState.QUEUE, entry.enterState);
        entry.Ready();
        entry.Queue(3);
        Assert.Equal((ProcessGameEnter.EnterState.READY, 3), (entry.enterState, entry.waitNum));
        entry.Close();
        entry.Ready();
        Assert.Equal(ProcessGameEnter.EnterState.CANCEL, entry.enterState);
    }

    [Fact]
    public void A_ready_game_entry_skips_the_wait_and_asks_for_the_role_list_once_and_a_cancelled_one_asks_nothing()
    {
        var cancelled = new ProcessGameEnter(Login);
        cancelled.Close();
        Until(Run(cancelled.Start()), "the cancelled entry's end");
        Assert.Empty(Session.RetransQueue);

        // A ready message that came before the login task had finished: Wait() no longer holds the entry.
        var entry = new ProcessGameEnter(Login);
        entry.Ready();
        entry.Wait();
        Until(Run(entry.Start()), "the entry's end");
        // No connection is open, so the request stays in the session's queue, where its id and its
        // count can be checked.
        var request = Assert.Single(Session.RetransQueue);
        Assert.Equal((ushort)ID.ListroleReq, request._head._id);
        Assert.DoesNotContain("游戏等待开始", _bed.Logs.Texts);
        Assert.Equal(1, UI_Waiting_Panel_Manager.GetInstance().NetConnectCount);
    }

    [Fact]
    public void The_queue_panel_keeps_one_panel_and_one_button_action()
    {
        var queue = LoginQueueManager.Instance;
        queue.CloseNoticeUI();
        // Updating without a panel must do nothing, and in particular must not throw.
        queue.UpdateContent("nobody sees this");
        var clicks = new List<string>();
        queue.ShowLoginQueueUI("first", _ => clicks.Add("first"));
        Until(() => queue.Panel is not null, "the queue panel");
        var panel = queue.Panel!;
        queue.ShowLoginQueueUI("second", _ => clicks.Add("second"));
        Assert.Same(panel, queue.Panel);
        Assert.Equal("second", panel.m_TextContent!.text);
        panel.m_Btn!.onClick.Invoke();
        // Only "second" is recorded, so showing again replaces the button's action and does not
        // add to it.
        Assert.Equal(["second"], clicks);

        // Without an action the button closes the panel; the next show makes a new one.
        panel.ShowContent("third", null);
        panel.m_Btn.onClick.Invoke();
        _bed.Shell.Loop.Step();
        Assert.Null(queue.Panel);
        queue.ShowLoginQueueUI("fourth", null);
        Until(() => queue.Panel is not null, "a new queue panel");
        Assert.NotSame(panel, queue.Panel);
        Assert.Equal("fourth", queue.Panel!.m_TextContent!.text);
    }

    private static RepeatedField<ListRoleRep.Types.RoleInfo> Roles(params ulong[] ids)
    {
        var list = new RepeatedField<ListRoleRep.Types.RoleInfo>();
        foreach (var id in ids) list.Add(new ListRoleRep.Types.RoleInfo { Id = id, Nickname = "r" + id, Role = 1 });
        return list;
    }

    [Fact]
    public void A_role_list_enters_its_first_role_with_one_request_and_an_empty_one_hands_over_to_the_scripts()
    {
        var roles = RoleController.Instance;
        roles.OnListRoleResponse(Roles(21, 22));
        var enter = Assert.Single(Session.RetransQueue);
        Assert.Equal((ushort)ID.EnterroleReq, enter._head._id);
        Assert.Equal(21UL, EnterRoleReq.Parser.ParseFrom(enter._body).Roleid);
        // The own player's id is set as soon as the request is made, without waiting for a reply.
        Assert.Equal(21UL, Player.Self.Id);
        Assert.Equal(0, _bed.CallCount("EnterGame.Enter"));

        LoginBoxes.ShowWaiting();
        roles.OnListRoleResponse(Roles());
        // Still the one request from the first list: an empty list sends nothing, and it also
        // takes down the waiting panel raised just above.
        Assert.Single(Session.RetransQueue);
        Assert.Equal(0, UI_Waiting_Panel_Manager.GetInstance().NetConnectCount);
        Assert.Equal(false, _bed.Argument("EnterGame.Enter", 1, 1));
    }

    [Fact]
    public void Removing_a_role_always_asks_the_server_and_its_reply_drops_only_a_kept_role()
    {
        var roles = RoleController.Instance;
        roles.OnListRoleResponse(Roles(31, 32));
        // 99 is not among the kept roles 31 and 32, yet the request goes out.
        roles.RemoveRole(99);
        // Takes the last entry because the role list above has already queued an enter request.
        var remove = Session.RetransQueue.Last();
        Assert.Equal((ushort)ID.RemoveroleReq, remove._head._id);
        Assert.Equal(99UL, RemoveRoleReq.Parser.ParseFrom(remove._body).Roleid);
        // The reply for the unknown 99 leaves both roles in place; only the reply for 31 shortens
        // the list.
        roles.OnRemoveRoleResponse(99);
        Assert.Equal([31UL, 32UL], roles.Roles!.Select(r => r.Id));
        roles.OnRemoveRoleResponse(31);
        Assert.Equal([32UL], roles.Roles!.Select(r => r.Id));
    }
}
