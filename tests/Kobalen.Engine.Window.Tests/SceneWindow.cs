namespace Kobalen.Engine.Window.Tests;

/// <summary>
/// The window a scene of the window tests is drawn in, with its engine loop: on the display in DISPLAY when set, else
/// on a virtual display of its own. When the scene viewer opens a scene, <see cref="HoldForViewer"/> keeps the window
/// drawing the scene until the person closes it; in the tests it returns at once.
/// </summary>
public sealed class SceneWindow : IDisposable
{
    private readonly VirtualDisplay _display;

    public SceneWindow(WindowOptions options)
    {
        _display = new VirtualDisplay(1024, 768);
        Backend = new RaylibBackend(options);
        Loop = new EngineLoop(Backend);
    }

    /// <summary>True while the scene viewer runs: scenes stay on the screen once drawn.</summary>
    public static bool Viewing { get; set; }

    public RaylibBackend Backend { get; }
    public EngineLoop Loop { get; }

    /// <summary>For the scene viewer: runs frames until the window is closed. Nothing in the tests.</summary>
    public void HoldForViewer()
    {
        if (Viewing) Loop.Run();
    }

    public void Dispose()
    {
        Backend.Dispose();
        _display.Dispose();
    }
}
