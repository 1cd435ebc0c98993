using System.Diagnostics;

namespace Kobalen.Engine;

/// <summary>
/// The engine's profiler: a switch that profiling tools turn on while they measure, and the memory figures of
/// the process in bytes.
/// </summary>
public static class Profiler
{
    /// <summary>Whether a profiling tool is measuring.</summary>
    public static bool enabled { get; set; }

    /// <summary>Memory the process has reserved (its working set).</summary>
    public static long GetTotalReservedMemoryLong() => Process.GetCurrentProcess().WorkingSet64;

    /// <summary>Memory the process has allocated for itself (its private memory).</summary>
    public static long GetTotalAllocatedMemoryLong() => Process.GetCurrentProcess().PrivateMemorySize64;

    /// <summary>Size of the managed heap.</summary>
    public static long GetMonoHeapSizeLong() => GC.GetGCMemoryInfo().HeapSizeBytes;

    /// <summary>Used part of the managed heap.</summary>
    public static long GetMonoUsedSizeLong() => GC.GetTotalMemory(false);
}
