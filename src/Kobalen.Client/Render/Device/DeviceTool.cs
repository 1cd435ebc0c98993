using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>Shader levels of detail a graphic level chooses.</summary>
public enum ShaderLodLevel
{
    Low = 0,
    Medium = 1,
    High = 2,
}

/// <summary>Anti-aliasing levels of the graphics settings.</summary>
public enum AntiAliasingLevel
{
    Low = 0,
    Medium = 1,
    High = 2,
}

/// <summary>
/// Classifies the device and applies the player's graphics settings: graphic level (render size, shader level of
/// detail, texture resolution), anti-aliasing, frame-rate cap and the memory class loaders size their caches by.
/// It keeps the chosen render size and puts it back when the system changed it behind the game's back.
/// </summary>
public sealed class DeviceTool
{
    private static readonly int[] s_widths = [1040, 1334, 1920, 1920];
    private static readonly int[] s_heights = [585, 750, 1080, 1080];

    public static int MaxResolutionLv = 4;

    private static Resolution? s_raw;
    private static int s_keptWidth;
    private static int s_keptHeight;
    private static DeviceLevel? s_memoryLevel;
    private static ShaderLodLevel s_shaderLevel = ShaderLodLevel.Low;
    private static AntiAliasingLevel s_aaLevel = AntiAliasingLevel.Low;

    /// <summary>Forgets what the first queries fixed (the raw size, the memory class) and the kept size; for a new run in one process.</summary>
    public static void ResetState()
    {
        MaxResolutionLv = 4;
        s_raw = null;
        s_keptWidth = s_keptHeight = 0;
        s_memoryLevel = null;
        s_shaderLevel = ShaderLodLevel.Low;
        s_aaLevel = AntiAliasingLevel.Low;
    }

    public static void ApplyGraphicLevel(int g)
    {
        ResolutionLevel(MaxResolutionLv - g);
        SetShaerLodLevel((MaxResolutionLv - g) * 100);
        SetTextureQuality(MemoryLevel != DeviceLevel.Low ? g - 1 : 2);
    }

    public static void ResolutionLevel(int level)
    {
        Debug.Log("ResolutionScale:" + level);
        var raw = RawResolution;
        float rawW = raw.width, rawH = raw.height;
        float targetW = s_widths[level - 1], targetH = s_heights[level - 1];
        float screenAspect = rawW / rawH, targetAspect = targetW / targetH;
        if (targetAspect < screenAspect) targetW = screenAspect * targetH;
        else if (targetAspect > screenAspect) targetH = targetW / screenAspect;
        if (targetW >= rawW || targetH >= rawH)
        {
            targetW = rawW;
            targetH = rawH;
        }
        SetResolution((int)MathF.Ceiling(targetW), (int)MathF.Ceiling(targetH));
        DynamicResolution.SetMaxSize(s_keptWidth, s_keptHeight);
    }

    public static void SetResolution(int width, int height)
    {
        s_keptWidth = width;
        s_keptHeight = height;
        Debug.Log("Resolution:" + width + "," + height);
        KeepResolution();
    }

    /// <summary>The render size last chosen, (0, 0) for none.</summary>
    public static (int Width, int Height) KeptResolution => (s_keptWidth, s_keptHeight);

    public static void KeepResolution()
    {
        if (s_keptWidth < 1 || s_keptHeight < 1) return;
        var current = RelResolution;
        if (current.width == s_keptWidth || current.height == s_keptHeight) return;
        Debug.Log("ResolutionScale:" + Vector2Text(s_keptWidth, s_keptHeight));
        Screen.SetResolution(s_keptWidth, s_keptHeight, true);
    }

    public static void SetShaerLodLevel(int lod)
    {
        switch (lod)
        {
            case 100:
                Shader.globalMaximumLOD = 100;
                s_shaderLevel = ShaderLodLevel.Low;
                break;
            case 200:
                Shader.globalMaximumLOD = 200;
                s_shaderLevel = ShaderLodLevel.Medium;
                break;
            case 300:
                Shader.globalMaximumLOD = 300;
                s_shaderLevel = ShaderLodLevel.High;
                break;
        }
        Debug.Log("[SetShaerLodLevel]" + Shader.globalMaximumLOD);
    }

