using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kobalen.Engine;
using Kobalen.Engine.AI;

namespace Kobalen.Bench;

/// <summary>
/// A navigation mesh of 100 × 100 unit squares (10,000 polygons, less the squares of walls every ten rows with a
/// gap at alternating ends, so that paths wind): <see cref="CalculatePath"/> from one corner to the far one,
/// beside the floor of a path between two neighbouring squares; and 100 agents walking to and fro, one frame
/// of the headless loop per operation, reported per agent (target 0 bytes per frame), beside the floor of the
/// same frame with every agent stopped (standing, no steering toward corners).
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private const int Side = 100, Agents = 100;
    private readonly NavMeshPath _path = new();
    private EngineLoop _loop = null!;
    private readonly List<NavMeshAgent> _agents = new();

    [GlobalSetup]
    public void Setup()
    {
        Debug.WriteToConsole = false;
        _loop = new EngineLoop(new HeadlessBackend(1d / 60d));
        NavMesh.AddNavMeshData(Maze());
        var random = new System.Random(9);
        for (int i = 0; i < Agents; i++)
        {
            var go = new GameObject("Agent " + i);
            go.transform.position = new Vector3(random.Next(5, 95) + 0.5f, 0f, random.Next(0, 9) + 0.5f);
            _agents.Add(go.AddComponent<NavMeshAgent>());
            go.AddComponent<ToAndFro>();
        }
        _loop.RunFrames(30);
    }

    /// <summary>Squares of the grid, walls on rows 10, 20, … with a gap of two at the left or the right end.</summary>
    internal static NavMeshData Maze()
    {
        var vertices = new List<Vector3>();
        for (int z = 0; z <= Side; z++)
            for (int x = 0; x <= Side; x++) vertices.Add(new Vector3(x, 0f, z));
        var sizes = new List<int>();
        var indices = new List<int>();
        for (int z = 0; z < Side; z++)
            for (int x = 0; x < Side; x++)
            {
                bool wall = z % 10 == 9 && (z / 10 % 2 == 0 ? x < Side - 2 : x >= 2);
                if (wall) continue;
                int a = z * (Side + 1) + x;
                sizes.Add(4);
                indices.AddRange([a, a + Side + 1, a + Side + 2, a + 1]);
            }
        return new NavMeshData(vertices.ToArray(), sizes.ToArray(), indices.ToArray());
    }

    [Benchmark]
    public int CalculatePath()
    {
        NavMesh.CalculatePath(new Vector3(0.5f, 0f, 0.5f), new Vector3(99.5f, 0f, 99.5f), NavMesh.AllAreas, _path);
        return _path.GetCornersNonAlloc(s_corners);
    }

    [Benchmark]
    public int CalculatePathToNeighbourFloor()
    {
        NavMesh.CalculatePath(new Vector3(0.5f, 0f, 0.5f), new Vector3(1.5f, 0f, 0.5f), NavMesh.AllAreas, _path);
        return _path.GetCornersNonAlloc(s_corners);
    }

    private static readonly Vector3[] s_corners = new Vector3[32];

    [Benchmark(OperationsPerInvoke = Agents)]
    public void AgentsSteeringPerAgent() => _loop.Step();

    [Benchmark(OperationsPerInvoke = Agents)]
    public void StoppedAgentsFloorPerAgent()
    {
        foreach (var agent in _agents) agent.isStopped = true;
        _loop.Step();
        foreach (var agent in _agents) agent.isStopped = false;
    }

    /// <summary>Sends its agent to the far end of its band and back.</summary>
    public sealed class ToAndFro : Behaviour
    {
        private NavMeshAgent _agent = null!;
        private bool _right;

        protected override void Start() => _agent = GetComponent<NavMeshAgent>()!;

        protected override void Update()
        {
            if (_agent.hasPath && _agent.remainingDistance > 0.5f) return;
            _right = !_right;
            var p = _agent.transform.position;
            _agent.SetDestination(new Vector3(_right ? 95.5f : 4.5f, 0f, p.Z));
        }
    }
}
