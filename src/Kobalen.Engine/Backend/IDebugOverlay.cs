namespace Kobalen.Engine;

/// <summary>
/// Immediate-mode drawing for developer overlays. Rectangles are in screen pixels from the top-left corner.
/// A behaviour draws in <see cref="Behaviour.OnDebugOverlay"/> every frame it wants the element shown.
/// </summary>
public interface IDebugOverlay
{
    void Label(Rect position, string text);

    /// <summary>Draws a button; true in the frame it was clicked.</summary>
    bool Button(Rect position, string text);
}
