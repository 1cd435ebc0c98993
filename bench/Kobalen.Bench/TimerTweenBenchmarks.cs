using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kinetic.Tweening;
using Kobalen.Client.Common;
using Kobalen.Engine;
using Timer = Kobalen.Client.Common.Timer;

namespace Kobalen.Bench;

/// <summary>
/// 1,000 firing timers in one timer list, beside the floor of calling 1,000 callbacks from a plain list; and 500
/// running tweens: the tween library's step over 500 looping position tweens, and a headless frame with 500 looping
/// tween components, beside the same frame with 500 objects and no tween. Reported per update of one timer or
/// tween (OperationsPerInvoke) and in bytes per step (target: 0).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortInProcessConfig))]
public class TimerTweenBenchmarks
{
    private const int Timers = 1000, Tweens = 500;
    private readonly TimerMgr _timers = new();
    private readonly List<Action> _callbacks = new();
    private EngineLoop _tweenLoop = null!;
    private EngineLoop _plainLoop = null!;
    private int _fired;

    [GlobalSetup(Targets = [nameof(CallbackList), nameof(TimerList)])]
    public void TimerSetup()
    {
        Kobalen.Engine.Debug.WriteToConsole = false;
        for (int i = 0; i < Timers; i++)
        {
            // Firing without end, once per advance.
            var timer = new Timer(0f, -1f);
            timer.EventUpdate += () => _fired++;
            _timers.AddTimer(timer);
            _callbacks.Add(() => _fired++);
        }
        _timers.OnUpdate(1f / 60f);
    }

    [GlobalSetup(Targets = [nameof(TweenLibrary), nameof(TweenComponentsFrame)])]
    public void TweenSetup()
    {
        _tweenLoop = new EngineLoop(new HeadlessBackend(1d / 60d));
        for (int i = 0; i < Tweens; i++)
        {
            var library = new GameObject("library " + i).transform;
            PropertyTween.LocalPosition(library, new Vector3(i, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo);
            var component = TweenLocalPosition.Begin(new GameObject("component " + i), Vector3.Zero, new Vector3(i, 1, 0), 1f)!;
            component.style = Tweener.Style.PingPong;
        }
        _tweenLoop.RunFrames(5);
    }

    [GlobalSetup(Target = nameof(PlainFrame))]
    public void PlainSetup()
    {
        _plainLoop = new EngineLoop(new HeadlessBackend(1d / 60d));
        for (int i = 0; i < Tweens; i++) new GameObject("plain " + i);
        _plainLoop.RunFrames(5);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Timers)]
    public void CallbackList()
    {
        foreach (var callback in _callbacks) callback();
    }

    [Benchmark(OperationsPerInvoke = Timers)]
    public void TimerList() => _timers.OnUpdate(1f / 60f);

    [Benchmark(OperationsPerInvoke = Tweens)]
    public void TweenLibrary() => TweenRunner.Step();

    /// <summary>A whole frame: the library's 500 tweens and the 500 components, less the plain frame below.</summary>
    [Benchmark(OperationsPerInvoke = Tweens)]
    public void TweenComponentsFrame() => _tweenLoop.Step();

    [Benchmark(OperationsPerInvoke = Tweens)]
    public void PlainFrame() => _plainLoop.Step();
}
