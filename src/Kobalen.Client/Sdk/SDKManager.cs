using System.Diagnostics;
using System.Globalization;
using Kobalen.Client.Common;
using Kobalen.Client.Login;
using Kobalen.Engine;
using Kobalen.Lua;
using static Kobalen.Client.Sdk.VaskSDKMgr;
using Debug = Kobalen.Engine.Debug;

namespace Kobalen.Client.Sdk;

/// <summary>
/// The one place through which the client uses the platform SDK: initialisation, platform login, logout and
/// account switch, pay orders and their results, the exit flow, and the role's progress reports. All state is
/// static, one set per process; the platform's answers arrive through <see cref="VaskSDKMgr"/> and change it.
/// </summary>
public sealed partial class SDKManager
{
    static SDKManager() => StaticRegistries.Register(ResetState);

    private const uint LevelValue = 5;
    private const uint VipLevelValue = 17;
    private const uint PowerValue = 6;
    private const uint BalanceValue = 1;

    private static readonly object s_instanceLock = new();
    private static SDKManager? s_instance;
    private static GameObject? s_receiverObject;

    public static bool SupportThirdPay;
    public static bool SupportWebActivity;
    public static VaskBaseData platformConfig = new();
    public static bool hasCallSDKLogin;
    public static string? loginSDKCBInfo;
    private static Action? s_loginCallback;
    public static bool isInitRetry;
    public static bool isInitSucc;
    public static bool hasLogout;
    public static bool isLogoutSucc;
    public static bool isSwitchAcc;
    public static bool isShouldRelogin;
    public static bool hasReceiveRelogin;
    public static bool logoutDoNotNeedRep;
    public static bool hasCallInitialize;
    public static UserAttribute? userAttribute;
    public static RoleAttribute? roleAttribute;
    private static Action? s_loginFailedListener;

    /// <summary>The result functions of the orders handed over and not answered yet, oldest first.</summary>
    private static readonly Queue<Action<int>> s_payCallbacks = new();

    /// <summary>When the initialisation that a login waits for was asked for; it fails after <see cref="InitAnswerTimeout"/>.</summary>
    private static readonly Stopwatch s_initWait = new();

    /// <summary>How long a login waits for the SDK initialisation's answer before it fails.</summary>
    public static TimeSpan InitAnswerTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Whether this is a debug build: only then may the remote debug configuration set an order's price and
    /// callback address.
    /// </summary>
    public static bool IsDebugBuild { get; set; } =
#if DEBUG
        true;
#else
        false;
#endif

    public static SDKManager Instance
    {
        get
        {
            lock (s_instanceLock)
            {
                if (s_instance != null && s_receiverObject) return s_instance;
                s_receiverObject = new GameObject(SDK_RECEIVER);
                s_receiverObject.AddComponent<SDKEventController>();
                EngineObject.DontDestroyOnLoad(s_receiverObject);
                return s_instance ??= new SDKManager();
            }
        }
    }

    /// <summary>True once <see cref="Initialize"/> has run.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Whether the running platform logout only resets the facade when it completes.</summary>
    public bool LogoutWithoutReply => logoutDoNotNeedRep;

    /// <summary>
    /// Whether the platform's login stands for the player's game account; the desktop's stand-in does only when
    /// its settings say so, and otherwise the game's own account login is used.
    /// </summary>
    public static bool HasPlatformAccounts => JavaSide.Current is not DesktopJavaSide { Settings.PlatformAccounts: false };

    public void Init() => InitSDK();

    public void InitSDK() => VaskSDKMgr.Inst.Init();

    public void SetLoginFailedListener(Action? onFailed) => s_loginFailedListener = onFailed;

    /// <summary>
    /// Starts the platform login; before a successful initialisation it asks for the initialisation first and
    /// logs in when that succeeds (or fails the login when it fails or does not answer in time).
    /// </summary>
    public void Login(Action? onSuccess)
    {
        Debug.Log("Login--->");
        hasReceiveRelogin = false;
        isShouldRelogin = false;
        if (onSuccess != null) s_loginCallback = onSuccess;
        if (isInitSucc)
        {
            isInitRetry = false;
            s_initWait.Reset();
            VaskSDKMgr.Inst.Login();
        }
        else
        {
            isInitRetry = true;
            s_initWait.Restart();
            InitSDK();
        }
    }

