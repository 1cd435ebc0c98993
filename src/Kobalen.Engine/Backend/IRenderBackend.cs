namespace Kobalen.Engine;

/// <summary>
/// The drawing calls of a backend, made by the rendering step from inside <see cref="IEngineBackend.Render"/>,
/// on the main thread: each canvas's draw list in sort order after the cameras.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Draws one canvas's list over what is drawn so far. The list is valid until the call returns.</summary>
    void DrawCanvas(CanvasDrawList drawList);
}
