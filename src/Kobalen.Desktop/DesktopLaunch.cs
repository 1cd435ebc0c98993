using System.Collections;
using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Engine;
using Kobalen.Servers;

namespace Kobalen.Desktop;

/// <summary>
/// The desktop's launch until the launch flow and the login flow exist: the local servers in-process, the
/// resident bundles of the built-in content, then the shell's start-up where the resource update panel will make
/// that call, and the game manager's Lua start where the login manager will make it.
/// </summary>
public sealed class DesktopLaunch : Behaviour
{
    public const string ObjectName = "Desktop Launch";

    private LocalServers? _servers;

    /// <summary>Addresses of the in-process servers ("127.0.0.1:port"), once started.</summary>
    public static (string Login, string Game)? ServerAddresses { get; private set; }

    /// <summary>What the window shows while the shell starts; it goes once the first panel is open.</summary>
    public GameObject? StartingCaption { get; set; }

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Start() => StartTask(Launch());

    private IEnumerator Launch()
    {
        _servers = new LocalServers(new ServerSettings { Log = line => Debug.Log("[servers] " + line) });
        _servers.Start();
        ServerAddresses = ("127.0.0.1:" + _servers.Login.Port, "127.0.0.1:" + _servers.Game.Port);
        Kobalen.Client.Common.Client.LoginUrls = [ServerAddresses.Value.Login];
        Kobalen.Client.Common.Client.GameUrls = [ServerAddresses.Value.Game];

        var loaded = false;
        ResourceManager.GetInst().LoadResource(() => loaded = true);
        while (!loaded) yield return null;

        // The resource update panel's call at the end of the patch download.
        Main.CreateGameManagerObj();
        GameManager? manager;
        while ((manager = AppFacade.Instance.GetManager<GameManager>("GameManager")) is null) yield return null;

        // The login manager's call when the login screen is shown.
        manager.Init();
        while (!GameManager.initialize) yield return null;
        DebugLog.LogFormat("[Desktop] the Lua side is running");

        while (!PanelManager.OpenPanels.ContainsKey(FirstPanel)) yield return null;
        if (StartingCaption) Destroy(StartingCaption!);
        var state = AppFacade.Instance.GetManager<LuaManager>("LuaManager")!.State!;
        DebugLog.LogFormat("[Desktop] first panel {0} open in frame {2}, showing \"{1}\"", FirstPanel, state["FirstPanelText"], Time.frameCount);
        if (QuitWhenShown) Application.Quit();
    }

    /// <summary>The panel the sample main script opens first.</summary>
    public const string FirstPanel = "UI_Start_Panel";

    /// <summary>Quit once the first panel is open (the headless run, which has no window to close).</summary>
    public bool QuitWhenShown { get; set; }

    protected override void OnDestroy() => _servers?.Dispose();

    protected override void OnApplicationQuit() => _servers?.Dispose();
}
