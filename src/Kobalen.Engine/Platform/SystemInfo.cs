namespace Kobalen.Engine;

/// <summary>Facts about the machine: its memory, model and graphics device, as the system or the backend reports them.</summary>
public static class SystemInfo
{
    private static int? s_memory;
    private static readonly HashSet<RenderTextureFormat> s_unsupportedFormats = new();

    static SystemInfo() => StaticRegistries.Register(ResetGraphics);

    /// <summary>Whether cameras may rework their picture through image passes (a setting may turn it off, as on a weak device).</summary>
    public static bool supportsImageEffects { get; set; } = true;

    /// <summary>Whether cameras may draw into textures.</summary>
    public static bool supportsRenderTextures { get; set; } = true;

    /// <summary>The kind of graphics device; the backend sets it when it opens one.</summary>
    public static GraphicsDeviceType graphicsDeviceType { get; set; } = GraphicsDeviceType.Null;

    /// <summary>Whether render textures of the format can be made (all can, unless a setting says otherwise).</summary>
    public static bool SupportsRenderTextureFormat(RenderTextureFormat format) => supportsRenderTextures && !s_unsupportedFormats.Contains(format);

    /// <summary>Marks a render texture format as one the device lacks or has (a weak device's stand-in).</summary>
    public static void SetRenderTextureFormatSupport(RenderTextureFormat format, bool supported)
    {
        if (supported) s_unsupportedFormats.Remove(format);
        else s_unsupportedFormats.Add(format);
    }

    private static void ResetGraphics()
    {
        supportsImageEffects = true;
        supportsRenderTextures = true;
        s_unsupportedFormats.Clear();
    }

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

/// <summary>Kinds of graphics device, by the engine's numbers.</summary>
public enum GraphicsDeviceType
{
    OpenGLES2 = 8,
    OpenGLES3 = 11,
    Null = 4,
    OpenGLCore = 17,
}
