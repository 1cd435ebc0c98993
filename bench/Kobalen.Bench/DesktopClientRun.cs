using Kobalen.Client.App;
using Kobalen.Client.Update;
using Kobalen.Desktop;
using Kobalen.Engine;
using Kobalen.Engine.Window;

namespace Kobalen.Bench;

/// <summary>
/// The desktop client run inside the benchmark process as a player starts it: its launch with the in-process
/// servers and file server, the update from that file server into a data folder of its own, and the player's input
/// steps (presses through the mouse's hit test). It runs in a real window of 1334 × 600 (under xvfb-run), paced at 60
/// frames a second as the client's window is (the steps' frame counts and the game's click guards are meant for
/// that), until <see cref="Unpace"/>: from then on the time of a frame is the time the client takes for it. The
/// caller steps the loop.
/// </summary>
public sealed class DesktopClientRun : IDisposable
{
    private const int Width = 1334, Height = 600;

    private readonly string _root;
    private readonly List<string> _log = new();

    public DesktopClientRun(string prefix)
    {
        _root = Directory.CreateTempSubdirectory(prefix).FullName;
        var desktop = Path.Combine(RepositoryRoot, "src", "Kobalen.Desktop", "bin", "Release", "net10.0");
        if (!File.Exists(Path.Combine(desktop, "Kobalen.Desktop.dll")))
            throw new InvalidOperationException("build the desktop entry first: nothing under " + desktop);
        Debug.WriteToConsole = false;
        Debug.LogMessageReceived += Record;
        Application.ConfigureFolders(persistentDataPath: _root, streamingAssetsPath: Path.Combine(desktop, Application.BuiltInContentFolderName));
        DesktopLaunch.RemoteConfigFolder = Path.Combine(desktop, "SampleContent");
        Kobalen.Client.Common.Client.ResetConfig();
        // A player who accepted the privacy terms on an earlier start.
        PrivacyResMgr.SaveGameSettingPrivacyKey();
        PlayerPrefs.Save();
        PrivacyResMgr.HasShowPrivacy = false;
        Window = new RaylibBackend(new WindowOptions
        {
            Title = "Kobalen client benchmark", Width = Width, Height = Height, Resizable = false, Audio = false, DefaultFrameRate = 0,
        });
        App = new DesktopApp(DesktopOptions.Parse([]), Window);
        Loop = App.Start();
        Application.targetFrameRate = 60;
    }

    /// <summary>Frames are no longer paced: each is drawn as soon as the last one is.</summary>
    public static void Unpace() => Application.targetFrameRate = -1;

    public RaylibBackend Window { get; }

    public DesktopApp App { get; }

    public EngineLoop Loop { get; }

    /// <summary>The folder holding the solution, above wherever the benchmark runs from.</summary>
    public static string RepositoryRoot { get; } = FindRepositoryRoot();

    private static string FindRepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Kobalen.sln"))) return folder.FullName;
        throw new InvalidOperationException("no Kobalen.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>The README's input steps that sign the test account in and create its role.</summary>
    public static IReadOnlyList<string> LoginSteps { get; } = File.ReadAllLines(Path.Combine(RepositoryRoot, "scripts", "login-test.input"));

    /// <summary>Plays the input steps and steps the loop until the last has run.</summary>
    public void Play(IReadOnlyList<string> steps)
    {
        var input = App.Play(steps, quitAtEnd: false);
        Until(() => input.Done, "the input steps to run");
        EngineObject.Destroy(input.gameObject);
    }

    /// <summary>Steps the loop until the condition holds; a failed input step or two minutes of real time end the benchmark.</summary>
    public void Until(Func<bool> condition, string what)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (Application.isQuitRequested || waited.Elapsed > TimeSpan.FromMinutes(2))
                throw new InvalidOperationException($"the client stopped before {what}; last lines logged:\n" + string.Join("\n", LastLines(30)));
            Loop.Step();
        }
    }

    /// <summary>Steps the loop until the game's scripts hold the Lua expression true.</summary>
    public void UntilScript(string expression) => Until(() => Script(expression), "the scripts held " + expression);

    /// <summary>Whether the game's scripts hold the Lua expression true.</summary>
    public static bool Script(string expression) =>
        AppFacade.Instance.GetManager<LuaManager>("LuaManager")?.State is { IsStarted: true } lua &&
        lua.DoString("return " + expression) is [true, ..];

    /// <summary>Runs a chunk of Lua in the game's scripts.</summary>
    public static void RunScript(string chunk) => AppFacade.Instance.GetManager<LuaManager>("LuaManager")!.DoString(chunk);

    private IEnumerable<string> LastLines(int count)
    {
        lock (_log) return _log.Skip(Math.Max(0, _log.Count - count)).ToList();
    }

    private void Record(string text, string stackTrace, LogType type)
    {
        lock (_log) _log.Add(type is LogType.Error or LogType.Exception ? "[" + type + "] " + text : text);
    }

    /// <summary>The process's resident memory (VmRSS), in bytes.</summary>
    public static long ResidentBytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line[6..].Trim().Split(' ')[0]) * 1024;
        return 0;
    }

    /// <summary>The machine's load averages over 1, 5 and 15 minutes, as /proc/loadavg gives them.</summary>
    public static string LoadAverage() => string.Join(" / ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));

    public void Dispose()
    {
        Debug.LogMessageReceived -= Record;
        App.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
