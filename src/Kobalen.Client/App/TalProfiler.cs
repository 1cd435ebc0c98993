using Kobalen.Engine;

namespace Kobalen.Client.App;

/// <summary>
/// Measures the frame rate over <see cref="RefreshInterval"/> seconds of unscaled time and gives the engine
/// profiler's memory figures in MiB; while enabled it keeps the engine profiler switched on.
/// </summary>
public sealed class TalProfiler : Behaviour
{
    private const float MiB = 1024f * 1024f;

    public float RefreshInterval = 1f;
    public Action? RefreshAction;

    private int _frameCount;
    private float _elapsedTime;
    private float _fps;

    public float FPS => _fps;

    public static float TotalAllocMemory => Profiler.GetTotalReservedMemoryLong() / MiB;

    public static float TotalUsedMemory => Profiler.GetTotalAllocatedMemoryLong() / MiB;

    public static float MonoAllocMemory => Profiler.GetMonoHeapSizeLong() / MiB;

    public static float MonoUsedMemory => Profiler.GetMonoUsedSizeLong() / MiB;

    protected override void OnEnable() => Profiler.enabled = true;

    protected override void OnDisable() => Profiler.enabled = false;

    protected override void Update()
    {
        float d = Time.unscaledDeltaTime;
        if (RefreshInterval < d)
        {
            _fps = 1f / d;
            RefreshAction?.Invoke();
            return;
        }
        _frameCount++;
        _elapsedTime += d;
        if (_elapsedTime < RefreshInterval) return;
        _fps = _frameCount / _elapsedTime;
        _frameCount = 0;
        _elapsedTime -= RefreshInterval;
        RefreshAction?.Invoke();
    }
}
