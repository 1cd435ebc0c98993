using System.Collections;
using Kobalen.Client.Common;
using Kobalen.Client.Net;
using Kobalen.Engine;
using Packet;

namespace Kobalen.Client.Login;

/// <summary>The clock of the login steps: whole milliseconds of the wall clock; tests replace it.</summary>
public static class LoginClock
{
    public static Func<ulong> Now { get => App.ClientHost.Current.Get<Func<ulong>>("LoginClock.Now"); set => App.ClientHost.Current.Replace("LoginClock.Now", value); }
}

/// <summary>
/// The shape shared by the three verification steps: connect, subscribe to the verdict and the disconnection,
/// send the request, then wait for a verdict, a disconnection or the time-out. A disconnection seen in the same
/// frame as a verdict wins; a verdict seen in the same frame as an expired time-out wins over the time-out.
/// </summary>
public abstract class VerifyStep
{
    public enum VerifyState
    {
        NONE = 0,
        VERIFIED_SUCCESS = 1,
        VERIFIED_FAILED = 2,
    }

    protected const int None = 0, Network = 1, Verify = 2;

    protected VerifyStep(LoginManager login) => Login = login;

    protected LoginManager Login { get; }

    protected static Net.Net Session => Net.Net.Instance;

    public ulong verifyStartTick { get; protected set; }

    public bool disconnected { get; protected set; }

    public VerifyState verifyState { get; protected set; }

    /// <summary>The result as the number of the step's own error code.</summary>
    protected int Result { get; set; }

    /// <summary>The step's task; its caller runs it to its end and reads the error code.</summary>
    public abstract IEnumerator Start();

    public void OnVerified(bool ok) => verifyState = ok ? VerifyState.VERIFIED_SUCCESS : VerifyState.VERIFIED_FAILED;

    public void OnDisconnect() => disconnected = true;

    protected abstract ulong TimeoutMilliseconds { get; }

    /// <summary>Success, failure, time-out and disconnection texts.</summary>
    protected abstract (string Success, string Failure, string Timeout, string Disconnect) Texts { get; }

    /// <summary>True for the login server's verdict, false for a game server's.</summary>
    protected abstract bool VerifiedByLoginServer { get; }

    /// <summary>Listens to the disconnection and to the verdict while the step waits.</summary>
    protected void Subscribe()
    {
        Session.OnDisconnectHandler += OnDisconnect;
        if (VerifiedByLoginServer) Login.LoginVerifiedHandler += OnVerified;
        else Login.GameVerifiedHandler += OnVerified;
    }

    protected void Unsubscribe()
    {
        Session.OnDisconnectHandler -= OnDisconnect;
        if (VerifiedByLoginServer) Login.LoginVerifiedHandler -= OnVerified;
        else Login.GameVerifiedHandler -= OnVerified;
    }

    /// <summary>Called when the time-out expires, before the time-out is logged.</summary>
    protected virtual void OnTimeout() { }

    protected IEnumerator WaitForVerdict()
    {
        verifyStartTick = LoginClock.Now();
        if (!disconnected)
        {
            yield return null;
            while (true)
            {
                if (verifyState == VerifyState.VERIFIED_SUCCESS)
                {
                    Result = None;
                    Debug.Log(Texts.Success);
                    break;
                }
                if (verifyState == VerifyState.VERIFIED_FAILED)
                {
                    Result = Verify;
                    Debug.Log(Texts.Failure);
                    break;
                }
                if (verifyStartTick + TimeoutMilliseconds < LoginClock.Now())
                {
                    Result = Network;
                    OnTimeout();
                    Debug.Log(Texts.Timeout);
                    break;
                }
                if (disconnected) break;
                yield return null;
            }
        }
        if (disconnected)
        {
            Result = Network;
            Debug.Log(Texts.Disconnect);
        }
        Unsubscribe();
    }
}

/// <summary>Verifies account and password on one of the login servers.</summary>
public sealed class ProcessLoginVerify(LoginManager login) : VerifyStep(login)
{
    public enum ErrorCode
    {
        ERROR_NONE = 0,
        ERROR_NETWORK = 1,
        ERROR_VERIFY = 2,
    }

    public ErrorCode errorcode => (ErrorCode)Result;

    protected override ulong TimeoutMilliseconds => 20000;

    protected override (string, string, string, string) Texts =>
        ("登录服务器验证成功", "登录服务器验证失败", "登录服务器验证超时", "登录服务器验证断开");

