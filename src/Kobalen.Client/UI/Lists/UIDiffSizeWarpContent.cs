using System.Collections;
using System.Globalization;
using System.Numerics;
using Kobalen.Client.Assets;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;
using Kobalen.Lua;

namespace Kobalen.Client.UI.Lists;

/// <summary>One position of a <see cref="UIDiffSizeWarpContent"/>: its index, its item's size, and the item bound to it.</summary>
public sealed class ListItemData
{
    public int index;
    public Vector2 itemSize;
    public PoolCtrl? ItemPoolCtrl;
}

/// <summary>
/// A recycling list of items of differing sizes, one after another along one axis. Each record carries its item's
/// size; only the records of a window that starts at the first visible one are bound to pooled item objects,
/// which the caller fills in its item function. Records can also be fed in at either end by pulling the list past
/// its first or last item. Positions and sizes are sums over the records, computed at each use. Pointer positions
/// (clicks, drag lengths) are measured in the list's own space, so a scaled canvas does not change them.
/// </summary>
public class UIDiffSizeWarpContent : Behaviour, IPointerClickHandler
{
    public enum Layout
    {
        Vertical = 0,
        Horizontal = 1,
    }

    public enum Alignment
    {
        Left = 0,
        Mid = 1,
        Right = 2,
        Top = 3,
        Bottom = 4,
    }

    public delegate void OnInitializeItem(GameObject item, int index);
    public delegate void OnLoadHistoryItem();

    public const string OutOfRangeError = "Current index is out of range:";

    /// <summary>How long a pull at one end holds further pulls there, and how long a merge waits (game seconds).</summary>
    public const float PullGuardSeconds = 1f, MergeDelaySeconds = 0.2f;

    public Layout layout = Layout.Vertical;
    public Vector2 spacing;
    public bool needMoveTop = true;
    public GameObject? itemPrefab;
    public Alignment alignment = Alignment.Left;

    public OnInitializeItem? onInitializeItem;
    public OnLoadHistoryItem? onLoadHistoryItem;
    public LuaFunction? onInitializeItemLua;
    public LuaFunction? onLoadHistoryItemLua;
    public LuaFunction? onHistoryAddLua;
    public LuaFunction? onLoadNewItemLua;
    public LuaFunction? onNewItemAddLua;

    public List<ListItemData> lstData = new();
    public List<ListItemData> lstTopData = new();

    private LuaTable? _luaSelf;
    private List<ListItemData> _spareData = new();
    private readonly List<ListItemData> _lstBottomData = new();
    private bool _isInited;
    private Vector2 _viewSize;
    private int _lastFirstIndex;
    private ListItemPool? _itemPool;
    private ReScrollRect? _scrollRect;
    private RectTransform? _content;
    private Scrollbar? _scrollbar;
    private bool _historyReady = true;
    private bool _newItemsReady = true;
    private Vector2 _pressPos;
    private Vector2 _releasePos;
    private Vector2 _pressLocal;
    private Vector2 _releaseLocal;
    private int _clearCount;
    private Action<Vector2>? _scrollListener;

    public ReScrollRect? _ScrollRect => _scrollRect ??= GetComponent<ScrollRect>() as ReScrollRect;

    public RectTransform? _Content => _content ??= _ScrollRect?.content;

    public bool IsInited => _isInited;

    public Vector2 ViewSize => _viewSize;

    /// <summary>The name the item pool is registered under, once made.</summary>
    public string? PoolName => _itemPool?.Name;

    public void SetSelf(LuaTable? table) => _luaSelf = table;

    public void AddItem(int index, Vector2 size) => AddItem(index, size, 1);

    /// <summary>Adds a record: kind 0 waits for the start, 1 joins the list, 2 waits for the end; others are dropped.</summary>
    public void AddItem(int index, Vector2 size, int kind)
    {
        if (!_isInited)
        {
            InitView();
            _isInited = true;
        }
        var record = new ListItemData { index = index, itemSize = size };
        switch (kind)
        {
            case 0:
                lstTopData.Add(record);
                break;
            case 1:
                lstData.Add(record);
                SetDataList(lstData);
                UpdateContentSize();
                break;
            case 2:
                _lstBottomData.Add(record);
                break;
        }
    }

