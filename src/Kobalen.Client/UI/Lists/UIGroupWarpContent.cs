/*
 * Keeps a scrolling list of collapsible groups and gives row objects only to the records in view.
 * Init and Awake may come in either order; RebuildGroups does its work once both have run,
 * building a GroupItemData tree from the counts, preparing the pools and subscribing to scrolling.
 * Scrolling, header clicks and count changes then end in Layout, which walks the tree, takes or
 * returns pool rows and runs the initialisers on each row it takes. Update and LateUpdate work
 * beside this: they follow the press, report the stop and drive the snap.
 */
using System.Globalization;
using System.Numerics;
using Kobalen.Client.Assets;
using Kobalen.Engine;
using Kobalen.Engine.UI;
using Kobalen.Lua;

namespace Kobalen.Client.UI.Lists;

/// <summary>A header or an item row of a <see cref="UIGroupWarpContent"/>.</summary>
public sealed class GroupItemData
{
    public GroupItemData(string name, float height)
    {
        Name = name;
        Height = height;
        BoundY = height;
    }

    /// <summary>A header's group position, or an item's index over all items, earlier groups first.</summary>
    public int Index;

    /// <summary>
    /// Null while the row is out of view. Once set, the record holds one spawned row, which
    /// ReleaseNode must return before the record is dropped, unless the whole pool is taken back.
    /// </summary>
    public PoolCtrl? ItemPoolCtrl;

    /// <summary>A header's item records; none for an item.</summary>
    public List<GroupItemData>? ChildItemList;

    public bool IsOpen { get; set; }

    /// <summary>The template the row comes from, which also picks its pool.</summary>
    public string Name { get; }

    public float Height { get; }

    /// <summary>The extent the visibility test uses: the row alone, or an open group with its items.</summary>
    public float BoundY { get; private set; }

    /// <summary>Opens or closes the group and measures its extent again.</summary>
    public void Trigger(float space)
    {
        IsOpen = !IsOpen;
        if (ChildItemList is null) return;
        // A header of 40 with three items of 30 and a space of 5 measures 40 + 3 * 35 = 145 when
        // open and 40 when closed.
        var bound = Height;
        if (IsOpen)
            foreach (var item in ChildItemList) bound += item.BoundY + space;
        BoundY = bound;
    }
}

/// <summary>
/// A vertical list of collapsible groups: a header row, then its item rows while the group is open. Only rows
/// that meet the visible window have objects, from two pools of this list (headers and items); the header of an
/// open group can stay pinned at the window's top while its items scroll under it. Press, stop and the glide to
/// the nearest child work as in the fixed-size list.
/// </summary>
public class UIGroupWarpContent : Behaviour
{
    /// <summary>
    /// Picks the axes of the snap: in LateUpdate, Vertical turns off the first axis flag passed to
    /// Step, Horizontal turns off the second, and Grid leaves both on.
    /// </summary>
    public enum LerpType
    {
        Horizontal = 0,
        Vertical = 1,
        Grid = 2,
    }

    /// <summary>
    /// The name tells a header from an item, and with it how to read the index: a group position or
    /// a flat index over all items. This list opens only headers, so isOpen has a meaning for them
    /// alone.
    /// </summary>
    public delegate void OnInitializeItem(GameObject row, string name, int index, bool isOpen);
    public delegate void OnStartDragFun();
    public delegate void OnStopFun();

    public OnInitializeItem? onInitializeItem;
    public LuaFunction? onInitializeItemLua;
    public LuaFunction? onBeginDragLua;
    public LuaFunction? onStopLua;
    public bool CanLerp;
    public bool topHover = true;
    public LerpType lerpType = LerpType.Grid;
    /// <summary>
    /// Set the two heights before Init. Records copy them when they are made, while
    /// UpdateContentSize reads the fields again, so a later change would make the rows and the
    /// content size disagree.
    /// </summary>
    public float cellHeight;
    public float headerHeight;
    public float heightSpace;
    public float viewPixel = 200f;
    public ScrollRect? scrollRect;
    public RectTransform? content;
    public GameObject? goItemPrefab;
    public GameObject? goHeaderPrefab;
    public OnStopFun? onStop;
    public OnStartDragFun? onBeginDrag;

