namespace Kobalen.Engine;

/// <summary>Pixel formats of a <see cref="Texture2D"/>, by the engine's format numbers. Pixels are kept as RGBA
/// bytes whatever the format; a format without alpha keeps alpha at 255.</summary>
public enum TextureFormat
{
    Alpha8 = 1,
    RGB24 = 3,
    RGBA32 = 4,
    ARGB32 = 5,
}
