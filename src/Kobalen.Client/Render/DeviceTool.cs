using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>Device facts the client scales its caches and effects by.</summary>
public static class DeviceTool
{
    private static DeviceLevel? _memoryLevel;

    /// <summary>Computed once from the memory available to the process: up to 1024 MB low, up to 2048 MB medium.</summary>
    public static DeviceLevel MemoryLevel
    {
        get
        {
            if (_memoryLevel is { } level) return level;
            var megabytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
            level = megabytes <= 1024 ? DeviceLevel.Low : megabytes <= 2048 ? DeviceLevel.Medium : DeviceLevel.High;
            Debug.Log("[DeviceTool]DeviceLevel:" + level + ", memory:" + megabytes);
            _memoryLevel = level;
            return level;
        }
    }
}
