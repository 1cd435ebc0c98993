using BenchmarkDotNet.Attributes;
using Kobalen.Client.Timeline;
using Kobalen.Engine;

namespace Kobalen.Bench;

/// <summary>
/// The scene scheduler's go-to between two groups of 3 scenes × 100 root objects, every scene already loaded
/// (the second group preloaded), headless: time of one go-to there and one back (each must run whole inside the
/// call: the set-up checks that no go-to needs a frame), bytes allocated. The set-up prints, for one go-to, the
/// frames it took (target 0), the root objects whose active flag switched (target 600: the 300 hidden and the 300
/// shown) and the collections it ran (target 0: none was asked for).
/// </summary>
[MemoryDiagnoser]
public class SceneGotoBenchmarks
{
    private const int Town = 1, Battle = 2, ScenesPerGroup = 3, RootsPerScene = 100;

    private string _root = "";
    private EngineLoop _loop = null!;
    private GameObject _host = null!;
    private readonly CountingServices _services = new();

    [GlobalSetup]
    public void Setup()
    {
        Debug.WriteToConsole = false;
        _root = Directory.CreateTempSubdirectory("goto-bench-").FullName;
        foreach (var group in new[] { "Town", "Battle" })
            for (int s = 0; s < ScenesPerGroup; s++)
                WriteScene(group + "_" + s);
        Application.ConfigureFolders(streamingAssetsPath: _root);
        _loop = new EngineLoop(new HeadlessBackend());
        SceneManager.CreateScene("Boot");
        TimelineServices.SceneScheduler = _services;
        _host = new GameObject("Scheduler");
        _host.AddComponent<SceneSchedulerNative>();
        foreach (var (alias, group) in new[] { (Town, "Town"), (Battle, "Battle") })
        {
            for (int s = 0; s < ScenesPerGroup; s++) SceneSchedulerNative.AddScene(alias, group + "_" + s);
            SceneSchedulerNative.SetMainScene(alias, group + "_0");
        }
        SceneSchedulerNative.SetPreloadScene(Battle);
        SceneSchedulerNative.SetNeedLoading(false, false);
        SceneSchedulerNative.Goto(Town, null, null, null, 0f);
        for (int i = 0; i < 10_000 && SceneSchedulerNative.IsBusy(); i++) _loop.Step();
        if (SceneSchedulerNative.IsBusy()) throw new InvalidOperationException("the first go-to did not end");
        SceneSchedulerNative.SetNeedLoading(true, false);

        // One go-to, counted.
        Counter.Changes = 0;
        int frame = Time.frameCount;
        SceneSchedulerNative.Goto(Battle, null, null, null, 0f);
        int frames = 0;
        while (SceneSchedulerNative.IsBusy())
        {
            _loop.Step();
            frames++;
        }
        Console.WriteLine($"// go-to with every scene loaded: {frames} frames, {Counter.Changes} active flags set, {_services.Collections} collections");
        if (frames > 0) throw new InvalidOperationException("a go-to with every scene loaded took frames");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineObject.DestroyImmediate(_host);
        Kobalen.Client.App.ClientHost.DisposeCurrent();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public bool GotoAndBack()
    {
        SceneSchedulerNative.Goto(Town, null, null, null, 0f);
        SceneSchedulerNative.Goto(Battle, null, null, null, 0f);
        return SceneSchedulerNative.IsBusy();
    }

    private void WriteScene(string name)
    {
        var roots = string.Join(",", Enumerable.Range(0, RootsPerScene).Select(i => $$"""{"name": "{{name}}_{{i}}", "components": [{"type": "Bench.Counter"}]}"""));
        var path = Path.Combine(_root, "Scenes", name + ".scene");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, $$"""{"roots": [{{roots}}]}""");
    }

    static SceneGotoBenchmarks() => ComponentTypes.Register<Counter>("Bench.Counter", () => new Counter());

    /// <summary>Counts the switches of its object's active flag after the first.</summary>
    private sealed class Counter : Behaviour
    {
        public static int Changes;
        private bool _seen;

        protected override void OnEnable()
        {
            if (_seen) Changes++;
            _seen = true;
        }

        protected override void OnDisable() => Changes++;
    }

    private sealed class CountingServices : ISceneSchedulerServices
    {
        public int Collections;

        public bool IsLoadingAB() => false;

        public bool LoadSceneBundle(string sceneName, Action done)
        {
            done();
            return true;
        }

        public void ReleaseSceneBundle(string sceneName) { }

        public void ReleaseBundlesOnChangeScene() { }

        public void CollectGarbage() => Collections++;
    }
}
