using System.Collections;
using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Client.Sdk;
using Kobalen.Client.UI;
using Kobalen.Client.Update;
using Kobalen.Engine;
using Newtonsoft.Json.Linq;
using Packet;

namespace Kobalen.Client.Login;

/// <summary>
/// The owner of the player's session from the login screen into the game and back, registered as "LoginManager":
/// shows the login panel, verifies the account on a login server and the token on a game server, starts the game
/// entry, keeps an automatic relogin armed, re-verifies and retransmits after a lost connection, and turns every
/// kind of logout into a return to the update check.
/// </summary>
public sealed class LoginManager : Manager
{
    public const string LoginScene = "Scenes_Login";
    public const string LoadingScene = "Loading";
    public const string LoginPanelName = "ui_login_panel";
    public const string ReviewLoginPanelPrefix = "ui_review_login_panel_";

    public enum ErrorCodeConnect
    {
        CONNECT_ERROR_NONE = 0,
        CONNECT_ERROR_UNUSUAL = 1,
        CONNECT_ERROR_TIMEOUT = 2,
    }

    public enum ErrorCodeVerify
    {
        VERIFY_ERROR_NONE = 0,
        VERIFY_ERROR_LOGIN_PARAM = 1,
        VERIFY_ERROR_LOGIN_PASSWORD = 2,
        VERIFY_ERROR_GAME_VERIFY = 5,
        VERIFY_ERROR_GAME_OVERLOAD = 6,
    }

    private static LoginManager? s_instance;

    /// <summary>Set by scripts; invoked once after a login has fully succeeded.</summary>
    public Action? LoginSuccessHandler;

    /// <summary>Settable by scripts; the native side never invokes it.</summary>
    public Action? GameReadyHandler;

    /// <summary>The login server's verdict; the login-verify step subscribes while it waits.</summary>
    public Action<bool>? LoginVerifiedHandler;

    /// <summary>A game server's verdict on the token; the game-verify and re-verify steps subscribe.</summary>
    public Action<bool>? GameVerifiedHandler;

    /// <summary>True from the creation of the login panel until the return to the launcher begins.</summary>
    public bool loginSceneEntered;

    private Token _token = new();
    private ProcessAutoReloginWait? _reloginWait;
    private ProcessGameEnter? _gameEnter;
    private UI_Login_Panel_Update? _loginPanel;
    private bool _rechecking;
    private bool _returning;

    /// <summary>The registered login manager.</summary>
    public static LoginManager Instance => s_instance ?? throw new InvalidOperationException("the login manager has not been created");

    /// <summary>The account name sent in the login request.</summary>
    public string? Account { get; set; }

    /// <summary>The password (or the platform's login information) sent in the login request; never logged.</summary>
    public string? Password { get; set; }

    public ErrorCodeConnect errorcode_connect { get; set; }

    /// <summary>The last verification failure, written by the reply handlers; reset when a login or relogin starts.</summary>
    public ErrorCodeVerify errorcode_verify { get; set; }

    public ulong Accid => _token.Accid;

    /// <summary>The token of the last login-server verdict (empty after a refusal).</summary>
    public Token token => _token;

    /// <summary>The game entry under way, if any.</summary>
    public ProcessGameEnter? gameEnter => _gameEnter;

    /// <summary>The armed automatic-relogin waiter, if any.</summary>
    public ProcessAutoReloginWait? reloginWait => _reloginWait;

    /// <summary>The open login panel, if any.</summary>
    public UI_Login_Panel_Update? loginPanel => _loginPanel ? _loginPanel : null;