    /// <summary>Removes every record and item and returns the content to its start.</summary>
    public void ClearItems()
    {
        // Merges already under way belong to the records being cleared.
        _clearCount++;
        _spareData ??= new List<ListItemData>();
        _spareData.Clear();
        InitView();
        if (_Content is { } rect) rect.sizeDelta = new Vector2(rect.sizeDelta.X, 0);
        SetDataList(_spareData);
    }

    public void Refresh() => UpdateVisibleItems();

    /// <summary>Called for the clicked item; nothing here.</summary>
    public virtual void OnClick(int index) { }

    /// <summary>Called after every visibility pass with the scroll progress from 0 to 1; nothing here.</summary>
    public virtual void OnProgress(float progress) { }

    public Vector2 GetItemSizeAt(int n)
    {
        if (n > lstData.Count - 1)
        {
            Debug.LogError(OutOfRangeError + n.ToString(CultureInfo.InvariantCulture));
            return Vector2.Zero;
        }
        return lstData[n].itemSize;
    }

    /// <summary>The anchored position of the item at position n: edge to edge along the axis, no gap before the first.</summary>
    public Vector2 GetItemPosition(int n)
    {
        n = Math.Min(n, lstData.Count - 1);
        float sum = 0;
        for (var k = 0; k < n; k++)
            sum += layout == Layout.Vertical ? lstData[k].itemSize.Y + spacing.Y : lstData[k].itemSize.X + spacing.X;
        return layout == Layout.Vertical ? new Vector2(0, -sum) : new Vector2(sum, 0);
    }

    /// <summary>The content's size: the records' lengths each with its gap, across the view's other extent.</summary>
    public Vector2 GetContentSize()
    {
        float sum = 0;
        for (var k = 0; k < lstData.Count; k++)
            sum += layout == Layout.Vertical ? GetItemSizeAt(k).Y + spacing.Y : GetItemSizeAt(k).X + spacing.X;
        return layout == Layout.Vertical ? new Vector2(_viewSize.X, sum) : new Vector2(sum, _viewSize.Y);
    }

    public void UpdateContentSize()
    {
        if (_Content is { } rect) rect.sizeDelta = GetContentSize();
    }

    /// <summary>The number of records scrolled past the view's start; 0 when every record is past.</summary>
    public int GetFirstVisibleIndex()
    {
        var p = _Content?.anchoredPosition ?? Vector2.Zero;
        var count = lstData.Count;
        var past = 0;
        if (layout == Layout.Vertical)
        {
            var sum = spacing.Y;
            for (var k = 0; k < count; k++)
            {
                sum += GetItemSizeAt(k).Y + spacing.Y;
                if (sum <= p.Y) past++;
                else break;
            }
        }
        else
        {
            var sum = -spacing.X;
            for (var k = 0; k < count; k++)
            {
                sum += GetItemSizeAt(k).X + spacing.X;
                if (sum <= -p.X) past++;
                else break;
            }
        }
        return past >= count ? 0 : past;
    }

    /// <summary>The records from the first visible one that reach the view's length, plus one.</summary>
    public int GetFillCount()
    {
        var first = GetFirstVisibleIndex();
        var viewLength = layout == Layout.Vertical ? _viewSize.Y : _viewSize.X;
        float length = 0;
        var n = 0;
        while (first + n < lstData.Count && length < viewLength)
        {
            var size = GetItemSizeAt(first + n);
            length += layout == Layout.Vertical ? size.Y + spacing.Y : size.X + spacing.X;
            n++;
        }
        return n + 1;
    }

    public int GetVisibleCount() => Math.Min(GetFillCount(), lstData.Count - GetFirstVisibleIndex());

    /// <summary>Binds the records of the window (up to one past the visible count) and releases all others.</summary>
    private void UpdateVisibleItems()
    {
        var first = GetFirstVisibleIndex();
        var visible = GetVisibleCount();
        for (var k = 0; k < lstData.Count; k++)
        {
            if (k >= first && k <= first + visible) PlaceItem(lstData[k]);
            else ReleaseItem(lstData[k]);
        }
        var fill = GetFillCount();
        OnProgress(Math.Clamp((first + 1) / (float)Math.Max(lstData.Count + 2 - fill, 1), 0f, 1f));
    }

