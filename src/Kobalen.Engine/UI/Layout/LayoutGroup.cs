using Kobalen.Engine.EventSystems;
using System.Numerics;

namespace Kobalen.Engine.UI;

/// <summary>
/// Base of the layout groups: it lays out its active children that do not ignore layout, inside its padding,
/// aligned by <see cref="childAlignment"/>, and reports the space they need as its own layout sizes. A group
/// rebuilds when its values change, and when the drawing notices that its size, its children or their sizes changed.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    static LayoutGroup() => StaticRegistries.Register(ClearAll);

    private static readonly List<LayoutGroup> s_enabled = new();

    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;
    private double _signature = double.NaN;

    /// <summary>The children laid out, as found by the last horizontal calculation.</summary>
    protected readonly List<RectTransform> rectChildren = new();

    public RectOffset padding
    {
        get => _padding;
        set
        {
            _padding = value ?? new RectOffset();
            SetDirty();
        }
    }

    public TextAnchor childAlignment { get => _childAlignment; set => SetProperty(ref _childAlignment, value); }

    public RectTransform rectTransform => (RectTransform)transform;

    public virtual float minWidth => _totalMin.X;
    public virtual float preferredWidth => _totalPreferred.X;
    public virtual float flexibleWidth => _totalFlexible.X;
    public virtual float minHeight => _totalMin.Y;
    public virtual float preferredHeight => _totalPreferred.Y;
    public virtual float flexibleHeight => _totalFlexible.Y;
    public virtual int layoutPriority => 0;

    /// <summary>Collects the children to lay out.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        foreach (var child in transform.Children)
        {
            if (child is not RectTransform rect || !child.gameObject.activeInHierarchy || child.IsDestroyed) continue;
            if (IgnoresLayout(rect)) continue;
            rectChildren.Add(rect);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;

    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;

    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            _totalMin.X = totalMin;
            _totalPreferred.X = totalPreferred;
            _totalFlexible.X = totalFlexible;
        }
        else
        {
            _totalMin.Y = totalMin;
            _totalPreferred.Y = totalPreferred;
            _totalFlexible.Y = totalFlexible;
        }
    }

    /// <summary>Where content of the required size starts along an axis: after the padding, shifted by the alignment's share of the surplus.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        float available = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        float surplus = available - required;
        return (axis == 0 ? _padding.left : _padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>0, 0.5 or 1: the alignment's position on an axis (left to right; top to bottom).</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? ((int)_childAlignment % 3) * 0.5f : ((int)_childAlignment / 3) * 0.5f;

    /// <summary>Places a child along an axis at pos from the left or top edge, keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos) => SetChildAlongAxisWithScale(rect, axis, pos, 1f);

    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float scaleFactor)
    {
        float size = axis == 0 ? rect.sizeDelta.X : rect.sizeDelta.Y;
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size * scaleFactor);
        if (scaleFactor != 1f) RestoreSize(rect, axis, size);
    }

    /// <summary>Places a child along an axis at pos from the left or top edge with the given size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size) => SetChildAlongAxisWithScale(rect, axis, pos, size, 1f);

    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float size, float scaleFactor)
    {
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size * scaleFactor);
        if (scaleFactor != 1f) RestoreSize(rect, axis, size);
    }

    /// <summary>A scaled child is placed by its scaled extent but keeps its own size.</summary>
    private static void RestoreSize(RectTransform rect, int axis, float size)
    {
        var sd = rect.sizeDelta;
        rect.sizeDelta = axis == 0 ? new Vector2(size, sd.Y) : new Vector2(sd.X, size);
    }

    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    /// <summary>Queues this group's layout for rebuilding.</summary>
    protected void SetDirty()
    {
        if (gameObject is not null && transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    private static bool IgnoresLayout(RectTransform rect)
    {
        var components = rect.gameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutIgnorer { ignoreLayout: true } && components[i] is not Behaviour { isActiveAndEnabled: false })
                return true;
        return false;
    }

    /// <summary>A number that changes when the group's size, its set of active children or their sizes change.</summary>
    private double Signature()
    {
        var r = rectTransform.rect;
        double s = r.width * 7919.0 + r.height;
        int index = 0;
        foreach (var child in transform.Children)
        {
            index++;
            if (!child.gameObject.activeInHierarchy || child is not RectTransform rect) continue;
            var size = rect.sizeDelta;
            s = s * 31.0 + index + size.X * 0.37 + size.Y * 0.61 + child.GetInstanceID() * 1e-3;
            s %= 1e12;
        }
        return s;
    }

    /// <summary>Marks the groups whose size or children changed since the last check (once per frame).</summary>
    internal static void MarkChangedGroups()
    {
        for (int i = 0; i < s_enabled.Count; i++)
        {
            var group = s_enabled[i];
            double signature = group.Signature();
            if (signature.Equals(group._signature)) continue;
            group._signature = signature;
            group.SetDirty();
        }
    }

    internal static void ClearAll() => s_enabled.Clear();

    protected override void OnEnable()
    {
        s_enabled.Add(this);
        _signature = double.NaN;
        SetDirty();
    }

    protected override void OnDisable()
    {
        s_enabled.Remove(this);
        rectChildren.Clear();
        SetDirty();
    }
}
