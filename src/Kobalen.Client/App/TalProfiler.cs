using System.Diagnostics;
using Kobalen.Engine;

namespace Kobalen.Client.App;

/// <summary>
/// Measures the frame rate over <see cref="RefreshInterval"/> seconds of unscaled time and gives the process's
/// memory figures in MiB.
/// </summary>
public sealed class TalProfiler : Behaviour
{
    private const float MiB = 1024f * 1024f;

    public float RefreshInterval = 1f;
    public Action? RefreshAction;

    private int frameCount;
    private float elapsedTime;
    private float fps;

    public float FPS => fps;

    /// <summary>Memory the process has reserved (its working set).</summary>
    public static float TotalAllocMemory => Process.GetCurrentProcess().WorkingSet64 / MiB;

    /// <summary>Memory the process has allocated for itself (its private memory).</summary>
    public static float TotalUsedMemory => Process.GetCurrentProcess().PrivateMemorySize64 / MiB;

    /// <summary>Size of the managed heap.</summary>
    public static float MonoAllocMemory => GC.GetGCMemoryInfo().HeapSizeBytes / MiB;

    /// <summary>Used part of the managed heap.</summary>
    public static float MonoUsedMemory => GC.GetTotalMemory(false) / MiB;

    protected override void Update()
    {
        float d = Time.unscaledDeltaTime;
        if (RefreshInterval < d)
        {
            fps = 1f / d;
            RefreshAction?.Invoke();
            return;
        }
        frameCount++;
        elapsedTime += d;
        if (elapsedTime < RefreshInterval) return;
        fps = frameCount / elapsedTime;
        frameCount = 0;
        elapsedTime -= RefreshInterval;
        RefreshAction?.Invoke();
    }
}
