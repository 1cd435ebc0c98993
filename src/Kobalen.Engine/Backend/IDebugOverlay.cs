namespace Kobalen.Engine;

/// <summary>
/// Immediate-mode drawing for developer overlays. Rectangles are in screen pixels from the top-left corner.
/// A behaviour draws in <see cref="Behaviour.OnDebugOverlay"/> every frame it wants the element shown.
/// </summary>
public interface IDebugOverlay
{
    /// <summary>Draws white text.</summary>
    void Label(Rect position, string text) => Label(position, text, Color.white);

    void Label(Rect position, string text, Color color);

    /// <summary>Draws a button; true in the frame it was clicked.</summary>
    bool Button(Rect position, string text);
}
