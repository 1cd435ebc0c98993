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

    private bool _logoutWithoutReply;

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

    public void Pay(string item, object? scriptFunction) => Debug.Log("[SDKManager] pay " + item);

    public void OnTutorialComplete() { }

    public void OnChangeLanguage(string text) { }

    public void OnPlayerNameChange(string name) => Debug.Log("[SDKManager] player name " + name);

    /// <summary>Whether the last logout asked for no reaction.</summary>
    public bool LogoutWithoutReply => _logoutWithoutReply;
}
