using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// A transform laid out in its parent's rectangle: anchors (fractions of the parent's rectangle), a pivot
/// (fraction of its own rectangle), the pivot's offset from the anchors (anchoredPosition) and the size beyond
/// the anchors' span (sizeDelta). Its local x and y follow from these and the parent's rectangle; z is kept.
/// Without a RectTransform parent the parent's rectangle is taken as a point at the parent's origin.
/// </summary>
public sealed class RectTransform : Transform
{
    static RectTransform() => StaticRegistries.Register(ClearReapplyListeners);

    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    public enum Axis { Horizontal = 0, Vertical = 1 }

    /// <summary>A listener of <see cref="reapplyDrivenProperties"/>.</summary>
    public delegate void ReapplyDrivenProperties(RectTransform driven);

    /// <summary>
    /// Raised for a rectangle whose layout is about to be rebuilt, before the layout components set its sizes, so
    /// that whatever else drives its properties can apply them again.
    /// </summary>
    public static event ReapplyDrivenProperties? reapplyDrivenProperties;

    internal static void SendReapplyDrivenProperties(RectTransform driven)
    {
        try { reapplyDrivenProperties?.Invoke(driven); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal static void ClearReapplyListeners() => reapplyDrivenProperties = null;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private float _localZ;

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; PoseChanged(); } }

    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; PoseChanged(); } }

    public Vector2 pivot { get => _pivot; set { _pivot = value; PoseChanged(); } }

    /// <summary>Position of the pivot relative to the anchor reference point (the anchors blended by the pivot).</summary>
    public Vector2 anchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; PoseChanged(); } }

    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition, _localZ);
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y);
            _localZ = value.Z;
            PoseChanged();
        }
    }

    /// <summary>Size of the rectangle minus the span between the anchors.</summary>
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; PoseChanged(); } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - offsetMin;
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
            PoseChanged();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - offsetMax;
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
            PoseChanged();
        }
    }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot * size, size);
        }
    }

    public override Vector3 localPosition
    {
        get => new(AnchorReferencePoint() + _anchoredPosition, _localZ);
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReferencePoint();
            _localZ = value.Z;
            PoseChanged();
        }
    }

    private Vector2 Size => ParentRect().size * (_anchorMax - _anchorMin) + _sizeDelta;

    private Rect ParentRect() => parent is RectTransform p ? p.rect : default;

    /// <summary>Where the pivot sits, in the parent's space, when anchoredPosition is zero.</summary>
    private Vector2 AnchorReferencePoint()
    {
        var parentRect = ParentRect();
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return parentRect.min + parentRect.size * anchor;
    }

    /// <summary>Anchors this rectangle to one edge of the parent, inset from it, with the given size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool fromEnd = edge is Edge.Top or Edge.Right;
        float anchor = fromEnd ? 1f : 0f;
        _anchorMin = With(_anchorMin, axis, anchor);
        _anchorMax = With(_anchorMax, axis, anchor);
        _sizeDelta = With(_sizeDelta, axis, size);
        float pivot = Get(_pivot, axis);
        float position = fromEnd ? -inset - size * (1f - pivot) : inset + size * pivot;
        _anchoredPosition = With(_anchoredPosition, axis, position);
        PoseChanged();
    }

    /// <summary>Makes the rectangle size units long along an axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        float parentSize = Get(ParentRect().size, i);
        _sizeDelta = With(_sizeDelta, i, size - parentSize * (Get(_anchorMax, i) - Get(_anchorMin, i)));
        PoseChanged();
    }

    /// <summary>Corners in local space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 })
        {
            Debug.LogError("GetLocalCorners needs an array of at least 4 elements.");
            return;
        }
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        if (corners is not { Length: >= 4 }) return;
        for (int i = 0; i < 4; i++) corners[i] = TransformPoint(corners[i]);
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
