using System.Numerics;

namespace Kobalen.Engine.UI;

/// <summary>
/// A text graphic over <see cref="TextGenerator"/>: every change of the text or of a setting marks the mesh
/// (and the layout) dirty, and the mesh is filled again only then, or when the rectangle or the canvas scale
/// changes. The generator lays out in pixels (canvas units × <see cref="Graphic.pixelsPerUnit"/>); the mesh
/// holds the generator's quads for every character except the trailing one, in canvas units.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    private static readonly Lazy<UIFont?> s_defaultFont = new(LoadDefaultFont);
    private static readonly UIVertex[] s_quad = new UIVertex[4];

    /// <summary>The text as set; subclasses may swap it for the duration of a mesh build without marking it dirty.</summary>
    protected string m_Text = string.Empty;

    /// <summary>Kept for subclasses that suspend atlas-rebuild reactions during a build; glyphs need no atlas here.</summary>
    protected bool m_DisableFontTextureRebuiltCallback;

    private UIFont? _font = s_defaultFont.Value;
    private int _fontSize = 14;
    private FontStyle _fontStyle = FontStyle.Normal;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _alignByGeometry;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private bool _bestFit;
    private int _minSize = 10;
    private int _maxSize = 40;
    private TextGenerator? _generator;
    private TextGenerator? _layoutGenerator;

    /// <summary>The project font (the CJK face with its Latin fallback), or null when its files are missing.</summary>
    public static UIFont? defaultFont => s_defaultFont.Value;

    public virtual string text
    {
        get => m_Text;
        set
        {
            value ??= string.Empty;
            if (string.Equals(m_Text, value, StringComparison.Ordinal)) return;
            m_Text = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>The font; a text without one draws nothing.</summary>
    public UIFont? font { get => _font; set => SetAll(ref _font, value); }

    public int fontSize { get => _fontSize; set => SetAll(ref _fontSize, Math.Max(0, value)); }

    public FontStyle fontStyle { get => _fontStyle; set => SetAll(ref _fontStyle, value); }

    /// <summary>Distance between lines as a multiple of the line height.</summary>
    public float lineSpacing { get => _lineSpacing; set => SetAll(ref _lineSpacing, value); }

    /// <summary>Whether the rich-text tags are read (otherwise they show as written).</summary>
    public bool supportRichText { get => _richText; set => SetAll(ref _richText, value); }

    public TextAnchor alignment { get => _alignment; set => SetAll(ref _alignment, value); }

    /// <summary>Kept for templates; alignment uses the advance widths.</summary>
    public bool alignByGeometry { get => _alignByGeometry; set => SetAll(ref _alignByGeometry, value); }

    public HorizontalWrapMode horizontalOverflow { get => _horizontalOverflow; set => SetAll(ref _horizontalOverflow, value); }

    public VerticalWrapMode verticalOverflow { get => _verticalOverflow; set => SetAll(ref _verticalOverflow, value); }

    /// <summary>Uses the largest size from <see cref="resizeTextMaxSize"/> down to <see cref="resizeTextMinSize"/> at which the text fits.</summary>
    public bool resizeTextForBestFit { get => _bestFit; set => SetAll(ref _bestFit, value); }

    public int resizeTextMinSize { get => _minSize; set => SetAll(ref _minSize, Math.Max(0, value)); }

    public int resizeTextMaxSize { get => _maxSize; set => SetAll(ref _maxSize, Math.Max(0, value)); }

    /// <summary>The generator of the mesh: lines, characters and cursor positions of what is shown.</summary>
    public TextGenerator cachedTextGenerator => _generator ??= new TextGenerator();

    /// <summary>A second generator for measuring preferred sizes, so measuring does not disturb the mesh's fill.</summary>
    public TextGenerator cachedTextGeneratorForLayout => _layoutGenerator ??= new TextGenerator();

    private void SetAll<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>The settings for laying the text out in a rectangle of the given size (in canvas units).</summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents)
    {
        var settings = new TextGenerationSettings
        {
            font = _font?.Metrics,
            fontSize = _fontSize,
            fontStyle = _fontStyle,
            lineSpacing = _lineSpacing,
            richText = _richText,
            textAnchor = _alignment,
            horizontalOverflow = _horizontalOverflow,
            verticalOverflow = _verticalOverflow,
            resizeTextForBestFit = _bestFit,
            resizeTextMinSize = Math.Min(_minSize, _maxSize),
            resizeTextMaxSize = _maxSize,
            generationExtents = extents,
            pivot = rectTransform.pivot,
            scaleFactor = pixelsPerUnit,
            color = color,
        };
        return settings;
    }

    /// <summary>The point of a rectangle (0 to 1 on each axis) that an alignment aligns to.</summary>
    public static Vector2 GetTextAnchorPivot(TextAnchor anchor)
    {
        int a = (int)anchor;
        return new Vector2((a % 3) * 0.5f, 1f - (a / 3) * 0.5f);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (_font is null) return;
        m_DisableFontTextureRebuiltCallback = true;
        var extents = rectTransform.rect.size;
        var settings = GetGenerationSettings(extents);
        var generator = cachedTextGenerator;
        generator.Populate(m_Text, settings);
        AddGeneratorQuads(vh, generator.verts, 1f / pixelsPerUnit, Vector2.Zero);
        m_DisableFontTextureRebuiltCallback = false;
    }

    /// <summary>Adds the generator's quads, all but the trailing one, in canvas units and moved by <paramref name="offset"/>.</summary>
    protected static void AddGeneratorQuads(VertexHelper vh, IReadOnlyList<UIVertex> verts, float unitsPerPixel, Vector2 offset)
    {
        int count = verts.Count - 4;
        for (int i = 0; i < count; i++)
        {
            int corner = i & 3;
            var v = verts[i];
            v.position *= unitsPerPixel;
            v.position += new Vector3(offset, 0f);
            s_quad[corner] = v;
            if (corner == 3) vh.AddUIVertexQuad(s_quad);
        }
    }

    /// <summary>How far the canvas's pixel snapping moves the point of the rectangle that the alignment aligns to.</summary>
    protected Vector2 AlignmentSnappingOffset()
    {
        var pivot = GetTextAnchorPivot(_alignment);
        var r = rectTransform.rect;
        var p = new Vector2(Mathf.Lerp(r.xMin, r.xMax, pivot.X), Mathf.Lerp(r.yMin, r.yMax, pivot.Y));
        return PixelAdjustPoint(p) - p;
    }

    // ----- Layout -----

    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    public virtual float minWidth => 0f;

    /// <summary>Width of the widest line laid out without wrapping, in canvas units.</summary>
    public virtual float preferredWidth => PreferredWidthOf(m_Text);

    public virtual float flexibleWidth => -1f;

    public virtual float minHeight => 0f;

    /// <summary>Height of the text wrapped to the rectangle's width, in canvas units.</summary>
    public virtual float preferredHeight => PreferredHeightOf(m_Text);

    /// <summary>The preferred width of a string laid out with this text's settings (for texts that show another string than they hold).</summary>
    protected float PreferredWidthOf(string shown) =>
        cachedTextGeneratorForLayout.GetPreferredWidth(shown, GetGenerationSettings(Vector2.Zero)) / pixelsPerUnit;

    /// <summary>The preferred height of a string wrapped to the rectangle's width with this text's settings.</summary>
    protected float PreferredHeightOf(string shown) =>
        cachedTextGeneratorForLayout.GetPreferredHeight(shown, GetGenerationSettings(new Vector2(rectTransform.rect.width, 0f))) / pixelsPerUnit;

    public virtual float flexibleHeight => -1f;

    public virtual int layoutPriority => 0;

    private static UIFont? LoadDefaultFont()
    {
        try
        {
            return UIFont.Default;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Debug.LogError("The UI font could not be read: " + e.Message);
            return null;
        }
    }
}
