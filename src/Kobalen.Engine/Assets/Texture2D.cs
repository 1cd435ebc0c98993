using StbImageSharp;

namespace Kobalen.Engine;

/// <summary>
/// A decoded RGBA image (8 bits per channel). <see cref="pixels"/> holds rows top to bottom as in the file;
/// sprite rectangles measure y from the bottom edge.
/// </summary>
public sealed class Texture2D : Asset
{
    private byte[] _pixels;

    /// <summary>A blank (transparent) texture.</summary>
    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        this.width = width;
        this.height = height;
        _pixels = new byte[width * height * 4];
    }

    public int width { get; private set; }

    public int height { get; private set; }

    /// <summary>RGBA bytes, rows top to bottom.</summary>
    public byte[] pixels => _pixels;

    /// <summary>Raised when the pixels change, so that a backend can upload them again.</summary>
    public int version { get; private set; }

    /// <summary>Decodes PNG or JPEG data into a new texture.</summary>
    public static Texture2D Decode(byte[] data)
    {
        var texture = new Texture2D(0, 0);
        if (!texture.LoadImage(data)) throw new InvalidDataException("not a PNG or JPEG image");
        return texture;
    }

    /// <summary>Replaces size and pixels with the decoded PNG or JPEG data; false (unchanged) when it is not an image.</summary>
    public bool LoadImage(byte[] data)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            return false;
        }
        width = image.Width;
        height = image.Height;
        _pixels = image.Data;
        version++;
        return true;
    }

    /// <summary>One pixel, with y measured from the bottom row.</summary>
    public Color32 GetPixel(int x, int y)
    {
        var i = PixelIndex(x, y);
        return new Color32(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Sets one pixel, with y measured from the bottom row.</summary>
    public void SetPixel(int x, int y, Color32 colour)
    {
        var i = PixelIndex(x, y);
        (_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]) = (colour.r, colour.g, colour.b, colour.a);
        version++;
    }

    protected override void ReleaseData() => _pixels = [];

    private int PixelIndex(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) throw new ArgumentOutOfRangeException(nameof(x));
        return ((height - 1 - y) * width + x) * 4;
    }
}
