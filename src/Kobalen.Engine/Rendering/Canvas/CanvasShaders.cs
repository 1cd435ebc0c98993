namespace Kobalen.Engine;

/// <summary>Shader names that the backends draw canvas quads with specially (<see cref="CanvasDrawCommand.ShaderName"/>).</summary>
public static class CanvasShaders
{
    /// <summary>Grey scale: each pixel becomes the luminance of its tinted texel, alpha kept.</summary>
    public const string Gray = "UI/DefaultGray";

    /// <summary>
    /// The mask switch: the texture, with a round hole in the middle whose radius grows with the material's
    /// <see cref="MaskProgressProperty"/> (0 whole picture, 1 nothing of it left).
    /// </summary>
    public const string MaskSwitch = "Kobalen/UI/MaskSwitch";

    /// <summary>The material float that <see cref="MaskSwitch"/> reads, passed as the quad's <see cref="CanvasDrawCommand.ShaderParameter"/>.</summary>
    public const string MaskProgressProperty = "_Progress";
}
