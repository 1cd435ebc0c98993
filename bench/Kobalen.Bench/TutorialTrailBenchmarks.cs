using System.Numerics;
using BenchmarkDotNet.Attributes;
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
    private SampleContentLoop _content = null!;
    private TutorialNav _nav = null!;
    private NavMeshAgent _agent = null!;
    private Transform _target = null!;
    private bool _aside;

    [GlobalSetup]
    public void Setup()
    {
        _content = new SampleContentLoop("trail-bench-");
        NavMesh.AddNavMeshData(Winding());
        var body = new GameObject("Walker");
        body.transform.position = new Vector3(0.5f, 0f, 0.5f);
        _agent = body.AddComponent<NavMeshAgent>();
        _target = new GameObject("Target").transform;
        _target.position = new Vector3(0.5f, 0f, Rows - 0.5f);
        _nav = TutorialNav.Instance;
        _nav.Follow(Marker, _agent, _target);
        _content.Until(() => _nav.Markers.Count > 0);
        Relay();
        Console.WriteLine($"// Tutorial trail: {_nav.Markers.Count} markers over {PathFloor()} corners");
    }

    [GlobalCleanup]
    public void Cleanup() => _content.Dispose();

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
}