    private LuaTable? _luaSelf;
    private bool _isPressed;
    private bool _lerpAllowed;
    private readonly ContentSnap _snap = new();
    private readonly Dictionary<string, ListItemPool> _poolsByName = new();
    /// <summary>
    /// The array last applied, compared by reference in ApplyGroupCounts and read by Locate.
    /// Changing its elements in place would therefore go unnoticed by the rows but upset the index
    /// lookups.
    /// </summary>
    private int[]? _appliedCounts;
    private List<GroupItemData>? _groups;
    /// <summary>
    /// Set while a press is held and cleared when the stop is reported, so one press gives at most
    /// one stop call.
    /// </summary>
    private bool _stopPending;
    private bool _isAwake;
    private bool _isInited;
    private int[] _initCounts = [];
    private Action<Vector2>? _scrollListener;

    public int GetCurrentLerpIndex => _snap.NearestIndex;

    /// <summary>
    /// Hands out the live list, which a rebuild clears and refills in place; before the first build
    /// it is an empty array.
    /// </summary>
    public IReadOnlyList<GroupItemData> Groups => _groups ?? (IReadOnlyList<GroupItemData>)Array.Empty<GroupItemData>();

    /// <summary>The registered name of the pool of the given template, once made.</summary>
    public string? PoolNameOf(string templateName) => _poolsByName.TryGetValue(templateName, out var pool) ? pool.Name : null;

    public void Init(int[] counts)
    {
        _isInited = true;
        _initCounts = counts ?? [];
        RebuildGroups();
    }

    /// <summary>
    /// Stores only the table that goes with onInitializeItemLua; the function itself is set through
    /// its field. The begin-drag and stop functions are called without a table.
    /// </summary>
    public void AddInitFunction(LuaTable? table) => _luaSelf = table;

    protected override void Awake()
    {
        _isAwake = true;
        RebuildGroups();
    }

    protected override void Start()
    {
        // The canvases are brought up to date first so that the snap starts from finished layout,
        // not from sizes still waiting to be applied.
        Canvas.ForceUpdateCanvases();
        if (content is not null) _snap.Start(content);
    }

    private void RebuildGroups()
    {
        // Called from both Init and Awake; the earlier call ends here and the later one builds.
        if (!_isAwake || !_isInited) return;
        if (scrollRect is null || content is null || goItemPrefab is null || goHeaderPrefab is null)
        {
            Debug.LogError("异常:请检测<" + name + ">对象上UIGroupWarpContent对应ScrollRect、Content、GoItemPrefab、GoHeaderPrefab 是否存在值...." +
                Printed(scrollRect) + " _" + Printed(content) + "_" + Printed(goItemPrefab) + "_" + Printed(goHeaderPrefab));
            return;
        }
        if (_initCounts.Length == 0) return;
        // Pools are keyed by template name, so the item and header templates need different names.
        // With equal names the second call would find the first pool, and headers would be spawned
        // from the item template.
        PreparePool(goItemPrefab, 4);
        PreparePool(goHeaderPrefab, 2);
        // The pools have taken every row back, so the old records are dropped without releasing them again.
        if (_groups is null) _groups = new List<GroupItemData>();
        else _groups.Clear();
        for (var i = 0; i < _initCounts.Length; i++) _groups.Add(new GroupItemData(goHeaderPrefab.name, headerHeight) { Index = i });
        // Without this, a second Init with the same array would match the stored reference and
        // leave the new headers without items.
        _appliedCounts = null;
        ApplyGroupCounts(_initCounts);
        // Clearing first keeps repeated builds from adding the handler twice. It also drops
        // listeners added by others, so they must subscribe after the build.
        scrollRect.onValueChanged.RemoveAllListeners();
        scrollRect.onValueChanged.AddListener(_scrollListener ??= OnScrollValueChanged);
        Layout();
    }

