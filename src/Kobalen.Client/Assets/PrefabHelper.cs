using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.UI;
using Kobalen.Lua;

namespace Kobalen.Client.Assets;

/// <summary>
/// Fills a UI container with list items for a script: makes sure it has at least as many children as asked for
/// (copies of <see cref="prefabObj"/>), shows exactly the first n, optionally sizes the container to a one-row or
/// one-column grid, and calls the script's item initialiser once per shown item. Copies are kept and reused;
/// children are never destroyed.
/// </summary>
public sealed class PrefabHelper : Behaviour
{
    /// <summary>The item template, set in the authored UI.</summary>
    public GameObject? prefabObj;

    private LuaTable? _kSelfTable;
    private int _iItemParam;
    private GridLayoutGroup? _kGrid;

    /// <summary>
    /// The item initialiser: (self, item, index, extra) when a self table is set, else (item, index, extra);
    /// index is the child's zero-based position.
    /// </summary>
    public LuaFunction? onInitializeItemLua { get; set; }

    /// <summary>Resize the container from its grid layout.</summary>
    public bool hasGrid { get; set; }

    /// <summary>The container's grid layout, looked up once it exists.</summary>
    public GridLayoutGroup? Grid
    {
        get
        {
            if (!_kGrid) _kGrid = GetComponent<GridLayoutGroup>();
            return _kGrid ? _kGrid : null;
        }
    }

    /// <summary>The table passed as the first argument of every item call; none: the three-argument form.</summary>
    public void SetSelf(LuaTable? self) => _kSelfTable = self;

    public void CheckAndCreateObjs(int n) => CheckAndCreateObjs(n, 0);

    /// <summary>Shows the first n items, creating the missing ones, and initialises each with the extra value.</summary>
    public void CheckAndCreateObjs(int n, int extra)
    {
        _iItemParam = extra;
        if (hasGrid && Grid is { } grid && transform is RectTransform rect) FitToGrid(rect, grid, n);
        var container = transform;
        var count = container.childCount;
        if (count < n)
        {
            for (var i = 0; i < n; i++)
            {
                var item = i < count ? container.GetChild(i).gameObject : NewItem(container);
                item.SetActive(true);
                CallItem(item, i);
            }
            return;
        }
        for (var i = 0; i < count; i++)
        {
            var item = container.GetChild(i).gameObject;
            item.SetActive(i < n);
            if (i < n) CallItem(item, i);
        }
    }

    /// <summary>Initialises child i again with the stored extra value.</summary>
    /// <exception cref="ArgumentOutOfRangeException">i is not below the number of children.</exception>
    public void UpdateItem(int i)
    {
        if (i < 0 || i >= transform.childCount)
            throw new ArgumentOutOfRangeException(nameof(i), i, $"the container has {transform.childCount} children");
        CallItem(transform.GetChild(i).gameObject, i);
    }

    /// <summary>Puts the first n children back under the container at the origin with scale one.</summary>
    public void ResetObjPos(int n)
    {
        var container = transform;
        var last = Math.Min(n, container.childCount);
        for (var i = 0; i < last; i++) AttachChild(container, container.GetChild(i));
    }

    /// <summary>A single column (no horizontal spacing) grows in height, a single row (no vertical spacing) in width.</summary>
    private static void FitToGrid(RectTransform rect, GridLayoutGroup grid, int n)
    {
        var spacing = grid.spacing;
        var cell = grid.cellSize;
        var size = rect.sizeDelta;
        if (spacing.X == 0f) rect.sizeDelta = new Vector2(size.X, (cell.Y + spacing.Y) * n - spacing.Y);
        else if (spacing.Y == 0f) rect.sizeDelta = new Vector2((cell.X + spacing.X) * n - spacing.X, size.Y);
    }

    private GameObject NewItem(Transform container)
    {
        if (!prefabObj) throw new InvalidOperationException($"PrefabHelper on {gameObject.name} has no item template");
        var item = Instantiate(prefabObj!);
        AttachChild(container, item.transform);
        return item;
    }

    private static void AttachChild(Transform parent, Transform child)
    {
        child.SetParent(parent, false);
        child.localPosition = Vector3.Zero;
        child.localScale = Vector3.One;
    }

    private void CallItem(GameObject item, int index)
    {
        var initialise = onInitializeItemLua;
        if (initialise == null) return;
        if (_kSelfTable != null) initialise.Invoke(_kSelfTable, item, index, _iItemParam);
        else initialise.Invoke(item, index, _iItemParam);
    }
}
