namespace Kobalen.Engine;

/// <summary>Shader names that the backends draw canvas quads with specially (<see cref="CanvasDrawCommand.ShaderName"/>).</summary>
public static class CanvasShaders
{
    /// <summary>Grey scale: each pixel becomes the luminance of its tinted texel, alpha kept.</summary>
    public const string Gray = "UI/DefaultGray";
}
