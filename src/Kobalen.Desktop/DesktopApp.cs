using System.Numerics;
using System.Runtime.InteropServices;
using Kobalen.Client.Actors;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.World;
using Kobalen.Desktop.Launcher;
using Kobalen.Engine;
using Kobalen.Engine.Window;

namespace Kobalen.Desktop;

/// <summary>
/// The desktop client's main path: read the configuration, open the window (or the headless backend), show the
/// launcher scene while <see cref="DesktopLaunch"/> starts the local servers, the shell and the Lua side, and run
/// the engine loop until the window closes, a quit is asked for or the frames run out. Headless without a frame
/// limit, the run ends once the first panel is open, since there is no window to close.
/// </summary>
public sealed class DesktopApp : IDisposable
{
    private readonly DesktopOptions _options;

    public DesktopApp(DesktopOptions options)
        : this(options, options.Headless ? Headless(options) : new RaylibBackend(Window(options)))
    {
    }

    /// <summary>A run on a backend of the caller's (a benchmark's window that does not pace its frames).</summary>
    public DesktopApp(DesktopOptions options, IEngineBackend backend)
    {
        _options = options;
        Backend = backend;
    }

    /// <summary>A window of the emulated screen's aspect that fits the default window, or the default window.</summary>
    private static WindowOptions Window(DesktopOptions options)
    {
        var window = new WindowOptions { Title = "Kobalen", ScreenSize = options.ScreenSize };
        if (options.ScreenSize is not { } screen) return window;
        float scale = MathF.Min(1f, MathF.Min((float)window.Width / screen.Width, (float)window.Height / screen.Height));
        return window with { Width = Math.Max(1, (int)(screen.Width * scale)), Height = Math.Max(1, (int)(screen.Height * scale)) };
    }

    /// <summary>The backend without a window; it keeps a window's frame rate unless the run asks for speed.</summary>
    private static HeadlessBackend Headless(DesktopOptions options) =>
        options.ScreenSize is { } screen
            ? new HeadlessBackend(width: screen.Width, height: screen.Height) { PaceFrames = !options.Fast }
            : new HeadlessBackend { PaceFrames = !options.Fast };

    /// <summary>The backend the loop runs on.</summary>
    public IEngineBackend Backend { get; }

    /// <summary>Real seconds the start may take until the first panel is open.</summary>
    public float StartTimeout { get; init; } = 15f;

    /// <summary>
    /// Replaces services on the client host the run composes, before anything starts (a test's clock, for
    /// example); the desktop itself replaces none.
    /// </summary>
    public Action<ClientHost>? ReplaceServices { get; init; }

    /// <summary>The configuration read at start-up, or null when the package lacks it.</summary>
    public ClientConfig? Config { get; private set; }

    /// <summary>Runs the client; returns the process exit code.</summary>
    public int Run()
    {
        var loop = Start();
        var signals = QuitOnSignals();
        try
        {
            loop.Run();
        }
        finally
        {
            foreach (var registration in signals) registration.Dispose();
        }
        return _options.Frames is int frameLimit ? _launch!.ExitCodeAtFrameLimit(frameLimit) : Application.quitExitCode;
    }

    private DesktopLaunch? _launch;

    /// <summary>
    /// Composes the client and begins its launch, with the options' input, frame limit and clicks; the caller steps
    /// the loop it returns (<see cref="Run"/> runs it to the end).
    /// </summary>
    public EngineLoop Start()
    {
        var loop = new EngineLoop(Backend);
        var host = ClientComposition.Build().MakeCurrent();
        if (_options.MemoryMegabytes is int memory) host.SetEngineStatic(() => SystemInfo.systemMemorySize, size => SystemInfo.systemMemorySize = size, memory);
        // Text fields copy to and paste from the system clipboard of the window.
        host.SetEngineStatic(() => Clipboard.Backend, clipboard => Clipboard.Backend = clipboard, Backend as IClipboardBackend);
        ReplaceServices?.Invoke(host);
        Config = ConfigStartup.LoadConfiguration();
        var caption = LauncherScene.Build();
        var launch = new GameObject(DesktopLaunch.ObjectName).AddComponent<DesktopLaunch>();
        launch.StartingCaption = caption;
        launch.StartTimeout = StartTimeout;
        launch.GraphicLevel = _options.GraphicLevel;
        launch.PatchRate = _options.PatchRate;
        launch.FileServerUrl = _options.FileServerUrl;
        launch.ListedServers = _options.ListedServers || _options.FileServerUrl is not null;
        launch.QuitWhenShown = _options.Headless && _options.Frames is null && _options.InputPath is null;
        if (_options.InputPath is { } input) Play(File.ReadAllLines(input));
        if (_options.Frames is int frames)
        {
            var limit = new GameObject("Frame Limit").AddComponent<FrameLimit>();
            limit.frames = frames;
            if (_options.ScreenshotPath is { } path) limit.LastFrame = () => RequestScreenshot(path);
        }
        if (_options.Presses.Any() && Backend is RaylibBackend window)
            new GameObject("Scripted Clicks").AddComponent<ScriptedClicks>().Start(window, _options.Presses);
        _launch = launch;
        return loop;
    }

