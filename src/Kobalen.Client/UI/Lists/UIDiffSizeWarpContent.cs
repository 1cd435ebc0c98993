using System.Collections;
using System.Globalization;
using System.Numerics;
using Kobalen.Client.App;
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
/// its first or last item. Positions and sizes are sums over the records, computed at each use.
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
    private GameObjectPool? _itemPool;
    private string? _poolName;
    private ReScrollRect? _scrollRect;
    private RectTransform? _content;
    private Scrollbar? _scrollbar;
    private bool _historyReady = true;
    private bool _newItemsReady = true;
    private Vector2 _pressPos;
    private Vector2 _releasePos;

    public ReScrollRect? _ScrollRect => _scrollRect ??= GetComponent<ScrollRect>() as ReScrollRect;

    public RectTransform? _Content => _content ??= _ScrollRect?.content;

    public bool IsInited => _isInited;

    public Vector2 ViewSize => _viewSize;

    /// <summary>The name the item pool is registered under, once made.</summary>
    public string? PoolName => _poolName;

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
        if (record.ItemPoolCtrl is null && _itemPool is not null)
        {
            var item = _itemPool.Spawn(Vector3.Zero, Quaternion.Identity);
            if (item is null) return;
            item.transform.localScale = Vector3.One;
            item.transform.localPosition = Vector3.Zero;
            item.name = itemPrefab!.name + record.index.ToString(CultureInfo.InvariantCulture);
            var control = item.GetComponent<PoolCtrl>() ?? item.AddComponent<PoolCtrl>();
            record.ItemPoolCtrl = control;
            var pool = _itemPool;
            control.SetReleaseFunc(copy => pool.UnSpawn(copy));
            control.Initialize(false);
            onInitializeItem?.Invoke(item, record.index);
            CallLua(onInitializeItemLua, item, record.index);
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
        scroll.onValueChanged.AddListener(OnScrollValueChanged);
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
        var pools = (PoolModule)LuaHelper.GetGameManager()!.GetGameModule("PoolModule");
        _poolName = itemPrefab!.name + GetInstanceID().ToString(CultureInfo.InvariantCulture);
        _itemPool = pools.CreatePool(_poolName, itemPrefab, 4, false, rect.gameObject, null);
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

    /// <summary>A click on the list: the lowest shown item under the pointer gets <see cref="OnClick"/>.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!_isInited || _ScrollRect is not { } scroll || _Content is not { } rect) return;
        var corners = new Vector3[4];
        ((RectTransform)scroll.transform).GetWorldCorners(corners);
        var corner = corners[1];
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is not null && canvas.worldCamera is { } camera && canvas.renderMode != RenderMode.ScreenSpaceOverlay)
            corner = camera.WorldToScreenPoint(corner);
        var q = eventData.position - new Vector2(corner.X, corner.Y) - rect.anchoredPosition;
        var cx = q.X - rect.rect.width / 2;
        var cy = q.Y + rect.rect.height / 2;
        var first = GetFirstVisibleIndex();
        for (var i = 0; i < GetVisibleCount(); i++)
        {
            var d = Math.Max(first, 0) + i;
            var c = GetItemPosition(d);
            var z = GetItemSizeAt(d);
            if (Math.Abs(cx - c.X) <= z.X / 2 && Math.Abs(cy - c.Y) <= z.Y / 2)
            {
                OnClick(d);
                return;
            }
        }
    }

    // ---- loading at the list ends ----

    private void OnDragBegin(PointerEventData eventData) => _pressPos = eventData.position;

    private void OnDragEnd(PointerEventData eventData)
    {
        _releasePos = eventData.position;
        CheckPullLoad();
    }

    /// <summary>A drag that ends at the start asks for history, one that ends at the end asks for new records.</summary>
    private void CheckPullLoad()
    {
        if (_scrollbar is null && _ScrollRect is { } scroll)
            _scrollbar = layout == Layout.Vertical ? scroll.verticalScrollbar : scroll.horizontalScrollbar;
        if (_scrollbar is null) return;
        var value = _scrollbar.value;
        if (value > 0 && value < 1) return;
        if (value == 1) StartTask(HistoryLoadRoutine());
        else if (value == 0) StartTask(NewItemsLoadRoutine());
    }

    private IEnumerator HistoryLoadRoutine()
    {
        if (!_historyReady) yield break;
        _historyReady = false;
        if (lstTopData.Count == 0) CallLua(onLoadHistoryItemLua);
        if (lstData.Count > 0) FlushPendingItems(top: true);
        yield return new WaitForSeconds(PullGuardSeconds);
        _historyReady = true;
    }

    private IEnumerator NewItemsLoadRoutine()
    {
        if (!_newItemsReady) yield break;
        _newItemsReady = false;
        if (_lstBottomData.Count == 0) CallLua(onLoadNewItemLua);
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

    private IEnumerator MergeRoutine(List<ListItemData> lstDatas, bool isTop)
    {
        yield return new WaitForSeconds(MergeDelaySeconds);
        var height = lstDatas.Sum(r => r.itemSize.Y + spacing.Y);
        if (isTop)
        {
            foreach (var record in lstData) record.index += lstDatas.Count;
            lstData.InsertRange(0, lstDatas);
            CallLua(onHistoryAddLua);
        }
        else
        {
            var count = lstData.Count;
            foreach (var record in lstDatas) record.index += count;
            lstData.AddRange(lstDatas);
            CallLua(onNewItemAddLua);
        }
        UpdateContentSize();
        UpdateVisibleItems();
        var drag = Math.Abs(_releasePos.Y - _pressPos.Y);
        var dy = isTop ? height - drag : drag + lstDatas[0].itemSize.Y + spacing.Y;
        if (_Content is { } rect) rect.anchoredPosition += new Vector2(0, dy);
    }

    /// <summary>Calls a script function with the list's self table first when one is set; only a live function is called.</summary>
    private void CallLua(LuaFunction? function, params object?[] args)
    {
        if (function is null || !function.IsValid) return;
        if (_luaSelf is not null) function.Invoke([_luaSelf, .. args]);
        else function.Invoke(args);
    }

    protected override void OnDestroy()
    {
        foreach (var function in new[] { onInitializeItemLua, onLoadHistoryItemLua, onHistoryAddLua, onLoadNewItemLua, onNewItemAddLua })
            function?.Dispose();
        onInitializeItemLua = onLoadHistoryItemLua = onHistoryAddLua = onLoadNewItemLua = onNewItemAddLua = null;
    }
}
