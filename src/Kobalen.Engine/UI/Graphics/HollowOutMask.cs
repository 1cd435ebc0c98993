using System.Numerics;

namespace Kobalen.Engine.UI;

/// <summary>
/// Covers its rectangle with its colour except for a rectangular hole around a target element (the target's
/// rectangle moved by the target's local position, in the mask's own space). With <see cref="IsHollowEvent"/>
/// touches inside the target's rectangle pass through to what lies below; elsewhere the mask takes them.
/// While a target is set the hole follows the target's moves.
/// </summary>
public class HollowOutMask : MaskableGraphic, ICanvasRaycastFilter
{
    private RectTransform? _target;
    private bool _bAutoRefresh;
    private Vector2 _holeMin;
    private Vector2 _holeMax;

    /// <summary>Whether touches inside the target's rectangle pass through the mask.</summary>
    public bool IsHollowEvent;

    /// <summary>Lower-left corner of the hole in the mask's local space; (0, 0) with the upper one means no hole.</summary>
    public Vector2 holeMin => _holeMin;

    public Vector2 holeMax => _holeMax;

    public RectTransform? target => _target;

    /// <summary>Cuts the hole around <paramref name="target"/> and follows it; null removes the hole.</summary>
    public void SetTarget(RectTransform? target)
    {
        if (target is not null && !target) target = null;
        _bAutoRefresh = target is not null;
        _target = target;
        Refresh();
    }

    /// <summary>Recomputes the hole from the target.</summary>
    public void Refresh()
    {
        if (_target is null || !_target || _target.localScale == Vector3.Zero)
        {
            SetHole(Vector2.Zero, Vector2.Zero);
            SetAllDirty();
            return;
        }
        var p = new Vector2(_target.localPosition.X, _target.localPosition.Y);
        var r = _target.rect;
        SetHole(p + r.min, p + r.max);
    }

    /// <summary>Stores new corners, marking the mesh dirty only when one of them changed.</summary>
    public void SetHole(Vector2 min, Vector2 max)
    {
        if (min == _holeMin && max == _holeMax) return;
        _holeMin = min;
        _holeMax = max;
        SetAllDirty();
    }

    protected internal override void Update()
    {
        if (!_bAutoRefresh || _target is null || !_target || !_target.hasChanged) return;
        _target.hasChanged = false;
        Refresh();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (_holeMin == Vector2.Zero && _holeMax == Vector2.Zero)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        vh.Clear();
        var size = rectTransform.rect.size;
        var pivot = rectTransform.pivot;
        float left = -pivot.X * size.X, right = (1f - pivot.X) * size.X;
        float bottom = -pivot.Y * size.Y, top = (1f - pivot.Y) * size.Y;
        Color32 c = color;
        vh.AddVert(new Vector3(left, top, 0f), c, Vector2.Zero);
        vh.AddVert(new Vector3(right, top, 0f), c, Vector2.Zero);
        vh.AddVert(new Vector3(right, bottom, 0f), c, Vector2.Zero);
        vh.AddVert(new Vector3(left, bottom, 0f), c, Vector2.Zero);
        vh.AddVert(new Vector3(_holeMin.X, _holeMax.Y, 0f), c, Vector2.Zero);
        vh.AddVert(new Vector3(_holeMax.X, _holeMax.Y, 0f), c, Vector2.Zero);
        vh.AddVert(new Vector3(_holeMax.X, _holeMin.Y, 0f), c, Vector2.Zero);
        vh.AddVert(new Vector3(_holeMin.X, _holeMin.Y, 0f), c, Vector2.Zero);
        vh.AddTriangle(4, 0, 1);
        vh.AddTriangle(4, 1, 5);
        vh.AddTriangle(5, 1, 2);
        vh.AddTriangle(5, 2, 6);
        vh.AddTriangle(6, 2, 3);
        vh.AddTriangle(6, 3, 7);
        vh.AddTriangle(7, 3, 0);
        vh.AddTriangle(7, 0, 4);
    }

    public bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera)
    {
        if (!IsHollowEvent || _target is null || !_target) return true;
        return !RectTransformUtility.RectangleContainsScreenPoint(_target, sp, eventCamera);
    }
}