    /// <summary>The shader level last set.</summary>
    public static ShaderLodLevel ShaderLevel => s_shaderLevel;

    public static void SetTextureQuality(int q)
    {
        QualitySettings.masterTextureLimit = q >= 2 ? 1 : 0;
        Debug.Log("[SetTextureQuality]" + QualitySettings.masterTextureLimit);
    }

    public static void SetAntiAliasing(int v)
    {
        switch (v)
        {
            case 1:
                s_aaLevel = AntiAliasingLevel.Low;
                QualitySettings.antiAliasing = 0;
                break;
            case 2:
                s_aaLevel = AntiAliasingLevel.Medium;
                QualitySettings.antiAliasing = 0;
                break;
            case 3:
                s_aaLevel = AntiAliasingLevel.High;
                QualitySettings.antiAliasing = 2;
                break;
        }
        Debug.Log("[SetAntiAliasing]" + QualitySettings.antiAliasing);
    }

    public static void EnableAntiAliasing(bool on)
    {
        if (s_aaLevel == AntiAliasingLevel.High) QualitySettings.antiAliasing = on ? 2 : 0;
        Debug.Log("[EnableAntiAliasing]" + QualitySettings.antiAliasing);
    }

    public static AntiAliasingLevel eAALevel => s_aaLevel;

    public static void PowerSaveMode(bool on)
    {
        Application.targetFrameRate = on ? FramePacing.PowerSaveFrameRate : 60;
        Debug.Log("[PowerSaveMode]" + Application.targetFrameRate);
    }

    /// <summary>The memory class, fixed by the first query: up to 1024 MB low, up to 2048 MB medium, more high.</summary>
    public static DeviceLevel MemoryLevel
    {
        get
        {
            if (s_memoryLevel is { } known) return known;
            int megabytes = SystemInfo.systemMemorySize;
            var level = IsLowAndroidLevel ? DeviceLevel.Low
                : megabytes > 2048 ? DeviceLevel.High
                : megabytes > 1024 ? DeviceLevel.Medium
                : DeviceLevel.Low;
            Debug.Log("[DeviceTool]DeviceLevel:" + level + ", memory:" + megabytes);
            s_memoryLevel = level;
            return level;
        }
    }

    /// <summary>True on Android API level 19 exactly (read through the Java bridge; level 0 where no Java side answers).</summary>
    public static bool IsLowAndroidLevel
    {
        get
        {
            using var version = Sdk.JavaSide.Current.FindClass("android.os.Build$VERSION");
            // A Java side without the class is not an Android device's.
            int api = version?.GetStaticInt("SDK_INT") ?? 0;
            Debug.Log("[DeviceTool]android version:" + api);
            return api == 19;
        }
    }

    public static Resolution RawResolution
    {
        get
        {
            if (s_raw is { } raw) return raw;
            raw = Screen.currentResolution;
            Debug.Log("RawResolution:" + Vector2Text(raw.width, raw.height));
            s_raw = raw;
            return raw;
        }
    }

    public static Resolution RelResolution => Screen.currentResolution;

    public static int RealWidth => RelResolution.width;

    public static int RealHeight => RelResolution.height;

    public static string DeviceModel => SystemInfo.deviceModel;

    public static string GPUName => SystemInfo.graphicsDeviceName;

    public static string iOSGeneration => "Unknown";

    public static string IP
    {
        get
        {
            try
            {
                foreach (var address in Dns.GetHostAddresses(Dns.GetHostName()))
                    if (address.AddressFamily is AddressFamily.InterNetwork or AddressFamily.InterNetworkV6) return address.ToString();
            }
            catch (SocketException)
            {
            }
            return "NO IP";
        }
    }

    private static string Vector2Text(float x, float y) =>
        "(" + x.ToString("F1", CultureInfo.InvariantCulture) + ", " + y.ToString("F1", CultureInfo.InvariantCulture) + ")";
}
