/*
 * Runs a scrolling list that creates objects just for the lines in view and moves them from item
 * to item. Init supplies the count and Awake readies the component; whichever comes second makes
 * RebuildItems create the records, the pool and the first bindings. From then on a scroll change
 * goes through GetFirstVisibleLine to setUpdateRectItem, which releases the records that left and
 * places those that entered. Update reports presses and refills bound items when _itemsDirty is
 * set, while LateUpdate keeps the content size, reports the stop and glides. The aim methods only
 * work out a distance and turn it into a normalised scroll position.
 */
using System.Globalization;
using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.UI;
using Kobalen.Lua;

namespace Kobalen.Client.UI.Lists;

/// <summary>One position of a <see cref="UIWarpContent"/>: the item it stands for and the object bound to it.</summary>
public sealed class WarpItemData
{
    public int Index;
    /// <summary>
    /// Null while the item lies outside the bound lines; PlaceItem sets it and ReleaseItem clears
    /// it.
    /// </summary>
    public Assets.PoolCtrl? ItemPoolCtrl;
}

/// <summary>
/// A recycling list of items of one size, laid out in lines of <see cref="maxPerLine"/> that run down (vertical)
/// or to the right (horizontal). Only the items of <see cref="viewCount"/> lines from the first visible one are
/// bound to pooled objects, which the caller fills in its item function; binding changes only when the first
/// visible line changes. The list also reports when a press begins and when the content has come to rest, and
/// can glide the content so that the child nearest the content's start place comes to it.
/// </summary>
public class UIWarpContent : Behaviour
{
    public enum Arrangement
    {
        Horizontal = 0,
        Vertical = 1,
        /// <summary>
        /// Puts items at zero, leaves the content size alone and keeps the first visible line at 0,
        /// so scrolling does not rebind.
        /// </summary>
        Ignore = 2,
    }

    public enum LerpType
    {
        Horizontal = 0,
        Vertical = 1,
        Grid = 2,
    }

    public delegate void OnInitializeItem(GameObject item, int index);
    public delegate void OnStopFun();
    public delegate void OnStartDragFun();

    public const string NotSupportedMessage = "not support type";

    public Arrangement arrangement = Arrangement.Horizontal;
    public LerpType lerpType = LerpType.Grid;
    public bool CanLerp;
    public int maxPerLine = 1;
    public float cellWidth = 200f, cellHeight = 200f;
    public float cellWidthSpace, cellHeightSpace;
    /// <summary>
    /// Counted in lines and used for binding, whereas visibleCount is counted in items and used
    /// only by the aiming arithmetic.
    /// </summary>
    public int viewCount = 5;
    /// <summary>
    /// Read only when the content has a GridLayoutGroup: a count above it scrolls, a count up to it
    /// is left to that layout.
    /// </summary>
    public int FixMaxCount = 5;
    public int visibleCount = 1;
    /// <summary>
    /// Extra length added to the aiming range, on top of the items beyond visibleCount.
    /// </summary>
    public float offsetForVisible;
    public ScrollRect? scrollRect;
    public RectTransform? content;
    public GameObject? goItemPrefab;
    public bool notIndexingAuto;
    public bool ChangeItemSize;

    public OnInitializeItem? onInitializeItem;
    public LuaFunction? onInitializeItemLua;
    public OnStartDragFun? onBeginDrag;
    public LuaFunction? onBeginDragLua;
    public OnStopFun? onStop;
    public LuaFunction? onStopLua;

