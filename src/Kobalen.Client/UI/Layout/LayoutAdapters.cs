using System.Collections;
using System.Numerics;
using Kobalen.Engine;
using Kobalen.Client.Common;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>Keeps one side of its element in a fixed ratio to the other, applied whenever it is enabled.</summary>
public sealed class RectFixedScale : Behaviour
{
    public Vector2 StandSize;
    public bool BaseOnWidth = true;
    private RectTransform? m_RectTransform;

    protected override void Awake() => m_RectTransform = transform as RectTransform;

    protected override void OnEnable()
    {
        if (m_RectTransform is null) return;
        var size = m_RectTransform.rect.size;
        // A zero reference side has no ratio: the element keeps its size.
        if (BaseOnWidth)
        {
            if (StandSize.X == 0f) return;
            m_RectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.X * StandSize.Y / StandSize.X);
        }
        else
        {
            if (StandSize.Y == 0f) return;
            m_RectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.Y * StandSize.X / StandSize.Y);
        }
    }
}

/// <summary>An element whose size follows another element's; its size delta when the follower was created.</summary>
public sealed class UIRotateObj
{
    public RectTransform? uiRt;
    public Vector2 initSize;
}

/// <summary>
/// When its element's width changes, the listed horizontal entries take their initial height times the change's
/// ratio; when its height changes, the vertical entries' widths are multiplied by it. A frame in which both change
/// adapts only the horizontal entries.
/// </summary>
public sealed class AdjustRotateUIObj : Behaviour
{
    public List<UIRotateObj> horObjs = new();
    public List<UIRotateObj> verObjs = new();
    private Vector2 m_LastSize;
    private RectTransform? m_RectTransform;

    protected override void Awake()
    {
        m_RectTransform = transform as RectTransform;
        if (m_RectTransform is null) return;
        m_LastSize = m_RectTransform.sizeDelta;
        foreach (var entry in horObjs.Concat(verObjs))
            if (entry.uiRt is not null && entry.uiRt) entry.initSize = entry.uiRt.sizeDelta;
    }

    protected override void Update()
    {
        if (m_RectTransform is null) return;
        var current = m_RectTransform.sizeDelta;
        if (current.X != m_LastSize.X && horObjs.Count > 0)
        {
            // From a width of 0 there is no ratio: the entries wait for the next change.
            if (m_LastSize.X != 0f)
            {
                float r = current.X / m_LastSize.X;
                foreach (var entry in horObjs)
                    if (entry.uiRt is not null && entry.uiRt) entry.uiRt.sizeDelta = new Vector2(entry.uiRt.sizeDelta.X, r * entry.initSize.Y);
            }
            m_LastSize = current;
        }
        if (current.Y != m_LastSize.Y && verObjs.Count > 0)
        {
            if (m_LastSize.Y != 0f)
            {
                float r = current.Y / m_LastSize.Y;
                foreach (var entry in verObjs)
                    if (entry.uiRt is not null && entry.uiRt) entry.uiRt.sizeDelta = new Vector2(r * entry.uiRt.sizeDelta.X, entry.initSize.Y);
            }
            m_LastSize = current;
        }
    }
}

/// <summary>Each frame, fits the canvas scaler below it by height on screens relatively wider than its reference, else by width.</summary>
public sealed class UpdateMatchWidthOrHeight : Behaviour
{
    protected override void Update() => UpdateMatch();

    public void UpdateMatch()
    {
        var scaler = GetComponentInChildren<CanvasScaler>(true);
        if (scaler is null) return;
        var reference = scaler.referenceResolution;
        if (!(reference.X > 0f) || !(reference.Y > 0f)) return;
        float widthScale = Screen.width / reference.X;
        if (widthScale == 0f)
        {
            DebugLog.LogErrorFormat("m_ScreenWidthScale = 0!!");
            widthScale = 1f;
        }
        float heightScale = Screen.height / reference.Y;
        if (heightScale == 0f)
        {
            DebugLog.LogErrorFormat("m_ScreenHeightScale = 0!!");
            heightScale = 1f;
        }
        scaler.matchWidthOrHeight = widthScale >= heightScale ? 1f : 0f;
    }
}