    public override IEnumerator Start()
    {
        Debug.Log("登录服务器连接中...");
        yield return Session.Open(new List<string>(Common.Client.LoginUrls ?? []));
        if (!Session.Connected)
        {
            Result = Network;
            Debug.Log("登录服务器连接失败");
            yield break;
        }
        Debug.Log("登录服务器连接成功");
        Subscribe();
        Debug.Log("登录服务器验证中...");
        Login.LoginVerifyReq();
        yield return WaitForVerdict();
    }

    protected override bool VerifiedByLoginServer => true;
}

/// <summary>
/// Presents the token to the chosen server's game servers in random order: a network failure or an overload
/// refusal moves on to the next one; a success or another refusal ends the step.
/// </summary>
public sealed class ProcessGameVerify(LoginManager login) : VerifyStep(login)
{
    public enum ErrorCode
    {
        ERROR_NONE = 0,
        ERROR_NETWORK = 1,
        ERROR_VERIFY = 2,
    }

    /// <summary>The generator of the shuffle; tests replace it.</summary>
    public static System.Random Shuffle { get => App.ClientHost.Current.Get<System.Random>("ProcessGameVerify.Shuffle"); set => App.ClientHost.Current.Replace("ProcessGameVerify.Shuffle", value); }

    public ErrorCode errorcode => (ErrorCode)Result;

    /// <summary>The game-server addresses in the order they are tried.</summary>
    public List<string> Addresses { get; } = new();

    /// <summary>The index of the current attempt.</summary>
    public int Attempt { get; private set; }

    protected override ulong TimeoutMilliseconds => 10000;

    protected override (string, string, string, string) Texts =>
        ("游戏服务器验证成功", "游戏服务器验证失败", "游戏服务器验证超时", "游戏服务器验证断开");

    public override IEnumerator Start()
    {
        Addresses.AddRange(Common.Client.GameUrls ?? []);
        for (var i = 0; i < Addresses.Count - 1; i++)
        {
            var j = Shuffle.Next(i, Addresses.Count);
            (Addresses[i], Addresses[j]) = (Addresses[j], Addresses[i]);
        }
        if (Addresses.Count == 0)
        {
            Result = Network;
            yield break;
        }
        for (Attempt = 0; Attempt < Addresses.Count; Attempt++)
        {
            yield return TryServer(Addresses[Attempt]);
            if (errorcode == ErrorCode.ERROR_NONE) yield break;
            if (errorcode == ErrorCode.ERROR_VERIFY && Login.errorcode_verify != LoginManager.ErrorCodeVerify.VERIFY_ERROR_GAME_OVERLOAD)
                yield break;
        }
    }

    private IEnumerator TryServer(string address)
    {
        verifyStartTick = 0;
        Result = None;
        disconnected = false;
        verifyState = VerifyState.NONE;
        if (!Net.Net.TrySplitAddress(address, out var host, out var port))
        {
            // Server lists come from the network: an entry that is no address counts as a server that does not answer.
            Debug.LogWarning($"游戏服务器地址[{address}]无效");
            Result = Network;
            yield break;
        }
        Debug.Log($"游戏服务器[{host}:{port}]连接中...");
        yield return Session.Open(host, port);
        if (!Session.Connected)
        {
            Result = Network;
            Debug.Log($"游戏服务器[{host}:{port}]连接失败");
            yield break;
        }
        Debug.Log($"游戏服务器[{host}:{port}]连接成功");
        Subscribe();
        Debug.Log("游戏服务器验证中...");
        Login.GameVerifyReq(true);
        yield return WaitForVerdict();
    }

    protected override bool VerifiedByLoginServer => false;
}

/// <summary>
/// Re-verifies the session on the same game server after a lost connection: the connection object reconnects,
/// so numbering and kept packets survive; the token login goes out as sequence number 1 and the first packet
/// received sets the send counter from its acknowledgement.
/// </summary>
public sealed class ProcessGameReverify(LoginManager login) : VerifyStep(login)
{
    public enum ErrorCode
    {
        ERROR_NONE = 0,
        ERROR_NETWORK = 1,
        ERROR_VERIFY = 2,
    }

    public ErrorCode errorcode => (ErrorCode)Result;

    protected override ulong TimeoutMilliseconds => 5000;

    protected override (string, string, string, string) Texts =>
        ("游戏服务器重新验证成功", "游戏服务器重新验证失败", "游戏服务器重新验证超时", "游戏服务器重新验证断开");