    private LuaTable? _luaSelf;
    private int _itemCount;
    /// <summary>
    /// Kept apart from _itemCount so that a count given before Awake survives, and so that
    /// RebuildItems can tell whether the count changed.
    /// </summary>
    private int _initCount;
    private readonly List<WarpItemData> _itemDatas = new();
    private ListItemPool? _itemPool;
    private string? _poolName;
    /// <summary>
    /// Stays -1 until lines are first bound.
    /// </summary>
    private int _scrollLineIndex = -1;
    private bool _isAwake, _isInited;
    /// <summary>
    /// Starts true, so the first Update runs the item function again for whatever is already bound;
    /// that function must tolerate repeated calls for one index.
    /// </summary>
    private bool _itemsDirty = true;
    /// <summary>
    /// _stopPending is set while a press is held and cleared once the stop is reported, which gives
    /// one report per press however long the content rests.
    /// </summary>
    private bool _isPressed, _stopPending;
    private readonly ContentSnap _snap = new();
    private GridLayoutGroup? _gridLayout;
    private Image? _raycastImage;
    private bool _raycastImageLooked;
    private Action<Vector2>? _scrollListener;

    public int GetCurrentScrollPerLineIndex => _scrollLineIndex;

    public int GetCurrentLerpIndex => _snap.NearestIndex;

    /// <summary>Items that exist in the list (not all of them have objects).</summary>
    public int ItemCount => _itemCount;

    public IReadOnlyList<WarpItemData> ItemDatas => _itemDatas;

    /// <summary>The name the item pool is registered under, once made.</summary>
    public string? PoolName => _poolName;

    /// <summary>
    /// Guards the divisions by line length: a maxPerLine of 0 or less counts as 1.
    /// </summary>
    private int PerLine => Math.Max(1, maxPerLine);

    private float LineStep => arrangement == Arrangement.Vertical ? cellHeight + cellHeightSpace : cellWidth + cellWidthSpace;

    /// <summary>
    /// May be called before Awake, when it only stores the count. A later call rebuilds everything
    /// and returns the content to its start along the scroll axis.
    /// </summary>
    public void Init(int count)
    {
        _isInited = true;
        _initCount = count;
        RebuildItems();
    }

    /// <summary>
    /// Stores the table handed to the Lua item function as its first argument. Set it before Init,
    /// which can already fill the first items.
    /// </summary>
    public void AddInitFunction(LuaTable? table) => _luaSelf = table;

    protected override void Awake()
    {
        _isAwake = true;
        RebuildItems();
    }

    protected override void Start()
    {
        // Layout is brought up to date first, so that _snap starts from the content as laid out.
        Canvas.ForceUpdateCanvases();
        if (content is not null) _snap.Start(content);
    }

    private void RebuildItems()
    {
        if (!_isAwake || !_isInited) return;
        if (scrollRect is null || content is null || goItemPrefab is null)
        {
            Debug.LogError("异常:请检测<" + name + ">对象上UIWarpContent对应ScrollRect、Content、GoItemPrefab 是否存在值...." +
                Printed(scrollRect) + " _" + Printed(content) + "_" + Printed(goItemPrefab));
            return;
        }
        // Must come before the clear: the records hold the bindings, and ReleaseItem needs them to
        // give objects back under the prefab's name.
        foreach (var record in _itemDatas) ReleaseItem(record);
        _itemDatas.Clear();
        for (var i = 0; i < _initCount; i++) _itemDatas.Add(new WarpItemData { Index = i });
        if (_itemPool is not null) _itemPool.UnSpawnAll();
        else
        {
            // The instance id keeps two lists that use the same prefab from asking for the same
            // pool name.
            _poolName = goItemPrefab.name + GetInstanceID().ToString(CultureInfo.InvariantCulture);
            _itemPool = ListItemPool.Create(_poolName, goItemPrefab, 4, content.gameObject);
        }
        if (_initCount != _itemCount)
        {
            _itemCount = _initCount;
            UpdateContentSize();
        }
        // This also drops listeners other code added to the same event, so those have to be added
        // after the rebuild.
        scrollRect.onValueChanged.RemoveAllListeners();
        scrollRect.onValueChanged.AddListener(_scrollListener ??= OnScrollValueChanged);
        var p = content.anchoredPosition;
        if (arrangement == Arrangement.Vertical) content.anchoredPosition = new Vector2(p.X, 0);
        else if (arrangement == Arrangement.Horizontal) content.anchoredPosition = new Vector2(0, p.Y);
        setUpdateRectItem(0);
        if (_gridLayout is null)
        {
            _gridLayout = content.GetComponent<GridLayoutGroup>();
            if (_gridLayout is not null)
            {
                // With FixMaxCount 5, five items leave the grid layout on and scrolling off; six
                // turn the layout off, so that it does not override the positions PlaceItem sets,
                // and turn scrolling on.
                var scrolls = _initCount > FixMaxCount;
                _gridLayout.enabled = !scrolls;
                scrollRect.enabled = scrolls;
                if (!_raycastImageLooked)
                {
                    _raycastImage = GetComponent<Image>();
                    _raycastImageLooked = true;
                }
                if (_raycastImage is not null) _raycastImage.raycastTarget = scrolls;
            }
        }
    }

