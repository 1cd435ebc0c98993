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

public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
    Trilinear = 2,
}

public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
}

/// <summary>
/// A texture a camera draws into (<see cref="Camera.targetTexture"/>), a blit writes (<see cref="Graphics.Blit(Texture, RenderTexture)"/>)
/// and a canvas or material can then show. The backend keeps the pixels on its side; <see cref="version"/> counts
/// the times something was drawn into it. A <see cref="RenderTextureFormat.Depth"/> texture holds the distance of
/// what was drawn (0 at the near plane, 1 at the far one) in its red channel. Temporary textures come from a pool
/// (<see cref="GetTemporary"/>) and go back to it with <see cref="ReleaseTemporary"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    static RenderTexture() => StaticRegistries.Register(ReleaseAllTemporary);

    private static readonly List<RenderTexture> s_free = new();
    private static readonly List<RenderTexture> s_lent = new();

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

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Samples per pixel asked for (1 for none).</summary>
    public int antiAliasing { get; set; } = 1;

    /// <summary>Counts the times something has been drawn into the texture.</summary>
    public int version { get; private set; }

    /// <summary>Called by the rendering after something was drawn into the texture.</summary>
    public void MarkDrawn() => version++;

    /// <summary>The backend makes its pixels on first use; this only checks that the texture can be drawn into.</summary>
    public bool Create() => !isDestroyed && _width > 0 && _height > 0;

    public bool IsCreated() => !isDestroyed && _width > 0 && _height > 0;

    /// <summary>Frees the backend's pixels; the texture can't be drawn into afterwards.</summary>
    public void Release() => DestroyAsset();

    protected override void ReleaseData() => _width = _height = 0;

    /// <summary>A texture of that size, depth and format from the pool, made when none is free.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        for (int i = 0; i < s_free.Count; i++)
        {
            var t = s_free[i];
            if (t._width != width || t._height != height || t.depth != depthBuffer || t.format != format) continue;
            s_free.RemoveAt(i);
            s_lent.Add(t);
            return t;
        }
        var made = new RenderTexture(width, height, depthBuffer, format) { name = "TempBuffer " + width + "x" + height };
        s_lent.Add(made);
        return made;
    }

    /// <summary>Returns a temporary texture to the pool; others are ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? temporary)
    {
        if (temporary is null || !s_lent.Remove(temporary)) return;
        if (ReferenceEquals(active, temporary)) active = null;
        s_free.Add(temporary);
    }

    internal static void ReleaseAllTemporary()
    {
        foreach (var t in s_free) t.Release();
        foreach (var t in s_lent) t.Release();
        s_free.Clear();
        s_lent.Clear();
        active = null;
    }
}
