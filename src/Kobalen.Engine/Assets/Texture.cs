namespace Kobalen.Engine;

/// <summary>An image a material or a canvas can show: a decoded <see cref="Texture2D"/> or a camera's <see cref="RenderTexture"/>.</summary>
public abstract class Texture : Asset
{
    public abstract int width { get; }

    public abstract int height { get; }
}
