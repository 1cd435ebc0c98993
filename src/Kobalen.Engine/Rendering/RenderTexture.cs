namespace Kobalen.Engine;

/// <summary>Pixel formats of a <see cref="RenderTexture"/>, by the engine's format numbers.</summary>
public enum RenderTextureFormat
{
    ARGB32 = 0,
    Depth = 1,
    ARGBHalf = 2,
    RGB565 = 4,
    ARGB4444 = 5,
    ARGB1555 = 6,
    Default = 7,
}

/// <summary>
/// A texture a camera draws into (<see cref="Camera.targetTexture"/>) and a canvas or material can then show.
/// The backend keeps the pixels on its side; <see cref="version"/> counts the frames drawn into it.
/// </summary>
public sealed class RenderTexture : Texture
{
    private int _width;
    private int _height;

    public RenderTexture(int width, int height, int depth = 24, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        _width = width;
        _height = height;
        this.depth = depth;
        this.format = format;
    }

    /// <summary>The texture <see cref="Texture2D.ReadPixels"/> reads from; none reads the screen.</summary>
    public static RenderTexture? active { get; set; }

    public override int width => _width;

    public override int height => _height;

    /// <summary>Bits of the depth buffer (0, 16 or 24).</summary>
    public int depth { get; }

    public RenderTextureFormat format { get; }

    /// <summary>Counts the times a camera has drawn into the texture.</summary>
    public int version { get; private set; }

    /// <summary>Called by the backend after a camera has drawn into the texture.</summary>
    public void MarkDrawn() => version++;

    /// <summary>Frees the backend's pixels; the texture can't be drawn into afterwards.</summary>
    public void Release() => DestroyAsset();

    protected override void ReleaseData() => _width = _height = 0;
}