    private static string Printed(object? value) => value?.ToString() ?? "";

    public Vector3 getLocalPositionByIndex(int index)
    {
        var p = PerLine;
        return arrangement switch
        {
            Arrangement.Vertical => new Vector3((cellWidth + cellWidthSpace) * (index % p), -(cellHeight + cellHeightSpace) * (index / p), 0),
            Arrangement.Horizontal => new Vector3((cellWidth + cellWidthSpace) * (index / p), -(cellHeight + cellHeightSpace) * (index % p), 0),
            _ => Vector3.Zero,
        };
    }

    public void UpdateContentSize()
    {
        if (content is null || arrangement == Arrangement.Ignore) return;
        // Rounds up: 7 items at 3 per line give (7 + 2) / 3 = 3 lines. With cells of 200 and
        // spacing 10, that is 620 high when vertical, but 630 wide when horizontal, where the gap
        // after the last line counts too.
        var lines = (_itemCount + PerLine - 1) / PerLine;
        var size = content.sizeDelta;
        var next = arrangement == Arrangement.Vertical
            ? new Vector2(size.X, cellHeight * lines + cellHeightSpace * (lines - 1))
            : new Vector2(cellWidth * lines + cellWidthSpace * lines, size.Y);
        // LateUpdate calls this each frame, so the size is written only when it differs.
        if (next != size) content.sizeDelta = next;
    }

    /// <summary>The first line whose cells reach into the view, from the content's anchored position.</summary>
    public int GetFirstVisibleLine()
    {
        if (content is null || arrangement == Arrangement.Ignore) return 0;
        var step = LineStep;
        // Avoids dividing by zero when cells have no size.
        if (step <= 0f) return 0;
        var p = content.anchoredPosition;
        var distance = arrangement == Arrangement.Vertical ? MathF.Max(p.Y, 0f) : MathF.Abs(MathF.Min(p.X, 0f));
        return (int)MathF.Floor(distance / step);
    }

    /// <summary>
    /// Binds the items of <see cref="viewCount"/> lines from the given line and releases all others. Every item that
    /// leaves is given back before any is taken, so that a jump far along the list reuses the objects it had.
    /// </summary>
    public void setUpdateRectItem(int line)
    {
        if (line < 0) return;
        _scrollLineIndex = line;
        if (_itemCount < 1) return;
        var p = PerLine;
        // The two counts can differ: ClearItems zeroes _itemCount but keeps the records.
        var count = Math.Min(_itemCount, _itemDatas.Count);
        long first = (long)line * p, end = Math.Min((long)(line + viewCount) * p, count);
        for (var index = 0; index < count; index++)
            if (index < first || index >= end) ReleaseItem(_itemDatas[index]);
        // A first index past the end is cut to count, which leaves the loop empty.
        for (var index = (int)Math.Min(first, count); index < end; index++) PlaceItem(_itemDatas[index]);
    }

