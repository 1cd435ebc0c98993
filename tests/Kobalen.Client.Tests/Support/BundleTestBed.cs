using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Engine;
using Kobalen.Testing;

namespace Kobalen.Client.Tests;

/// <summary>
/// A headless loop, temporary folders whose built-in content holds the built sample content, the bundle layer's
/// neighbours replaced by test doubles, and helpers to step frames. Everything is undone on dispose, which fails the
/// test when an error it did not declare through <see cref="ExpectError"/> was logged.
/// </summary>
public sealed class BundleTestBed : IDisposable
{
    /// <summary>The sample content as the build made it: SampleContent/&lt;platform&gt;/….</summary>
    public static readonly string SampleContent = Path.Combine(AppContext.BaseDirectory, "SampleContent");

    /// <summary>The file of the version bundle.</summary>
    public static string VersionBundle => Kobalen.Client.Update.ResourceUpdateModule.VersionBundleName + Kobalen.Client.Assets.AssetBundleModule.ABExtension;

    /// <param name="builtInContent">Whether the built-in content holds the built sample content (else only the version bundle).</param>
    /// <param name="clientPools">Whether the pools are the client's own (the game manager's registry) rather than the bed's.</param>
    public BundleTestBed(bool builtInContent = true, bool clientPools = false)
    {
        Folders = new AppFolders();
        Logs = new LogCapture();
        Host = new ClientTestHost(new HeadlessBackend());
        if (builtInContent)
        {
            CopyTree(Path.Combine(SampleContent, Application.platformName), Path.Combine(Folders.Content, Application.platformName));
            CopyTree(Path.Combine(SampleContent, "Proto"), Path.Combine(Folders.Content, "Proto"));
        }
        else
        {
            // A package without its bundles still carries its version bundle, which says the package's version.
            Directory.CreateDirectory(Path.Combine(Folders.Content, Application.platformName));
            File.Copy(Path.Combine(SampleContent, Application.platformName, VersionBundle), Path.Combine(Folders.Content, Application.platformName, VersionBundle));
        }
        AssetBundleServices.LaunchFlow = Flow;
        AssetBundleServices.DownloadPrompt = Prompt;
        AssetBundleServices.MemoryLevel = () => MemoryLevel;
        AssetBundleServices.IsGCInThisLoading = () => Collecting;
        AssetBundleServices.ConfigType = () => string.Empty;
        AssetBundleServices.LanguageVariant = () => Language;
        AssetBundleServices.IsLua64 = () => Lua64;
        if (!clientPools) AssetBundleServices.PoolModule = () => Pools;
        ScriptStack.Runner = chunk => Chunks.Add(chunk);
        DownloadClock.Install();
    }

    public AppFolders Folders { get; }
    public LogCapture Logs { get; }

    /// <summary>The loop, the log check and the client host of the test.</summary>
    public ClientTestHost Host { get; }

    /// <summary>Declares an error this test expects to be logged (see <see cref="LogCheck.Expect"/>).</summary>
    public IDisposable ExpectError(string text) => Host.ExpectError(text);
    public HeadlessBackend Backend => (HeadlessBackend)Host.Backend;
    public EngineLoop Loop => Host.Loop;
    public TestLaunchFlow Flow { get; } = new();
    public TestPrompt Prompt { get; } = new();
    public PoolModule Pools { get; } = new();
    public List<string> Chunks { get; } = new();
    public DeviceLevel MemoryLevel { get; set; } = DeviceLevel.Medium;
    public bool Collecting { get; set; }
    public string Language { get; set; } = "en";
    public bool Lua64 { get; set; }

    public AssetBundleModule Module => AssetBundleModule.GetInst()!;

    public IEnumerable<string> Errors => Logs.Errors;

    /// <summary>Sets the module up; with the built-in content its manifest is the packaged one.</summary>
    public AssetBundleModule Initialize()
    {
        AssetBundleModule.Initialize();
        return Module;
    }

    /// <summary>Sets the module up and runs the start-up preload to its end.</summary>
    public AssetBundleModule Preload()
    {
        var module = Initialize();
        var done = false;
        module.StartTask(module.PreloadOnStart(() => done = true));
        RunUntil(() => done);
        return module;
    }

