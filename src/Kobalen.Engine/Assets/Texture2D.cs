using System.Buffers;
using StbImageSharp;
using StbImageWriteSharp;

namespace Kobalen.Engine;

/// <summary>
/// A decoded RGBA image (8 bits per channel). <see cref="pixels"/> holds rows top to bottom as in the file;
/// sprite rectangles measure y from the bottom edge.
/// </summary>
public sealed class Texture2D : Texture
{
    private byte[] _pixels;
    private int _width;
    private int _height;

    /// <summary>A blank (transparent) texture.</summary>
    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        _width = width;
        _height = height;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>
    /// A blank texture of a format; without alpha (<see cref="TextureFormat.RGB24"/>) it is opaque black. There are
    /// no mipmaps, so <paramref name="mipChain"/> changes nothing.
    /// </summary>
    public Texture2D(int width, int height, TextureFormat format, bool mipChain) : this(width, height)
    {
        this.format = format;
        if (!HasAlpha) for (int i = 3; i < _pixels.Length; i += 4) _pixels[i] = 255;
    }

    public TextureFormat format { get; } = TextureFormat.RGBA32;

    private bool HasAlpha => format != TextureFormat.RGB24;

    public override int width => _width;

    public override int height => _height;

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
            image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            return false;
        }
        _width = image.Width;
        _height = image.Height;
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

    /// <summary>
    /// Copies the pixels of the screen (or of <see cref="RenderTexture.active"/> when one is set) inside
    /// <paramref name="source"/> (pixels from the bottom-left) into the texture with the area's bottom-left corner at
    /// (<paramref name="destX"/>, <paramref name="destY"/>). What lies outside the source or the texture is skipped.
    /// The screen holds the finished frame only after drawing, so read it from a task that yielded
    /// <see cref="WaitForEndOfFrame"/>; at other times the error is logged and nothing changes. <see cref="Apply"/>
    /// makes the new pixels visible.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        int x = (int)MathF.Floor(source.x), y = (int)MathF.Floor(source.y);
        int w = (int)MathF.Round(source.width), h = (int)MathF.Round(source.height);
        var backend = EngineLoop.Current?.Backend;
        var target = RenderTexture.active is { isDestroyed: false } active ? active : null;
        int screenWidth = target?.width ?? backend?.ScreenWidth ?? 0, screenHeight = target?.height ?? backend?.ScreenHeight ?? 0;
        int left = Math.Max(0, Math.Max(-x, -destX)), right = Math.Min(w, Math.Min(screenWidth - x, _width - destX));
        int bottom = Math.Max(0, Math.Max(-y, -destY)), top = Math.Min(h, Math.Min(screenHeight - y, _height - destY));
        int cw = right - left, ch = top - bottom;
        if (backend is null || cw <= 0 || ch <= 0) return;

        int rowBytes = cw * 4;
        var buffer = ArrayPool<byte>.Shared.Rent(rowBytes * ch);
        try
        {
            if (target is not null)
            {
                if (backend is not IRenderBackend drawing || !drawing.ReadTexturePixels(target, x + left, y + bottom, cw, ch, buffer))
                {
                    Debug.LogError("ReadPixels: nothing was drawn into the active render texture.");
                    return;
                }
            }
            else if (!backend.ReadScreenPixels(x + left, y + bottom, cw, ch, buffer))
            {
                Debug.LogError("ReadPixels: the screen can be read only after the frame is drawn (yield WaitForEndOfFrame first).");
                return;
            }
            // Buffer row i (top down) is area row ch - 1 - i from the bottom.
            for (int i = 0; i < ch; i++)
            {
                int textureRow = _height - 1 - (destY + bottom + ch - 1 - i);
                var row = _pixels.AsSpan((textureRow * _width + destX + left) * 4, rowBytes);
                buffer.AsSpan(i * rowBytes, rowBytes).CopyTo(row);
                if (!HasAlpha) for (int a = 3; a < rowBytes; a += 4) row[a] = 255;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Makes pixel changes visible to drawing (the backend uploads the texture again).</summary>
    public void Apply() => version++;

    /// <summary>The texture as a PNG file (RGB without alpha for <see cref="TextureFormat.RGB24"/>).</summary>
    public byte[] EncodeToPNG()
    {
        using var stream = new MemoryStream();
        var writer = new ImageWriter();
        if (HasAlpha)
        {
            writer.WritePng(_pixels, _width, _height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        }
        else
        {
            var rgb = new byte[_width * _height * 3];
            for (int i = 0, o = 0; i < _pixels.Length; i += 4, o += 3) (rgb[o], rgb[o + 1], rgb[o + 2]) = (_pixels[i], _pixels[i + 1], _pixels[i + 2]);
            writer.WritePng(rgb, _width, _height, StbImageWriteSharp.ColorComponents.RedGreenBlue, stream);
        }
        return stream.ToArray();
    }

    protected override void ReleaseData() => _pixels = [];

    private int PixelIndex(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) throw new ArgumentOutOfRangeException(nameof(x));
        return ((height - 1 - y) * width + x) * 4;
    }
}
