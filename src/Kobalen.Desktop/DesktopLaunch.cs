using System.Collections;
using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Client.Update;
using Kobalen.Lua;
using Kobalen.Servers;
using Kobalen.Servers.Files;
using Newtonsoft.Json.Linq;
using Timer = System.Threading.Timer;

namespace Kobalen.Desktop;

/// <summary>
/// The desktop's launch: the local servers and the file server in-process (unless <see cref="FileServerUrl"/> or
/// <see cref="ListedServers"/> points it at servers that run on their own), then the launcher's update object, whose
/// update panel runs the launch to the login panel (configuration chain, version decision, patch, shell). A start that cannot begin
/// (no readable client configuration) fails at once; one that has not opened the first panel within
/// <see cref="StartTimeout"/> real seconds fails then, even when a script never returns: a watchdog thread
/// interrupts the Lua state. A failed start is reported: the stage and the first error logged go to the log, and
/// the message box tells the player; its OK closes the client. The time starts once the content is up to date:
/// checking and downloading it has its own time-outs and retry boxes.
/// </summary>
public sealed class DesktopLaunch : Behaviour
{
    public const string ObjectName = "Desktop Launch";

    /// <summary>The built-in text of the start-failure box: a file failed, download the client again.</summary>
    public const int StartFailedTextId = 208;

    /// <summary>The box's text when the built-in texts have none for the language.</summary>
    public const string StartFailedFallbackText = "The client could not start.";

    /// <summary>The log line of a start that timed out: the seconds waited, the stage it stopped at and the first error logged.</summary>
    public const string StartFailedLog = "[Desktop] the start did not finish within {0} s; it stopped while {1}; first error: {2}";

    /// <summary>The log line of a start that a frame limit ended after an error: the frames, the stage and the first error.</summary>
    public const string StartUnfinishedLog = "[Desktop] the start did not finish within {0} frames; it stopped while {1}; first error: {2}";

    /// <summary>The log line of a start that could not go on: the stage and the reason.</summary>
    public const string StartStoppedLog = "[Desktop] the start failed while {0}: {1}";

    /// <summary>How long after the time-out the main thread may take to report it before a running script is stopped.</summary>
    public static readonly TimeSpan InterruptGrace = TimeSpan.FromSeconds(1);

    /// <summary>Exit code of a client that could not start.</summary>
    public const int StartFailedExitCode = 1;

    private LocalServers? _servers;
    private FileServer? _files;
    private ResourceUpdateModule? _update;
    private string _stage = "starting the local servers";
    private bool _started;
    private bool _configured;
    private bool _failed;
    private string? _firstError;
    private readonly object _watchGate = new();
    private Timer? _watchdog;
    private volatile bool _timeUp;
    private volatile LuaState? _lua;

    /// <summary>The folder the in-process file server serves: the sample content built beside the executable (the remote configuration and the patch).</summary>
    public static string RemoteConfigFolder { get; set; } = new ServerOptions().ContentRoot;

    /// <summary>The sample group's patch base below the file server ("local" + "/assets").</summary>
    public const string PatchFolder = "local/assets";

    /// <summary>Addresses of the in-process servers ("127.0.0.1:port"), once started.</summary>
    public static (string Login, string Game)? ServerAddresses { get; private set; }

    /// <summary>What the window shows while the shell starts; it goes once the first panel is open.</summary>
    public GameObject? StartingCaption { get; set; }

    /// <summary>Bytes a second the file server sends each file at; 0 at full speed.</summary>
    public int PatchRate { get; set; }

    /// <summary>The address of a file server that runs on its own; null starts the in-process one.</summary>
    public string? FileServerUrl { get; set; }

    /// <summary>
    /// The login and game servers are those the server lists name, running on their own: none starts in-process and
    /// the lists are served as they are.
    /// </summary>
    public bool ListedServers { get; set; }

    /// <summary>Real seconds the start may take until the first panel is open.</summary>
    public float StartTimeout { get; set; } = 15f;

    /// <summary>The graphic level to apply at the start; null takes the saved one ("GameSetting", "GraphicLevel", 2 when absent).</summary>
    public int? GraphicLevel { get; set; }

