using System.Numerics;

namespace Kobalen.Engine.UI;

/// <summary>
/// The root of a tree of graphics, drawn as one list in its sort order: a root canvas, or a nested canvas that
/// overrides sorting (it is then drawn by itself, in its own order). A root canvas in a screen-space mode is
/// sized and placed to cover the screen every frame, in units of <see cref="scaleFactor"/> pixels; in camera mode
/// it sits <see cref="planeDistance"/> in front of <see cref="worldCamera"/>, filling its view.
/// A camera-mode canvas is drawn as part of its camera's picture, at its plane (what the camera drew nearer stays in
/// front), a world-space one right after the camera that shows it; overlay canvases are drawn over everything.
/// Among the canvases of one camera, and among the overlays, canvases go by sorting layer, then order.
/// </summary>
public sealed class Canvas : Behaviour, ICanvasDrawSource
{
    static Canvas() => StaticRegistries.Register(() => s_enabled.Clear());

    private static readonly List<Canvas> s_enabled = new();

    private readonly CanvasDrawList _drawList = new();
    private readonly List<CanvasEntry> _entries = new();
    private RenderMode _renderMode;
    private float _scaleFactor = 1f;
    private string _sortingLayerName = SortingLayer.DefaultName;

    internal static List<Canvas> Enabled => s_enabled;

    /// <summary>Raised before the canvases are brought up to date for drawing, once per frame.</summary>
    public static event Action? willRenderCanvases;

    public RenderMode renderMode
    {
        get => _renderMode;
        set => _renderMode = value;
    }

    /// <summary>The camera of a camera-mode canvas, or the camera that shows a world-space canvas (and receives its events).</summary>
    public Camera? worldCamera { get; set; }

    /// <summary>Distance from the camera of a camera-mode canvas's plane.</summary>
    public float planeDistance { get; set; } = 100f;

    /// <summary>A nested canvas that overrides sorting is drawn on its own, by its own layer and order.</summary>
    public bool overrideSorting { get; set; }

    /// <summary>Order within the sorting layer; higher is drawn later, in front.</summary>
    public int sortingOrder { get; set; }

    /// <summary>The sorting layer by name; a name that is not in the table sorts as "Default".</summary>
    public string sortingLayerName
    {
        get => _sortingLayerName;
        set => _sortingLayerName = string.IsNullOrEmpty(value) ? SortingLayer.DefaultName : value;
    }

    /// <summary>The sorting layer's place in the back-to-front order, relative to "Default".</summary>
    public int sortingLayerValue => SortingLayer.GetLayerValueFromName(_sortingLayerName);

    /// <summary>Whether drawing snaps to pixels (kept for templates; drawing is at float precision).</summary>
    public bool pixelPerfect { get; set; }

    /// <summary>Screen pixels per canvas unit of a root canvas (the scaler sets it); nested canvases report their root's.</summary>
    public float scaleFactor
    {
        get => isRootCanvas ? _scaleFactor : rootCanvas._scaleFactor;
        set
        {
            if (isRootCanvas) _scaleFactor = value > 0f ? value : 1f;
        }
    }

    /// <summary>Pixels per unit that sprites are made for (the scaler sets it).</summary>
    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool isRootCanvas => ParentCanvas() is null;