/// <summary>Sizes its element from a child text every frame: the text's size plus margins, or its preferred width.</summary>
public sealed class ResetWidth : Behaviour
{
    public float m_Offset;
    public float m_High = 30f;
    public bool m_SetHeight;
    public bool m_IsMutil;
    private RectTransform? m_RectTransform;
    private Text? m_Text;
    private Text? m_FirstText;

    protected override void Start()
    {
        m_RectTransform = transform as RectTransform;
        m_FirstText = GetComponentInChildren<Text>(true);
        if (!m_IsMutil) m_Text = m_FirstText;
        UpdateSize();
    }

    protected override void Update() => UpdateSize();

    public void UpdateSize()
    {
        if (m_RectTransform is null) return;
        if (m_Text is not null && m_Text)
        {
            var size = m_Text.rectTransform.sizeDelta;
            m_RectTransform.sizeDelta = new Vector2(size.X + m_Offset, size.Y + m_High);
        }
        else if (m_FirstText is not null && m_FirstText)
        {
            m_RectTransform.sizeDelta = m_SetHeight
                ? m_FirstText.rectTransform.sizeDelta
                : new Vector2(m_FirstText.preferredWidth + m_Offset, m_High);
        }
    }
}

/// <summary>Sizes its element from its child images, texts or first child, when enabled, a frame later and optionally every frame.</summary>
public sealed class PreferredAutoSize : Behaviour
{
    public bool FindImage;
    public bool FindText;
    public Vector2 DefaultSize;
    public Vector2 Offset;
    public bool ApplyWidth;
    public bool ApplyHeight;
    public bool NeedUpdate;
    public bool DelayUpdate = true;
    private RectTransform? m_RectTransform;
    private Image[] m_Images = [];
    private Text[] m_Texts = [];

    protected override void Awake()
    {
        m_RectTransform = transform as RectTransform;
        Collect();
    }

    protected override void OnEnable()
    {
        UpdateSize();
        if (DelayUpdate) StartTask(UpdateNextFrame());
    }

    protected override void Update()
    {
        if (NeedUpdate) UpdateSize();
    }

    /// <summary>Collects the measured components again, then sizes as on being enabled.</summary>
    public void ForceUpdate()
    {
        Collect();
        OnEnable();
    }

    public void UpdateSize()
    {
        if (m_RectTransform is null) return;
        float w = 0f, h = 0f;
        foreach (var image in m_Images)
        {
            if (!Measured(image)) continue;
            w += image.rectTransform.sizeDelta.X;
            h += image.rectTransform.sizeDelta.Y;
        }
        foreach (var text in m_Texts)
        {
            if (!Measured(text)) continue;
            w += text.preferredWidth;
            h += text.preferredHeight;
        }
        if (!FindImage && !FindText && transform.childCount > 0 && transform.GetChild(0) is RectTransform first)
        {
            w = first.sizeDelta.X;
            h = first.sizeDelta.Y;
        }
        m_RectTransform.sizeDelta = new Vector2(ApplyWidth ? w : DefaultSize.X, ApplyHeight ? h : DefaultSize.Y) + Offset;
    }

    private bool Measured(Component c) => c is not null && c && c.gameObject.activeInHierarchy && !ReferenceEquals(c.gameObject, gameObject);

    private void Collect()
    {
        m_Images = FindImage ? GetComponentsInChildren<Image>(true) : [];
        m_Texts = FindText ? GetComponentsInChildren<Text>(true) : [];
    }

    private IEnumerator UpdateNextFrame()
    {
        yield return null;
        UpdateSize();
    }
}

/// <summary>At start, gives the grid layout on its element cells that show <see cref="col"/> columns and <see cref="row"/> rows.</summary>
public sealed class AutoLayoutGridView : Behaviour
{
    public int col;
    public int row;

    protected override void Start()
    {
        // Without columns or rows there is no cell size to compute: the grid keeps its own.
        if (col == 0 || row == 0) return;
        var grid = GetComponent<GridLayoutGroup>();
        if (grid is null || transform is not RectTransform rt) return;
        var size = rt.rect.size;
        grid.cellSize = new Vector2(size.X / col, size.Y / row);
    }
}