    /// <summary>The settings key of the saved graphics settings, a JSON record.</summary>
    public const string GameSettingKey = ConfigStartup.GameSettingKey;

    /// <summary>The in-process servers of the running client, once started (tests send them commands).</summary>
    public static LocalServers? RunningServers { get; private set; }
    /// <summary>The start failed and was reported; the report line, or null.</summary>
    public string? FailureReport { get; private set; }

    /// <summary>The first error or exception logged since the start began, or null.</summary>
    public string? FirstError => Volatile.Read(ref _firstError);

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Start()
    {
        Debug.LogMessageReceived += RememberFirstError;
        SceneManager.sceneLoaded += OnSceneLoaded;
        LuaManager.StateCreated += WatchState;
        StartTask(Launch());
        StartTask(WatchStart());
    }

    private IEnumerator Launch()
    {
        _stage = "reading the client configuration";
        if (Kobalen.Client.Common.Client.Client_Config is null)
        {
            Fail(string.Format(StartStoppedLog, _stage, Kobalen.Client.Common.Client.ConfigError));
            yield break;
        }

        // The logo screen's step: the saved graphic level, and the render size's per-scene tuning.
        _stage = "applying the graphic level";
        DeviceTool.ApplyGraphicLevel(GraphicLevel ?? SavedGraphicLevel());
        if (DynamicResolution.Inst is null) new GameObject("DynamicResolution").AddComponent<DynamicResolution>();

        if (!ListedServers)
        {
            _stage = "starting the local servers";
            _servers = new LocalServers(new ServerSettings { Log = line => Debug.Log("[servers] " + line) });
            _servers.Start();
            RunningServers = _servers;
            ServerAddresses = ("127.0.0.1:" + _servers.Login.Port, "127.0.0.1:" + _servers.Game.Port);
        }
        // The package customisation names the package's file servers; the desktop's is the one below.
        PackageCustomCfgMgr.GetInst();
        if (FileServerUrl is null)
        {
            _stage = "starting the file server";
            _files = new FileServer(RemoteConfigFolder, new ServerSettings { Log = line => Debug.Log("[servers] " + line), FileBytesPerSecond = PatchRate });
            _files.Start();
            if (_servers is not null) DesktopServerLists.PublishServerLists(_files, _servers);
            // The content the content builder made is the group's patch: the update brings the data folder up to it.
            _files.ServeFolderAt(PatchFolder);
        }
        Kobalen.Client.Common.Client.Client_Config.FileServerUrl = FileServerUrl ?? _files!.BaseUrl;

        // The update panel runs the launch: configuration chain, version decision, patch, shell, login panel.
        _configured = true;
        _stage = "updating the content";
        var update = _update = StartUpdate();
        while (!update.isDown) yield return null;
        ArmWatchdog();

        _stage = "starting the Lua side";
        while (!GameManager.initialize) yield return null;
        DebugLog.LogFormat("[Desktop] the Lua side is running");

        _stage = "opening the first panel " + FirstPanel;
        while (!PanelManager.OpenPanels.ContainsKey(FirstPanel)) yield return null;
        if (_failed) yield break;
        _started = true;
        StopWatchdog();
        if (StartingCaption) Destroy(StartingCaption!);
        var state = AppFacade.Instance.GetManager<LuaManager>("LuaManager")!.State!;
        DebugLog.LogFormat("[Desktop] first panel {0} open in frame {2}, showing \"{1}\"", FirstPanel, state["FirstPanelText"], Time.frameCount);
        if (QuitWhenShown) Application.Quit();
    }

    /// <summary>
    /// The launcher's behaviours: the logo, and the resource update object it activates after the splash wait, whose
    /// module opens the update panel.
    /// </summary>
    private static ResourceUpdateModule StartUpdate()
    {
        var updateObject = new GameObject("ResourceUpdate");
        updateObject.SetActive(false);
        var update = updateObject.AddComponent<ResourceUpdateModule>();
        DontDestroyOnLoad(updateObject);
        new GameObject(nameof(LogoManager)).AddComponent<LogoManager>().m_ResourceUpdate = updateObject;
        return update;
    }