    /// <summary>
    /// An item that already has an object is only repositioned; its item function does not run
    /// again. If the pool yields nothing, the record stays unbound until a later call places it.
    /// </summary>
    private void PlaceItem(WarpItemData record)
    {
        if (record.ItemPoolCtrl is null && _itemPool is not null)
        {
            var control = _itemPool.Spawn();
            if (control is null) return;
            var item = control.gameObject;
            item.SetNumberedName(goItemPrefab!.name, record.Index);
            if (ChangeItemSize && item.transform is RectTransform size) size.sizeDelta = new Vector2(cellWidth, cellHeight);
            // Set before InitializeItem, which reads the object from the record.
            record.ItemPoolCtrl = control;
            InitializeItem(record);
        }
        if (record.ItemPoolCtrl is not { } bound) return;
        bound.transform.localPosition = getLocalPositionByIndex(record.Index);
        if (!notIndexingAuto) bound.transform.SetSiblingIndex(record.Index);
    }

    private void ReleaseItem(WarpItemData record)
    {
        if (record.ItemPoolCtrl is not { } control) return;
        control.Release();
        // The object may be gone after the release, hence the test; a live one loses the numbered
        // name of the item it stood for.
        if (control && goItemPrefab is not null) control.gameObject.name = goItemPrefab.name;
        record.ItemPoolCtrl = null;
    }

    private void InitializeItem(WarpItemData record)
    {
        var item = record.ItemPoolCtrl!.gameObject;
        onInitializeItem?.Invoke(item, record.Index);
        ListScript.Call(onInitializeItemLua, _luaSelf, item, record.Index);
    }

    private void OnScrollValueChanged(Vector2 value)
    {
        var line = GetFirstVisibleLine();
        // Movement within one line changes no binding, so most of the work is skipped while
        // scrolling slowly.
        if (line != _scrollLineIndex) setUpdateRectItem(line);
    }

    /// <summary>
    /// The new record goes at the end whatever the index, since records carry only a position; the
    /// caller's data must already hold the inserted entry. With 5 items, AddItem(2) appends record
    /// 5, and bound items from 2 on cause a refill at the next Update. An index equal to the count
    /// appends.
    /// </summary>
    public void AddItem(int index)
    {
        if (index < 0 || index > _itemCount) return;
        _itemDatas.Add(new WarpItemData { Index = _itemCount });
        _itemCount++;
        UpdateContentSize();
        MarkDirtyFrom(index);
        setUpdateRectItem(GetFirstVisibleLine());
    }

    public void DelItem(int index)
    {
        if (index < 0 || index >= _itemCount) return;
        if (_itemDatas.Count > 0)
        {
            // The last record goes, not the one at index: the later items move down by one, and
            // the refill shows their new data.
            var last = _itemDatas[^1];
            last.ItemPoolCtrl?.Release();
            _itemDatas.RemoveAt(_itemDatas.Count - 1);
        }
        _itemCount--;
        UpdateContentSize();
        MarkDirtyFrom(index);
        setUpdateRectItem(GetFirstVisibleLine());
    }

    /// <summary>
    /// The index only decides whether a refill is needed; the single flag then refills all bound
    /// items.
    /// </summary>
    private void MarkDirtyFrom(int index)
    {
        for (var i = 0; i < _itemCount && i < _itemDatas.Count; i++)
        {
            if (_itemDatas[i].ItemPoolCtrl is not null && _itemDatas[i].Index >= index)
            {
                _itemsDirty = true;
                return;
            }
        }
    }

    /// <summary>Marks every bound item for initialising again on the next frame when that index is shown.</summary>
    public void UpdateItem(int index)
    {
        foreach (var record in _itemDatas)
        {
            if (record.Index == index && record.ItemPoolCtrl is not null)
            {
                _itemsDirty = true;
                return;
            }
        }
    }

    /// <summary>
    /// Fills at once, without waiting for Update. The item function must not call Init, AddItem or
    /// DelItem here: changing the list during this loop throws.
    /// </summary>
    public void Refresh()
    {
        foreach (var record in _itemDatas)
            if (record.ItemPoolCtrl is not null) InitializeItem(record);
    }

