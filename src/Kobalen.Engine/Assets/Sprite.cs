using System.Numerics;

namespace Kobalen.Engine;

/// <summary>A rectangle of a texture, in pixels with y measured from the texture's bottom edge.</summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, Vector4 border, float pixelsPerUnit = 100f)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.border = border;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public Texture2D texture { get; }

    /// <summary>Position and size in the texture, in pixels; <c>y</c> is the bottom edge.</summary>
    public Rect rect { get; }

    /// <summary>Pivot relative to the rectangle, 0..1 on each axis (0.5, 0.5 is the centre).</summary>
    public Vector2 pivot { get; }

    /// <summary>Nine-slice borders in pixels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 border { get; }

    public float pixelsPerUnit { get; }

    /// <summary>A sprite of a rectangle of a texture (pixels, y from the bottom) with a pivot (0..1), without borders.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f) =>
        new(texture, rect, pivot, Vector4.Zero, pixelsPerUnit) { name = texture.name };
}