    private static string Printed(object? value) => value?.ToString() ?? "";

    /// <summary>A pool per template of this list, registered under the template's name and this list's id.</summary>
    private void PreparePool(GameObject template, int preload)
    {
        if (_poolsByName.TryGetValue(template.name, out var pool))
        {
            pool.UnSpawnAll();
            return;
        }
        // The instance id keeps two lists that share a template from registering the same pool
        // name.
        var registered = template.name + GetInstanceID().ToString(CultureInfo.InvariantCulture);
        if (ListItemPool.Create(registered, template, preload, content!.gameObject) is { } made) _poolsByName[template.name] = made;
    }

    private void ApplyGroupCounts(int[] counts)
    {
        if (ReferenceEquals(counts, _appliedCounts) || _groups is null) return;
        _appliedCounts = counts;
        // Counts the items of earlier groups to give flat indices: with counts 3 and 2, the second
        // group's items get 3 and 4. Existing records are kept and renumbered, so growth and
        // shrinkage happen at a group's end.
        var running = 0;
        for (var g = 0; g < counts.Length && g < _groups.Count; g++)
        {
            var items = _groups[g].ChildItemList ??= new List<GroupItemData>();
            var count = Math.Max(0, counts[g]);
            for (var j = 0; j < count; j++)
            {
                if (items.Count < j + 1) items.Add(new GroupItemData(goItemPrefab!.name, cellHeight));
                items[j].Index = j + running;
            }
            while (items.Count > count)
            {
                // The row goes back before its record is removed; otherwise it would stay on
                // screen with nothing left to release it.
                ReleaseNode(items[^1]);
                items.RemoveAt(items.Count - 1);
            }
            running += count;
        }
        UpdateContentSize();
    }

    private void UpdateContentSize()
    {
        if (content is null || _groups is null) return;
        // Two headers of 40, a space of 5 and one open group with three items of 30 give 3 * 30 +
        // 3 * 5 = 105, plus 2 * 40 + 5 * 1 = 85, so 190 in all.
        float h = 0;
        foreach (var group in _groups)
        {
            if (!group.IsOpen) continue;
            var n = group.ChildItemList?.Count ?? 0;
            h += cellHeight * n + heightSpace * n;
        }
        var g = _groups.Count;
        h += headerHeight * g + heightSpace * (g - 1);
        content.sizeDelta = new Vector2(content.sizeDelta.X, h);
    }

    private void OnScrollValueChanged(Vector2 value) => Layout();

    private void Layout()
    {
        if (_groups is null || content is null) return;
        float y = 0;
        LayoutNodes(_groups, ref y, content.anchoredPosition.Y);
    }

    /// <summary>
    /// The offset y grows downwards from the content's top and is shared by reference with the
    /// nested call, so an open group's items push the next header down. Subtracting top, the scroll
    /// offset, gives the place relative to the window.
    /// </summary>
    private void LayoutNodes(List<GroupItemData> records, ref float y, float top)
    {
        for (var i = 0; i < records.Count; i++)
        {
            var r = records[i];
            var rel = y - top;
            // BoundY of an open header covers its items, so the header keeps its object while part
            // of the group is still in view. The pinning below depends on that.
            if (rel + r.BoundY < 0 || rel > viewPixel) ReleaseNode(r);
            else PlaceNode(r, y);
            if (topHover && r.ItemPoolCtrl is not null && r.ChildItemList is not null && r.IsOpen)
            {
                // Pins the header to the window's top, then lets the group's end push it out. With
                // Height 40, BoundY 145 and y 0, scrolling to 60 places it at 60; scrolling to 120
                // gives -120 + 105 = -15, so it moves to 105, 15 above the top.
                if (rel < 0) PlaceNode(r, top);
                if (rel + (r.BoundY - r.Height) < 0) PlaceNode(r, y + (r.BoundY - r.Height));
            }
            y += r.Height + heightSpace;
            // Items of a closed group take no space, but rows left from when it was open must
            // still be returned.
            if (r.ChildItemList is null) continue;
            if (r.IsOpen) LayoutNodes(r.ChildItemList, ref y, top);
            else foreach (var item in r.ChildItemList) ReleaseNode(item);
        }
    }

