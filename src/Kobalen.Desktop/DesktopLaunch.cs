using System.Collections;
using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Client.Update;
using Kobalen.Desktop.Launcher;
using Kobalen.Servers;
using Kobalen.Servers.Files;

namespace Kobalen.Desktop;

/// <summary>
/// The desktop's launch until the launch flow and the login flow exist: the local servers and the file server
/// in-process, the resource update against the file server (file list, patch bundles, resident content), then the shell's start-up where the resource update panel will make
/// that call, and the game manager's Lua start where the login manager will make it. A start that has not opened
/// the first panel within <see cref="StartTimeout"/> is reported: the stage and the first error logged go to the
/// log, and the message box tells the player; its OK closes the client. The time does not run while content is
/// checked and downloaded.
/// </summary>
public sealed class DesktopLaunch : Behaviour
{
    public const string ObjectName = "Desktop Launch";

    /// <summary>The built-in text of the start-failure box: a file failed, download the client again.</summary>
    public const int StartFailedTextId = 208;

    /// <summary>The box's text when the built-in texts have none for the language.</summary>
    public const string StartFailedFallbackText = "The client could not start.";

    /// <summary>The log line of a failed start: the seconds waited, the stage it stopped at and the first error logged.</summary>
    public const string StartFailedLog = "[Desktop] the start did not finish within {0} s; it stopped while {1}; first error: {2}";

    /// <summary>Exit code of a client that could not start.</summary>
    public const int StartFailedExitCode = 1;

    private LocalServers? _servers;
    private FileServer? _files;
    private string _stage = "starting the local servers";
    private bool _started;
    private string? _firstError;

    /// <summary>The folder the file server serves as the patch server's content: the content builder's output.</summary>
    public static string PatchContentFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "SampleContent");

    /// <summary>Addresses of the in-process servers ("127.0.0.1:port"), once started.</summary>
    public static (string Login, string Game)? ServerAddresses { get; private set; }

    /// <summary>What the window shows while the shell starts; it goes once the first panel is open.</summary>
    public GameObject? StartingCaption { get; set; }

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    /// <summary>Real seconds the start may take until the first panel is open.</summary>
    public float StartTimeout { get; set; } = 15f;

    protected override void Start()
    {
        Debug.LogMessageReceived += RememberFirstError;
        StartTask(Launch());
        StartTask(WatchStart());
    }

    private IEnumerator Launch()
    {
        _servers = new LocalServers(new ServerSettings { Log = line => Debug.Log("[servers] " + line) });
        _servers.Start();
        ServerAddresses = ("127.0.0.1:" + _servers.Login.Port, "127.0.0.1:" + _servers.Game.Port);
        Kobalen.Client.Common.Client.LoginUrls = [ServerAddresses.Value.Login];
        Kobalen.Client.Common.Client.GameUrls = [ServerAddresses.Value.Game];

        // The content the content builder made is the patch server's; the update brings the data folder up to it.
        _stage = "starting the file server";
        _files = new FileServer(PatchContentFolder, new ServerSettings { Log = line => Debug.Log("[servers] " + line) });
        _files.Start();
        ResourceUpdateModule.Url = _files.BaseUrl.TrimEnd('/');

        _stage = "updating the content";
        var update = new GameObject("ResourceUpdate").AddComponent<ResourceUpdateModule>();
        DontDestroyOnLoad(update.gameObject);
        update.CheckOnStart();
        // The patch route of a client inside the server's version range: the server's content is checked.
        ResourceUpdateModule.ChangeClientVersion2ServerNew();
        update.StartCheckABFile();
        while (!update.isDown)
        {
            ShowUpdateProgress();
            yield return null;
        }

        // The resource update panel's call at the end of the patch download.
        _stage = "starting the shell";
        Main.CreateGameManagerObj();
        GameManager? manager;
        while ((manager = AppFacade.Instance.GetManager<GameManager>("GameManager")) is null) yield return null;

        // The login manager's call when the login screen is shown.
        _stage = "starting the Lua side";
        manager.Init();
        while (!GameManager.initialize) yield return null;
        DebugLog.LogFormat("[Desktop] the Lua side is running");

        _stage = "opening the first panel " + FirstPanel;
        while (!PanelManager.OpenPanels.ContainsKey(FirstPanel)) yield return null;
        _started = true;
        if (StartingCaption) Destroy(StartingCaption!);
        var state = AppFacade.Instance.GetManager<LuaManager>("LuaManager")!.State!;
        DebugLog.LogFormat("[Desktop] first panel {0} open in frame {2}, showing \"{1}\"", FirstPanel, state["FirstPanelText"], Time.frameCount);
        if (QuitWhenShown) Application.Quit();
    }

    /// <summary>The caption shows the update's texts: amounts, speed and progress while bundles download.</summary>
    private void ShowUpdateProgress()
    {
        if (StartingCaption?.GetComponent<LauncherLabel>() is not { } label) return;
        var (describe, second, _) = BundleLoadManager.UIText;
        if (describe.Length == 0) return;
        var bar = BundleLoadManager.LoadedProcess;
        label.text = second.Length > 0 && bar >= 0 ? $"{describe}\n{second}  {bar:P0}" : describe;
    }

    /// <summary>Waits for the first panel; when the time is up first, reports the failed start.</summary>
    private IEnumerator WatchStart()
    {
        // Checking and downloading content has its own time-outs and retry boxes; the time does not run meanwhile.
        float deadline = Time.realtimeSinceStartup + StartTimeout;
        while (!_started && Time.realtimeSinceStartup < deadline)
        {
            if (BundleLoadManager.IsUpdating) deadline = Time.realtimeSinceStartup + StartTimeout;
            yield return null;
        }
        Debug.LogMessageReceived -= RememberFirstError;
        if (_started) yield break;

        Debug.LogError(string.Format(StartFailedLog, StartTimeout, _stage, Volatile.Read(ref _firstError) ?? "none"));
        if (StartingCaption) Destroy(StartingCaption!);
        UIManager.GetInst();
        UI_MessageBox_Manager.GetInst().ShowMessageBox_OK(string.Empty, StringConst.GetText(StartFailedTextId) ?? StartFailedFallbackText,
            () => Application.Quit(StartFailedExitCode), string.Empty, string.Empty, false, false, false);
        if (!QuitWhenShown) yield break;
        // One frame starts the box and one draws it, then the headless run ends.
        yield return null;
        yield return null;
        Application.Quit(StartFailedExitCode);
    }

    /// <summary>Keeps the first error or exception logged during the start (any thread may log).</summary>
    private void RememberFirstError(string text, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) Interlocked.CompareExchange(ref _firstError, text, null);
    }

    /// <summary>The panel the sample main script opens first.</summary>
    public const string FirstPanel = "UI_Start_Panel";

    /// <summary>
    /// Quit once the first panel is open, or with <see cref="StartFailedExitCode"/> once the start-failure box is
    /// shown (the headless run, which has no window to close).
    /// </summary>
    public bool QuitWhenShown { get; set; }

    protected override void OnDestroy()
    {
        Debug.LogMessageReceived -= RememberFirstError;
        _servers?.Dispose();
        _files?.Dispose();
    }

    protected override void OnApplicationQuit()
    {
        _servers?.Dispose();
        _files?.Dispose();
    }
}