    private void PlaceItem(ListItemData record)
    {
        if (record.ItemPoolCtrl is null && _itemPool?.Spawn() is { } control)
        {
            var item = control.gameObject;
            item.SetNumberedName(itemPrefab!.name, record.index);
            record.ItemPoolCtrl = control;
            onInitializeItem?.Invoke(item, record.index);
            ListScript.Call(onInitializeItemLua, _luaSelf, item, record.index);
        }
        if (record.ItemPoolCtrl?.transform is RectTransform rect) rect.anchoredPosition = GetItemPosition(record.index);
    }

    private void ReleaseItem(ListItemData record)
    {
        if (record.ItemPoolCtrl is not { } control) return;
        control.Release();
        if (control && itemPrefab is not null) control.gameObject.name = itemPrefab.name;
        record.ItemPoolCtrl = null;
    }

    private void InitView()
    {
        var scroll = _ScrollRect!;
        scroll.onValueChanged.RemoveAllListeners();
        scroll.onValueChanged.AddListener(_scrollListener ??= OnScrollValueChanged);
        scroll.OnPointerDownWithParam = OnDragBegin;
        scroll.OnPointerUpWithParam = OnDragEnd;
        var rect = _Content!;
        if (layout == Layout.Vertical)
        {
            scroll.vertical = true;
            scroll.horizontal = false;
            rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, 0);
        }
        else
        {
            scroll.vertical = false;
            scroll.horizontal = true;
            rect.anchoredPosition = new Vector2(0, rect.anchoredPosition.Y);
        }
        var view = scroll.viewport ?? (RectTransform)scroll.transform;
        _viewSize = new Vector2(view.rect.width, view.rect.height);
        var count = lstData.Count;
        for (var k = 0; k < count; k++) ReleaseItem(lstData[k]);
        lstData.Clear();
        if (_itemPool is not null)
        {
            _itemPool.UnSpawnAll();
            return;
        }
        _itemPool = ListItemPool.Create(itemPrefab!.name + GetInstanceID().ToString(CultureInfo.InvariantCulture), itemPrefab, 4, rect.gameObject);
    }

    private void SetDataList(List<ListItemData> list)
    {
        lstData = list;
        var length = GetContentSize().Y;
        if (needMoveTop && length > _viewSize.Y && _Content is { } rect) rect.anchoredPosition = new Vector2(0, length - _viewSize.Y);
        UpdateVisibleItems();
    }

    private void OnScrollValueChanged(Vector2 value)
    {
        var first = GetFirstVisibleIndex();
        if (first == _lastFirstIndex) return;
        UpdateVisibleItems();
        _lastFirstIndex = first;
    }

    /// <summary>A click on the list: the lowest shown item whose rectangle holds the pointer gets <see cref="OnClick"/>.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!_isInited || _Content is null) return;
        var camera = CanvasCamera();
        var first = GetFirstVisibleIndex();
        for (var i = 0; i < GetVisibleCount(); i++)
        {
            var d = Math.Max(first, 0) + i;
            if (lstData[d].ItemPoolCtrl is not { } control || control.transform is not RectTransform item) continue;
            if (RectTransformUtility.RectangleContainsScreenPoint(item, eventData.position, camera))
            {
                OnClick(d);
                return;
            }
        }
    }

    /// <summary>The camera of the nearest canvas when it draws through one; none for a screen overlay.</summary>
    private Camera? CanvasCamera()
    {
        var canvas = GetComponentInParent<Canvas>();
        return canvas is not null && canvas.renderMode != RenderMode.ScreenSpaceOverlay ? canvas.worldCamera : null;
    }

    // ---- loading at the list ends ----

    private void OnDragBegin(PointerEventData eventData)
    {
        _pressPos = eventData.position;
        _pressLocal = ViewPoint(eventData);
    }

    private void OnDragEnd(PointerEventData eventData)
    {
        _releasePos = eventData.position;
        _releaseLocal = ViewPoint(eventData);
        CheckPullLoad();
    }

    /// <summary>The pointer in the view's own space.</summary>
    private Vector2 ViewPoint(PointerEventData eventData)
    {
        if (_ScrollRect is not { } scroll) return eventData.position;
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(scroll.viewRect, eventData.position, eventData.pressEventCamera, out var local)
            ? local : eventData.position;
    }

    /// <summary>How far the last drag went along the scroll axis, in the view's space.</summary>
    private float DragLength() => layout == Layout.Vertical
        ? MathF.Abs(_releaseLocal.Y - _pressLocal.Y)
        : MathF.Abs(_releaseLocal.X - _pressLocal.X);

    /// <summary>
    /// A drag that ends at the start asks for history, one that ends at the end asks for new records. The start is
    /// the top (scrollbar 1) of a vertical list and the left end (scrollbar 0) of a horizontal one.
    /// </summary>
    private void CheckPullLoad()
    {
        if (_scrollbar is null && _ScrollRect is { } scroll)
            _scrollbar = layout == Layout.Vertical ? scroll.verticalScrollbar : scroll.horizontalScrollbar;
        if (_scrollbar is null) return;
        var value = _scrollbar.value;
        if (value > 0 && value < 1) return;
        var start = layout == Layout.Vertical ? 1f : 0f;
        if (value == start) StartTask(HistoryLoadRoutine());
        else if (value == 1f - start) StartTask(NewItemsLoadRoutine());
    }

    private IEnumerator HistoryLoadRoutine()
    {
        if (!_historyReady) yield break;
        _historyReady = false;
        if (lstTopData.Count == 0) ListScript.Call(onLoadHistoryItemLua, _luaSelf);
        if (lstData.Count > 0) FlushPendingItems(top: true);
        yield return new WaitForSeconds(PullGuardSeconds);
        _historyReady = true;
    }

    private IEnumerator NewItemsLoadRoutine()
    {
        if (!_newItemsReady) yield break;
        _newItemsReady = false;
        if (_lstBottomData.Count == 0) ListScript.Call(onLoadNewItemLua, _luaSelf);
        if (lstData.Count > 0) FlushPendingItems(top: false);
        yield return new WaitForSeconds(PullGuardSeconds);
        _newItemsReady = true;
    }

    private void FlushPendingItems(bool top)
    {
        var pending = top ? lstTopData : _lstBottomData;
        if (pending.Count == 0 || !_isInited) return;
        var batch = new List<ListItemData>(pending);
        pending.Clear();
        StartTask(MergeRoutine(batch, top));
    }

    /// <summary>
    /// Merges a batch a moment after the pull: in front (renumbering the records already there) or behind. A merge at
    /// the start moves the content so that the records in view stay nearly in place; one at the end brings the first
    /// new record into view. A list cleared in the meantime merges nothing.
    /// </summary>
    private IEnumerator MergeRoutine(List<ListItemData> lstDatas, bool isTop)
    {
        var clears = _clearCount;
        yield return new WaitForSeconds(MergeDelaySeconds);
        if (clears != _clearCount) yield break;
        var vertical = layout == Layout.Vertical;
        var length = lstDatas.Sum(r => vertical ? r.itemSize.Y + spacing.Y : r.itemSize.X + spacing.X);
        if (isTop)
        {
            foreach (var record in lstData) record.index += lstDatas.Count;
            lstData.InsertRange(0, lstDatas);
            ListScript.Call(onHistoryAddLua, _luaSelf);
        }
        else
        {
            var count = lstData.Count;
            foreach (var record in lstDatas) record.index += count;
            lstData.AddRange(lstDatas);
            ListScript.Call(onNewItemAddLua, _luaSelf);
        }
        UpdateContentSize();
        UpdateVisibleItems();
        var drag = DragLength();
        var first = vertical ? lstDatas[0].itemSize.Y + spacing.Y : lstDatas[0].itemSize.X + spacing.X;
        var shift = isTop ? length - drag : drag + first;
        // Scrolling toward the end raises a vertical content and moves a horizontal one to the left.
        if (_Content is { } rect) rect.anchoredPosition += vertical ? new Vector2(0, shift) : new Vector2(-shift, 0);
    }

    protected override void OnDestroy()
    {
        ListScript.Release(ref onInitializeItemLua);
        ListScript.Release(ref onLoadHistoryItemLua);
        ListScript.Release(ref onHistoryAddLua);
        ListScript.Release(ref onLoadNewItemLua);
        ListScript.Release(ref onNewItemAddLua);
        ListScript.Release(ref _luaSelf);
        _itemPool?.Clear();
        _itemPool = null;
    }
}