    protected override void Awake() => s_instance = this;

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    /// <summary>The back key on the login screen asks the platform to exit.</summary>
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && loginSceneEntered && !SceneManager.GetSceneByName(LoadingScene).isLoaded)
            SDKManager.Instance.ExitGame();
    }

    /// <summary>On the login scene: registers and starts the game manager, then opens the login panel.</summary>
    public void ShowLoginPanel()
    {
        if (SceneManager.GetSceneByName(LoginScene).isLoaded)
        {
            AppFacadeRef.AddManager<GameManager>("GameManager").Init();
            var name = LuaHelper.IsReviewMode() ? ReviewLoginPanelPrefix + Common.Client.Client_Config.ReviewUI : LoginPanelName;
            PanelManager.CreatePanel(name, OnLoginPanelCreated, false);
        }
        UI_Waiting_Panel_Manager.GetInstance();
    }

    private void OnLoginPanelCreated(GameObject panel)
    {
        _loginPanel = panel.GetComponent<UI_Login_Panel_Update>();
        loginSceneEntered = true;
        // A logo the update left open (a review build's backdrop) goes once the login panel is there.
        Kobalen.Client.Update.UI_Logo_Panel.GetInst()?.CloseUI();
    }

    public void Login()
    {
        if (LuaHelper.IsReviewMode())
        {
            Player.Self.Init();
            StartTask(LoginTask());
            return;
        }
        StartTask(RecheckThenRun(AccountLogin));
    }

    public void AccountLogin()
    {
        Player.Self.Init();
        StartTask(LoginTask());
    }

    public void Relogin() => StartTask(ReloginTask());

    public void LoginVerifyReq()
    {
        var mode = ServerListConfig.Instance.GetServerState(LoginSettings.LastServer) == (int)ServerListConfig.ServerState.BURST
            ? LoginReq.Types.Mode.LoginOnly
            : LoginReq.Types.Mode.LoginRegister;
        Net.Net.Instance.Send((ushort)ID.LoginReq, new LoginReq
        {
            Zone = Common.Client.Zone,
            Platform = Common.Client.SDKChannel,
            SdkId = Common.Client.sdkid,
            Account = Account ?? string.Empty,
            Password = Password ?? string.Empty,
            Mode = mode,
        }, keep: false);
    }

    public void GameVerifyReq(bool isfirst) =>
        Net.Net.Instance.Send((ushort)ID.TokenLoginReq, new TokenLoginReq { Token = _token, Isfirst = isfirst }, keep: false);

    /// <summary>The own logout: the game server is told, the session dropped, and the player returns to the update check.</summary>
    public void Logout()
    {
        CloseLogin();
        ServerNoticeMgr.Instance.CloseNoticeUI();
        SendLogout();
        CloseSessionSteps();
        Net.Net.Instance.Disconnect();
        ReturnToLauncher();
    }

    /// <summary>Leaves the game server but stays on the login screen.</summary>
    public void UnLogin()
    {
        SendLogout();
        CloseSessionSteps();
        Net.Net.Instance.Disconnect();
    }

    /// <summary>Logs the platform account out without wanting its reply, then returns to the update check.</summary>
    public void JumpToCheckUpdate()
    {
        SDKManager.Instance.LogoutDoNotNeedRep();
        ReturnToLauncher();
    }

    public void CloseLogin()
    {
        if (loginPanel is { } panel) panel.CloseUI();
        _loginPanel = null;
    }

    public void AccountChange() => LoginBoxes.OkCancel(12, () => SDKManager.Instance.Logout(), null);

    public void ExitGame() => LoginBoxes.OkCancel(13, () => Application.Quit(), null);

    public void ForceLogOut() => LoginBoxes.Ok(45, () => SDKManager.Instance.Logout());

    /// <summary>True once the login screen has been entered and the login scene replaced, until the return starts.</summary>
    public bool IsInGame() => loginSceneEntered && !SceneManager.GetSceneByName(LoginScene).isLoaded;

    /// <summary>Asks the payment endpoint named by the platform configuration whether outside payment is available.</summary>
    public void CheckIsSupportThirdPay(string userId)
    {
        var address = SDKManager.platformConfig.GetData(VaskSDKMgr.AttrName.EXTRA_PARAMS);
        if (!address.Contains("http"))
        {
            SDKManager.SupportThirdPay = false;
            return;
        }
        var form = new Dictionary<string, object?>
        {
            ["userId"] = userId,
            ["appId"] = SDKManager.platformConfig.GetData(VaskSDKMgr.AttrName.APP_ID),
            ["channelId"] = SDKManager.platformConfig.GetData(VaskSDKMgr.AttrName.CHANNEL_ID),
        };
        StartTask(UtilityHelp.PostWWW(address, form, request =>
        {
            try
            {
                var reply = JObject.Parse(request.text ?? string.Empty);
                SDKManager.SupportThirdPay = int.TryParse(reply["code"]?.ToString(), out var code) && code == 100000;
            }
            catch (Exception e)
            {
                Debug.LogError("CheckIsSupportThirdPay: " + e.Message);
                SDKManager.SupportThirdPay = false;
            }
        }));
    }

    /// <summary>The scripts' test of a native error: raises a null-reference error in debug builds, nothing otherwise.</summary>
    public void TestNativeException()
    {
#if DEBUG
        throw new NullReferenceException("LoginManager.TestNativeException");
#endif
    }

    public void OnLoginVerifyRep(bool ok, Token? token)
    {
        _token = token ?? new Token();
        LoginVerifiedHandler?.Invoke(ok);
    }

    public void OnGameVerifyRep(bool ok) => GameVerifiedHandler?.Invoke(ok);

    public void QueueToEnterGame(int waitnum) => (_gameEnter ??= new ProcessGameEnter(this)).Queue(waitnum);

    public void ReadyToEnterGame() => (_gameEnter ??= new ProcessGameEnter(this)).Ready();

    /// <summary>The server ended the session: kicked, replaced and closed show their box first.</summary>
    public void OnLogout(LogoutNtf.Types.Reason reason)
    {
        _reloginWait?.Close();
        _reloginWait = null;
        Net.Net.Instance.Disconnect();
        _gameEnter?.Close();
        _gameEnter = null;
        int? hint = reason switch
        {
            LogoutNtf.Types.Reason.LogoutKickout => 15,
            LogoutNtf.Types.Reason.LogoutReplace => 11,
            LogoutNtf.Types.Reason.LogoutClose => 32,
            _ => null,
        };
        if (hint is int id) LoginBoxes.Ok(id, JumpToCheckUpdate);
        else JumpToCheckUpdate();
    }

    private IEnumerator RecheckThenRun(Action callback)
    {
        if (_rechecking) yield break;
        _rechecking = true;
        yield return LaunchManager.Instance.ReCheckResUpdate();
        _rechecking = false;
        if (LaunchManager.Instance.IsRecheckOk)
        {
            callback();
            yield break;
        }
        ResourceUpdateModule.ReleaseModule();
        Logout();
    }

    private IEnumerator LoginTask()
    {
        Debug.Log("登录开始");
        // A code left by an earlier login must not name this login's failure.
        errorcode_verify = ErrorCodeVerify.VERIFY_ERROR_NONE;
        LoginBoxes.ShowWaiting();
        var succeeded = false;
        var loginVerify = new ProcessLoginVerify(this);
        yield return loginVerify.Start();
        if (loginVerify.errorcode != ProcessLoginVerify.ErrorCode.ERROR_NONE)
        {
            ReportFailure((int)loginVerify.errorcode, ShowLoginConnectError, "登录验证失败");
        }
        else
        {
            Net.Net.Instance.Close();
            var gameVerify = new ProcessGameVerify(this);
            yield return gameVerify.Start();
            if (gameVerify.errorcode != ProcessGameVerify.ErrorCode.ERROR_NONE)
                ReportFailure((int)gameVerify.errorcode, ShowLoginConnectError, "游戏验证失败");
            else succeeded = true;
        }
        Debug.Log("登录结束");
        if (succeeded)
        {
            Net.Net.Instance.StartHeartBeat();
            LoginSuccessHandler?.Invoke();
            StartReloginWait();
            StartGameEnter();
        }
        LoginBoxes.HideWaiting();
    }

    private IEnumerator ReloginTask()
    {
        Debug.Log("重登开始");
        errorcode_verify = ErrorCodeVerify.VERIFY_ERROR_NONE;
        LoginBoxes.ShowWaiting();
        var succeeded = false;
        var reverify = new ProcessGameReverify(this);
        yield return reverify.Start();
        if (reverify.errorcode == ProcessGameReverify.ErrorCode.ERROR_NONE)
        {
            var retrans = new ProcessDataRetrans();
            yield return retrans.Start();
            succeeded = retrans.Success;
        }
        else
        {
            ReportFailure((int)reverify.errorcode, ShowReloginConnectError, "游戏服务器重新验证失败", relogin: true);
        }
        LoginBoxes.HideWaiting();
        Debug.Log("重登结束");
        if (!succeeded) yield break;
        Net.Net.Instance.StartHeartBeat();
        StartReloginWait();
    }

    /// <summary>A network failure (1) asks whether to try again; a refusal (2) shows the refusal's box.</summary>
    private void ReportFailure(int errorcode, Action showConnectError, string log, bool relogin = false)
    {
        if (errorcode == 2) ShowVerifyError(errorcode_verify, relogin);
        else if (errorcode == 1) showConnectError();
        Debug.Log(log);
    }

    private void StartReloginWait()
    {
        _reloginWait?.Close();
        _reloginWait = new ProcessAutoReloginWait(this);
        StartTask(_reloginWait.Start());
    }

    private void StartGameEnter()
    {
        _gameEnter ??= new ProcessGameEnter(this);
        _gameEnter.Wait();
        StartTask(_gameEnter.Start());
    }

    /// <summary>
    /// The box of a refused verification. A refused token (5) returns to the update check; so does every refusal
    /// of a relogin, whose session cannot go on, while a refused first login stays on the login screen.
    /// </summary>
    private void ShowVerifyError(ErrorCodeVerify code, bool relogin)
    {
        Action? afterRefusal = relogin ? JumpToCheckUpdate : null;
        switch (code)
        {
            case ErrorCodeVerify.VERIFY_ERROR_LOGIN_PARAM or ErrorCodeVerify.VERIFY_ERROR_LOGIN_PASSWORD:
                LoginBoxes.Ok(1, afterRefusal);
                break;
            case ErrorCodeVerify.VERIFY_ERROR_GAME_VERIFY:
                LoginBoxes.Ok(9, () =>
                {
                    Net.Net.Instance.Disconnect();
                    JumpToCheckUpdate();
                });
                break;
            case ErrorCodeVerify.VERIFY_ERROR_GAME_OVERLOAD:
                LoginBoxes.Ok(40, afterRefusal);
                break;
            default:
                LoginBoxes.Ok(38, afterRefusal);
                break;
        }
    }

    private void ShowLoginConnectError() => LoginBoxes.OkCancel(10, () => StartTask(RecheckThenRun(Login)), null);

    private void ShowReloginConnectError() => LoginBoxes.OkCancel(10, () => StartTask(ReloginTask()), JumpToCheckUpdate);

    private void SendLogout() => Net.Net.Instance.Send((ushort)ID.LogoutReq, new LogoutReq(), keep: false);

    private void CloseSessionSteps()
    {
        _reloginWait?.Close();
        _reloginWait = null;
        _gameEnter?.Close();
        _gameEnter = null;
    }

    /// <summary>The common end of every logout: releases the session and the player, resets the game, loads the launcher.</summary>
    private void ReturnToLauncher()
    {
        if (_returning) return;
        loginSceneEntered = false;
        _returning = true;
        UI_Waiting_Panel_Manager.GetInstance().ClosedUI();
        CloseLogin();
        CloseSessionSteps();
        Net.Net.Instance.Close();
        Player.Self.OnLogout();
        Player.Self.Release();
        var resources = ResourceManager.GetInst();
        resources.ResourceLoadOk = false;
        resources.ResourceLoading = false;
        StartTask(ResetAndLoadLauncher());
        UI_MessageBox_Manager.GetInst().ClearAll();
    }

    private IEnumerator ResetAndLoadLauncher()
    {
        if (LuaHelper.GetGameManager() is { } game && game) yield return game.StartTask(game.Reset());
        SceneManager.LoadScene(GameManager.LauncherScene);
        _returning = false;
        Debug.Log("[LoginManager] back at the update check");
    }
}
