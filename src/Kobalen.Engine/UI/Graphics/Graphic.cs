using Kobalen.Engine.EventSystems;
using System.Numerics;

namespace Kobalen.Engine.UI;

/// <summary>
/// Base of everything a canvas draws. A graphic keeps its mesh (in its own rectangle's space, in canvas units)
/// and fills it again only when marked dirty: by a change of its values, of its rectangle's size or of its
/// canvas's scale. The canvas tints the mesh by <see cref="color"/>'s fade (<see cref="CrossFadeColor"/>),
/// the canvas groups above it and its clip, without touching the mesh.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    private static readonly VertexHelper s_vertexHelper = new();
    private static readonly List<IMeshModifier> s_modifiers = new();

    private readonly List<UIVertex> _quads = new();
    private Color _color = Color.white;
    private Material? _material;
    private bool _raycastTarget = true;
    private bool _verticesDirty = true;
    private Rect _builtRect;
    private float _builtScale = -1f;
    private RectTransform? _rectTransform;
    private Canvas? _canvas;
    private List<Action>? _onDirtyVertices, _onDirtyLayout, _onDirtyMaterial;

    // The fade a colour tween applies on top of the colour.
    private Color _fadeColor = Color.white;
    private Color _fadeFrom, _fadeTo;
    private float _fadeDuration, _fadeElapsed;
    private bool _fadeIgnoreTimeScale;
    internal bool IsFading;

    /// <summary>The graphic's base colour, multiplied into every vertex.</summary>
    public virtual Color color
    {
        get => _color;
        set
        {
            if (_color.Equals(value)) return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether the graphic takes pointer hits.</summary>
    public virtual bool raycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>Extra space around the rectangle for hits: left, bottom, right, top (negative grows it).</summary>
    public Vector4 raycastPadding { get; set; }

    /// <summary>The material set on the graphic, else <see cref="defaultMaterial"/>.</summary>
    public virtual Material? material
    {
        get => _material ?? defaultMaterial;
        set
        {
            if (ReferenceEquals(_material, value)) return;
            _material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The material set on the graphic itself (null when it uses the default).</summary>
    internal Material? MaterialSet => _material;

    /// <summary>The material used when none is set; null means the canvas's plain textured drawing.</summary>
    public virtual Material? defaultMaterial => null;

    public virtual Material? materialForRendering => material;

    /// <summary>The texture the mesh samples; null for a solid colour.</summary>
    public virtual Texture? mainTexture => material?.GetTexture("_MainTex");

    public RectTransform rectTransform => _rectTransform ??= transform as RectTransform
        ?? throw new InvalidOperationException($"The graphic on '{name}' needs a RectTransform.");

    /// <summary>The nearest canvas above (or on) the graphic's object.</summary>
    public Canvas? canvas
    {
        get
        {
            if (_canvas is null || !_canvas || !transform.IsChildOf(_canvas.transform)) _canvas = FindCanvas();
            return _canvas;
        }
    }

    /// <summary>Place in its canvas's drawing order at the last draw (later is in front); -1 when not drawn.</summary>
    public int depth { get; internal set; } = -1;

    /// <summary>The fade colour a tween has reached (white when none ran).</summary>
    public Color fadeColor => _fadeColor;

    /// <summary>Units of the canvas per layout unit of text and sprites: the canvas's scale factor.</summary>
    public float pixelsPerUnit
    {
        get
        {
            var c = canvas;
            return c is null ? 1f : c.scaleFactor;
        }
    }

    /// <summary>The mesh as last built: quads of four corners in local space.</summary>
    internal List<UIVertex> Quads => _quads;

    // ----- Dirty marks -----

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>The mesh is filled again before the next draw.</summary>
    public virtual void SetVerticesDirty()
    {
        _verticesDirty = true;
        Notify(_onDirtyVertices);
    }

    /// <summary>The layout around the graphic is computed again before the next draw.</summary>
    public virtual void SetLayoutDirty()
    {
        if (gameObject is not null && transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
        Notify(_onDirtyLayout);
    }

    public virtual void SetMaterialDirty() => Notify(_onDirtyMaterial);

    public void RegisterDirtyVerticesCallback(Action action) => (_onDirtyVertices ??= new()).Add(action);

    public void UnregisterDirtyVerticesCallback(Action action) => _onDirtyVertices?.Remove(action);

    public void RegisterDirtyLayoutCallback(Action action) => (_onDirtyLayout ??= new()).Add(action);

    public void UnregisterDirtyLayoutCallback(Action action) => _onDirtyLayout?.Remove(action);

    public void RegisterDirtyMaterialCallback(Action action) => (_onDirtyMaterial ??= new()).Add(action);

    public void UnregisterDirtyMaterialCallback(Action action) => _onDirtyMaterial?.Remove(action);

    private static void Notify(List<Action>? callbacks)
    {
        if (callbacks is null) return;
        for (int i = 0; i < callbacks.Count; i++)
        {
            try { callbacks[i](); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    // ----- Mesh -----

    /// <summary>Fills the mesh now: <see cref="OnPopulateMesh"/>, then the mesh modifiers of the object.</summary>
    public virtual void Rebuild()
    {
        _verticesDirty = false;
        var vh = s_vertexHelper;
        vh.Clear();
        try
        {
            PopulateMesh(vh);
            vh.FillQuads(_quads);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            _quads.Clear();
        }
        finally
        {
            vh.Clear();
        }
    }

    /// <summary>Fills <paramref name="vh"/> with the mesh the graphic draws: its own fill, then the object's mesh modifiers.</summary>
    public void PopulateMesh(VertexHelper vh)
    {
        try
        {
            OnPopulateMesh(vh);
            gameObject.GetComponents(s_modifiers);
            foreach (var modifier in s_modifiers)
                if (modifier is not Behaviour { isActiveAndEnabled: false }) modifier.ModifyMesh(vh);
        }
        finally
        {
            s_modifiers.Clear();
        }
    }

    /// <summary>Fills the mesh: by default one quad over the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        Color32 c = color;
        vh.Clear();
        vh.AddVert(new Vector3(r.xMin, r.yMax, 0f), c, new Vector2(0f, 1f));
        vh.AddVert(new Vector3(r.xMax, r.yMax, 0f), c, new Vector2(1f, 1f));
        vh.AddVert(new Vector3(r.xMax, r.yMin, 0f), c, new Vector2(1f, 0f));
        vh.AddVert(new Vector3(r.xMin, r.yMin, 0f), c, new Vector2(0f, 0f));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    /// <summary>Rebuilds the mesh when dirty, or when the rectangle's size or the canvas scale changed since the last build.</summary>
    internal void PrepareMesh(float canvasScale)
    {
        var r = rectTransform.rect;
        if (r != _builtRect || canvasScale != _builtScale)
        {
            bool resized = r.size != _builtRect.size;
            _builtRect = r;
            _builtScale = canvasScale;
            _verticesDirty = true;
            if (resized && _builtScale >= 0f) OnRectTransformDimensionsChange();
        }
        if (_verticesDirty) Rebuild();
    }

    /// <summary>Called when the drawing notices that the rectangle's size changed.</summary>
    protected virtual void OnRectTransformDimensionsChange() { }

    /// <summary>The rectangle in local space (pixel snapping is not applied: the canvas draws at float precision).</summary>
    public Rect GetPixelAdjustedRect() => rectTransform.rect;

    /// <summary>A point in local space as the canvas places it; no snapping is applied.</summary>
    public Vector2 PixelAdjustPoint(Vector2 point) => point;

    /// <summary>Makes the rectangle the size of the graphic's content, where it has one.</summary>
    public virtual void SetNativeSize() { }

    // ----- Hits -----

    /// <summary>
    /// Whether a screen point that lies on the rectangle hits the graphic: every enabled raycast filter from here
    /// up to the first canvas that overrides sorting must accept it; a canvas group that ignores its parents' groups
    /// ends the group checks above it.
    /// </summary>
    public virtual bool Raycast(Vector2 sp, Camera? eventCamera)
    {
        if (!isActiveAndEnabled) return false;
        bool ignoreParentGroups = false;
        for (var t = transform; t is not null; t = t.parent)
        {
            bool stop = false;
            var components = t.gameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component.IsDestroyed) continue;
                if (component is Canvas { overrideSorting: true }) stop = true;
                if (component is not ICanvasRaycastFilter filter) continue;
                if (component is Behaviour { isActiveAndEnabled: false }) continue;
                if (component is CanvasGroup group)
                {
                    if (ignoreParentGroups) continue;
                    if (group.ignoreParentGroups) ignoreParentGroups = true;
                    if (!group.blocksRaycasts) return false;
                    continue;
                }
                bool valid;
                try { valid = filter.IsRaycastLocationValid(sp, eventCamera); }
                catch (Exception e)
                {
                    Debug.LogException(e);
                    valid = false;
                }
                if (!valid) return false;
            }
            if (stop) break;
        }
        return true;
    }

    // ----- Colour fades -----

    /// <summary>Fades the tint (multiplied over the colour) to <paramref name="targetColor"/> over duration seconds.</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB = true)
    {
        if (!useRGB && !useAlpha) return;
        var target = targetColor;
        if (!useRGB) target = new Color(_fadeColor.r, _fadeColor.g, _fadeColor.b, targetColor.a);
        else if (!useAlpha) target = new Color(targetColor.r, targetColor.g, targetColor.b, _fadeColor.a);
        if (!(duration > 0f) || !isActiveAndEnabled)
        {
            IsFading = false;
            _fadeColor = target;
            return;
        }
        _fadeFrom = _fadeColor;
        _fadeTo = target;
        _fadeDuration = duration;
        _fadeElapsed = 0f;
        _fadeIgnoreTimeScale = ignoreTimeScale;
        if (!IsFading) CanvasUpdateRegistry.StartFade(this);
        IsFading = true;
    }

    /// <summary>Fades the tint's alpha only.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(new Color(1f, 1f, 1f, alpha), duration, ignoreTimeScale, true, false);

    /// <summary>Advances the fade by one frame; false once it has finished.</summary>
    internal bool StepFade()
    {
        if (!IsFading) return false;
        _fadeElapsed += _fadeIgnoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        float t = Mathf.Clamp01(_fadeElapsed / _fadeDuration);
        _fadeColor = Color.Lerp(_fadeFrom, _fadeTo, t);
        if (t >= 1f) IsFading = false;
        return IsFading;
    }

    // ----- Lifecycle -----

    protected override void OnEnable()
    {
        _canvas = null;
        SetAllDirty();
    }

    protected override void OnDisable()
    {
        depth = -1;
        IsFading = false;
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    private Canvas? FindCanvas()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null && c.isActiveAndEnabled) return c;
        }
        return null;
    }
}
