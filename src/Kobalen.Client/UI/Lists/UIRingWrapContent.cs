/*
 * Shows a run of items along a circular arc and turns it by drag. InitItem makes one ItemData per
 * index and fills the first window; dragging then sets _targetAngle, and LateUpdate limits it,
 * eases _currentAngle towards it and calls UpdateItemPostion. That turns the content and lets
 * RefreshWindow create, refill or destroy item objects through ShowItem. Item positions are fixed
 * within the content, so only the content's rotation moves them. The content and the template must
 * be assigned before InitItem, or that first window gets no objects.
 */
using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;
using Kobalen.Lua;

namespace Kobalen.Client.UI.Lists;

/// <summary>
/// Sets the sign of the item angles: clockwise adds each step to the start angle, contraclockwise
/// subtracts it. The spring-back in ClampTargetAngle works for clockwise only.
/// </summary>
public enum RingDirection
{
    clockwise = 0,
    contraclockwise = 1,
}

/// <summary>
/// Normal springs back at the first and last item; Loop switches that limit off.
/// </summary>
public enum RingShowType
{
    Normal = 0,
    Loop = 1,
}

/// <summary>
/// Items on an arc of a circle around the content's pivot, turned by dragging. Item i stands at a fixed angle; the
/// content turns about z and the items stay upright. Only the items of a window of <see cref="ViewItemNum"/> steps
/// (and one before it) have objects, made from the template as they come in and destroyed as they leave. After a
/// release the rotation springs back so that the ring does not turn past its first or last item.
/// </summary>
public class UIRingWrapContent : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>One item of the ring: its index, its object while it has one, and whether it must be filled again.</summary>
    public sealed class ItemData
    {
        public ItemData(int index) => Index = index;

        public ItemData(int index, GameObject item)
        {
            Index = index;
            ItemObj = item;
        }

        /// <summary>
        /// Must equal the record's position in the list, because the place on the arc is worked out
        /// from it; RemoveItem renumbers to keep this true.
        /// </summary>
        public int Index;
        public GameObject? ItemObj;
        /// <summary>
        /// Matters for an item that already has an object: ShowItem fills it again when set. A
        /// newly made object is filled regardless.
        /// </summary>
        public bool DirtyFlag = true;

        public void ReleaseItem()
        {
            if (ItemObj is not null) Destroy(ItemObj);
            ItemObj = null;
        }
    }

    public delegate void OnInitializeItem(GameObject item, int index);

    /// <summary>A native initialiser handed to <see cref="UpdateItemData"/>: (self table, item, index).</summary>
    public delegate void UpdateItemCallback(LuaTable? self, GameObject item, int index);

    private const float Degrees = 57.29578f, Radians = 0.017453292f;
    private static readonly Vector2 s_referenceAxis = new(0, 1);

    public OnInitializeItem? onInitializeItem;
    public LuaFunction? onInitializeItemLua;
    public LuaTable? onInitializeItemLuaSelf;
    public RectTransform? m_Content;
    public GameObject? m_ItemPrefab;
    public float m_Radius = 10f;
    public float m_ItemRadius = 10f;
    public float m_StartAngle;
    public float m_StartOffsetAngle;
    public float m_EndOffsetAngle;
    public float m_OneItemAngle;
    public float m_ItemOffsetAngle;
    public int m_ViewItemNum = 4;
    public float m_Elasticity = 0.1f;
    public bool m_Inertia = true;
    public RectTransform? m_Viewport;

    private RectTransform? _cachedViewRect;
    private RingDirection _direction = RingDirection.clockwise;
    private RingShowType _showType = RingShowType.Normal;
    private int _itemCount;
    private readonly List<ItemData> _itemDatas = new();
    private Vector2 _dragStartPoint;
    private bool _isDragging;
    private float _currentAngle;
    /// <summary>
    /// The angle the content was last turned to. UpdateItemPostion compares it with _currentAngle
    /// to skip frames without movement.
    /// </summary>
    private float _appliedAngle;
    private float _targetAngle;
    private float _angularVelocity;
    private AngleBounds? _viewBounds;
    private AngleBounds? _contentBounds;
    private float _dragStartAngle;

    /// <summary>
    /// These setters only store the value. The bounds take up new angles when InitItem,
    /// ReCreateAll, AddItem, DelItem or SetDirtyCaching runs.
    /// </summary>
    public float Radius { get => m_Radius; set => m_Radius = value; }
    public float ItemRadius { get => m_ItemRadius; set => m_ItemRadius = value; }
    public float StartAngle { get => m_StartAngle; set => m_StartAngle = value; }
    public float StartOffsetAngle { get => m_StartOffsetAngle; set => m_StartOffsetAngle = value; }
    public float EndOffsetAngle { get => m_EndOffsetAngle; set => m_EndOffsetAngle = value; }
    public float OneItemAngle { get => m_OneItemAngle; set => m_OneItemAngle = value; }
    public float ItemOffsetAngle { get => m_ItemOffsetAngle; set => m_ItemOffsetAngle = value; }
    public int ViewItemNum { get => m_ViewItemNum; set => m_ViewItemNum = value; }

    public IReadOnlyList<ItemData> Items => _itemDatas;

    /// <summary>
    /// Setting this leaves _targetAngle as it is, so LateUpdate eases the ring back towards the
    /// target.
    /// </summary>
    public float CurrentAngle { get => _currentAngle; set => _currentAngle = value; }

    public float TargetAngle => _targetAngle;

    /// <summary>
    /// Tells whether a content is assigned, not whether the object is active in the scene.
    /// </summary>
    public bool IsActive() => m_Content is not null;

    public void SetDirection(RingDirection value) => _direction = value;

    public void SetShowType(RingShowType value) => _showType = value;

    private float Step => m_OneItemAngle + m_ItemOffsetAngle;

    public void InitItem(int count)
    {
        _itemCount = count;
        ReCreateAll();
    }

    public void ReCreateAll()
    {
        // _appliedAngle is left alone on purpose of the comparison in UpdateItemPostion: a ring
        // that was turned differs from 0 and is turned back on the next LateUpdate.
        _currentAngle = _targetAngle = 0f;
        RefreshBounds();
        ClearItems();
        for (var i = 0; i < _itemCount; i++) _itemDatas.Add(new ItemData(i));
        RefreshWindow(0);
    }

    public void AddItem()
    {
        // The old count is the new item's index, so it is read before the increment; the bounds
        // need the new count and follow it.
        _itemDatas.Add(new ItemData(_itemCount));
        _itemCount++;
        RefreshBounds();
        RefreshWindow(GetFirstVisibleIndex());
    }

    public void DelItem(int index)
    {
        if (index < 0 || index >= _itemCount) return;
        RemoveItem(index);
        _itemCount--;
        RefreshBounds();
        RefreshWindow(0);
    }

    /// <summary>
    /// Changes only the list; DelItem is the call that also lowers the item count and renews the
    /// bounds.
    /// </summary>
    public void RemoveItem(int index)
    {
        if (index < 0 || index >= _itemDatas.Count) return;
        _itemDatas[index].ReleaseItem();
        _itemDatas.RemoveAt(index);
        // Items after the gap move down one index, so their objects show the wrong entry until
        // filled again. Removing 2 of 5 turns items 3 and 4 into 2 and 3, both flagged.
        for (var i = index; i < _itemDatas.Count; i++) _itemDatas[i].DirtyFlag = true;
        for (var i = 0; i < _itemDatas.Count; i++) _itemDatas[i].Index = i;
    }

    public void ClearItems()
    {
        foreach (var record in _itemDatas) record.ReleaseItem();
        _itemDatas.Clear();
    }

    /// <summary>Fills the object of the item at a position counted from 1 again, through the callback or the script's initialiser.</summary>
    public void UpdateItemData(int position, UpdateItemCallback? callback)
    {
        var i = position - 1;
        // An item outside the window has no object and is skipped; it is filled when it comes in.
        if (i < 0 || i >= _itemDatas.Count || _itemDatas[i].ItemObj is not { } item) return;
        if (callback is not null) callback(onInitializeItemLuaSelf, item, i);
        else ListScript.Call(onInitializeItemLua, null, ListScript.IsSet(onInitializeItemLuaSelf) ? onInitializeItemLuaSelf : null, item, i);
    }

    public void SetDirtyCaching()
    {
        RefreshBounds();
        UpdateItemPostion();
    }

    /// <summary>The item's place on the circle; none when no item is shown at all.</summary>
    public bool GetItemLocalPosition(int index, out Vector3 position)
    {
        position = Vector3.Zero;
        if (m_ViewItemNum < 1) return false;
        // With a start angle of 90, no start offset, a step of 30 and a radius of 100, item 1
        // stands at 120 degrees clockwise, about (-50, 86.6), and at 60 degrees contraclockwise,
        // about (50, 86.6). The content's own rotation is not included.
        var a = Step * index;
        var theta = _direction == RingDirection.clockwise ? m_StartAngle + m_StartOffsetAngle + a : m_StartAngle - m_StartOffsetAngle - a;
        position = new Vector3(m_Radius * MathF.Cos(theta * Radians), m_Radius * MathF.Sin(theta * Radians), 0);
        return true;
    }

    private void RefreshBounds()
    {
        if (m_ViewItemNum < 1) return;
        float s = m_StartAngle, a = m_OneItemAngle, o = m_ItemOffsetAngle;
        int n = m_ViewItemNum, c = _itemCount;
        // There is one gap fewer than there are items. From 0, with items of 20 and gaps of 5, a
        // window of 4 spans 80 + 15 = 95 degrees and a ring of 10 spans 200 + 45 = 245.
        _viewBounds = new AngleBounds(s, s + a * n + o * (n - 1));
        _contentBounds = new AngleBounds(s, s + a * c + o * (c - 1));
    }

    /// <summary>The item at the window's start; 0 when the item step is 0.</summary>
    public int GetFirstVisibleIndex() => Step == 0f ? 0 : (int)(MathF.Abs(_currentAngle) / Step);

    private void RefreshWindow(int first)
    {
        if (_itemCount < 1) return;
        for (var index = 0; index < _itemCount && index < _itemDatas.Count; index++)
        {
            // Keeps the item before the window as well, so it is there as the ring turns. With
            // first 2 and a window of 4, items 1 to 5 have objects; with first 0, items 0 to 3.
            if (index < first - 1 || index > first - 1 + m_ViewItemNum) _itemDatas[index].ReleaseItem();
            else ShowItem(_itemDatas[index]);
        }
    }

    private void ShowItem(ItemData record)
    {
        if (!GetItemLocalPosition(record.Index, out var position)) return;
        if (record.ItemObj is null)
        {
            if (m_ItemPrefab is null || m_Content is null) return;
            var item = Instantiate(m_ItemPrefab);
            item.SetNumberedName(m_ItemPrefab.name, record.Index);
            item.SetActive(true);
            // Parented before the local values are set, since they are relative to the content.
            // The rotation is set in world space, which keeps the item upright inside a turned
            // content.
            item.transform.SetParent(m_Content, true);
            item.transform.localScale = Vector3.One;
            item.transform.localPosition = position;
            item.transform.rotation = Quaternion.Identity;
            // Stored before the fill, so an initialiser that calls UpdateItemData for this item
            // finds its object.
            record.ItemObj = item;
            InitializeItem(item, record.Index);
            record.DirtyFlag = false;
            return;
        }
        if (record.DirtyFlag)
        {
            record.DirtyFlag = false;
            InitializeItem(record.ItemObj, record.Index);
        }
        record.ItemObj.SetActive(true);
        record.ItemObj.transform.localPosition = position;
        record.ItemObj.transform.rotation = Quaternion.Identity;
    }

    private void InitializeItem(GameObject item, int index)
    {
        onInitializeItem?.Invoke(item, index);
        ListScript.Call(onInitializeItemLua, null, ListScript.IsSet(onInitializeItemLuaSelf) ? onInitializeItemLuaSelf : null, item, index);
    }

    /// <summary>Turns the content to the current angle, then places the window's items upright in it.</summary>
    public void UpdateItemPostion()
    {
        if (_appliedAngle == _currentAngle) return;
        _appliedAngle = _currentAngle;
        // The content turns before the window is refreshed, because turning it tilts its children
        // and ShowItem then sets them upright again.
        if (m_Content is not null) m_Content.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _currentAngle * Radians);
        RefreshWindow(GetFirstVisibleIndex());
    }

    private void ClampTargetAngle()
    {
        if (m_Content is null || _contentBounds is null || _viewBounds is null) return;
        // The content's lower bound follows the rotation, so the tests below compare the turned
        // ring with the fixed window.
        if (MathF.Abs(_contentBounds.min - _currentAngle - m_StartAngle) > 0.01f) _contentBounds.min = m_StartAngle + _currentAngle;
        // No limit applies during a drag, so the ring can be pulled past its ends and returns
        // after release.
        if (_showType != RingShowType.Normal || _isDragging || _direction != RingDirection.clockwise) return;
        // Past the first item the target goes back to 0 while the start angle is unchanged. Past
        // the last, with a window of 95 and twice the extents at 245, it becomes 95 - 245 = -150,
        // which at a step of 25 puts item 6 of 10 first.
        if (_contentBounds.min > _viewBounds.min) _targetAngle = _viewBounds.min - m_StartAngle;
        else if (_contentBounds.max < _viewBounds.max - m_EndOffsetAngle)
            _targetAngle = _viewBounds.max - 2f * _contentBounds.extents - m_StartAngle - m_EndOffsetAngle;
    }

    protected override void LateUpdate()
    {
        if (m_Content is null) return;
        // Unscaled time keeps the ring moving when the game's time scale is 0.
        var dt = Time.unscaledDeltaTime;
        ClampTargetAngle();
        // Once speed and distance are both within 0.1, the angle jumps to the target, so the
        // easing ends and UpdateItemPostion has nothing left to do.
        if (MathF.Abs(_angularVelocity) > 0.1f || MathF.Abs(_targetAngle - _currentAngle) > 0.1f)
            _currentAngle = Mathf.SmoothDampAngle(_currentAngle, _targetAngle, ref _angularVelocity, m_Elasticity, float.PositiveInfinity, dt);
        else
            _currentAngle = _targetAngle;
        UpdateItemPostion();
    }

    /// <summary>
    /// Gives radians from straight up, between 0 and pi. The clamp matters because rounding can
    /// push the quotient just past 1, where Acos returns NaN. Callers must rule out a zero vector,
    /// whose length is a divisor.
    /// </summary>
    private static float PointerAngle(Vector2 v) =>
        MathF.Acos(Math.Clamp(Vector2.Dot(v, s_referenceAxis) / s_referenceAxis.Length() / v.Length(), -1f, 1f));

    /// <summary>
    /// The first result is kept, so a viewport assigned later has no effect. Without a viewport,
    /// this object's own transform must be a RectTransform.
    /// </summary>
    private RectTransform GetViewRect() => _cachedViewRect ??= m_Viewport ?? (RectTransform)transform;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || m_Content is null) return;
        // Zero doubles as the mark for no usable start point; OnDrag ignores moves until a drag
        // begins with a valid one.
        _dragStartPoint = Vector2.Zero;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(GetViewRect(), eventData.position, eventData.pressEventCamera, out var local))
            _dragStartPoint = local;
        _isDragging = true;
        _dragStartAngle = _currentAngle;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || m_Content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(GetViewRect(), eventData.position, eventData.pressEventCamera, out var p)) return;
        // A pointer on the circle's centre has no angle.
        if (p == Vector2.Zero || _dragStartPoint == Vector2.Zero) return;
        // Measured from the start of the drag, not from the last event, so errors do not add up:
        // starting at -30, a pointer angle grown by 20 degrees gives -10.
        _targetAngle = _dragStartAngle + (PointerAngle(p) - PointerAngle(_dragStartPoint)) * Degrees;
        var previous = p - eventData.delta;
        if (previous != Vector2.Zero) _angularVelocity = (PointerAngle(previous) - PointerAngle(p)) * Degrees;
        UpdateItemPostion();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // From the next LateUpdate on, the end limits apply again.
        if (eventData.button == PointerEventData.InputButton.Left) _isDragging = false;
    }

    protected override void OnDestroy()
    {
        // Destroys the item objects before the Lua references used to fill them are released.
        ClearItems();
        ListScript.Release(ref onInitializeItemLua);
        ListScript.Release(ref onInitializeItemLuaSelf);
    }
}
