using Kobalen.Engine.EventSystems;
namespace Kobalen.Engine.UI;

/// <summary>
/// Clips what is below its object to the rectangle of the graphic beside it, which is drawn only when
/// <see cref="showMaskGraphic"/> is set. The clip is the rectangle, not the graphic's shape (a sprite's
/// transparent parts do not cut it out).
/// </summary>
public sealed class Mask : UIBehaviour
{
    public bool showMaskGraphic { get; set; } = true;

    public RectTransform rectTransform => (RectTransform)transform;

    public Graphic? graphic => GetComponent<Graphic>();

    /// <summary>Whether the mask clips: it needs an enabled graphic beside it.</summary>
    public bool MaskEnabled() => isActiveAndEnabled && graphic is { isActiveAndEnabled: true };
}