    /// <summary>The topmost enabled canvas above (or this one).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var c = ParentCanvas(); c is not null; c = c.ParentCanvas()) root = c;
            return root;
        }
    }

    /// <summary>The canvas's place in the last frame's drawing order of canvases.</summary>
    public int renderOrder { get; internal set; }

    /// <summary>The screen area of a screen-space canvas, in pixels.</summary>
    public Rect pixelRect => new(0f, 0f, Screen.width, Screen.height);

    /// <summary>Whether the canvas is drawn after the cameras over the whole screen.</summary>
    internal bool IsOverlay => ResolvedRenderMode == RenderMode.ScreenSpaceOverlay;

    /// <summary>The mode of the root; a camera-mode canvas without a camera behaves as an overlay.</summary>
    internal RenderMode ResolvedRenderMode
    {
        get
        {
            var root = rootCanvas;
            var mode = root._renderMode;
            if (mode == RenderMode.ScreenSpaceCamera && root.worldCamera is null) return RenderMode.ScreenSpaceOverlay;
            return mode;
        }
    }

    /// <summary>The camera through which the canvas is seen and hit: none for overlays.</summary>
    internal Camera? EventCamera
    {
        get
        {
            var root = rootCanvas;
            return root._renderMode switch
            {
                RenderMode.ScreenSpaceOverlay => null,
                RenderMode.ScreenSpaceCamera => root.worldCamera,
                _ => root.worldCamera ?? Camera.main,
            };
        }
    }

    /// <summary>The graphics, clips and canvas groups of the last walk, in drawing order.</summary>
    internal List<CanvasEntry> Entries => _entries;

    // ----- Drawing -----

    public int SortOrder
    {
        get
        {
            int layer = Math.Clamp(sortingLayerValue, -1000, 1000);
            int order = Math.Clamp(sortingOrder, short.MinValue, short.MaxValue);
            return (IsOverlay ? 1 << 28 : 0) + layer * 65536 + order;
        }
    }

    public bool IsDrawn => isActiveAndEnabled && (overrideSorting || isRootCanvas);

    /// <summary>A camera-mode canvas is drawn in its camera's pass, a world-space one in the pass of the camera that shows it.</summary>
    public Camera? RenderCamera => EventCamera;

    public float? PlaneDistance => ResolvedRenderMode == RenderMode.ScreenSpaceCamera ? rootCanvas.planeDistance : null;

    public CanvasDrawList BuildDrawList()
    {
        CanvasUpdateRegistry.PerformUpdate();
        renderOrder = CanvasUpdateRegistry.NextRenderOrder();
        Walk();
        CanvasPainter.Paint(this, _entries, _drawList);
        return _drawList;
    }

    /// <summary>Collects this canvas's graphics in drawing order into <see cref="Entries"/>.</summary>
    internal void Walk() => CanvasWalker.Walk(this, _entries);

    /// <summary>Brings every canvas's scale, layout and meshes up to date now.</summary>
    public static void ForceUpdateCanvases() => CanvasUpdateRegistry.PerformUpdate(force: true);

    internal static void RaiseWillRender() => willRenderCanvases?.Invoke();

    /// <summary>Maps a point of the canvas's drawing space (screen pixels, or world for world space) to the screen.</summary>
    internal Vector3 ProjectToScreen(Vector3 point, Camera? camera) =>
        camera is null ? point : camera.WorldToScreenPoint(point);

    /// <summary>Local space of the root canvas to drawing space (screen pixels, or world for world space).</summary>
    internal Matrix4x4 RootToDrawSpace()
    {
        var root = rootCanvas;
        if (ResolvedRenderMode == RenderMode.WorldSpace) return root.transform.localToWorldMatrix;
        float s = root._scaleFactor;
        return Matrix4x4.CreateScale(s, s, 1f) * Matrix4x4.CreateTranslation(Screen.width * 0.5f, Screen.height * 0.5f, 0f);
    }

    /// <summary>This canvas's own local space to drawing space.</summary>
    internal Matrix4x4 LocalToDrawSpace()
    {
        var root = rootCanvas;
        if (ReferenceEquals(root, this) || ResolvedRenderMode == RenderMode.WorldSpace)
            return ReferenceEquals(root, this) ? RootToDrawSpace() : transform.localToWorldMatrix;
        return transform.localToWorldMatrix * root.transform.worldToLocalMatrix * RootToDrawSpace();
    }

    /// <summary>Sizes and places a root screen-space canvas over the screen.</summary>
    internal void FitToScreen()
    {
        if (!isRootCanvas || _renderMode == RenderMode.WorldSpace || transform is not RectTransform rt) return;
        float w = Screen.width, h = Screen.height, s = _scaleFactor;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(w / s, h / s);
        var camera = _renderMode == RenderMode.ScreenSpaceCamera ? worldCamera : null;
        if (camera is null)
        {
            rt.SetPositionAndRotation(new Vector3(w * 0.5f, h * 0.5f, 0f), Quaternion.Identity);
            SetWorldScale(rt, s);
            return;
        }
        var eye = camera.transform;
        float worldPerPixel = camera.orthographic
            ? 2f * camera.orthographicSize / MathF.Max(1f, h)
            : 2f * planeDistance * MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad) / MathF.Max(1f, h);
        var position = eye.position + eye.forward * planeDistance;
        var rotation = eye.rotation;
        // The camera may be a child of the canvas; placing the canvas where the camera wants it keeps the pair fixed.
        rt.SetPositionAndRotation(position, rotation);
        SetWorldScale(rt, s * worldPerPixel);
    }

    private static void SetWorldScale(Transform t, float scale)
    {
        var parentScale = t.parent?.lossyScale ?? Vector3.One;
        t.localScale = new Vector3(Divide(scale, parentScale.X), Divide(scale, parentScale.Y), Divide(scale, parentScale.Z));
    }

    private static float Divide(float a, float b) => b == 0f ? 0f : a / b;

    private Canvas? ParentCanvas()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Canvas { isActiveAndEnabled: true } c) return c;
        }
        return null;
    }

    protected override void OnEnable()
    {
        s_enabled.Add(this);
        CanvasDrawSources.Register(this);
    }

    protected override void OnDisable()
    {
        s_enabled.Remove(this);
        CanvasDrawSources.Unregister(this);
    }
}
