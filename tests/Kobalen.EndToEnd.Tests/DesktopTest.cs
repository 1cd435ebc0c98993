using Kobalen.Client.App;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Testing;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// A desktop run in this process: a temporary data folder, the desktop's own built-in content (the sample
/// content's bundles) unless a test moves it, and the engine log recorded; the process-wide shell is reset after, and the
/// test fails when an error it did not declare through <see cref="ExpectError"/> was logged.
/// </summary>
public abstract class DesktopTest : IDisposable
{
    private readonly string _oldPersistent = Application.persistentDataPath;
    private readonly string _oldBuiltin = Application.streamingAssetsPath;
    private readonly string _oldPatchContent = Kobalen.Desktop.DesktopLaunch.RemoteConfigFolder;
    private readonly List<(string Text, LogType Type)> _log = new();
    private readonly LogCheck _logCheck = new();

    protected DesktopTest()
    {
        Directory.CreateDirectory(Root);
        Application.ConfigureFolders(persistentDataPath: Root, streamingAssetsPath: DesktopBuild.BuiltinContent);
        Kobalen.Desktop.DesktopLaunch.RemoteConfigFolder = DesktopBuild.SampleContent;
        // The built-in configuration is read once per process; each run here is a process start of its own.
        Kobalen.Client.Common.Client.ResetConfig();
        // The player of these runs has accepted the privacy terms before; the first launch of the process shows the logo.
        Kobalen.Client.Update.PrivacyResMgr.SaveGameSettingPrivacyKey();
        PlayerPrefs.Save();
        Kobalen.Client.Update.PrivacyResMgr.HasShowPrivacy = false;
        Kobalen.Client.Update.LogoManager.IsFirstLogo = true;
        Debug.LogMessageReceived += Record;
    }

    /// <summary>The temporary folder of this test, deleted after it.</summary>
    protected string Root { get; } = Path.Combine(Path.GetTempPath(), "kobalen-e2e-" + Guid.NewGuid().ToString("N"));

    /// <summary>The errors and exceptions logged so far.</summary>
    protected IReadOnlyList<string> Errors
    {
        get { lock (_log) return _log.Where(m => m.Type is LogType.Error or LogType.Exception).Select(m => m.Text).ToList(); }
    }

    /// <summary>Everything logged so far.</summary>
    protected IReadOnlyList<(string Text, LogType Type)> Logged
    {
        get { lock (_log) return _log.ToList(); }
    }

    /// <summary>Declares an error this test expects to be logged (see <see cref="LogCheck.Expect"/>).</summary>
    protected IDisposable ExpectError(string text) => _logCheck.Expect(text);

    private void Record(string text, string stackTrace, LogType type)
    {
        lock (_log) _log.Add((text, type));
    }

    public virtual void Dispose()
    {
        Debug.LogMessageReceived -= Record;
        // The shell and its Lua side are process-wide; the next run starts them afresh.
        AppFacade.Instance.GetManager<LuaManager>("LuaManager")?.Close();
        UI_MessageBox_Manager.GetInst().ClearAll();
        // Bundles are open process-wide: the next run's launcher opens the model bundle itself, so this run's
        // bundles, loaded or still opening, are closed.
        Kobalen.Client.Assets.AssetBundleModule.GetInst()?.AssetBundleModuleReset();
        // The package files may have switched file logging on into the temporary folder.
        Kobalen.Client.Common.DebugLog.SetEnableState(false);
        Kobalen.Client.Common.FileLogDebug.CloseAll();
        Application.ConfigureFolders(persistentDataPath: _oldPersistent, streamingAssetsPath: _oldBuiltin);
        Kobalen.Desktop.DesktopLaunch.RemoteConfigFolder = _oldPatchContent;
        Kobalen.Client.Common.Client.ResetConfig();
        ClientHost.DisposeCurrent();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
        _logCheck.Verify();
    }

    /// <summary>
    /// Runs the app to its end (headless without a frame limit or input, that is once its first panel is open); a run
    /// that hangs is ended after <paramref name="limit"/> (<see cref="Patience.Deadline"/> when not given) with exit
    /// code 99, so that a broken run fails rather than hangs. The exit code.
    /// </summary>
    protected static int RunToEnd(Kobalen.Desktop.DesktopApp app, TimeSpan? limit = null)
    {
        using (new Timer(_ => Application.Quit(99), null, limit ?? Patience.Deadline, Timeout.InfiniteTimeSpan))
            return app.Run();
    }

    /// <summary>
    /// Plays the input file in a real window in this process with an operator beside the run: a behaviour of type
    /// <typeparamref name="T"/> that joins once the shell makes its first Lua state (the loop is up), kept across
    /// scene loads and set up by <paramref name="prepare"/>. A run that hangs is ended after four minutes. Fails the
    /// test, with the errors logged, unless the run ended with exit code 0; the operator.
    /// </summary>
    protected T PlayInWindowWith<T>(string input, Action<T> prepare) where T : Behaviour, new()
    {
        T? joined = null;
        void Join(Kobalen.Lua.LuaState _)
        {
            if (joined) return;
            joined = new GameObject(typeof(T).Name).AddComponent<T>();
            EngineObject.DontDestroyOnLoad(joined.gameObject);
            prepare(joined);
        }
        int exit;
        LuaManager.StateCreated += Join;
        try
        {
            using var display = new Kobalen.Engine.Window.Tests.VirtualDisplay(1400, 800);
            using var app = new Kobalen.Desktop.DesktopApp(Kobalen.Desktop.DesktopOptions.Parse(["--input", input]));
            exit = RunToEnd(app, TimeSpan.FromSeconds(240));
        }
        finally
        {
            LuaManager.StateCreated -= Join;
        }
        Assert.True(exit == 0, "exit code " + exit + "; errors: " + string.Join(" | ", Errors));
        Assert.NotNull(joined);
        return joined!;
    }

    /// <summary>
    /// Runs the app to its end as <see cref="RunToEnd"/> does while
    /// <paramref name="watch"/> is asked every 10 ms, on a thread of its own, whenever the in-process servers run, until
    /// it answers true: the servers take questions and commands from any thread. The thread has ended when this
    /// returns, so it cannot act on a later run. The exit code, and whether the watch answered true.
    /// </summary>
    protected static (int Exit, bool Watched) RunWatchingServers(Kobalen.Desktop.DesktopApp app, Func<Kobalen.Servers.LocalServers, bool> watch)
    {
        var watched = false;
        using var stop = new CancellationTokenSource();
        var watcher = new Thread(() =>
        {
            while (!stop.IsCancellationRequested && !watched)
            {
                if (Kobalen.Desktop.DesktopLaunch.RunningServers is { } servers) watched = watch(servers);
                Thread.Sleep(10);
            }
        }) { IsBackground = true };
        watcher.Start();
        int exit;
        try
        {
            exit = RunToEnd(app);
        }
        finally
        {
            stop.Cancel();
            watcher.Join();
        }
        return (exit, watched);
    }

    protected static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }
}
