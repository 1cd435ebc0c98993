namespace Kobalen.Engine;

/// <summary>Quality levels the device settings choose; every new loop starts from the defaults.</summary>
public static class QualitySettings
{
    /// <summary>Halvings of every texture's resolution when drawn: 0 full, 1 half, 2 a quarter, …</summary>
    public static int masterTextureLimit { get; set; }

    /// <summary>How many lights light each surface (the brightest first); the others are left out.</summary>
    public static int pixelLightCount { get; set; } = 4;

    internal static void Reset()
    {
        masterTextureLimit = 0;
        pixelLightCount = 4;
    }
}
