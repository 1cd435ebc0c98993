namespace Kobalen.Engine.UI;

/// <summary>
/// The once-per-frame update of all canvases before they are drawn: colour fades advance, scalers set their
/// canvases' scale, root canvases cover the screen, layout groups notice changed children, and the queued
/// layouts are rebuilt. Graphics rebuild their meshes as their canvas walks them.
/// </summary>
internal static class CanvasUpdateRegistry
{
    static CanvasUpdateRegistry() => StaticRegistries.Register(Clear);

    private static readonly List<Graphic> s_fading = new();
    private static int s_updatedFrame = -1;
    private static int s_renderOrderFrame = -1;
    private static int s_renderOrder;

    public static void StartFade(Graphic graphic) => s_fading.Add(graphic);

    public static void PerformUpdate(bool force = false)
    {
        if (!force && s_updatedFrame == Time.frameCount) return;
        s_updatedFrame = Time.frameCount;
        try { Canvas.RaiseWillRender(); }
        catch (Exception e) { Debug.LogException(e); }

        if (!force) StepFades();
        var canvases = Canvas.Enabled;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.isRootCanvas) continue;
            var scaler = canvas.GetComponent<CanvasScaler>();
            if (scaler is not null && scaler.isActiveAndEnabled) scaler.Handle();
            canvas.FitToScreen();
        }
        LayoutGroup.MarkChangedGroups();
        LayoutRebuilder.RebuildQueued();
    }

    /// <summary>Numbers the canvases drawn in a frame in their drawing order.</summary>
    public static int NextRenderOrder()
    {
        if (s_renderOrderFrame != Time.frameCount)
        {
            s_renderOrderFrame = Time.frameCount;
            s_renderOrder = 0;
        }
        return s_renderOrder++;
    }

    private static void StepFades()
    {
        for (int i = s_fading.Count - 1; i >= 0; i--)
        {
            var g = s_fading[i];
            if (!g || !g.StepFade())
            {
                if (g) g.IsFading = false;
                s_fading.RemoveAt(i);
            }
        }
    }

    internal static void Clear()
    {
        s_fading.Clear();
        s_updatedFrame = s_renderOrderFrame = -1;
    }
}
