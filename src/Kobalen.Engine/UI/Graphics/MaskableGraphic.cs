namespace Kobalen.Engine.UI;

/// <summary>A graphic that the rectangular masks above it clip (unless <see cref="maskable"/> is off).</summary>
public abstract class MaskableGraphic : Graphic
{
    /// <summary>Whether masks above the graphic clip it and limit its hits.</summary>
    public bool maskable { get; set; } = true;
}