    public void ClearItems()
    {
        _itemCount = 0;
        _itemPool?.UnSpawnAll();
        foreach (var record in _itemDatas) record.ItemPoolCtrl = null;
    }

    public void ResetPos()
    {
        // Stops the remaining scroll speed first, or it would carry the content away from the
        // start again.
        scrollRect?.StopMovement();
        if (content is not null)
        {
            var p = content.localPosition;
            content.localPosition = arrangement == Arrangement.Horizontal ? new Vector3(0, p.Y, 0) : new Vector3(p.X, 0, 0);
        }
        if (_itemCount != 0) setUpdateRectItem(0);
    }

    protected override void Update()
    {
        var held = ListScript.PressHeld();
        if (held)
        {
            _stopPending = true;
            // _isPressed still holds the previous frame's state here, so the begin callbacks run
            // only on the first frame of a press.
            if (!_isPressed)
            {
                onBeginDrag?.Invoke();
                ListScript.Call(onBeginDragLua, null);
            }
        }
        _isPressed = held;
        if (!_itemsDirty) return;
        Refresh();
        _itemsDirty = false;
    }

    protected override void LateUpdate()
    {
        if (content is null) return;
        _snap.Measure(content);
        UpdateContentSize();
        if (!_isPressed)
        {
            var offset = _snap.FindNearest(content);
            var moved = _snap.Move.Length();
            // Waits for a frame with no movement at all, whereas gliding may begin once movement
            // falls below 0.5.
            if (moved == 0f && _stopPending)
            {
                onStop?.Invoke();
                if (ListScript.IsSet(onStopLua)) ListScript.Call(onStopLua, null, GetScrollbarValue());
                _stopPending = false;
            }
            if (moved < 0.5f && CanLerp)
                ContentSnap.Step(content, offset, lerpType != LerpType.Vertical, lerpType != LerpType.Horizontal, scrollRect);
        }
        _snap.EndFrame();
    }

    /// <summary>The scroll axis's scrollbar value; 0 without one.</summary>
    public float GetScrollbarValue()
    {
        var bar = arrangement switch
        {
            Arrangement.Vertical => scrollRect?.verticalScrollbar,
            Arrangement.Horizontal => scrollRect?.horizontalScrollbar,
            _ => null,
        };
        return bar?.value ?? 0f;
    }

    // ---- aiming ----

    private bool CanAim(int n)
    {
        // The aim methods count items from 1, so n equal to the count is the last item.
        if (_itemCount < n) return false;
        if (_itemCount >= visibleCount) return true;
        if (scrollRect is not null)
        {
            // With fewer items than visibleCount there is no distance to aim for: the axis goes to
            // normalised position 0 and the caller stops.
            if (arrangement == Arrangement.Vertical) scrollRect.verticalNormalizedPosition = 0;
            else if (arrangement == Arrangement.Horizontal) scrollRect.horizontalNormalizedPosition = 0;
        }
        return false;
    }

    /// <summary>
    /// Scrolls to a distance from the start. A list whose aiming range is empty (it fits its view exactly) stays
    /// at its start.
    /// </summary>
    private void AimAtOffset(float d)
    {
        switch (arrangement)
        {
            case Arrangement.Vertical:
            {
                // Vertical distances are positive and the normalised position runs from 1 at the
                // top to 0. With 10 items, visibleCount 4, a step of 200 and no offset, the range
                // is 1200 and a distance of 400 gives about 0.667.
                var range = offsetForVisible + (cellHeight + cellHeightSpace) * (_itemCount - visibleCount);
                var v = range > 0f ? 1f - Math.Clamp(d, 0f, range) / range : 1f;
                if (scrollRect is not null) scrollRect.verticalNormalizedPosition = v;
                // Back at the top, the first lines are bound directly instead of relying on a
                // scroll event.
                if (MathF.Abs(v - 1f) < 1e-5f) setUpdateRectItem(0);
                break;
            }
            case Arrangement.Horizontal:
            {
                // Range and distance are both negative here, so their quotient runs from 0 to 1:
                // -400 of -1200 gives about 0.333. The sign test also keeps Clamp's bounds in
                // order and the divisor from being zero.
                var range = (cellWidth + cellWidthSpace) * (visibleCount - _itemCount) - (cellWidthSpace + offsetForVisible);
                var h = range < 0f ? Math.Clamp(d, range, 0f) / range : 0f;
                if (scrollRect is not null) scrollRect.horizontalNormalizedPosition = h;
                break;
            }
            default:
                Debug.Log(NotSupportedMessage);
                break;
        }
    }

