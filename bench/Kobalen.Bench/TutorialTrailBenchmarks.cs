using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Client.World.Tutorial;
using Kobalen.Engine;
using Kobalen.Engine.AI;

namespace Kobalen.Bench;

/// <summary>
/// The tutorial trail of the sample content's marker, laid from a character to a target at the far end of a
/// winding strip whose path turns at 60 gaps, so that the trail takes its full 32 corners: one re-lay (the path
/// found again, every marker given back to the pool and taken out again along the path), ns and bytes per re-lay
/// (target 0 bytes), beside the floor of finding the same path alone. The set-up prints the number of markers.
/// </summary>
[MemoryDiagnoser]
public class TutorialTrailBenchmarks
{
    private const string Marker = "Tutorial_Trail_Marker";
    private const int Width = 6, Rows = 120;

    private readonly NavMeshPath _path = new();
    private readonly Vector3[] _corners = new Vector3[TutorialNav.MaxCorners];
    private string _root = "";
    private EngineLoop _loop = null!;
    private TutorialNav _nav = null!;
    private NavMeshAgent _agent = null!;
    private Transform _target = null!;
    private bool _aside;

    [GlobalSetup]
    public void Setup()
    {
        Debug.WriteToConsole = false;
        _root = Directory.CreateTempSubdirectory("trail-bench-").FullName;
        var content = Path.Combine(_root, "content");
        Copy(Path.Combine(AppContext.BaseDirectory, Application.BuiltInContentFolderName), content);
        Copy(Path.Combine(AppContext.BaseDirectory, "SampleContent"), content);
        Application.ConfigureFolders(Path.Combine(_root, "data"), content, Path.Combine(_root, "cache"));
        // The loop starts a new client host: its services are replaced after it.
        _loop = new EngineLoop(new HeadlessBackend());
        AssetBundleServices.LanguageVariant = () => "en";
        AssetBundleServices.ConfigType = () => string.Empty;
        var pools = new PoolModule();
        AssetBundleServices.PoolModule = () => pools;
        new GameObject(Facade.RootObjectName);
        AssetBundleModule.Initialize();
        var module = AssetBundleModule.GetInst()!;
        bool ready = false;
        module.StartTask(module.PreloadOnStart(() => ready = true));
        Until(() => ready);

        NavMesh.AddNavMeshData(Winding());
        var body = new GameObject("Walker");
        body.transform.position = new Vector3(0.5f, 0f, 0.5f);
        _agent = body.AddComponent<NavMeshAgent>();
        _target = new GameObject("Target").transform;
        _target.position = new Vector3(0.5f, 0f, Rows - 0.5f);
        _nav = TutorialNav.Instance;
        _nav.Follow(Marker, _agent, _target);
        Until(() => _nav.Markers.Count > 0);
        Relay();
        Console.WriteLine($"// Tutorial trail: {_nav.Markers.Count} markers over {PathFloor()} corners");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>The character has stepped aside (or back): the whole trail is laid again from where it stands.</summary>
    [Benchmark]
    public int Relay()
    {
        _aside = !_aside;
        _agent.transform.position = new Vector3(_aside ? 0.6f : 0.5f, 0f, 0.5f);
        _nav.Follow(Marker, _agent, _target);
        return _nav.Markers.Count;
    }

    /// <summary>The same path found alone, with its corners read.</summary>
    [Benchmark(Baseline = true)]
    public int PathFloor()
    {
        _agent.CalculatePath(_target.position, _path);
        return _path.GetCornersNonAlloc(_corners);
    }

    /// <summary>Squares of a strip, a wall across every other row leaving a gap at the left or right end by turns.</summary>
    private static NavMeshData Winding()
    {
        var vertices = new List<Vector3>();
        for (int z = 0; z <= Rows; z++)
            for (int x = 0; x <= Width; x++) vertices.Add(new Vector3(x, 0f, z));
        var sizes = new List<int>();
        var indices = new List<int>();
        for (int z = 0; z < Rows; z++)
            for (int x = 0; x < Width; x++)
            {
                if (z % 2 == 1 && (z / 2 % 2 == 0 ? x < Width - 1 : x >= 1)) continue;
                int a = z * (Width + 1) + x;
                sizes.Add(4);
                indices.AddRange([a, a + Width + 1, a + Width + 2, a + 1]);
            }
        return new NavMeshData(vertices.ToArray(), sizes.ToArray(), indices.ToArray());
    }

    private void Until(Func<bool> condition)
    {
        for (int i = 0; i < 10_000 && !condition(); i++) _loop.Step();
        if (!condition()) throw new InvalidOperationException("the sample content did not load");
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