    public void InvokeLoginFailCallback()
    {
        var listener = s_loginFailedListener;
        if (listener == null) return;
        s_loginFailedListener = null;
        listener();
    }

    public void Logout()
    {
        isLogoutSucc = false;
        logoutDoNotNeedRep = false;
        VaskSDKMgr.Inst.Logout();
    }

    public void LogoutDoNotNeedRep()
    {
        logoutDoNotNeedRep = true;
        VaskSDKMgr.Inst.Logout();
    }

    /// <summary>Clears the session flags and marks the SDK initialised.</summary>
    public void Initialize()
    {
        hasCallSDKLogin = false;
        isLogoutSucc = false;
        isSwitchAcc = false;
        isShouldRelogin = false;
        hasReceiveRelogin = false;
        logoutDoNotNeedRep = false;
        loginSDKCBInfo = null;
        s_loginCallback = null;
        hasCallInitialize = true;
        IsInitialized = true;
    }

    public void ExitGame()
    {
        Debug.Log("ExitGame--->");
        VaskSDKMgr.Inst.ExitGame();
    }

    public void OnExitGame() { }

    public void OnChangeLanguage(string language) { }

    /// <summary>Fails a login whose SDK initialisation has not answered in time; the receiver calls it every frame.</summary>
    public static void CheckInitTimeout()
    {
        if (!isInitRetry || !s_initWait.IsRunning || s_initWait.Elapsed < InitAnswerTimeout) return;
        isInitRetry = false;
        s_initWait.Reset();
        Debug.LogError("Login--->the SDK initialisation did not answer in time");
        Instance.InvokeLoginFailCallback();
    }

    /// <summary>Applies one platform answer (its event, result code and parsed record) to the facade.</summary>
    internal static void ApplyAnswer(VaskEventType type, int code, VaskBaseData answer)
    {
        var success = code == ErrorCode.SUCCESS;
        switch (type)
        {
            case VaskEventType.Init:
                isInitSucc = success;
                if (!isInitRetry) break;
                isInitRetry = false;
                s_initWait.Reset();
                if (success) Instance.Login(null);
                else Instance.InvokeLoginFailCallback();
                break;
            case VaskEventType.Login:
                if (!success)
                {
                    Instance.InvokeLoginFailCallback();
                    break;
                }
                loginSDKCBInfo = VaskSDKMgr.Inst.BuildLoginInfo(answer);
                var callback = s_loginCallback;
                s_loginCallback = null;
                callback?.Invoke();
                break;
            case VaskEventType.Logout:
                loginSDKCBInfo = null;
                if (logoutDoNotNeedRep) Instance.Initialize();
                else hasLogout = isLogoutSucc = success;
                break;
            case VaskEventType.Relogin:
                isSwitchAcc = success;
                if (!success)
                {
                    // The account did not change: the login info of the current account stays.
                    Debug.LogError("OnVaskSDKEvent--->account switch failed, result_code:" + code);
                    Instance.InvokeLoginFailCallback();
                    break;
                }
                hasReceiveRelogin = true;
                loginSDKCBInfo = VaskSDKMgr.Inst.BuildLoginInfo(answer);
                break;
            case VaskEventType.Pay:
                if (s_payCallbacks.Count == 0) break;
                s_payCallbacks.Dequeue()(success ? 0 : code == ErrorCode.PAY_CANCEL ? 2 : 1);
                break;
        }
    }

    /// <summary>Orders handed over whose answer has not arrived yet.</summary>
    public static int PendingPayOrders => s_payCallbacks.Count;

    /// <summary>Forgets the process's SDK state, as at the start of a run (tests start from it).</summary>
    public static void ResetState()
    {
        hasCallSDKLogin = isInitRetry = isInitSucc = hasLogout = isLogoutSucc = isSwitchAcc = false;
        isShouldRelogin = hasReceiveRelogin = logoutDoNotNeedRep = hasCallInitialize = false;
        SupportThirdPay = SupportWebActivity = false;
        loginSDKCBInfo = null;
        s_loginCallback = null;
        s_loginFailedListener = null;
        userAttribute = null;
        roleAttribute = null;
        s_payCallbacks.Clear();
        s_initWait.Reset();
        s_sdkChannelId = -1;
        s_sdkChannelName = null;
    }

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(ulong value) => value.ToString(CultureInfo.InvariantCulture);

    private static long PlayerValue(uint key) => Player.Self.GetValues().GetValue(key);
}
