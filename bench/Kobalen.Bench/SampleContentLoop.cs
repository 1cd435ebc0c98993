using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Engine;

namespace Kobalen.Bench;

/// <summary>
/// A headless loop over the built sample content in folders of its own, with the game manager and the bundle layer
/// started and the resident bundles preloaded, as the client has them when a scene shows characters.
/// </summary>
public sealed class SampleContentLoop : IDisposable
{
    private readonly string _root;

    public SampleContentLoop(string prefix, double frameTime = 1d / 60d)
    {
        Debug.WriteToConsole = false;
        _root = Directory.CreateTempSubdirectory(prefix).FullName;
        var content = Path.Combine(_root, "content");
        Copy(Path.Combine(AppContext.BaseDirectory, Application.BuiltInContentFolderName), content);
        Copy(Path.Combine(AppContext.BaseDirectory, "SampleContent"), content);
        Application.ConfigureFolders(Path.Combine(_root, "data"), content, Path.Combine(_root, "cache"));
        AssetBundleServices.LanguageVariant = () => "en";
        AssetBundleServices.ConfigType = () => string.Empty;
        Loop = new EngineLoop(new HeadlessBackend(frameTime));
        new GameObject(Facade.RootObjectName);
        AppFacade.Instance.AddManager<GameManager>("GameManager");
        AssetBundleModule.Initialize();
        var module = AssetBundleModule.GetInst()!;
        bool ready = false;
        module.StartTask(module.PreloadOnStart(() => ready = true));
        Until(() => ready);
    }

    public EngineLoop Loop { get; }

    /// <summary>Steps frames until the condition holds (at most 10,000).</summary>
    public void Until(Func<bool> condition)
    {
        for (int i = 0; i < 10_000 && !condition(); i++) Loop.Step();
        if (!condition()) throw new InvalidOperationException("the sample content did not load");
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