    private void PlaceNode(GroupItemData record, float y)
    {
        if (record.ItemPoolCtrl is null)
        {
            if (!_poolsByName.TryGetValue(record.Name, out var pool) || pool.Spawn() is not { } control) return;
            // Later siblings draw over earlier ones, so headers go last to cover the items that
            // scroll under a pinned header.
            if (record.Name == goItemPrefab?.name) control.transform.SetAsFirstSibling();
            else control.transform.SetAsLastSibling();
            // Assigned before the fill because InitializeRow takes the row from the record. Rows
            // are filled when taken from the pool, not on each move; later data changes reach them
            // through the Refresh methods.
            record.ItemPoolCtrl = control;
            InitializeRow(record);
        }
        var row = record.ItemPoolCtrl.transform;
        var p = row.localPosition;
        row.localPosition = new Vector3(p.X, -y, p.Z);
    }

    private static void ReleaseNode(GroupItemData record)
    {
        if (record.ItemPoolCtrl is not { } control) return;
        control.Release();
        record.ItemPoolCtrl = null;
    }

    private void InitializeRow(GroupItemData record)
    {
        if (record.ItemPoolCtrl is not { } control) return;
        var row = control.gameObject;
        onInitializeItem?.Invoke(row, record.Name, record.Index, record.IsOpen);
        ListScript.Call(onInitializeItemLua, _luaSelf, row, record.Name, record.Index, record.IsOpen);
    }

    private bool IsGroup(int group) => _groups is not null && group >= 0 && group < _groups.Count;

    public void SetGroupOpen(int group, bool open)
    {
        if (IsGroup(group)) _groups![group].IsOpen = open;
    }

    public void ClickHeader(int group)
    {
        if (!IsGroup(group)) return;
        // Trigger runs first: the header's initialiser must see the new open state, and Layout
        // needs the new extent.
        _groups![group].Trigger(heightSpace);
        RefreshHeader(group);
        Layout();
        UpdateContentSize();
    }

    /// <summary>
    /// Gives -1 for a group that does not exist and 0 for an empty one.
    /// </summary>
    public int GetGroupCount(int group) => IsGroup(group) ? _groups![group].ChildItemList?.Count ?? 0 : -1;

    public int GetItemGroupId(int flatIndex) => Locate(flatIndex, out var group, out _) ? group : -1;

    public int GetItemIndexInGroup(int flatIndex) => Locate(flatIndex, out _, out var inGroup) ? inGroup : -1;

    private bool Locate(int flatIndex, out int group, out int inGroup)
    {
        // Takes off each group's count until the rest fits: with counts 3 and 2, flat index 4
        // becomes 1 and lands in group 1 at position 1. Past the last item both results stay -1.
        group = inGroup = -1;
        if (_appliedCounts is null || flatIndex < 0) return false;
        for (var i = 0; i < _appliedCounts.Length; i++)
        {
            if (flatIndex < _appliedCounts[i])
            {
                group = i;
                inGroup = flatIndex;
                return true;
            }
            flatIndex -= _appliedCounts[i];
        }
        return false;
    }

    /// <summary>
    /// Builds a fresh array each time, which ApplyGroupCounts needs, since it skips an array it has
    /// already applied.
    /// </summary>
    private int[] CurrentCounts(int extra)
    {
        var counts = new int[_groups!.Count + extra];
        for (var i = 0; i < _groups.Count; i++) counts[i] = _groups[i].ChildItemList?.Count ?? 0;
        return counts;
    }

