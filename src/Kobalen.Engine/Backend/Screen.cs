namespace Kobalen.Engine;

/// <summary>Size and density of the screen (the window on the desktop), as the backend reports it each frame.</summary>
public static class Screen
{
    public static int width { get; private set; } = 1334;

    public static int height { get; private set; } = 750;

    /// <summary>Dots per inch; 0 when unknown.</summary>
    public static float dpi { get; private set; } = 96f;

    /// <summary>How long the display may idle before it dims (<see cref="SleepTimeout"/>); the desktop keeps the display on.</summary>
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    /// <summary>The screen's current resolution: its size in pixels and the frame rate it aims at.</summary>
    public static Resolution currentResolution => new(width, height, Application.targetFrameRate > 0 ? Application.targetFrameRate : 60);

    /// <summary>A resolution asked for with <see cref="SetResolution"/>, which the backend applies; null when none is pending.</summary>
    public static (int Width, int Height, bool FullScreen)? RequestedResolution { get; private set; }

    /// <summary>Asks the backend to switch the screen (window) to this resolution.</summary>
    public static void SetResolution(int width, int height, bool fullScreen) => RequestedResolution = (width, height, fullScreen);

    /// <summary>The backend took the requested resolution.</summary>
    public static void ClearRequestedResolution() => RequestedResolution = null;

    internal static void Set(int width, int height, float dpi)
    {
        Screen.width = Math.Max(0, width);
        Screen.height = Math.Max(0, height);
        Screen.dpi = Math.Max(0f, dpi);
    }
}

/// <summary>A screen size in pixels with a refresh rate.</summary>
public readonly record struct Resolution(int width, int height, int refreshRate)
{
    public override string ToString() => width + " x " + height + " @ " + refreshRate + "Hz";
}

/// <summary>Values of <see cref="Screen.sleepTimeout"/>.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}
