using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>Device facts the client scales its caches and effects by.</summary>
public static class DeviceTool
{
    private static DeviceLevel? s_memoryLevel;

    /// <summary>Computed once from the memory available to the process: up to 1024 MB low, up to 2048 MB medium.</summary>
    public static DeviceLevel MemoryLevel
    {
        get
        {
            if (s_memoryLevel is { } level) return level;
            var megabytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
            level = megabytes <= 1024 ? DeviceLevel.Low : megabytes <= 2048 ? DeviceLevel.Medium : DeviceLevel.High;
            Debug.Log("[DeviceTool]DeviceLevel:" + level + ", memory:" + megabytes);
            s_memoryLevel = level;
            return level;
        }
    }

    /// <summary>The device model: the machine's product name where the system reports one, else the OS architecture.</summary>
    public static string DeviceModel { get; } = ReadDeviceModel();

    private static string ReadDeviceModel()
    {
        const string productName = "/sys/devices/virtual/dmi/id/product_name";
        try
        {
            if (File.Exists(productName) && File.ReadAllText(productName).Trim() is { Length: > 0 } name) return name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return System.Runtime.InteropServices.RuntimeInformation.OSArchitecture.ToString();
    }

    /// <summary>The resolution the client keeps the screen at, or null when none is set.</summary>
    public static (int Width, int Height)? TargetResolution { get; set; }

    /// <summary>Switches back to the target resolution when the screen differs from it in both width and height.</summary>
    public static void KeepResolution()
    {
        if (TargetResolution is not { } target) return;
        if (Screen.width == target.Width || Screen.height == target.Height) return;
        Debug.Log("ResolutionScale:" + target.Width + "x" + target.Height);
        Screen.SetResolution(target.Width, target.Height, true);
    }
}
