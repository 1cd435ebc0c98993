using Kobalen.Desktop;
using Kobalen.Desktop.Launcher;
using Kobalen.Engine;

namespace Kobalen.EndToEnd.Tests;

/// <summary>The desktop entry's main path, run headless in this process on temporary folders.</summary>
[Collection(DesktopCollection.Name)]
public sealed class DesktopEntryTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kobalen-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly string _oldPersistent = Application.persistentDataPath;

    public DesktopEntryTests()
    {
        Directory.CreateDirectory(_root);
        Application.ConfigureFolders(persistentDataPath: _root);
    }

    public void Dispose()
    {
        // The package files may have switched file logging on into the temporary folder.
        Kobalen.Client.Common.DebugLog.SetEnableState(false);
        Kobalen.Client.Common.FileLogDebug.CloseAll();
        Application.ConfigureFolders(persistentDataPath: _oldPersistent);
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void TheHeadlessLauncherRunsItsFramesAndShowsTheCubeAndTheCaption()
    {
        using var app = new DesktopApp(DesktopOptions.Parse(["--headless", "--frames", "4"]));
        Assert.Equal(0, app.Run());

        var backend = Assert.IsType<HeadlessBackend>(app.Backend);
        Assert.Equal(4, backend.RenderedFrames);
        Assert.Equal(4, Time.frameCount);
        Assert.NotNull(app.Config);
        var camera = Assert.Single(backend.DrawnCameras);
        Assert.Same(Camera.main, camera.Camera);
        var cube = Assert.IsType<MeshRenderer>(Assert.Single(camera.Renderers));
        Assert.Same(PrimitiveMeshes.Get(PrimitiveType.Cube), cube.Mesh);

        var caption = Assert.Single(backend.DrawnCanvases);
        var drawn = string.Concat(caption.Commands.ToArray().Select(c => char.ConvertFromUtf32(c.CodePoint)));
        Assert.Equal(LauncherScene.Caption.Replace("\n", ""), drawn);
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "at least 1")]
    [InlineData(new[] { "--screenshot", "x.png" }, "--screenshot needs --frames")]
    [InlineData(new[] { "--fast" }, "unknown option --fast")]
    public void BadCommandLinesAreRefusedWithTheReason(string[] args, string reason)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.Contains(reason, e.Message);
        Assert.Contains(DesktopOptions.Usage, e.Message);
    }

    [Fact]
    public void GoodCommandLinesAreRead()
    {
        var options = DesktopOptions.Parse(["--frames", "120", "--screenshot", "/tmp/x.png", "--headless"]);
        Assert.Equal(new DesktopOptions { Frames = 120, ScreenshotPath = "/tmp/x.png", Headless = true }, options);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopCollection
{
    public const string Name = "Desktop entry";
}
