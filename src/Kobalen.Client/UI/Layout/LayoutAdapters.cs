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
    private RectTransform? _rectTransform;

    protected override void Awake() => _rectTransform = transform as RectTransform;

    protected override void OnEnable()
    {
        if (_rectTransform is null) return;
        var size = _rectTransform.rect.size;
        // A zero reference side has no ratio: the element keeps its size.
        if (BaseOnWidth)
        {
            if (StandSize.X == 0f) return;
            _rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.X * StandSize.Y / StandSize.X);
        }
        else
        {
            if (StandSize.Y == 0f) return;
            _rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.Y * StandSize.X / StandSize.Y);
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
    private Vector2 _lastSize;
    private RectTransform? _rectTransform;

    protected override void Awake()
    {
        _rectTransform = transform as RectTransform;
        if (_rectTransform is null) return;
        _lastSize = _rectTransform.sizeDelta;
        foreach (var entry in horObjs.Concat(verObjs))
            if (entry.uiRt is not null && entry.uiRt) entry.initSize = entry.uiRt.sizeDelta;
    }

    protected override void Update()
    {
        if (_rectTransform is null) return;
        var current = _rectTransform.sizeDelta;
        if (current.X != _lastSize.X && horObjs.Count > 0)
        {
            // From a width of 0 there is no ratio: the entries wait for the next change.
            if (_lastSize.X != 0f)
            {
                float r = current.X / _lastSize.X;
                foreach (var entry in horObjs)
                    if (entry.uiRt is not null && entry.uiRt) entry.uiRt.sizeDelta = new Vector2(entry.uiRt.sizeDelta.X, r * entry.initSize.Y);
            }
            _lastSize = current;
        }
        if (current.Y != _lastSize.Y && verObjs.Count > 0)
        {
            if (_lastSize.Y != 0f)
            {
                float r = current.Y / _lastSize.Y;
                foreach (var entry in verObjs)
                    if (entry.uiRt is not null && entry.uiRt) entry.uiRt.sizeDelta = new Vector2(r * entry.uiRt.sizeDelta.X, entry.initSize.Y);
            }
            _lastSize = current;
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
    private RectTransform? _rectTransform;
    private Text? _text;
    private Text? _firstText;

    protected override void Start()
    {
        _rectTransform = transform as RectTransform;
        _firstText = GetComponentInChildren<Text>(true);
        if (!m_IsMutil) _text = _firstText;
        UpdateSize();
    }

    protected override void Update() => UpdateSize();

    public void UpdateSize()
    {
        if (_rectTransform is null) return;
        if (_text is not null && _text)
        {
            var size = _text.rectTransform.sizeDelta;
            _rectTransform.sizeDelta = new Vector2(size.X + m_Offset, size.Y + m_High);
        }
        else if (_firstText is not null && _firstText)
        {
            _rectTransform.sizeDelta = m_SetHeight
                ? _firstText.rectTransform.sizeDelta
                : new Vector2(_firstText.preferredWidth + m_Offset, m_High);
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
    private RectTransform? _rectTransform;
    private Image[] _images = [];
    private Text[] _texts = [];

    protected override void Awake()
    {
        _rectTransform = transform as RectTransform;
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
        if (_rectTransform is null) return;
        float w = 0f, h = 0f;
        foreach (var image in _images)
        {
            if (!Measured(image)) continue;
            w += image.rectTransform.sizeDelta.X;
            h += image.rectTransform.sizeDelta.Y;
        }
        foreach (var text in _texts)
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
        _rectTransform.sizeDelta = new Vector2(ApplyWidth ? w : DefaultSize.X, ApplyHeight ? h : DefaultSize.Y) + Offset;
    }

    private bool Measured(Component c) => c is not null && c && c.gameObject.activeInHierarchy && !ReferenceEquals(c.gameObject, gameObject);

    private void Collect()
    {
        _images = FindImage ? GetComponentsInChildren<Image>(true) : [];
        _texts = FindText ? GetComponentsInChildren<Text>(true) : [];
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
