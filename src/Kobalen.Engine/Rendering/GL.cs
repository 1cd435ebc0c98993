namespace Kobalen.Engine;

/// <summary>Drawing state that code sets around a camera's drawing.</summary>
public static class GL
{
    static GL() => StaticRegistries.Register(() => invertCulling = false);

    /// <summary>Draws the back faces instead of the front ones (a camera that sees the world mirrored sets it).</summary>
    public static bool invertCulling { get; set; }
}
