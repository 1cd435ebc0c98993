using Kobalen.Engine;

namespace Kobalen.Client.Sdk;

/// <summary>
/// The platform SDK facade. The desktop has no publisher SDK: logins and logouts complete at once and report
/// through the same flags the SDK's callbacks set.
/// </summary>
public sealed class SDKManager
{
    private static readonly object Gate = new();
    private static SDKManager? s_Instance;

    public static bool isLogoutSucc;
    public static bool isSwitchAcc;
    public static bool hasCallSDKLogin;
    public static bool isShouldRelogin;
    public static bool hasReceiveRelogin;
    public static bool hasCallInitialize;
    public static string? loginSDKCBInfo;
    public static bool SupportThirdPay;
    public static bool SupportWebActivity;

    /// <summary>The platform configuration's attributes (application id, channel id, extra parameters); empty on the desktop.</summary>
    public static Dictionary<string, string> platformConfig { get; } = new(StringComparer.Ordinal);

    private bool _logoutWithoutReply;
    private Action? _loginFailed;

    public static SDKManager Instance
    {
        get
        {
            lock (Gate) return s_Instance ??= new SDKManager();
        }
    }

    /// <summary>True once <see cref="Initialize"/> has run.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Clears the session flags and marks the SDK initialised.</summary>
    public void Initialize()
    {
        hasCallSDKLogin = false;
        loginSDKCBInfo = null;
        isLogoutSucc = false;
        isSwitchAcc = false;
        isShouldRelogin = false;
        hasReceiveRelogin = false;
        _logoutWithoutReply = false;
        IsInitialized = true;
    }

    /// <summary>Logs the account out; no reaction to the logout is wanted.</summary>
    public void LogoutDoNotNeedRep()
    {
        _logoutWithoutReply = true;
        Debug.Log("[SDKManager] logout without reply");
    }

    /// <summary>Whether the platform signs players in with its own accounts; the desktop has none, so the game's own account login is used.</summary>
    public bool HasPlatformAccounts => false;

    /// <summary>An attribute of the platform configuration, or the empty text.</summary>
    public static string PlatformValue(string name) => platformConfig.GetValueOrDefault(name, string.Empty);

    /// <summary>
    /// The platform login. The desktop has no platform account: the login completes at once without login
    /// information, so the login panel goes on to the account and password it asks for.
    /// </summary>
    public void Login(Action? onSucceeded)
    {
        Debug.Log("[SDKManager] login");
        onSucceeded?.Invoke();
    }

    /// <summary>The action the platform calls when its login fails; the desktop's login does not fail.</summary>
    public void SetLoginFailedListener(Action? onFailed) => _loginFailed = onFailed;

    /// <summary>The platform's logout: the game manager sees <see cref="isLogoutSucc"/> and leaves the game.</summary>
    public void Logout()
    {
        Debug.Log("[SDKManager] logout");
        isLogoutSucc = true;
    }

    /// <summary>The platform's exit: the desktop quits at once.</summary>
    public void ExitGame()
    {
        Debug.Log("[SDKManager] exit");
        Application.Quit();
    }

    /// <summary>The login server accepted the account; the platform is told the game account.</summary>
    public void OnSDKLoginGame(string userid, string username, string usertoken) =>
        Debug.Log("[SDKManager] game login of user " + userid + " " + username);

    public void OnRoleCreate(ulong roleid, string nickname, ulong createTime) =>
        Debug.Log("[SDKManager] role created " + roleid + " " + nickname);

    public void OnRoleLogin() => Debug.Log("[SDKManager] role login");

    public void OnPlyerLogin(ulong createtime) => Debug.Log("[SDKManager] player created at " + createtime);

    /// <summary>The value-change hook: rises of the level (key 5) and the VIP level (key 17) are reported.</summary>
    public void OnPlayerValueChange(uint key, long delta, int source)
    {
        if (delta > 0 && key is 5 or 17) Debug.Log("[SDKManager] value " + key + " rose by " + delta);
    }

    public void Pay(string item, object? scriptFunction) => Debug.Log("[SDKManager] pay " + item);

    public void OnTutorialComplete() { }

    public void OnChangeLanguage(string text) { }

    public void OnPlayerNameChange(string name) => Debug.Log("[SDKManager] player name " + name);

    /// <summary>Whether the last logout asked for no reaction.</summary>
    public bool LogoutWithoutReply => _logoutWithoutReply;
}