    /// <summary>Runs the start-up preload and loads the UI tables of sprites from its bundles, as the client's start-up does.</summary>
    public AssetBundleModule PreloadWithUITables()
    {
        var module = Preload();
        AssetBundleServices.UIConfig.LoadUIConfig();
        return module;
    }

    /// <summary>
    /// Steps frames until the condition holds; fails when it does not come true within <see cref="Patience.Deadline"/>
    /// (the bundles open on the thread pool, which a machine running several test runs at once can keep waiting).
    /// </summary>
    public void RunUntil(Func<bool> condition) => Patience.Await(condition, () =>
    {
        DownloadClock.SkipPauses();
        Loop.Step();
    }, "the condition to come true");

    /// <summary>
    /// Loads the scenes' bundles and waits for them. The headless clock moves one frame's time a step, so the scene
    /// scheduler's time limit on a scene bundle counts frames here, which a busy machine's thread pool can outlast.
    /// </summary>
    public void LoadSceneBundles(params string[] scenes)
    {
        int arrived = 0;
        foreach (var scene in scenes) Module.LoadSceneAsync(scene, () => arrived++);
        RunUntil(() => arrived == scenes.Length);
    }

    /// <summary>Steps frames until nothing loads.</summary>
    public void Settle() => RunUntil(() => !Module.IsLoadingAB());

    public void Dispose()
    {
        try
        {
            FinishLoads();
        }
        finally
        {
            Reset();
        }
    }

    /// <summary>
    /// Steps frames until the loads in flight have ended, so that none opens a file of the folders removed on dispose,
    /// logs into the next test or leaves a bundle open after the reset.
    /// </summary>
    public void FinishLoads()
    {
        if (AssetBundleModule.GetInst() != null) RunUntil(() => !Module.IsLoadingAB());
    }

    private void Reset()
    {
        AssetBundleModule.GetInst()?.AssetBundleModuleReset();
        AssetBundle.UnloadAllAssetBundles(true);
        Logs.Dispose();
        Folders.Dispose();
        Host.Dispose();
    }

    public static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }

    /// <summary>The desktop flow, with the update module switched off on demand (the manifest is then downloaded).</summary>
    public class TestLaunchFlow : DesktopLaunchFlow
    {
        public bool UpdateModule { get; set; } = true;
        public int Pauses { get; private set; }
        public int Restarts { get; private set; }

        /// <summary>The bundle names the module opened files for, in order.</summary>
        public List<string> Opens { get; } = new();

        /// <summary>The folder each open read from, by bundle name (the latest open; the opens choose it on their own threads).</summary>
        public System.Collections.Concurrent.ConcurrentDictionary<string, string> ReadFolders { get; } = new();

        public override bool HasUpdateModule => UpdateModule;

        public override BundleReadRoot GetDataReadPath(string bundleName)
        {
            Opens.Add(bundleName);
            var root = base.GetDataReadPath(bundleName);
            if (!root.DownloadedCopyFirst) ReadFolders[bundleName] = root.Root;
            return root;
        }

        /// <summary>The threads that looked for a downloaded copy.</summary>
        public System.Collections.Concurrent.ConcurrentBag<int> LookThreads { get; } = new();

        /// <summary>The bundles reported unreadable, in order.</summary>
        public List<string> Unreadable { get; } = new();

        public override bool HasDownloadedCopy(string bundleName)
        {
            LookThreads.Add(Environment.CurrentManagedThreadId);
            var found = base.HasDownloadedCopy(bundleName);
            ReadFolders[bundleName] = found ? DPath_Url : SPath_Url;
            return found;
        }

        public override void OnBundleUnreadable(string name) => Unreadable.Add(name);

        public override void PausePlayLoadingImage() => Pauses++;
        public override void StartPlayLoadingImage(bool keepTimer) => Restarts++;
    }

    /// <summary>Records the failure box; <see cref="PressOk"/> is the user's retry.</summary>
    public sealed class TestPrompt : IBundleDownloadPrompt
    {
        private Action? _onOk;
        public int Shown { get; private set; }
        public string? Text { get; private set; }
        public bool IsOpen => _onOk != null;

        public void ShowRetry(string text, Action onOk)
        {
            if (_onOk != null) return;
            Shown++;
            Text = text;
            _onOk = onOk;
        }

        public void Close() => _onOk = null;

        public void PressOk() => _onOk!.Invoke();
    }
}