    /// <summary>
    /// Plays input steps through this run's pointer and keyboard from the next frame on; with quitAtEnd the run
    /// ends after the last step, otherwise the input only reports it is done (<see cref="ScriptedInput.Done"/>).
    /// </summary>
    public ScriptedInput Play(IReadOnlyList<string> lines, bool quitAtEnd = true)
    {
        var player = new GameObject(ScriptedInput.ObjectName).AddComponent<ScriptedInput>();
        EngineObject.DontDestroyOnLoad(player.gameObject);
        player.Lines = lines;
        player.QuitAtEnd = quitAtEnd;
        player.Screenshot = RequestScreenshot;
        player.Pointer = Pointer;
        player.WindowPoint = WindowPoint;
        player.Keyboard = Keyboard;
        return player;
    }

    /// <summary>
    /// SIGTERM, SIGINT and SIGHUP ask the loop to quit, as closing the window does, so that the modules hear of it
    /// and the settings of the session (account, remembered password, last server, login records) are written
    /// before the process ends; the exit code is 128 + the signal's number. A second signal, while that quit is
    /// under way, ends the process at once.
    /// </summary>
    private static PosixSignalRegistration[] QuitOnSignals() =>
        new[] { (PosixSignal.SIGTERM, 15), (PosixSignal.SIGINT, 2), (PosixSignal.SIGHUP, 1) }.Select(signal =>
            PosixSignalRegistration.Create(signal.Item1, context =>
            {
                if (Application.isQuitRequested) return;
                context.Cancel = true;
                Debug.Log($"[Desktop] {signal.Item1}: quitting");
                Application.Quit(128 + signal.Item2);
            })).ToArray();

    /// <summary>Sets the mouse of the window or of the headless backend (screen pixels from the bottom-left), or gives it back.</summary>
    private void Pointer((Vector2 At, bool Down)? press)
    {
        switch (Backend)
        {
            case RaylibBackend window:
                var (width, height) = window.WindowSize;
                window.MouseOverride = press is var (at, down)
                    ? (new Vector2(at.X * width / Math.Max(1, window.ScreenWidth), at.Y * height / Math.Max(1, window.ScreenHeight)), down)
                    : null;
                break;
            case HeadlessBackend headless when press is { } held:
                headless.SetMouse(held.At, held.Down);
                break;
        }
    }

    /// <summary>The screen point (pixels from the bottom-left) under a window pixel counted from the top-left.</summary>
    private Vector2 WindowPoint(Vector2 pixel)
    {
        if (Backend is not RaylibBackend window) return new Vector2(pixel.X, Screen.height - pixel.Y);
        var (width, height) = window.WindowSize;
        return new Vector2(pixel.X * window.ScreenWidth / Math.Max(1, width), (height - pixel.Y) * window.ScreenHeight / Math.Max(1, height));
    }

    private IReadOnlyCollection<KeyCode> _heldKeys = [];

    /// <summary>Holds the keys (and lets go of those held before) and types the text, in the next poll of the window or of the headless backend.</summary>
    private void Keyboard(IReadOnlyCollection<KeyCode> held, string typed)
    {
        switch (Backend)
        {
            case RaylibBackend window:
                window.KeyboardOverride = (held, typed);
                break;
            case HeadlessBackend headless:
                foreach (var key in _heldKeys) headless.Input.SetKey(key, false);
                foreach (var key in held) headless.Input.SetKey(key, true);
                headless.TypeInNextPoll(typed);
                break;
        }
        _heldKeys = held;
    }

    private void RequestScreenshot(string path)
    {
        if (Backend is RaylibBackend window) window.SaveScreenshot(path);
        else Debug.LogWarning("--screenshot: the headless backend draws no pixels; nothing saved.");
    }

    public void Dispose()
    {
        // The Lua state belongs to the thread that ran the loop: the run's end closes it there.
        AppFacade.Instance.GetManager<LuaManager>("LuaManager")?.Close();
        (Backend as IDisposable)?.Dispose();
    }
}
