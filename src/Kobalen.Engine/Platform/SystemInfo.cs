namespace Kobalen.Engine;

/// <summary>Facts about the machine: its memory, model and graphics device, as the system or the backend reports them.</summary>
public static class SystemInfo
{
    private static int? s_memory;

    /// <summary>
    /// The machine's memory in megabytes: the system's total (on Linux from /proc/meminfo), else what the process may
    /// use. A setting (the desktop's memory option, a test) may replace it.
    /// </summary>
    public static int systemMemorySize
    {
        get => s_memory ??= ReadMemory();
        set => s_memory = value;
    }

    /// <summary>The machine's model: its product name where the system reports one, else the processor architecture.</summary>
    public static string deviceModel { get; set; } = ReadModel();

    /// <summary>The graphics device's name; the backend sets it when it opens one.</summary>
    public static string graphicsDeviceName { get; set; } = "Null Device";

    private static int ReadMemory()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && long.TryParse(parts[1], out long kilobytes)) return (int)(kilobytes / 1024);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    private static string ReadModel()
    {
        try
        {
            var path = "/sys/devices/virtual/dmi/id/product_name";
            if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: > 0 } name) return name;
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return System.Runtime.InteropServices.RuntimeInformation.OSArchitecture.ToString();
    }
}
