using Kobalen.Engine;

namespace Kobalen.Client.Sdk.vasksdk;

/// <summary>
/// The maker SDK's client: forwards each operation to the platform implementation, and keeps the callback
/// handler object "VaskSDKEventHandler" whose <see cref="VaskSDKListener"/> turns the answers into notifications.
/// </summary>
public sealed class VaskSDK
{
    public const string NoListenerMessage = "You haven't set VaskSDKListener !!!";

    private static readonly object s_handlerLock = new();
    private static VaskSDK? s_inst;
    private static VaskData? s_platformConfig;
    private static GameObject? s_handler;

    public static VaskSDK Inst => s_inst ??= new VaskSDK();

    /// <summary>The platform configuration, read from the implementation on first use.</summary>
    private static VaskData PlatformConfig
    {
        get
        {
            if (s_platformConfig != null) return s_platformConfig;
            s_platformConfig = new VaskData();
            s_platformConfig.StringToData(VaskSDKImpl.Inst.GetPlatformConfig());
            return s_platformConfig;
        }
    }

    /// <summary>Creates the callback handler object with a listener of that type; once only while it lives.</summary>
    public void SetListener(Type listenerType)
    {
        lock (s_handlerLock)
        {
            if (s_handler) return;
            var handler = new GameObject(Constant.EVENT_HANDLER_NAME);
            handler.AddComponent(listenerType);
            EngineObject.DontDestroyOnLoad(handler);
            s_handler = handler;
        }
    }

    /// <summary>Initialises the platform; without a listener on the handler object it logs the error and does not.</summary>
    public void InitSDK()
    {
        if (!s_handler || s_handler!.GetComponent<VaskSDKListener>() == null)
        {
            Debug.LogError(NoListenerMessage);
            return;
        }
        VaskSDKImpl.Inst.Init();
    }

    public void Login() => VaskSDKImpl.Inst.Login();

    public void Logout() => VaskSDKImpl.Inst.Logout();

    public void AccountChange() => VaskSDKImpl.Inst.AccountChange();

    public void Exit() => VaskSDKImpl.Inst.ExitGame();

    public void Quit() => VaskSDKImpl.Inst.QuitGame();

    public void Pay(VaskData order) => VaskSDKImpl.Inst.PayItem(order);

    public void Upload(VaskData data) => VaskSDKImpl.Inst.UploadGameInfo(data);

    public void DoAnyFunction(string name, VaskData args) => VaskSDKImpl.Inst.DoAnyFunction(name, args);

    public string ChannelName() => VaskSDKImpl.Inst.ChannelName();

    public int ChannelID() => VaskSDKImpl.Inst.ChannelID();

    public string SDKVersion() => VaskSDKImpl.Inst.GetSdkVersion();

    /// <summary>The configuration's "sdk_type"; fails while it has none.</summary>
    public int SDKType() => PlatformConfig.GetInt(AttName.SDK_TYPE);

    /// <summary>Whether the configuration's "vask_old_mode" is 1; fails while it has none.</summary>
    public bool IsVaskOldMode() => PlatformConfig.GetInt(AttName.VASK_OLD_MODE) == 1;
}

/// <summary>
/// The platform implementation behind <see cref="VaskSDK"/>. This client has only the development stub: the
/// operations do nothing, the channel is 0 and named as the stub, and the platform configuration is empty.
/// </summary>
public sealed class VaskSDKImpl
{
    public const string StubChannelName = "vasksdk-stub";
    public const string StubVersion = "vasksdk-stub-0";

    private static VaskSDKImpl? s_inst;

    public static VaskSDKImpl Inst => s_inst ??= new VaskSDKImpl();

    public void Init() { }

    public void Login() { }

    public void Logout() { }

    public void AccountChange() { }

    public void QuitGame() { }

    public void ExitGame() { }

    public void ShowToolBar(bool show) { }

    public void PayItem(VaskData order) { }

    public void UploadGameInfo(VaskData data) { }

    public void DoAnyFunction(string name, VaskData args) { }

    public int ChannelID() => 0;

    public string ChannelName() => StubChannelName;

    public string GetSdkVersion() => StubVersion;

    public string GetPlatformConfig() => string.Empty;
}
