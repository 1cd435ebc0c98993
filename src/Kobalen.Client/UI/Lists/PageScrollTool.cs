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

    private LuaTable? _luaSelf;
    private ReScrollRect? _pageScrollRect;
    private Scrollbar? _scrollbar;
    private readonly List<float> _pageValues = new();
    private readonly List<ActiveValue> _pageRanges = new();
    private readonly SortedDictionary<int, GameObject> _bottomItems = new();
    private int _curPage;
    private int _pageCount;
    private float _targetValue;
    private bool _isMoving;
    private float _moveVelocity;

    public int CurPage => _curPage;

    public int PageCount => _pageCount;

    public float TargetValue => _targetValue;

    public bool IsMoving => _isMoving;

    public IReadOnlyList<float> PageValues => _pageValues;

    public IReadOnlyDictionary<int, GameObject> BottomItems => _bottomItems;

    public void SetSelf(LuaTable? table) => _luaSelf = table;

    public void InitPages(int n)
    {
        _pageScrollRect = GetComponent<ReScrollRect>();
        if (_scrollbar is null && _pageScrollRect is not null)
            _scrollbar = _pageScrollRect.horizontalScrollbar ?? _pageScrollRect.verticalScrollbar;
        if (_pageScrollRect is not null)
        {
            _pageScrollRect.OnPointerUp = OnDragEnd;
            _pageScrollRect.OnPointerDown = OnDragBegin;
        }
        BuildPageValues(n);
        _pageCount = n;
        if (bottomParent is not null)
        {
            FriendChatTools.DeleteAllChilds(bottomParent.gameObject);
            _bottomItems.Clear();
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
                _bottomItems[k] = item;
                ListScript.Call(onInitBottomItemLua, _luaSelf, item, k);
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
        _pageValues.Clear();
        _pageRanges.Clear();
        if (n < 1) return;
        if (n == 1)
        {
            _pageValues.Add(0f);
            _pageRanges.Add(new ActiveValue { minValue = 0f, maxValue = 1f });
            return;
        }
        var step = 1f / (n - 1);
        for (var i = 0; i < n; i++)
        {
            var v = step * i;
            _pageValues.Add(v);
            _pageRanges.Add(new ActiveValue { minValue = i == 0 ? 0f : v - step / 2, maxValue = i == n - 1 ? 1f : v + step / 2 });
        }
    }

    private void OnDragBegin() => _isMoving = false;

    private void OnDragEnd()
    {
        FindNearestPage();
        _isMoving = true;
        _moveVelocity = 0f;
    }

    /// <summary>The first page whose range holds the scrollbar value; a value on a border goes to the lower page, and 0 to the first.</summary>
    private void FindNearestPage()
    {
        if (_scrollbar is null) return;
        var value = _scrollbar.value;
        for (var i = 0; i < _pageRanges.Count; i++)
        {
            var range = _pageRanges[i];
            if ((value > range.minValue || (i == 0 && value >= range.minValue)) && value <= range.maxValue)
            {
                _targetValue = _pageValues[i];
                return;
            }
        }
    }

    public void OnBottomClick(int page)
    {
        if (page < 0 || page >= _pageValues.Count) return;
        ShowBottomItems(page);
        _curPage = page;
        _targetValue = _pageValues[page];
        _isMoving = true;
    }

    public void OnLeftClick()
    {
        if (_curPage >= _pageCount - 1 || _curPage + 1 >= _pageValues.Count) return;
        _targetValue = _pageValues[_curPage + 1];
        _isMoving = true;
    }

    public void OnRightClick()
    {
        if (_curPage <= 0 || _curPage - 1 >= _pageValues.Count) return;
        _targetValue = _pageValues[_curPage - 1];
        _isMoving = true;
    }

    public void SetSelectPage(int page) => _curPage = page;

    private void ShowBottomItems(int page)
    {
        _curPage = page;
        foreach (var (index, item) in _bottomItems)
            ListScript.Call(OnShowBottomItemLua, _luaSelf, item, index, index == page);
    }

    protected override void Update()
    {
        if (!_isMoving || _scrollbar is null) return;
        var value = _scrollbar.value;
        if (MathF.Abs(value - _targetValue) < ArriveDistance)
        {
            _scrollbar.value = _targetValue;
            _isMoving = false;
            return;
        }
        _scrollbar.value = Mathf.SmoothDamp(value, _targetValue, ref _moveVelocity, SmoothTime, float.PositiveInfinity, Time.deltaTime);
        ShowBottomItems(_pageValues.IndexOf(_targetValue));
    }

    protected override void OnDestroy()
    {
        ListScript.Release(ref onInitBottomItemLua);
        ListScript.Release(ref OnShowBottomItemLua);
        ListScript.Release(ref _luaSelf);
    }
}
