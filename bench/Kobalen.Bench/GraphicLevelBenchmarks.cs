using BenchmarkDotNet.Attributes;
using Kobalen.Client.Render;
using Kobalen.Engine;
using Kobalen.Engine.Window;

namespace Kobalen.Bench;

/// <summary>
/// The town scene in the window under xvfb-run, on an emulated 2400 × 1080 phone screen shown in a
/// 1334 × 600 window: one frame at each graphic level (the render size that level picks, drawn offscreen and scaled
/// over the window), beside the same scene drawn straight at the window's native size (no offscreen target).
/// Frames are not paced, so frames per second = 1 / time per frame. Also one blurred background snapshot beside one
/// full-screen copy: the scene drawn into a texture of the screen's size and copied into another once. Each
/// operation ends with a one-pixel read-back, so that the GPU's work is inside the time.
/// </summary>
public class GraphicLevelBenchmarks
{
    public enum Level { Native = -1, Level0 = 0, Level1 = 1, Level2 = 2, Level3 = 3 }

    [Params(Level.Native, Level.Level0, Level.Level1, Level.Level2, Level.Level3)]
    public Level Graphic { get; set; }

    private RaylibBackend _backend = null!;
    private EngineLoop _loop = null!;
    private Camera _camera = null!;
    private RenderTexture _full = null!;
    private RenderTexture _copy = null!;
    private readonly byte[] _pixel = new byte[4];

    [GlobalSetup]
    public void Setup()
    {
        var native = Graphic == Level.Native;
        _backend = new RaylibBackend(new WindowOptions
        {
            Title = "Kobalen graphic level benchmark", Width = 1334, Height = 600, Resizable = false, Audio = false, DefaultFrameRate = 0,
            ScreenSize = native ? null : (2400, 1080),
        });
        _loop = new EngineLoop(_backend);
        RenderComponentTypes.Register();
        Kobalen.Client.World.WorldComponentTypes.Register();
        DeviceTool.ResetState();
        DynamicResolution.ResetState();
        var content = Path.Combine(RepositoryRoot(), "src", "Kobalen.Desktop", "bin", "Release", "net10.0", "BuiltinContent", Application.platformName);
        // The town's materials come with the scene bundle's dependency.
        _ = AssetBundle.LoadFromFile(Path.Combine(content, "prefab", "scene.stage3d"))
            ?? throw new InvalidOperationException("build the desktop entry first: no scene material bundle under " + content);
        _ = AssetBundle.LoadFromFile(Path.Combine(content, "scenes_town.stage3d"))
            ?? throw new InvalidOperationException("build the desktop entry first: no town scene bundle under " + content);
        SceneManager.LoadScene("Scenes_Town");
        _loop.Step();
        _camera = GameObject.Find("TownCamera")?.GetComponent<Camera>() ?? throw new InvalidOperationException("the town scene has no TownCamera");
        if (!native) DeviceTool.ApplyGraphicLevel((int)Graphic);
        for (int i = 0; i < 30; i++) _loop.Step();
        Console.WriteLine($"// {Graphic}: render size {Screen.width} x {Screen.height}");
        _full = new RenderTexture(Screen.width, Screen.height, 16, RenderTextureFormat.ARGB32);
        _copy = new RenderTexture(Screen.width, Screen.height, 0, RenderTextureFormat.ARGB32);
    }

    /// <summary>The folder holding the solution, above wherever the benchmark runs from.</summary>
    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Kobalen.sln"))) return folder.FullName;
        throw new InvalidOperationException("no Kobalen.sln above " + AppContext.BaseDirectory);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BlurShotManager.Instance.Remove();
        _backend.Dispose();
    }

    /// <summary>One frame of the scene at this level's render size.</summary>
    [Benchmark]
    public void Frame() => _loop.Step();

    /// <summary>One blurred background snapshot (quarter size, two iterations), read back.</summary>
    [Benchmark]
    public void BlurSnapshot()
    {
        BlurShotManager.Instance.Snapshot();
        ((IRenderBackend)_backend).ReadTexturePixels(BlurShotManager.Instance.SnapshotTexture!, 0, 0, 1, 1, _pixel);
    }

    /// <summary>The scene drawn into a screen-sized texture and copied once, read back.</summary>
    [Benchmark]
    public void FullScreenCopy()
    {
        _camera.targetTexture = _full;
        _camera.Render();
        _camera.targetTexture = null;
        Graphics.Blit(_full, _copy);
        ((IRenderBackend)_backend).ReadTexturePixels(_copy, 0, 0, 1, 1, _pixel);
    }
}
