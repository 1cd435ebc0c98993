namespace Kobalen.Engine;

/// <summary>
/// Says that the renderers of its object's tree stand at another object's place, for the canvas that draws them: a
/// model kept apart from the panel it follows (a pooled character over a doll in the panel) is drawn with that
/// panel, as if it stood below <see cref="place"/>.
/// </summary>
public sealed class CanvasPlacement : Component
{
    /// <summary>The object whose canvas draws the renderers; none leaves them to their own parents.</summary>
    public Transform? place { get; set; }
}
