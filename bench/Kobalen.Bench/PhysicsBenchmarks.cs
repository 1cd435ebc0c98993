using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kobalen.Engine;

namespace Kobalen.Bench;

/// <summary>
/// 1,000 rays (each <c>RaycastAll</c>, hits nearest first) against 1,000 boxes and spheres scattered through a
/// 60-unit cube, through the broad phase, beside the floor of testing every ray against every collider one by
/// one with the same narrow phase and sorting the hits. Target: at least 10 times faster than the floor.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int Count = 1000;
    private readonly Ray[] _rays = new Ray[Count];
    private readonly List<Collider> _colliders = new();
    private readonly List<RaycastHit> _hits = new();

    [GlobalSetup]
    public void Setup()
    {
        Debug.WriteToConsole = false;
        new EngineLoop(new HeadlessBackend(1d / 60d));
        var random = new System.Random(5);
        float R() => random.NextSingle() * 60f - 30f;
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("C" + i);
            go.transform.position = new Vector3(R(), R(), R());
            _colliders.Add(i % 2 == 0 ? go.AddComponent<BoxCollider>() : go.AddComponent<SphereCollider>());
            _rays[i] = new Ray(new Vector3(R(), R(), -40f), new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, 1f));
        }
        Physics.SyncTransforms();
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public int RaycastAll()
    {
        int total = 0;
        foreach (var ray in _rays) total += Physics.RaycastAll(ray, 200f).Length;
        return total;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count)]
    public int BruteForceFloor()
    {
        int total = 0;
        foreach (var ray in _rays)
        {
            _hits.Clear();
            foreach (var c in _colliders)
                if (c.Raycast(ray, out var hit, 200f)) _hits.Add(hit);
            _hits.Sort((a, b) => a.distance.CompareTo(b.distance));
            total += _hits.ToArray().Length;
        }
        return total;
    }
}
