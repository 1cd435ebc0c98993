using BenchmarkDotNet.Attributes;
using Kobalen.Engine;

namespace Kobalen.Bench;

/// <summary>
/// The headless player loop with 10,000 objects carrying one behaviour each. <see cref="Frame"/> reports the
/// time and the bytes allocated per frame (target: 0 after warm-up); <see cref="PerBehaviourUpdate"/> reports
/// the same frame divided by the number of behaviours, that is the cost of one behaviour update.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private const int Objects = 10_000;
    private EngineLoop _loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        Debug.WriteToConsole = false;
        _loop = new EngineLoop(new HeadlessBackend(1d / 60d));
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("mover " + i);
            go.AddComponent<Mover>();
        }
        // Warm-up: Start runs and every list reaches its steady size.
        _loop.RunFrames(10);
    }

    [Benchmark]
    public void Frame() => _loop.Step();

    [Benchmark(OperationsPerInvoke = Objects)]
    public void PerBehaviourUpdate() => _loop.Step();

    /// <summary>A behaviour that does a little work with time and its transform each frame.</summary>
    public sealed class Mover : Behaviour
    {
        private float _phase;

        protected override void Update()
        {
            _phase += Time.deltaTime;
            if (_phase > 1f) _phase -= 1f;
        }
    }
}
