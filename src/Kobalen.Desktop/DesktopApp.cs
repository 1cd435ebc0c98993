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
    {
        _options = options;
        Backend = options.Headless ? new HeadlessBackend() : new RaylibBackend(new WindowOptions { Title = "Kobalen" });
        // Text fields copy to and paste from the system clipboard of the window.
        Clipboard.Backend = Backend as IClipboardBackend;
    }

    /// <summary>The backend the loop runs on.</summary>
    public IEngineBackend Backend { get; }

    /// <summary>Real seconds the start may take until the first panel is open.</summary>
    public float StartTimeout { get; init; } = 15f;

    /// <summary>The configuration read at start-up, or null when the package lacks it.</summary>
    public ClientConfig? Config { get; private set; }

    /// <summary>Runs the client; returns the process exit code.</summary>
    public int Run()
    {
        ClientComposition.Install();
        CommonComponentTypes.Register();
        ActorComponentTypes.Register();
        WorldComponentTypes.Register();
        Config = ConfigStartup.LoadConfiguration();
        var loop = new EngineLoop(Backend);
        var caption = LauncherScene.Build();
        var launch = new GameObject(DesktopLaunch.ObjectName).AddComponent<DesktopLaunch>();
        launch.StartingCaption = caption;
        launch.StartTimeout = StartTimeout;
        launch.PatchRate = _options.PatchRate;
        launch.QuitWhenShown = _options.Headless && _options.Frames is null && _options.InputPath is null;
        if (_options.InputPath is { } input)
        {
            var player = new GameObject(ScriptedInput.ObjectName).AddComponent<ScriptedInput>();
            EngineObject.DontDestroyOnLoad(player.gameObject);
            player.Lines = File.ReadAllLines(input);
            player.Screenshot = RequestScreenshot;
        }
        if (_options.Frames is int frames)
        {
            var limit = new GameObject("Frame Limit").AddComponent<FrameLimit>();
            limit.frames = frames;
            if (_options.ScreenshotPath is { } path) limit.LastFrame = () => RequestScreenshot(path);
        }
        if (_options.Presses.Any() && Backend is RaylibBackend window)
            new GameObject("Scripted Clicks").AddComponent<ScriptedClicks>().Start(window, _options.Presses);
        loop.Run();
        return _options.Frames is int frameLimit ? launch.ExitCodeAtFrameLimit(frameLimit) : Application.quitExitCode;
    }

    private void RequestScreenshot(string path)
    {
        if (Backend is RaylibBackend window) window.SaveScreenshot(path);
        else Debug.LogWarning("--screenshot: the headless backend draws no pixels; nothing saved.");
    }

    public void Dispose() => (Backend as IDisposable)?.Dispose();
}
