namespace Kobalen.Engine;

/// <summary>
/// A canvas as the render step sees it. Every registered source that is drawn this frame hands its draw list to
/// the backend, in ascending <see cref="SortOrder"/> (equal orders in registration order): a source with a
/// <see cref="RenderCamera"/> right after that camera draws, the others after every camera.
/// </summary>
public interface ICanvasDrawSource
{
    int SortOrder { get; }

    /// <summary>The camera whose picture the canvas is drawn into, right after it; none for a canvas over them all.</summary>
    Camera? RenderCamera => null;

    /// <summary>
    /// For a canvas of a camera: the distance from the camera of the plane it lies in, where what the camera drew
    /// nearer stays in front; none for a canvas drawn over the camera's picture.
    /// </summary>
    float? PlaneDistance => null;

    /// <summary>Whether the canvas draws this frame (its object active, itself enabled).</summary>
    bool IsDrawn { get; }

    /// <summary>Brings the source's own list up to date for this frame and returns it; called once per frame.</summary>
    CanvasDrawList BuildDrawList();
}

/// <summary>The canvases the render step draws; a canvas registers when switched on and unregisters when off.</summary>
public static class CanvasDrawSources
{
    static CanvasDrawSources() => StaticRegistries.Register(Clear);

    private static readonly List<ICanvasDrawSource> s_sources = new();

    public static IReadOnlyList<ICanvasDrawSource> All => s_sources;

    public static void Register(ICanvasDrawSource source)
    {
        if (!s_sources.Contains(source)) s_sources.Add(source);
    }

    public static void Unregister(ICanvasDrawSource source) => s_sources.Remove(source);

    internal static void Clear() => s_sources.Clear();
}
