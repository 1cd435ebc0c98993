using Kobalen.Engine.EventSystems;
using System.Numerics;

namespace Kobalen.Engine.UI;

/// <summary>
/// Sets its root canvas's scale factor each frame. With <see cref="ScaleMode.ScaleWithScreenSize"/> the scale
/// blends, in powers of two, the width ratio and the height ratio of the screen to
/// <see cref="referenceResolution"/> by <see cref="matchWidthOrHeight"/> (0 width, 1 height); the other match
/// modes expand or shrink the canvas to keep the reference area inside or around the screen.
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1, ConstantPhysicalSize = 2 }

    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }

    public enum Unit { Centimeters = 0, Millimeters = 1, Inches = 2, Points = 3, Picas = 4 }

    private const float DefaultDpi = 96f;

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    /// <summary>Pixels per canvas unit with <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get; set; } = 1f;

    /// <summary>The screen size the layouts were made for.</summary>
    public Vector2 referenceResolution { get; set; } = new(800f, 600f);

    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height; values between blend them.</summary>
    public float matchWidthOrHeight { get; set; }

    /// <summary>Pixels per unit that sprites are made for; sprites of that density show one pixel per canvas unit.</summary>
    public float referencePixelsPerUnit { get; set; } = 100f;

    public Unit physicalUnit { get; set; } = Unit.Points;

    public float fallbackScreenDPI { get; set; } = DefaultDpi;

    public float defaultSpriteDPI { get; set; } = DefaultDpi;

    /// <summary>The scale this scaler computes for the current screen.</summary>
    public float ComputeScaleFactor() => ComputeScaleFactor(new Vector2(Screen.width, Screen.height), Screen.dpi);

    /// <summary>The scale for a screen of the given size and density.</summary>
    public float ComputeScaleFactor(Vector2 screenSize, float dpi)
    {
        switch (uiScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize:
            {
                if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || screenSize.X <= 0f || screenSize.Y <= 0f) return 1f;
                float wRatio = screenSize.X / referenceResolution.X, hRatio = screenSize.Y / referenceResolution.Y;
                return screenMatchMode switch
                {
                    ScreenMatchMode.Expand => MathF.Min(wRatio, hRatio),
                    ScreenMatchMode.Shrink => MathF.Max(wRatio, hRatio),
                    _ => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(wRatio), MathF.Log2(hRatio), matchWidthOrHeight)),
                };
            }
            case ScaleMode.ConstantPhysicalSize:
            {
                float screenDpi = dpi > 0f ? dpi : fallbackScreenDPI;
                float unitsPerInch = physicalUnit switch
                {
                    Unit.Centimeters => 2.54f,
                    Unit.Millimeters => 25.4f,
                    Unit.Inches => 1f,
                    Unit.Picas => 6f,
                    _ => 72f,
                };
                return screenDpi / unitsPerInch;
            }
            default:
                return scaleFactor;
        }
    }

    /// <summary>Applies the scale and reference density to the canvas on this object.</summary>
    internal void Handle()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null || !canvas.isRootCanvas) return;
        if (canvas.renderMode == RenderMode.WorldSpace)
        {
            canvas.referencePixelsPerUnit = referencePixelsPerUnit;
            return;
        }
        canvas.scaleFactor = ComputeScaleFactor();
        canvas.referencePixelsPerUnit = referencePixelsPerUnit;
    }

    protected override void OnEnable()
    {
        if (GetComponent<Canvas>() is { } canvas && canvas.isRootCanvas && canvas.renderMode != RenderMode.WorldSpace)
            Handle();
    }

    protected override void OnDisable()
    {
        if (GetComponent<Canvas>() is { } canvas && canvas.isRootCanvas) canvas.scaleFactor = 1f;
    }
}
