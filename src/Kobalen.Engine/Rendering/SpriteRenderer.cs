using System.Numerics;

namespace Kobalen.Engine;

/// <summary>Draws a sprite as a quad in its object's x-y plane, tinted by <see cref="color"/>, facing -z.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }

    public Color color { get; set; } = Color.white;

    public bool flipX { get; set; }

    public bool flipY { get; set; }

    /// <summary>The quad in the object's space: the sprite's rectangle in units, placed by its pivot.</summary>
    public Rect LocalRect
    {
        get
        {
            if (sprite is null || sprite.pixelsPerUnit <= 0f) return default;
            var r = sprite.rect;
            float w = r.width / sprite.pixelsPerUnit, h = r.height / sprite.pixelsPerUnit;
            return new Rect(-sprite.pivot.X * w, -sprite.pivot.Y * h, w, h);
        }
    }

    public override Bounds localBounds
    {
        get
        {
            var r = LocalRect;
            return new Bounds(new Vector3(r.center.X, r.center.Y, 0f), new Vector3(r.width, r.height, 0f));
        }
    }
}
