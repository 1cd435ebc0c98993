namespace Kobalen.Engine;

/// <summary>Fog modes by the engine's numbers: 1 linear, 2 exponential, 3 exponential squared.</summary>
public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}

/// <summary>The scene's global lighting and fog. Every new loop starts from these defaults.</summary>
public static class RenderSettings
{
    public static bool fog { get; set; }

    public static Color fogColor { get; set; }

    public static FogMode fogMode { get; set; }

    /// <summary>Where linear fog starts, in world units from the camera.</summary>
    public static float fogStartDistance { get; set; }

    /// <summary>Where linear fog is complete.</summary>
    public static float fogEndDistance { get; set; }

    /// <summary>Density of exponential fog.</summary>
    public static float fogDensity { get; set; }

    /// <summary>Light that reaches every surface from all sides.</summary>
    public static Color ambientLight { get; set; }

    public static float ambientIntensity { get; set; }

    /// <summary>The sky drawn by cameras that clear to the sky; null for their background colour.</summary>
    public static Material? skybox { get; set; }

    static RenderSettings()
    {
        Reset();
        StaticRegistries.Register(Reset);
    }

    internal static void Reset()
    {
        fog = false;
        fogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        fogMode = FogMode.ExponentialSquared;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        fogDensity = 0.01f;
        ambientLight = new Color(0.2f, 0.2f, 0.2f, 1f);
        ambientIntensity = 1f;
        skybox = null;
    }
}
