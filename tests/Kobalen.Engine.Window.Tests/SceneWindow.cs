using Kobalen.Testing;

namespace Kobalen.Engine.Window.Tests;

/// <summary>
/// The window a scene of the window tests is drawn in, with its engine loop: on the display in DISPLAY when set, else
/// on a virtual display of its own. When the scene viewer opens a scene, <see cref="HoldForViewer"/> keeps the window
/// drawing the scene until the person closes it; in the tests it returns at once. The loop is the test host's, so
/// an error logged while the scene is built or drawn fails the test.
/// </summary>
public sealed class SceneWindow : IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly TestHost _host;

    public SceneWindow(WindowOptions options)
    {
        _display = new VirtualDisplay(1024, 768);
        _host = new TestHost(new RaylibBackend(options));
    }

    /// <summary>True while the scene viewer runs: scenes stay on the screen once drawn.</summary>
    public static bool Viewing { get; set; }

    public RaylibBackend Backend => (RaylibBackend)_host.Backend;
    public EngineLoop Loop => _host.Loop;

    /// <summary>Declares an error the scene is expected to log.</summary>
    public IDisposable ExpectError(string text) => _host.ExpectError(text);

    /// <summary>For the scene viewer: runs frames until the window is closed. Nothing in the tests.</summary>
    public void HoldForViewer()
    {
        if (Viewing) Loop.Run();
    }

    public void Dispose()
    {
        Backend.Dispose();
        _display.Dispose();
        _host.Dispose();
    }
}
