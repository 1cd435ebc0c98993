namespace Kobalen.Engine;

/// <summary>
/// Reads the collector's memory figures once after each full collection (not every frame) and hands them to
/// <see cref="Application.lowMemory"/>'s check.
/// </summary>
internal sealed class MemoryWatch
{
    private int _fullCollections = GC.CollectionCount(2);

    public void Check()
    {
        var count = GC.CollectionCount(2);
        if (count == _fullCollections) return;
        _fullCollections = count;
        var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        Application.ReportMemoryLoad(info.MemoryLoadBytes, info.HighMemoryLoadThresholdBytes);
    }
}
