using System.IO.Compression;
using System.Numerics;
using System.Runtime;
using System.Text;
using BenchmarkDotNet.Attributes;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Bench;

/// <summary>
/// The bundle layer against its floor. A synthetic build with the complete built-in content a client starts from
/// (its "ClientConfig.json" included): one template bundle with 10 direct dependencies, each with 10 of its own
/// (depth 3, fan-out 10: 111 bundles), plus 10 single templates. "Floor" opens the same 111 zip files in parallel,
/// one thread-pool task per file as the loader opens bundles, and reads what the loader reads: each bundle's table
/// of contents, and the template's own entry; it is timed as the chain load is, one run per iteration after the
/// same reset, once a warm-up has run both until the JIT compiles nothing more. A single run spreads widely on a busy
/// machine (the thread pool's start is what varies), so each launch takes 150 of them: the mean's error (99.9 %
/// interval) stays within a fifth of it. "LoadTemplateChain" goes from LoadPrefabAsync to its
/// callback through the whole chain; "HundredRequestsOfTenTemplates" makes 100 same-frame requests of 10 templates
/// and waits for all (its file opens equal the distinct bundles, 10); "CachedRequest" is a repeat request answered
/// within the call; "PoolSpawnUnSpawn" takes a copy out and gives it back. Three launches; the ratio to the floor
/// comes with its spread.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 3, warmupCount: 10, iterationCount: 150)]
public class BundleBenchmarks
{
    private string _root = "";
    private readonly List<string> _chainFiles = new();
    private GameObjectPool? _pool;
    private EngineLoop? _loop;

    /// <summary>A small object tree: a root with two children, one with a renderer.</summary>
    private static readonly byte[] s_templateFile = Encoding.UTF8.GetBytes(
        """{"format": 1, "root": {"children": [{"name": "Body", "components": [{"type": "MeshFilter", "fields": {"primitive": "Cube"}}, {"type": "MeshRenderer"}]}, {"name": "HitPoint"}]}}""");

    private static readonly byte[] s_padding = Encoding.UTF8.GetBytes(new string('x', 512));

    [GlobalSetup]
    public void Setup()
    {
        Debug.WriteToConsole = false;
        AssetBundleServices.LanguageVariant = () => string.Empty;
        AssetBundleServices.ConfigType = () => string.Empty;
        _root = Directory.CreateTempSubdirectory("bundle-bench-").FullName;
        var platform = Path.Combine(_root, "content", Application.platformName);
        Directory.CreateDirectory(platform);
        var manifest = new List<ManifestBundle>();
        var prefabs = new Dictionary<string, string>();
        void Write(string name, string asset, IReadOnlyList<string> dependencies)
        {
            var path = Path.Combine(platform, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var template = asset.EndsWith(".template");
            using (var file = File.Create(path))
                BundleFormat.Write(file, name, [(new AssetEntry(asset, template ? AssetKinds.Template : AssetKinds.Text, "d"), template ? s_templateFile : s_padding)]);
            manifest.Add(new ManifestBundle(name, "", "", dependencies));
        }
        var level1 = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            var level2 = new List<string>();
            for (var j = 0; j < 10; j++)
            {
                var leaf = $"dep/{i}_{j}.stage3d";
                Write(leaf, "leaf.txt", []);
                level2.Add(leaf);
            }
            var mid = $"dep/{i}.stage3d";
            Write(mid, "mid.txt", level2);
            level1.Add(mid);
        }
        Write("chain.stage3d", "Chain.template", level1);
        prefabs["chain"] = "chain.stage3d";
        for (var i = 0; i < 10; i++)
        {
            Write($"single/{i}.stage3d", $"Single{i}.template", []);
            prefabs["single" + i] = $"single/{i}.stage3d";
        }
        using (var file = File.Create(Path.Combine(platform, "lua_config_client.stage3d")))
            BundleFormat.Write(file, "lua_config_client.stage3d", [(new AssetEntry("PrefabDict.json", AssetKinds.Text, "d"),
                Encoding.UTF8.GetBytes(System.Text.Json.JsonSerializer.Serialize(prefabs)))]);
        manifest.Add(new ManifestBundle("lua_config_client.stage3d", "", "", []));
        using (var file = File.Create(Path.Combine(platform, Application.platformName)))
            BundleFormat.Write(file, Application.platformName, [(new AssetEntry(AssetBundleManifest.AssetName, AssetKinds.Manifest, "d"), new AssetBundleManifest(manifest).ToJson())]);
        _chainFiles.AddRange(manifest.Where(b => b.Name.StartsWith("dep/") || b.Name == "chain.stage3d").Select(b => Path.Combine(platform, b.Name)));
        File.WriteAllText(Path.Combine(_root, "content", ClientConfig.ResourceName + ".json"), """{"Version": "1.0.0.1"}""");
        Application.ConfigureFolders(Path.Combine(_root, "data"), Path.Combine(_root, "content"), Path.Combine(_root, "cache"));
        _loop = new EngineLoop(new HeadlessBackend());
        var template = new GameObject("Pooled");
        _pool = new GameObjectPool("bench", template, 1, null, false, null, false);
        Prepare();
        LoadTemplateChain();
        WarmUp();
    }

