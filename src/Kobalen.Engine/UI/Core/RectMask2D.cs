using Kobalen.Engine.EventSystems;
using System.Numerics;

namespace Kobalen.Engine.UI;

/// <summary>
/// Clips the graphics of its object and everything below it to its rectangle (shrunk by <see cref="padding"/>),
/// for drawing and for hits. Nested masks clip to the intersection.
/// </summary>
public sealed class RectMask2D : UIBehaviour
{
    /// <summary>Inset of the clip from the rectangle: left, bottom, right, top.</summary>
    public Vector4 padding { get; set; }

    /// <summary>Edge softness in pixels (kept for templates; edges are drawn hard).</summary>
    public Vector2 softness { get; set; }

    public RectTransform rectTransform => (RectTransform)transform;
}
