using System.Collections;
using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;
using Kobalen.Lua;

namespace Kobalen.Client.UI.Lists;

/// <summary>
/// A scroll view whose items come to rest with one of them on a marked point, the anchor: after a release the
/// scroll rect glides until the content is slow, then the content child nearest the anchor is pulled onto it and
/// the scripts are told. Scripts create the items through it and can put a chosen child on the anchor at once.
/// </summary>
public sealed class ScrollViewLayout : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum LerpType
    {
        Horizontal = 0,
        Vertical = 1,
        Grid = 2,
    }

    public const float RepositionDelaySeconds = 0.05f;

    public GameObject? itemPrefab;
    public Transform? LayoutParent;
    public ScrollRect? scroll;
    public GameObject? anchorObject;
    public bool CanLerp;
    public LerpType lerpType = LerpType.Grid;
    public int anchorIndex;
    public int currentSelectIndex;
    public LuaFunction? startDragFunc;
    public LuaFunction? onDraggingFunc;

    private int _lerpTargetIndex;
    private Vector3 _contentPosition;
    private bool _isDragging;
    private bool _snapPending;
    private Vector3 _lastContentPosition;
    private Vector3 _contentDelta;
    private LuaFunction? _refreshFunc;

    /// <summary>Fired when a snap completes, for native callers, before the script's function.</summary>
    public Action? onRefresh;

    public bool IsDragging => _isDragging;

    public bool SnapPending => _snapPending;

    private Transform? Content => scroll?.content;

    private Vector3 AnchorPosition => anchorObject?.transform.position ?? Vector3.Zero;

    public void SetRefreshFunc(LuaFunction? func) => _refreshFunc = func;

    protected override void Start()
    {
        if (Content is { } content) _contentPosition = _lastContentPosition = content.position;
        _isDragging = false;
        _snapPending = true;
        if (scroll is not null) scroll.verticalNormalizedPosition = 1f;
    }

    public void Create(LuaFunction? func)
    {
        if (itemPrefab is null || LayoutParent is null) return;
        var item = Instantiate(itemPrefab, Vector3.Zero, Quaternion.Identity);
        item.transform.SetParent(LayoutParent, true);
        item.transform.localScale = Vector3.One;
        item.transform.SetAsLastSibling();
        item.transform.localPosition = Vector3.Zero;
        ListScript.Call(func, null, item);
    }

    public void CreateWithGameobject(GameObject? template, LuaFunction? func)
    {
        if (template is null || LayoutParent is null) return;
        var item = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        item.transform.SetParent(LayoutParent, true);
        item.transform.SetAsFirstSibling();
        item.transform.localScale = Vector3.One;
        item.transform.localPosition = Vector3.Zero;
        ListScript.Call(func, null, item);
        StartTask(Reposition());
    }

    /// <summary>Waits a moment, then scrolls to the top and puts the last chosen child on the anchor.</summary>
    public IEnumerator Reposition()
    {
        yield return new WaitForSeconds(RepositionDelaySeconds);
        if (scroll is not null) scroll.verticalNormalizedPosition = 1f;
        LerpToIndex(_lerpTargetIndex);
    }

    /// <summary>Puts content child <paramref name="index"/> on the anchor at once; an index outside the children is ignored.</summary>
    public void LerpToIndex(int index)
    {
        _lerpTargetIndex = index;
        if (Content is not { } content || index < 0 || index >= content.childCount) return;
        var offset = AnchorPosition - content.GetChild(index).position;
        if (lerpType == LerpType.Horizontal) offset.Y = 0f;
        var p = content.position + offset;
        content.position = new Vector3(p.X, p.Y, 0f);
    }

    public int getClosestIndex() => Nearest(out _);

    private int Nearest(out Vector3 offset)
    {
        offset = Vector3.Zero;
        return Content is { } content ? ContentSnap.NearestChild(content, AnchorPosition, out offset) : -1;
    }

    protected override void LateUpdate()
    {
        if (!CanLerp || Content is not { } content) return;
        _contentPosition = content.position;
        _contentDelta = _contentPosition - _lastContentPosition;
        if (!_isDragging && _snapPending)
        {
            anchorIndex = Nearest(out var offset);
            if (_contentDelta.Length() < 0.5f) SnapStep(content, offset);
        }
        _lastContentPosition = _contentPosition;
    }

    private void SnapStep(Transform content, Vector3 offset)
    {
        if (lerpType == LerpType.Horizontal) offset.Y = 0f;
        else if (lerpType == LerpType.Vertical) offset.X = 0f;
        var velocity = Vector3.Zero;
        var dt = Time.deltaTime;
        var current = content.position;
        content.position = Vectors.SmoothDamp(current, current + offset, ref velocity, MathF.Max(0.0001f, 2f * dt), float.PositiveInfinity, dt);
        if (velocity.Length() < 0.5f)
        {
            if (scroll is not null) scroll.inertia = true;
            _snapPending = false;
            onRefresh?.Invoke();
            ListScript.Call(_refreshFunc, null);
        }
        else
        {
            if (scroll is not null) scroll.inertia = false;
            _snapPending = true;
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _isDragging = true;
        _snapPending = false;
        ListScript.Call(startDragFunc, null);
    }

    public void OnDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData)
    {
        _isDragging = false;
        _snapPending = true;
    }

    protected override void OnDestroy()
    {
        ListScript.Release(ref startDragFunc);
        ListScript.Release(ref onDraggingFunc);
        ListScript.Release(ref _refreshFunc);
    }
}

/// <summary>
/// Shapes a horizontal row in a scroll rect every frame: each item shrinks and hangs lower the farther it stands
/// from the anchor, so the item at the anchor is the largest and highest. An item's depth is the one it had when
/// first seen.
/// </summary>
public sealed class BottomScrollViewLayout : Behaviour
{
    public ScrollRect? scrollRect;
    public GameObject? anchorObject;

    private Transform? _content;
    private readonly List<Vector3> _startPositions = new();

    protected override void Start()
    {
        if (scrollRect?.content is not { } rect) return;
        _content = rect;
        RecordNewChildren();
    }

    /// <summary>Children added since the last frame keep the depth they arrive with.</summary>
    private void RecordNewChildren()
    {
        for (var i = _startPositions.Count; i < _content!.childCount; i++) _startPositions.Add(_content.GetChild(i).position);
    }

    protected override void Update()
    {
        if (_content is null || anchorObject is null) return;
        RecordNewChildren();
        var anchor = anchorObject.transform.position;
        for (var i = 0; i < _content.childCount; i++)
        {
            var child = _content.GetChild(i);
            var d = child.position - anchor;
            d.Y = 0f;
            var r = d.Length();
            var s = 1f + (0.5f - 1f) * Math.Clamp(r * 0.5f, 0f, 1f);
            child.localScale = new Vector3(s, s, s);
            child.position = new Vector3(child.position.X, anchor.Y + r * -0.1f, _startPositions[i].Z);
        }
    }
}
