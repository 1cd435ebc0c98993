/*
 * Checks how a pager turns the value of a horizontal scrollbar into pages, glides to them and
 * keeps its indicators up to date. The constructor puts a content of 1200 under a view of 400,
 * which makes three pages, and adds the pager to the view that holds the scroll rect. Release
 * plays a drag that ends at a given bar value, after which TargetValue names the page chosen and
 * Glide runs frames until the bar gets there. InitPages must come first, as it defines the stops,
 * and the indicator hooks must be set before it.
 */
using System.Numerics;
using Kobalen.Client.Tests.Login;
using Kobalen.Client.UI.Lists;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.UI.Lists;

/// <summary>The pager over a horizontal scroll rect's scrollbar, and its page indicators.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PagerTests : IDisposable
{
    private readonly LoginTestBed _bed = ListTestViews.Bed();
    private readonly PageScrollTool _pager;
    private readonly Scrollbar _bar;
    private readonly ReScrollRect _scroll;

    public PagerTests()
    {
        var (view, scroll, content, _) = ListTestViews.Make(new Vector2(400, 300));
        content.sizeDelta = new Vector2(1200, 300);
        _scroll = scroll;
        _bar = ListTestViews.Bar(scroll, vertical: false);
        _pager = view.AddComponent<PageScrollTool>();
    }

    public void Dispose() => _bed.Dispose();

    private void Release(float value)
    {
        // The bar is set before the drag events, because the end of the drag picks the page from
        // the value it finds.
        _bar.value = value;
        var data = new PointerEventData(null);
        _scroll.OnBeginDrag(data);
        _scroll.OnEndDrag(data);
    }

    private void Glide()
    {
        // The limit of 120 frames, two seconds, turns a glide that never ends into a failed assert
        // instead of a hang.
        for (var i = 0; i < 120 && _pager.IsMoving; i++) _bed.Shell.Loop.Step();
        Assert.False(_pager.IsMoving);
    }

    /// <summary>
    /// Page count, bar value at release, and the value expected to be reached. Three pages rest at
    /// 0, 0.5 and 1, so 0.6 goes back to 0.5 and 0.8 on to 1, while 0.25, halfway between two
    /// stops, goes to the lower one.
    /// </summary>
    public static TheoryData<int, float, float> Releases => new()
    {
        { 3, 0.6f, 0.5f },
        { 3, 0.8f, 1f },
        { 3, 0.25f, 0f },
        { 3, 0f, 0f },
        // One page owns the whole range.
        { 1, 0.7f, 0f },
        { 1, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_released_drag_glides_to_the_page_whose_range_holds_the_value(int pages, float released, float page)
    {
        _pager.InitPages(pages);
        _bed.Shell.Loop.Step();
        // Start from elsewhere so that a release at the value it had still picks a target.
        _pager.OnBottomClick(pages - 1);
        Glide();
        Release(released);
        // The target is known as soon as the drag ends, before a frame has run; the bar reaches it
        // only after the glide.
        Assert.Equal(page, _pager.TargetValue);
        Glide();
        Assert.Equal(page, _bar.value);
    }

    [Fact]
    public void Building_again_keeps_only_the_new_pages_and_the_arrows_go_to_neighbours()
    {
        _pager.InitPages(5);
        _pager.InitPages(3);
        // Tells the two builds apart: five pages would have a stop at 0.25, near 0.3, while three
        // send it to 0.5.
        Release(0.3f);
        Assert.Equal(0.5f, _pager.TargetValue);
        Glide();
        Assert.Equal(1, _pager.CurPage);

        _pager.SetSelectPage(2);
        // The right arrow goes down a page, from 2 to 1, whose stop is 0.5.
        _pager.OnRightClick();
        Assert.Equal(0.5f, _pager.TargetValue);
        _pager.SetSelectPage(2);
        // Page 2 is the last of the three, and the target still reads 0.5 after the left arrow.
        _pager.OnLeftClick();
        Assert.Equal(0.5f, _pager.TargetValue);
    }

    [Fact]
    public void The_indicators_report_the_page_being_shown_and_a_drag_stops_the_glide()
    {
        var row = new GameObject("Dots");
        _pager.bottomParent = row.transform;
        _pager.bottomPrefab = new GameObject("Dot");
        _bed.State.DoString("""
            Dots = { made = 0, shown = {} }
            function Dots.Init(self, item, page) self.made = self.made + 1 end
            function Dots.Show(self, item, page, selected) if selected then self.shown[#self.shown + 1] = page end end
            """);
        var dots = _bed.State.GetTable("Dots")!;
        _pager.SetSelf(dots);
        _pager.onInitBottomItemLua = dots.GetFunction("Init");
        _pager.OnShowBottomItemLua = dots.GetFunction("Show");
        _pager.InitPages(3);
        Assert.Equal(3, row.transform.childCount);
        Assert.Equal(3L, Convert.ToInt64(dots["made"]));
        // Lua lists count from 1 but pages from 0: the first entry logged is page 0, reported
        // selected by the build itself.
        Assert.Equal(0L, Convert.ToInt64(_bed.State.DoString("return Dots.shown[1]")[0]));

        // The left arrow goes up a page, so from page 0 it lights the dot of page 1 within one
        // frame.
        _pager.OnLeftClick();
        _bed.Shell.Loop.Step();
        Assert.Equal(1L, Convert.ToInt64(_bed.State.DoString("return Dots.shown[#Dots.shown]")[0]));

        // Only one frame of the glide has run, so the drag catches the pager while it is still
        // moving.
        _scroll.OnBeginDrag(new PointerEventData(null));
        Assert.False(_pager.IsMoving);
    }
}