    private float Along(float vertical, float horizontal) => arrangement == Arrangement.Vertical ? vertical : horizontal;

    /// <summary>
    /// Brings item n to the start of the view. Like the other aim methods it counts one line per
    /// item, which matches the layout when maxPerLine is 1.
    /// </summary>
    public void AimAtFirstPos(int n)
    {
        if (!CanAim(n)) return;
        AimAtOffset(Along(LineStep * (n - 1), LineStep * (1 - n)));
    }

    /// <summary>
    /// Brings item n to the end of the view: n 6 with visibleCount 4 and a step of 200 scrolls 400,
    /// showing items 3 to 6. Smaller n than visibleCount clamps to the start.
    /// </summary>
    public void AimAtEndPos(int n)
    {
        if (!CanAim(n)) return;
        AimAtOffset(Along(offsetForVisible + LineStep * (n - visibleCount), LineStep * (visibleCount - n) - offsetForVisible));
    }

    public void AimAtCenterPos(int n)
    {
        if (!CanAim(n)) return;
        // For visibleCount 5 half rounds up to 3, so n 6 skips 3 lines and stands in the middle of
        // items 4 to 8.
        var c = n - (int)MathF.Ceiling(visibleCount * 0.5f);
        AimAtOffset(Along(LineStep * c, -LineStep * c));
    }

    /// <summary>
    /// Only offset.X and the cell width count, in either arrangement. With a 1, b 3, a step of 200
    /// and no offset the distance is -400, the sign a horizontal list needs.
    /// </summary>
    public void AimAtLastPos(int a, int b, Vector2 offset)
    {
        if (!CanAim(b)) return;
        AimAtOffset(offset.X + (cellWidth + cellWidthSpace) * (a - b));
    }

    public void SetItemInView(int n)
    {
        // Lines to pass so that line n is the last of viewCount; below 0 it already belongs to the
        // first ones and nothing moves.
        var k = n - viewCount;
        if (k < 0 || content is null) return;
        var rect = ((RectTransform)transform).rect;
        var d = LineStep * k;
        var p = content.anchoredPosition;
        if (arrangement == Arrangement.Vertical && p.Y <= d)
            content.anchoredPosition = p + new Vector2(0, d + cellHeight * viewCount + cellHeightSpace * (viewCount - 1) - rect.height);
        else if (arrangement == Arrangement.Horizontal && p.X >= -d)
            content.anchoredPosition = p - new Vector2(d + cellWidth * viewCount + cellWidthSpace * (viewCount - 1) - rect.width, 0);
        setUpdateRectItem(GetFirstVisibleLine());
    }

    protected override void OnDestroy()
    {
        onInitializeItem = null;
        onBeginDrag = null;
        onStop = null;
        ListScript.Release(ref onInitializeItemLua);
        ListScript.Release(ref onBeginDragLua);
        ListScript.Release(ref onStopLua);
        ListScript.Release(ref _luaSelf);
        // The pool's objects go with the pool (and mostly with the content already): nothing is given back first.
        _itemCount = 0;
        foreach (var record in _itemDatas) record.ItemPoolCtrl = null;
        _itemPool?.Clear();
        _itemPool = null;
        _itemDatas.Clear();
        // RebuildItems and LateUpdate test these references and return when they are null.
        scrollRect = null;
        content = null;
        goItemPrefab = null;
    }
}
