namespace Kobalen.Engine;

/// <summary>Size and density of the screen (the window on the desktop), as the backend reports it each frame.</summary>
public static class Screen
{
    public static int width { get; private set; } = 1334;

    public static int height { get; private set; } = 750;

    /// <summary>Dots per inch; 0 when unknown.</summary>
    public static float dpi { get; private set; } = 96f;

    internal static void Set(int width, int height, float dpi)
    {
        Screen.width = Math.Max(0, width);
        Screen.height = Math.Max(0, height);
        Screen.dpi = Math.Max(0f, dpi);
    }
}
