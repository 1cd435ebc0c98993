namespace Kobalen.Engine;

/// <summary>
/// The drawing calls of a backend, made by the rendering step from inside <see cref="IEngineBackend.Render"/>,
/// on the main thread: each camera in depth order with the renderers it shows, then each canvas's draw list in
/// sort order.
/// </summary>
public interface IRenderBackend
{
    /// <summary>
    /// Clears the camera's viewport as its clear flags say and draws the renderers, already filtered by its culling
    /// mask and in drawing order, into the screen or its target texture. The list is valid until the call returns.
    /// </summary>
    void DrawCamera(Camera camera, IReadOnlyList<Renderer> renderers);

    /// <summary>Draws one canvas's list over what is drawn so far. The list is valid until the call returns.</summary>
    void DrawCanvas(CanvasDrawList drawList);

    /// <summary>
    /// Reads the pixels a camera drew into the texture inside the area (texture pixels from the bottom-left,
    /// inside the texture) into <paramref name="rgba"/>: 4 bytes per pixel, rows top to bottom. False when
    /// nothing was drawn into it.
    /// </summary>
    bool ReadTexturePixels(RenderTexture texture, int x, int y, int width, int height, Span<byte> rgba);
}
