namespace Kobalen.Engine.UI;

/// <summary>
/// A graphic that the rectangular masks above it clip (unless <see cref="maskable"/> is off). Code may also clip it
/// to the rectangle of any area on the same canvas (<see cref="EnableRectClipping"/>), on top of its masks.
/// </summary>
public abstract class MaskableGraphic : Graphic
{
    /// <summary>Whether masks above the graphic clip it and limit its hits.</summary>
    public bool maskable { get; set; } = true;

    /// <summary>The area whose rectangle clips the graphic besides its masks; null for none.</summary>
    public RectTransform? rectClipArea { get; private set; }

    /// <summary>Clips the graphic's drawing to the area's rectangle until <see cref="DisableRectClipping"/>.</summary>
    public void EnableRectClipping(RectTransform area)
    {
        ArgumentNullException.ThrowIfNull(area);
        rectClipArea = area;
    }

    public void DisableRectClipping() => rectClipArea = null;
}
