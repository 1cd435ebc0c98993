using Kobalen.Client.App;
using Kobalen.Client.UI;
using Kobalen.Desktop;
using Kobalen.Desktop.Launcher;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.EndToEnd.Tests;

/// <summary>The desktop entry's main path, run headless in this process on temporary folders.</summary>
[Collection(DesktopCollection.Name)]
public sealed class DesktopEntryTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kobalen-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly string _oldPersistent = Application.persistentDataPath;
    private readonly string _oldBuiltin = Application.streamingAssetsPath;

    public DesktopEntryTests()
    {
        Directory.CreateDirectory(_root);
        // The desktop's own built-in content, with the sample content's bundles.
        Application.ConfigureFolders(persistentDataPath: _root, streamingAssetsPath: DesktopBuild.BuiltinContent);
    }

    public void Dispose()
    {
        // The shell and its Lua side are process-wide; the next run starts them afresh.
        AppFacade.Instance.GetManager<LuaManager>("LuaManager")?.Close();
        PanelManager.Clear();
        AppFacade.Reset();
        GameManager.initialize = false;
        // The package files may have switched file logging on into the temporary folder.
        Kobalen.Client.Common.DebugLog.SetEnableState(false);
        Kobalen.Client.Common.FileLogDebug.CloseAll();
        Application.ConfigureFolders(persistentDataPath: _oldPersistent, streamingAssetsPath: _oldBuiltin);
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void WhileTheShellStartsTheLauncherShowsTheCubeAndTheCaption()
    {
        using var app = new DesktopApp(DesktopOptions.Parse(["--headless", "--frames", "2"]));
        Assert.Equal(0, app.Run());

        var backend = Assert.IsType<HeadlessBackend>(app.Backend);
        Assert.Equal(2, backend.RenderedFrames);
        Assert.Equal(2, Time.frameCount);
        Assert.NotNull(app.Config);
        var camera = Assert.Single(backend.DrawnCameras);
        Assert.Same(Camera.main, camera.Camera);
        var cube = Assert.IsType<MeshRenderer>(Assert.Single(camera.Renderers));
        Assert.Same(PrimitiveMeshes.Get(PrimitiveType.Cube), cube.Mesh);

        var caption = Assert.Single(backend.DrawnCanvases);
        var drawn = string.Concat(caption.Commands.ToArray().Select(c => char.ConvertFromUtf32(c.CodePoint)));
        Assert.Equal(LauncherScene.Caption.Replace("\n", ""), drawn);
    }

    [Fact]
    public void TheHeadlessEntryRunsTheChainUntilTheLuaMadePanelIsOpen()
    {
        using var app = new DesktopApp(DesktopOptions.Parse(["--headless"]));
        // Headless without a frame limit the run ends only at the open panel: a broken chain fails, not hangs.
        using (new Timer(_ => Application.Quit(1), null, TimeSpan.FromSeconds(60), Timeout.InfiniteTimeSpan))
            Assert.True(app.Run() == 0, "the first panel did not open within a minute");

        var panel = PanelManager.OpenPanels[DesktopLaunch.FirstPanel];
        Assert.True(panel);
        Assert.Same(UIManager.GUIRoot!.transform, panel.transform.parent);
        Assert.True(panel.GetComponent<Canvas>()!.overrideSorting);
        Assert.NotNull(panel.GetComponent<LuaBehaviour>());
        var state = AppFacade.Instance.GetManager<LuaManager>("LuaManager")!.State!;
        var line = panel.transform.Find("Box/Text_Line")!.GetComponent<Text>()!;
        Assert.Equal(state["FirstPanelText"], line.text);
        Assert.Contains("脚本已启动", line.text);
        Assert.NotNull(line.font);
        Assert.Same(Text.defaultFont, line.font);

        // The last frame drew the line (the caption of the launcher is gone).
        Assert.Null(GameObject.Find("Caption"));
        var backend = Assert.IsType<HeadlessBackend>(app.Backend);
        var drawn = string.Concat(backend.DrawnCanvases.SelectMany(c => c.Commands.ToArray()).Select(c => char.ConvertFromUtf32(c.CodePoint)));
        Assert.Contains(line.text.Replace(" ", ""), drawn.Replace(" ", ""));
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
