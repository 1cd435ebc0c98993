namespace Kobalen.Engine;

/// <summary>
/// Where on the screen masked particles may draw: the canvases mark the rectangle of every image drawn with the
/// particle-mask program (<see cref="ShaderLibrary.ParticleMaskName"/>) under the reference number of its material's
/// "_Stencil" (2 when it has none). A particle material whose "_StencilComp" is a comparison other than "always" (8)
/// or "disabled" (0) draws only inside the area marked with its own "_Stencil" number, and nowhere when there is none;
/// with 8 or 0 it is not clipped. The areas of the last two canvas passes count, since a camera draws its particles
/// before its canvases are laid out. Main thread only.
/// </summary>
public static class ParticleClipAreas
{
    public const string CompareProperty = "_StencilComp";
    public const string ReferenceProperty = "_Stencil";
    public const int Always = 8;
    public const int MaskReference = 2;

    private static readonly Dictionary<int, Rect> s_current = new();
    private static readonly Dictionary<int, Rect> s_last = new();

    static ParticleClipAreas() => StaticRegistries.Register(Clear);

    /// <summary>Marks a mask image's screen rectangle (pixels from the bottom-left) for its reference number.</summary>
    public static void Mark(int reference, Rect screenRect)
    {
        s_current[reference] = s_current.TryGetValue(reference, out var had) ? Union(had, screenRect) : screenRect;
    }

    /// <summary>Starts a new frame's marks; the last frame's stay until the next one.</summary>
    public static void NextFrame()
    {
        s_last.Clear();
        foreach (var (k, v) in s_current) s_last[k] = v;
        s_current.Clear();
    }

    /// <summary>
    /// Whether a material's particles are clipped, and to what: false when they draw unclipped; true with the
    /// area (an empty one when nothing is marked with their number).
    /// </summary>
    public static bool TryGetClip(Material? material, out Rect screenRect)
    {
        screenRect = default;
        if (material is null || !material.HasProperty(CompareProperty)) return false;
        int compare = (int)material.GetFloat(CompareProperty);
        if (compare == 0 || compare == Always) return false;
        int reference = (int)material.GetFloat(ReferenceProperty);
        if (s_current.TryGetValue(reference, out screenRect)) return true;
        s_last.TryGetValue(reference, out screenRect);
        return true;
    }

    private static Rect Union(Rect a, Rect b) => Rect.MinMaxRect(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin),
        MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));

    private static void Clear()
    {
        s_current.Clear();
        s_last.Clear();
    }
}