    /// <summary>Every logout ends in the launcher scene: the whole launch runs again up to the login panel.</summary>
    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.name == GameManager.LauncherScene && _configured && !_update) _update = StartUpdate();
    }

    /// <summary>Starts the real clock, off the main thread: a script that never returns must not stop the watch.</summary>
    private void ArmWatchdog()
    {
        lock (_watchGate)
        {
            if (!_failed && !_started) _watchdog = new Timer(_ => TimeUp(), null, TimeSpan.FromSeconds(StartTimeout), Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>The "GraphicLevel" member of the saved "GameSetting" record, 2 when it or the record is missing or unreadable.</summary>
    public static int SavedGraphicLevel() =>
        ConfigStartup.SavedGameSetting()?["GraphicLevel"] is JValue { Type: JTokenType.Integer } level && level.Value<long>() is >= 0 and <= 3
            ? (int)level.Value<long>()
            : 2;

    /// <summary>
    /// The exit code of a run that a frame limit ended: a failed start, or one that logged an error and had not
    /// opened the first panel, is a failure (reported with its first error); a start still on its way is not.
    /// </summary>
    public int ExitCodeAtFrameLimit(int frames)
    {
        if (FailureReport != null) return StartFailedExitCode;
        if (_started || FirstError is null) return Application.quitExitCode;
        FailureReport = string.Format(StartUnfinishedLog, frames, _stage, FirstError);
        Debug.LogError(FailureReport);
        return StartFailedExitCode;
    }

    /// <summary>
    /// Runs on the watchdog's thread: marks the time as up, which the main thread reports at its next frame; when it
    /// has not done so <see cref="InterruptGrace"/> later, a script holds it, and the Lua state is interrupted.
    /// </summary>
    private void TimeUp()
    {
        lock (_watchGate)
        {
            if (_watchdog is null) return;
            if (!_timeUp)
            {
                _timeUp = true;
                _watchdog.Change(InterruptGrace, Timeout.InfiniteTimeSpan);
                return;
            }
            _lua?.Interrupt();
        }
    }

    private void WatchState(LuaState state) => _lua = state;

    private void StopWatchdog()
    {
        LuaManager.StateCreated -= WatchState;
        lock (_watchGate)
        {
            _watchdog?.Dispose();
            _watchdog = null;
        }
    }

    /// <summary>Waits for the first panel; when the time is up first, reports the failed start.</summary>
    private IEnumerator WatchStart()
    {
        while (!_started && !_failed && !_timeUp) yield return null;
        if (_started || _failed) yield break;
        // An interrupted script has returned by now; the box and what follows may run scripts again.
        if (_lua is { IsClosed: false } state) state.ClearInterrupt();
        Fail(string.Format(StartFailedLog, StartTimeout, _stage, FirstError ?? "none"));
    }

    /// <summary>
    /// Reports the failed start: the log line, the start-failure box whose OK closes the client, and, in a headless
    /// run, the end of the run once the box is drawn.
    /// </summary>
    private void Fail(string report)
    {
        if (_failed) return;
        _failed = true;
        StopWatchdog();
        Debug.LogMessageReceived -= RememberFirstError;
        FailureReport = report;
        Debug.LogError(report);
        if (StartingCaption) Destroy(StartingCaption!);
        UIManager.GetInst();
        UI_MessageBox_Manager.GetInst().ShowMessageBox_OK(string.Empty, StringConst.GetText(StartFailedTextId) ?? StartFailedFallbackText,
            () => Application.Quit(StartFailedExitCode), string.Empty, string.Empty, false, false, false);
        if (QuitWhenShown) StartTask(QuitOnceShown());
    }

    private static IEnumerator QuitOnceShown()
    {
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
        SceneManager.sceneLoaded -= OnSceneLoaded;
        StopServers();
    }

    protected override void OnApplicationQuit() => StopServers();

    private void StopServers()
    {
        // The client's session ends before its servers do, so that no receive thread reports their going away.
        if (FindObjectOfType<Kobalen.Client.Net.NetHost>() is { } net && net) net.Session.Close();
        if (RunningServers == _servers) RunningServers = null;
        _servers?.Dispose();
        _files?.Dispose();
        StopWatchdog();
    }
}
