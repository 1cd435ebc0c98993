using System.Globalization;
using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;
using Kobalen.Lua;

namespace Kobalen.Client.UI.Lists;

public enum RingDirection
{
    clockwise = 0,
    contraclockwise = 1,
}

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

        public int Index;
        public GameObject? ItemObj;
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

    private RectTransform? cachedViewRect;
    private RingDirection direction = RingDirection.clockwise;
    private RingShowType showType = RingShowType.Normal;
    private int itemCount;
    private readonly List<ItemData> itemDatas = new();
    private Vector2 dragStartPoint;
    private bool isDragging;
    private float currentAngle;
    private float appliedAngle;
    private float targetAngle;
    private float angularVelocity;
    private AngleBounds? viewBounds;
    private AngleBounds? contentBounds;
    private float dragStartAngle;

    public float Radius { get => m_Radius; set => m_Radius = value; }
    public float ItemRadius { get => m_ItemRadius; set => m_ItemRadius = value; }
    public float StartAngle { get => m_StartAngle; set => m_StartAngle = value; }
    public float StartOffsetAngle { get => m_StartOffsetAngle; set => m_StartOffsetAngle = value; }
    public float EndOffsetAngle { get => m_EndOffsetAngle; set => m_EndOffsetAngle = value; }
    public float OneItemAngle { get => m_OneItemAngle; set => m_OneItemAngle = value; }
    public float ItemOffsetAngle { get => m_ItemOffsetAngle; set => m_ItemOffsetAngle = value; }
    public int ViewItemNum { get => m_ViewItemNum; set => m_ViewItemNum = value; }

    public IReadOnlyList<ItemData> Items => itemDatas;

    public float CurrentAngle { get => currentAngle; set => currentAngle = value; }

    public float TargetAngle => targetAngle;

    public bool IsActive() => m_Content is not null;

    public void SetDirection(RingDirection value) => direction = value;

    public void SetShowType(RingShowType value) => showType = value;

    private float Step => m_OneItemAngle + m_ItemOffsetAngle;

    public void InitItem(int count)
    {
        itemCount = count;
        ReCreateAll();
    }

    public void ReCreateAll()
    {
        currentAngle = targetAngle = 0f;
        RefreshBounds();
        ClearItems();
        for (var i = 0; i < itemCount; i++) itemDatas.Add(new ItemData(i));
        RefreshWindow(0);
    }

    public void AddItem()
    {
        itemDatas.Add(new ItemData(itemCount));
        itemCount++;
        RefreshBounds();
        RefreshWindow(GetFirstVisibleIndex());
    }

    public void DelItem(int index)
    {
        if (index < 0 || index >= itemCount) return;
        RemoveItem(index);
        itemCount--;
        RefreshBounds();
        RefreshWindow(0);
    }

    public void RemoveItem(int index)
    {
        if (index < 0 || index >= itemDatas.Count) return;
        itemDatas[index].ReleaseItem();
        itemDatas.RemoveAt(index);
        for (var i = index; i < itemDatas.Count; i++) itemDatas[i].DirtyFlag = true;
        for (var i = 0; i < itemDatas.Count; i++) itemDatas[i].Index = i;
    }

    public void ClearItems()
    {
        foreach (var record in itemDatas) record.ReleaseItem();
        itemDatas.Clear();
    }

    /// <summary>Fills the object of the item at a position counted from 1 again, through the callback or the script's initialiser.</summary>
    public void UpdateItemData(int position, UpdateItemCallback? callback)
    {
        var i = position - 1;
        if (i < 0 || i >= itemDatas.Count || itemDatas[i].ItemObj is not { } item) return;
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
        var a = Step * index;
        var theta = direction == RingDirection.clockwise ? m_StartAngle + m_StartOffsetAngle + a : m_StartAngle - m_StartOffsetAngle - a;
        position = new Vector3(m_Radius * MathF.Cos(theta * Radians), m_Radius * MathF.Sin(theta * Radians), 0);
        return true;
    }

    private void RefreshBounds()
    {
        if (m_ViewItemNum < 1) return;
        float s = m_StartAngle, a = m_OneItemAngle, o = m_ItemOffsetAngle;
        int n = m_ViewItemNum, c = itemCount;
        viewBounds = new AngleBounds(s, s + a * n + o * (n - 1));
        contentBounds = new AngleBounds(s, s + a * c + o * (c - 1));
    }

    /// <summary>The item at the window's start; 0 when the item step is 0.</summary>
    public int GetFirstVisibleIndex() => Step == 0f ? 0 : (int)(MathF.Abs(currentAngle) / Step);

    private void RefreshWindow(int first)
    {
        if (itemCount < 1) return;
        for (var index = 0; index < itemCount && index < itemDatas.Count; index++)
        {
            if (index < first - 1 || index > first - 1 + m_ViewItemNum) itemDatas[index].ReleaseItem();
            else ShowItem(itemDatas[index]);
        }
    }

    private void ShowItem(ItemData record)
    {
        if (!GetItemLocalPosition(record.Index, out var position)) return;
        if (record.ItemObj is null)
        {
            if (m_ItemPrefab is null || m_Content is null) return;
            var item = Instantiate(m_ItemPrefab);
            item.name = m_ItemPrefab.name + record.Index.ToString(CultureInfo.InvariantCulture);
            item.SetActive(true);
            item.transform.SetParent(m_Content, true);
            item.transform.localScale = Vector3.One;
            item.transform.localPosition = position;
            item.transform.rotation = Quaternion.Identity;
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
        if (appliedAngle == currentAngle) return;
        appliedAngle = currentAngle;
        if (m_Content is not null) m_Content.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, currentAngle * Radians);
        RefreshWindow(GetFirstVisibleIndex());
    }

    private void ClampTargetAngle()
    {
        if (m_Content is null || contentBounds is null || viewBounds is null) return;
        if (MathF.Abs(contentBounds.min - currentAngle - m_StartAngle) > 0.01f) contentBounds.min = m_StartAngle + currentAngle;
        if (showType != RingShowType.Normal || isDragging || direction != RingDirection.clockwise) return;
        if (contentBounds.min > viewBounds.min) targetAngle = viewBounds.min - m_StartAngle;
        else if (contentBounds.max < viewBounds.max - m_EndOffsetAngle)
            targetAngle = viewBounds.max - 2f * contentBounds.extents - m_StartAngle - m_EndOffsetAngle;
    }

    protected override void LateUpdate()
    {
        if (m_Content is null) return;
        var dt = Time.unscaledDeltaTime;
        ClampTargetAngle();
        if (MathF.Abs(angularVelocity) > 0.1f || MathF.Abs(targetAngle - currentAngle) > 0.1f)
            currentAngle = Mathf.SmoothDampAngle(currentAngle, targetAngle, ref angularVelocity, m_Elasticity, float.PositiveInfinity, dt);
        else
            currentAngle = targetAngle;
        UpdateItemPostion();
    }

    private static float PointerAngle(Vector2 v) =>
        MathF.Acos(Math.Clamp(Vector2.Dot(v, s_referenceAxis) / s_referenceAxis.Length() / v.Length(), -1f, 1f));

    private RectTransform GetViewRect() => cachedViewRect ??= m_Viewport ?? (RectTransform)transform;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || m_Content is null) return;
        dragStartPoint = Vector2.Zero;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(GetViewRect(), eventData.position, eventData.pressEventCamera, out var local))
            dragStartPoint = local;
        isDragging = true;
        dragStartAngle = currentAngle;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || m_Content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(GetViewRect(), eventData.position, eventData.pressEventCamera, out var p)) return;
        // A pointer on the circle's centre has no angle.
        if (p == Vector2.Zero || dragStartPoint == Vector2.Zero) return;
        targetAngle = dragStartAngle + (PointerAngle(p) - PointerAngle(dragStartPoint)) * Degrees;
        var previous = p - eventData.delta;
        if (previous != Vector2.Zero) angularVelocity = (PointerAngle(previous) - PointerAngle(p)) * Degrees;
        UpdateItemPostion();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) isDragging = false;
    }

    protected override void OnDestroy()
    {
        ClearItems();
        ListScript.Release(ref onInitializeItemLua);
        ListScript.Release(ref onInitializeItemLuaSelf);
    }
}
