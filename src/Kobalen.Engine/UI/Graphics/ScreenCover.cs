using System.Numerics;

namespace Kobalen.Engine.UI;

/// <summary>
/// Marks a raw image as a cover of the whole screen while it shows <see cref="opaqueTexture"/>, a texture its maker
/// knows to be opaque everywhere: then the cameras drawn before it need not draw, as nothing of their picture would
/// show. It covers only while it is drawn as it stands: switched on, untinted and fully opaque (no canvas group
/// fading it), with no material of its own, inside no mask, and with its rectangle over the whole screen.
/// </summary>
public sealed class ScreenCover : Behaviour, IScreenCover
{
    private readonly Vector3[] _corners = new Vector3[4];

    /// <summary>The texture known to be opaque; the image covers only while it shows this one.</summary>
    public Texture? opaqueTexture { get; set; }

    protected override void OnEnable() => ScreenCovers.Register(this);

    protected override void OnDisable() => ScreenCovers.Unregister(this);

    public bool CoversScreen(out Camera? drawnWith)
    {
        drawnWith = null;
        var image = GetComponent<RawImage>();
        if (image is null || !image.isActiveAndEnabled || opaqueTexture is null || !ReferenceEquals(image.texture, opaqueTexture)) return false;
        if (image.color.a < 1f || image.material != image.defaultMaterial) return false;
        var canvas = image.canvas;
        if (canvas is null || !canvas.isActiveAndEnabled || !canvas.rootCanvas.IsDrawn) return false;
        if (!Unfaded(image.transform)) return false;
        var mode = canvas.ResolvedRenderMode;
        if (mode == RenderMode.WorldSpace) return false;
        drawnWith = canvas.RenderCamera;
        ((RectTransform)image.transform).GetWorldCorners(_corners);
        return CoversScreen(mode == RenderMode.ScreenSpaceCamera ? drawnWith : null);
    }

    /// <summary>No canvas group up to the canvas lowers the alpha, and no mask clips.</summary>
    private static bool Unfaded(Transform from)
    {
        for (var t = from; t is not null; t = t.parent)
        {
            if (t.GetComponent<Mask>() is { enabled: true } || t.GetComponent<RectMask2D>() is { enabled: true }) return false;
            if (t.GetComponent<CanvasGroup>() is { isActiveAndEnabled: true } group)
            {
                if (group.alpha < 1f) return false;
                if (group.ignoreParentGroups) return NoMaskAbove(t.parent);
            }
            if (t.GetComponent<Canvas>() is { isRootCanvas: true }) return true;
        }
        return true;
    }

    private static bool NoMaskAbove(Transform? from)
    {
        for (var t = from; t is not null; t = t.parent)
        {
            if (t.GetComponent<Mask>() is { enabled: true } || t.GetComponent<RectMask2D>() is { enabled: true }) return false;
            if (t.GetComponent<Canvas>() is { isRootCanvas: true }) return true;
        }
        return true;
    }

    /// <summary>The corners, seen on the screen, make an upright rectangle holding the whole screen.</summary>
    private bool CoversScreen(Camera? eye)
    {
        Span<Vector2> screen = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++) screen[i] = RectTransformUtility.WorldToScreenPoint(eye, _corners[i]);
        // Bottom-left, top-left, top-right, bottom-right.
        const float slack = 0.5f;
        bool upright = MathF.Abs(screen[0].X - screen[1].X) < slack && MathF.Abs(screen[2].X - screen[3].X) < slack
            && MathF.Abs(screen[0].Y - screen[3].Y) < slack && MathF.Abs(screen[1].Y - screen[2].Y) < slack;
        return upright && screen[0].X <= 0f && screen[0].Y <= 0f && screen[2].X >= Screen.width && screen[2].Y >= Screen.height;
    }
}