    public override IEnumerator Start()
    {
        Subscribe();
        Debug.Log("游戏服务器重新连接中...");
        var session = Session;
        session.ResetSeqAndWaitRestore();
        yield return session.Connect();
        if (!session.Connected)
        {
            Result = Network;
            Debug.Log("游戏服务器重新连接失败");
            Unsubscribe();
            yield break;
        }
        Debug.Log("游戏服务器重新连接成功");
        Debug.Log("游戏服务器重新验证中...");
        session.SetUseReverifyingSeq(true);
        try
        {
            Login.GameVerifyReq(false);
        }
        finally
        {
            session.SetUseReverifyingSeq(false);
        }
        yield return WaitForVerdict();
    }

    protected override void OnTimeout() => Session.Disconnect();

    protected override bool VerifiedByLoginServer => false;
}

/// <summary>Sends every kept, unacknowledged request again after a re-verification.</summary>
public sealed class ProcessDataRetrans
{
    public bool Success { get; private set; }

    public IEnumerator Start()
    {
        Net.Net.Instance.RetransCmd();
        Success = true;
        yield return null;
    }
}

/// <summary>Waits for the connection to drop, then asks the login manager for a relogin, unless closed first.</summary>
public sealed class ProcessAutoReloginWait(LoginManager login)
{
    public bool closed { get; private set; }

    public bool disconnected { get; private set; }

    public void Close() => closed = true;

    public IEnumerator Start()
    {
        closed = false;
        disconnected = false;
        Debug.Log("等待自动重登开始");
        var session = Net.Net.Instance;
        session.OnDisconnectHandler += OnDisconnect;
        while (!disconnected && !closed) yield return null;
        session.OnDisconnectHandler -= OnDisconnect;
        Debug.Log("等待自动重登结束");
        if (!closed) login.Relogin();
    }

    private void OnDisconnect() => disconnected = true;
}

/// <summary>
/// The game entry: waits for the game server, shows and refreshes the queue while the server queues the player,
/// and asks for the role list once the server is ready.
/// </summary>
public sealed class ProcessGameEnter(LoginManager login)
{
    public enum EnterState
    {
        NONE = 0,
        WAIT = 1,
        QUEUE = 2,
        READY = 3,
        CANCEL = 4,
    }

    public const ulong QueueRequestInterval = 2000;
    public const ulong QueueRefreshInterval = 1000;
    public const int QueueHint = 39;

    public ulong lastQueueRequestTick { get; private set; }

    public ulong lastQueueRefreshTick { get; private set; }

    public int waitNum { get; private set; }

    public EnterState enterState { get; private set; }

    public void Wait()
    {
        if (enterState == EnterState.NONE) enterState = EnterState.WAIT;
    }

    public void Queue(int waitnum)
    {
        waitNum = waitnum;
        if (enterState is EnterState.NONE or EnterState.WAIT) enterState = EnterState.QUEUE;
    }

    public void Ready()
    {
        if (enterState != EnterState.CANCEL) enterState = EnterState.READY;
    }

    public void Close() => enterState = EnterState.CANCEL;

    public IEnumerator Start()
    {
        if (enterState == EnterState.WAIT) yield return WaitTask();
        if (enterState == EnterState.QUEUE) yield return QueueTask();
        if (enterState == EnterState.READY) RoleController.Instance.ListRole();
    }

    private IEnumerator WaitTask()
    {
        Debug.Log("游戏等待开始");
        LoginBoxes.ShowWaiting();
        while (enterState == EnterState.WAIT) yield return null;
        LoginBoxes.HideWaiting();
        Debug.Log("游戏等待结束");
    }

    private IEnumerator QueueTask()
    {
        Debug.Log("游戏排队开始");
        LoginQueueManager.Instance.ShowLoginQueueUI(QueueText(), OnQueueCancel);
        lastQueueRequestTick = lastQueueRefreshTick = LoginClock.Now();
        while (true)
        {
            if (enterState != EnterState.QUEUE)
            {
                LoginQueueManager.Instance.CloseNoticeUI();
                Debug.Log("游戏排队结束");
                yield break;
            }
            var now = LoginClock.Now();
            if (lastQueueRefreshTick + QueueRefreshInterval < now)
            {
                LoginQueueManager.Instance.UpdateContent(QueueText());
                lastQueueRefreshTick = now;
            }
            if (lastQueueRequestTick + QueueRequestInterval < now)
            {
                Net.Net.Instance.Send((ushort)ID.QueueinfoReq, new QueueInfoReq(), keep: true);
                lastQueueRequestTick = now;
            }
            yield return null;
        }
    }

    private string QueueText() => LoginBoxes.Hint(QueueHint, waitNum);

    /// <summary>The queue panel's cancel: the entry is dropped and the game server left.</summary>
    public void OnQueueCancel(GameObject panelObject)
    {
        enterState = EnterState.CANCEL;
        login.UnLogin();
    }
}