    /// <summary>
    /// Runs the floor and the loads, each after the same reset, until the JIT has stopped compiling: the chain
    /// goes through some 5,000 methods, which tiered compilation brings to their final code only after several
    /// hundred runs (a few seconds, longer on a busy machine), where the floor's few are final after a handful.
    /// Measured before that, the chain's rows would time the compiler's progress rather than the loader.
    /// </summary>
    private void WarmUp()
    {
        const int quietRuns = 200;
        var runs = 0;
        var quiet = 0;
        var compiled = JitInfo.GetCompiledMethodCount();
        while (quiet < quietRuns && runs < 5000)
        {
            Reset();
            Floor();
            Reset();
            LoadTemplateChain();
            Reset();
            HundredRequestsOfTenTemplates();
            runs++;
            var now = JitInfo.GetCompiledMethodCount();
            quiet = now == compiled ? quiet + 1 : 0;
            compiled = now;
        }
        Console.WriteLine($"// warm-up: {runs} runs of each load, the last {quiet} without a method compiled ({compiled} methods compiled in all)");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AssetBundleModule.GetInst()?.AssetBundleModuleReset();
        AssetBundle.UnloadAllAssetBundles(true);
        Directory.Delete(_root, true);
    }

    /// <summary>The module set up afresh with the template table read (the start-up preload, missing bundles answering null).</summary>
    private void Prepare()
    {
        AssetBundleModule.Initialize();
        var module = AssetBundleModule.GetInst()!;
        var done = false;
        module.StartTask(module.PreloadOnStart(() => done = true));
        while (!done) _loop!.Step();
    }

    [IterationSetup(Targets = [nameof(Floor), nameof(LoadTemplateChain), nameof(HundredRequestsOfTenTemplates)])]
    public void Reset() => Prepare();

    [Benchmark(Baseline = true)]
    public long Floor()
    {
        var opens = new Task<long>[_chainFiles.Count];
        for (var i = 0; i < opens.Length; i++)
        {
            var path = _chainFiles[i];
            opens[i] = Task.Run(() => ReadAll(path));
        }
        Task.WaitAll(opens);
        return opens.Sum(t => t.Result);
    }

    private static long ReadAll(string path)
    {
        using var zip = ZipFile.OpenRead(path);
        long total = Read(zip.GetEntry(BundleFormat.TableOfContents)!);
        if (path.EndsWith("chain.stage3d", StringComparison.Ordinal))
            total += Read(zip.Entries.First(e => e.FullName != BundleFormat.TableOfContents));
        return total;
    }

    private static long Read(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        stream.CopyTo(Stream.Null);
        return entry.Length;
    }

    [Benchmark]
    public GameObject? LoadTemplateChain()
    {
        GameObject? answer = null;
        var answered = false;
        AssetBundleModule.GetInst()!.LoadPrefabAsync("chain", o => { answer = o; answered = true; }, "");
        while (!answered) _loop!.Step();
        return answer;
    }

    [Benchmark]
    public int HundredRequestsOfTenTemplates()
    {
        var module = AssetBundleModule.GetInst()!;
        var answers = 0;
        for (var i = 0; i < 100; i++) module.LoadPrefabAsync("single" + (i % 10), _ => answers++, "");
        while (answers < 100) _loop!.Step();
        return answers;
    }

    [Benchmark]
    public GameObject? CachedRequest()
    {
        GameObject? answer = null;
        AssetBundleModule.GetInst()!.LoadPrefabAsync("chain", o => answer = o, "");
        return answer;
    }

    [Benchmark]
    public bool PoolSpawnUnSpawn() => _pool!.UnSpawn(_pool.Spawn(Vector3.Zero, Quaternion.Identity)!);
}
