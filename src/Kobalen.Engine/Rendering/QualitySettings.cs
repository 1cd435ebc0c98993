namespace Kobalen.Engine;

/// <summary>How many bones may move each vertex of a skinned mesh.</summary>
public enum BlendWeights
{
    OneBone = 1,
    TwoBones = 2,
    FourBones = 4,
}

/// <summary>Quality levels the device settings choose; every new loop starts from the defaults.</summary>
public static class QualitySettings
{
    static QualitySettings() => StaticRegistries.Register(Reset);

    /// <summary>Halvings of every texture's resolution when drawn: 0 full, 1 half, 2 a quarter, …</summary>
    public static int masterTextureLimit { get; set; }

    /// <summary>How many lights light each surface (the brightest first); the others are left out.</summary>
    public static int pixelLightCount { get; set; } = 4;

    /// <summary>Bones per vertex in skinning: the heaviest ones, their weights scaled to sum to 1.</summary>
    public static BlendWeights blendWeights { get; set; } = BlendWeights.FourBones;

    internal static void Reset()
    {
        masterTextureLimit = 0;
        pixelLightCount = 4;
        blendWeights = BlendWeights.FourBones;
    }
}