    public void AddHeader(int itemCount)
    {
        if (_groups is null || goHeaderPrefab is null) return;
        _groups.Add(new GroupItemData(goHeaderPrefab.name, headerHeight) { Index = _groups.Count, IsOpen = true });
        // Read after the new header is in the list, so the last element belongs to the new group.
        var counts = CurrentCounts(0);
        counts[^1] = Math.Max(0, itemCount);
        ApplyGroupCounts(counts);
        Layout();
    }

    public void AddItem(int group, int n)
    {
        if (!IsGroup(group) || n < 1) return;
        var counts = CurrentCounts(0);
        counts[group] += n;
        ApplyGroupCounts(counts);
        Layout();
    }

    public void DelItem(int group, int n)
    {
        // Asking for more items than the group has does nothing; it is not cut down to the count.
        // The items removed are the group's last ones.
        if (!IsGroup(group) || n < 1 || n > GetGroupCount(group)) return;
        var counts = CurrentCounts(0);
        counts[group] -= n;
        ApplyGroupCounts(counts);
        Layout();
    }

    public void ResetPos()
    {
        if (scrollRect is null || content is null) return;
        // Stopped first, so that leftover scroll speed does not carry the content away from the
        // top again.
        scrollRect.StopMovement();
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, 0);
    }

    public void RefreshHeader(int group)
    {
        if (IsGroup(group)) InitializeRow(_groups![group]);
    }

    public void RefreshGroup(int group)
    {
        if (!IsGroup(group)) return;
        // Records without a row are passed over by InitializeRow; they are filled when they scroll
        // in.
        if (_groups![group].ChildItemList is { } items)
            foreach (var item in items) InitializeRow(item);
        RefreshHeader(group);
    }

    public void RefreshAll()
    {
        if (_groups is null) return;
        for (var g = 0; g < _groups.Count; g++)
        {
            RefreshHeader(g);
            RefreshGroup(g);
        }
    }

    protected override void Update()
    {
        if (ListScript.PressHeld())
        {
            _stopPending = true;
            // The begin callbacks run on the first held frame, whether or not the content moves.
            if (!_isPressed)
            {
                onBeginDrag?.Invoke();
                ListScript.Call(onBeginDragLua, null);
            }
            _isPressed = true;
            _lerpAllowed = false;
        }
        else
        {
            _isPressed = false;
            _lerpAllowed = true;
        }
    }

    protected override void LateUpdate()
    {
        if (scrollRect is null || content is null) return;
        _snap.Measure(content);
        if (!_isPressed && _lerpAllowed)
        {
            var offset = _snap.FindNearest(content);
            var moved = _snap.Move.Length();
            // The stop is reported only at a move of exactly 0 after release, while the glide
            // below may already begin under 0.5.
            if (moved == 0f && _stopPending)
            {
                onStop?.Invoke();
                ListScript.Call(onStopLua, null);
                _stopPending = false;
            }
            if (moved < 0.5f && CanLerp)
                _lerpAllowed = !ContentSnap.Step(content, offset, lerpType != LerpType.Vertical, lerpType != LerpType.Horizontal, scrollRect);
        }
        _snap.EndFrame();
    }

    protected override void OnDestroy()
    {
        // The pools go first; with content set to null, a scroll event that still arrives ends at
        // the check in Layout.
        foreach (var pool in _poolsByName.Values) pool.Clear();
        _poolsByName.Clear();
        onInitializeItem = null;
        onStop = null;
        onBeginDrag = null;
        scrollRect = null;
        content = null;
        goItemPrefab = null;
        goHeaderPrefab = null;
        ListScript.Release(ref onInitializeItemLua);
        ListScript.Release(ref onBeginDragLua);
        ListScript.Release(ref onStopLua);
        ListScript.Release(ref _luaSelf);
    }
}
