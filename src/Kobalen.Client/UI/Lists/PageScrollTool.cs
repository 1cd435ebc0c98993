using Kobalen.Client.Common;
using Kobalen.Engine;
using Kobalen.Engine.UI;
using Kobalen.Lua;

namespace Kobalen.Client.UI.Lists;

/// <summary>
/// Turns the scroll rect on its object into a pager of equally spaced pages over its scrollbar's value: a drag
/// that ends glides to the page whose range holds the value, the arrows and indicators glide to a neighbour or a
/// given page, and a row of page indicators tells a script function which page is shown.
/// </summary>
public sealed class PageScrollTool : Behaviour
{
    /// <summary>The scrollbar values that belong to one page.</summary>
    public sealed class ActiveValue
    {
        public float minValue;
        public float maxValue;
    }

    public const float SmoothTime = 0.1f, ArriveDistance = 0.01f;

    public Transform? bottomParent;
    public GameObject? bottomPrefab;

    public LuaFunction? onInitBottomItemLua;
    public LuaFunction? OnShowBottomItemLua;

    private LuaTable? luaSelf;
    private ReScrollRect? pageScrollRect;
    private Scrollbar? scrollbar;
    private readonly List<float> pageValues = new();
    private readonly List<ActiveValue> pageRanges = new();
    private readonly SortedDictionary<int, GameObject> bottomItems = new();
    private int curPage;
    private int pageCount;
    private float targetValue;
    private bool isMoving;
    private float moveVelocity;

    public int CurPage => curPage;

    public int PageCount => pageCount;

    public float TargetValue => targetValue;

    public bool IsMoving => isMoving;

    public IReadOnlyList<float> PageValues => pageValues;

    public IReadOnlyDictionary<int, GameObject> BottomItems => bottomItems;

    public void SetSelf(LuaTable? table) => luaSelf = table;

    public void InitPages(int n)
    {
        pageScrollRect = GetComponent<ReScrollRect>();
        if (scrollbar is null && pageScrollRect is not null)
            scrollbar = pageScrollRect.horizontalScrollbar ?? pageScrollRect.verticalScrollbar;
        if (pageScrollRect is not null)
        {
            pageScrollRect.OnPointerUp = OnDragEnd;
            pageScrollRect.OnPointerDown = OnDragBegin;
        }
        BuildPageValues(n);
        pageCount = n;
        if (bottomParent is not null)
        {
            FriendChatTools.DeleteAllChilds(bottomParent.gameObject);
            bottomItems.Clear();
        }
        if (bottomParent is not null && bottomPrefab is not null)
        {
            for (var k = 0; k < n; k++)
            {
                var item = Instantiate(bottomPrefab);
                item.transform.SetParent(bottomParent, false);
                item.transform.localPosition = System.Numerics.Vector3.Zero;
                item.transform.localScale = System.Numerics.Vector3.One;
                item.SetActive(true);
                bottomItems[k] = item;
                ListScript.Call(onInitBottomItemLua, luaSelf, item, k);
            }
        }
        if (n > 0) ShowBottomItems(0);
    }

    /// <summary>
    /// Page i of n stands at i / (n − 1), its range half a step either side, the ends at 0 and 1. A single page
    /// stands at 0 and owns the whole range.
    /// </summary>
    private void BuildPageValues(int n)
    {
        pageValues.Clear();
        pageRanges.Clear();
        if (n < 1) return;
        if (n == 1)
        {
            pageValues.Add(0f);
            pageRanges.Add(new ActiveValue { minValue = 0f, maxValue = 1f });
            return;
        }
        var step = 1f / (n - 1);
        for (var i = 0; i < n; i++)
        {
            var v = step * i;
            pageValues.Add(v);
            pageRanges.Add(new ActiveValue { minValue = i == 0 ? 0f : v - step / 2, maxValue = i == n - 1 ? 1f : v + step / 2 });
        }
    }

    private void OnDragBegin() => isMoving = false;

    private void OnDragEnd()
    {
        FindNearestPage();
        isMoving = true;
        moveVelocity = 0f;
    }

    /// <summary>The first page whose range holds the scrollbar value; a value on a border goes to the lower page, and 0 to the first.</summary>
    private void FindNearestPage()
    {
        if (scrollbar is null) return;
        var value = scrollbar.value;
        for (var i = 0; i < pageRanges.Count; i++)
        {
            var range = pageRanges[i];
            if ((value > range.minValue || (i == 0 && value >= range.minValue)) && value <= range.maxValue)
            {
                targetValue = pageValues[i];
                return;
            }
        }
    }

    public void OnBottomClick(int page)
    {
        if (page < 0 || page >= pageValues.Count) return;
        ShowBottomItems(page);
        curPage = page;
        targetValue = pageValues[page];
        isMoving = true;
    }

    public void OnLeftClick()
    {
        if (curPage >= pageCount - 1 || curPage + 1 >= pageValues.Count) return;
        targetValue = pageValues[curPage + 1];
        isMoving = true;
    }

    public void OnRightClick()
    {
        if (curPage <= 0 || curPage - 1 >= pageValues.Count) return;
        targetValue = pageValues[curPage - 1];
        isMoving = true;
    }

    public void SetSelectPage(int page) => curPage = page;

    private void ShowBottomItems(int page)
    {
        curPage = page;
        foreach (var (index, item) in bottomItems)
            ListScript.Call(OnShowBottomItemLua, luaSelf, item, index, index == page);
    }

    protected override void Update()
    {
        if (!isMoving || scrollbar is null) return;
        var value = scrollbar.value;
        if (MathF.Abs(value - targetValue) < ArriveDistance)
        {
            scrollbar.value = targetValue;
            isMoving = false;
            return;
        }
        scrollbar.value = Mathf.SmoothDamp(value, targetValue, ref moveVelocity, SmoothTime, float.PositiveInfinity, Time.deltaTime);
        ShowBottomItems(pageValues.IndexOf(targetValue));
    }

    protected override void OnDestroy()
    {
        ListScript.Release(ref onInitBottomItemLua);
        ListScript.Release(ref OnShowBottomItemLua);
        ListScript.Release(ref luaSelf);
    }
}
