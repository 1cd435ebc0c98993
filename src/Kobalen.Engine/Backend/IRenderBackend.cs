namespace Kobalen.Engine;

/// <summary>
/// The drawing calls of a backend, made by the rendering step from inside <see cref="IEngineBackend.Render"/>,
/// on the main thread: each camera in depth order with the renderers it shows, each followed by the draw lists of
/// its canvases in sort order, then the other canvases' lists in sort order; blits and read-backs of render textures whenever the engine asks.
/// </summary>
public interface IRenderBackend
{
    /// <summary>
    /// Clears the camera's viewport as its clear flags say and draws the renderers, already filtered by its culling
    /// mask and in drawing order, into the screen or its target texture. The list is valid until the call returns.
    /// </summary>
    void DrawCamera(Camera camera, IReadOnlyList<Renderer> renderers);

    /// <summary>
    /// Draws renderers into the picture the camera is drawing, over what it holds and without clearing it: the 3-D
    /// models that stand in one of its canvases, right after that canvas. The list is valid until the call returns.
    /// </summary>
    void DrawCanvasModels(Camera camera, IReadOnlyList<Renderer> renderers);

    /// <summary>Draws one canvas's list over what is drawn so far. The list is valid until the call returns.</summary>
    void DrawCanvas(CanvasDrawList drawList);

    /// <summary>
    /// Draws one canvas's list (laid out on the screen) into the picture the camera has just drawn, as a plane at
    /// that distance from the camera: what the camera drew nearer than the plane stays in front of it, the rest is
    /// drawn over. The list is valid until the call returns.
    /// </summary>
    void DrawCanvas(CanvasDrawList drawList, Camera camera, float planeDistance);

    /// <summary>
    /// Draws one canvas's list into a render texture over what it holds, scaled from the screen's size to the
    /// texture's (a snapshot of the UI). The list is valid until the call returns.
    /// </summary>
    void DrawCanvas(CanvasDrawList drawList, RenderTexture target);

    /// <summary>
    /// Copies <paramref name="source"/> over the whole of <paramref name="destination"/> through a pass of a
    /// material (plainly without one); a null destination is the screen, within the drawing camera's viewport
    /// while a camera draws.
    /// </summary>
    void Blit(Texture source, RenderTexture? destination, Material? material, int pass);

    /// <summary>
    /// Draws immediate quads (every four vertices one quad) into a render texture or the screen (null) through a pass of
    /// a material (plainly without one), with the given projection and model-view matrices (row-vector form) and
    /// without depth testing. The vertices are valid until the call returns.
    /// </summary>
    void DrawQuads(RenderTexture? target, Material? material, int pass, System.Numerics.Matrix4x4 projection,
        System.Numerics.Matrix4x4 modelView, ReadOnlySpan<ImmediateVertex> vertices);

    /// <summary>
    /// Reads the pixels a camera drew into the texture inside the area (texture pixels from the bottom-left,
    /// inside the texture) into <paramref name="rgba"/>: 4 bytes per pixel, rows top to bottom. False when
    /// nothing was drawn into it.
    /// </summary>
    bool ReadTexturePixels(RenderTexture texture, int x, int y, int width, int height, Span<byte> rgba);
}
