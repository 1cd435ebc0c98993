namespace Kobalen.Engine;

/// <summary>Something drawn over the whole screen that nothing shows through.</summary>
public interface IScreenCover
{
    /// <summary>
    /// Whether it covers the whole screen this frame, opaque; and the camera whose pass draws it (null when it is
    /// drawn over every camera).
    /// </summary>
    bool CoversScreen(out Camera? drawnWith);
}

/// <summary>The screen covers switched on; a cover registers when switched on and unregisters when off.</summary>
public static class ScreenCovers
{
    static ScreenCovers() => StaticRegistries.Register(s_covers.Clear);

    private static readonly List<IScreenCover> s_covers = new();

    public static void Register(IScreenCover cover)
    {
        if (!s_covers.Contains(cover)) s_covers.Add(cover);
    }

    public static void Unregister(IScreenCover cover) => s_covers.Remove(cover);

    /// <summary>
    /// How many of the cameras, in their drawing order, draw before a cover that hides their picture: every camera
    /// for a cover over them all, those before its camera for a cover drawn in a camera's pass.
    /// </summary>
    public static int HiddenBefore(List<Camera> cameras)
    {
        int hidden = 0;
        foreach (var cover in s_covers)
        {
            if (!cover.CoversScreen(out var drawnWith)) continue;
            int at = drawnWith is null ? cameras.Count : cameras.IndexOf(drawnWith);
            hidden = Math.Max(hidden, at);
        }
        return hidden;
    }
}
