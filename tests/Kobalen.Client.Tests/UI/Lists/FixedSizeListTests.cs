/*
 * Exercises a scrolling list that binds a small window of pooled objects to a long range of
 * indices, and a component that starts such a list by itself. A test fills the list's fields,
 * calls Init with a count, then moves the content and steps a frame so that the list can rebind
 * its items. ItemDatas holds the records to inspect, and a record without an ItemPoolCtrl has no
 * object bound. The test bed supplies the loop, pools, script state and logs, and is disposed
 * after each test.
 */
using System.Numerics;
using Kobalen.Client.Assets;
using Kobalen.Client.Tests.Login;
using Kobalen.Client.UI.Lists;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.UI.Lists;

/// <summary>The fixed-size recycling list and the level list that builds one, over the running shell's pools.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class FixedSizeListTests : IDisposable
{
    private readonly LoginTestBed _bed = ListTestViews.Bed();

    public void Dispose() => _bed.Dispose();

    /// <summary>A vertical grid of 200 × 200 cells in a 600 × 600 view.</summary>
    private UIWarpContent MakeList(int perLine = 3, int viewCount = 4, UIWarpContent.Arrangement arrangement = UIWarpContent.Arrangement.Vertical)
    {
        var (view, scroll, content, template) = ListTestViews.Make(new Vector2(600, 600));
        // The list is added to an active object, but it builds nothing until Init, so the fields
        // can be set in any order before that call.
        var list = view.AddComponent<UIWarpContent>();
        list.arrangement = arrangement;
        list.maxPerLine = perLine;
        list.viewCount = viewCount;
        list.scrollRect = scroll;
        list.content = content;
        list.goItemPrefab = template;
        return list;
    }

    /// <summary>
    /// Gives the bound indices in the order of the records, without sorting, so the comparisons
    /// below check that order too.
    /// </summary>
    private static int[] Shown(UIWarpContent list) =>
        list.ItemDatas.Where(r => r.ItemPoolCtrl is not null).Select(r => r.Index).ToArray();

    /// <summary>
    /// The list notices the new position only during a frame, hence the step. In a vertical list a
    /// positive Y moves the content up and brings later lines into view.
    /// </summary>
    private void ScrollTo(UIWarpContent list, Vector2 anchored)
    {
        list.content!.anchoredPosition = anchored;
        _bed.Shell.Loop.Step();
    }

    [Fact]
    public void A_grid_of_100_at_line_10_holds_exactly_items_30_to_41_at_their_cells_and_rebinds_only_when_the_line_changes()
    {
        var list = MakeList();
        var initialised = new List<int>();
        list.onInitializeItem = (_, index) => initialised.Add(index);
        list.Init(100);
        _bed.Shell.Loop.Step();
        // The window is viewCount * maxPerLine = 4 * 3 = 12 items. A hundred items in threes need
        // 34 lines, the last holding one item, which makes the content 6800 high.
        Assert.Equal(Enumerable.Range(0, 12), Shown(list));
        Assert.Equal(34 * 200f, list.content!.sizeDelta.Y);

        ScrollTo(list, new Vector2(0, 2000));
        Assert.Equal(10, list.GetCurrentScrollPerLineIndex);
        Assert.Equal(Enumerable.Range(30, 12), Shown(list));
        foreach (var record in list.ItemDatas.Where(r => r.ItemPoolCtrl is not null))
        {
            var item = record.ItemPoolCtrl!;
            // The remainder is the column and the quotient the row: item 31 stands in column 1 of
            // row 10, at (200, -2000). Y is negative because rows run downwards.
            Assert.Equal(new Vector3(200 * (record.Index % 3), -200 * (record.Index / 3), 0), item.transform.localPosition);
            Assert.Equal("Item" + record.Index, item.gameObject.name);
        }
        // The pool never made more objects than one window needs.
        var pool = _bed.Game.GetGameModule(PoolModule.ModuleName) as PoolModule;
        Assert.Equal(12, pool!.GetPools()[list.PoolName!].GetAllCount());

        var count = initialised.Count;
        ScrollTo(list, new Vector2(0, 2150));
        Assert.Equal(count, initialised.Count);
        Assert.Equal(Enumerable.Range(30, 12), Shown(list));
    }

    [Fact]
    public void Released_items_go_back_to_the_pool_under_the_template_name()
    {
        var list = MakeList();
        list.Init(100);
        _bed.Shell.Loop.Step();
        var first = list.ItemDatas[5].ItemPoolCtrl!.gameObject;
        // At the last line only item 99 is bound; the other eleven objects wait in the pool.
        ScrollTo(list, new Vector2(0, 6600));
        Assert.Equal([99], Shown(list));
        Assert.False(first.activeSelf);
        // The object was called Item5 while it was bound; the index has to come off again when it
        // returns to the pool.
        Assert.Equal("Item", first.name);
    }

    [Fact]
    public void Adding_and_deleting_change_the_count_within_range_only_and_reinitialise_the_shown_items_next_frame()
    {
        var list = MakeList(perLine: 1, viewCount: 5);
        var initialised = new List<int>();
        list.onInitializeItem = (_, index) => initialised.Add(index);
        list.Init(5);
        _bed.Shell.Loop.Step();
        initialised.Clear();

        // With five items an insertion may go at 0 to 5, the last meaning append, and a deletion
        // at 0 to 4. These first two calls fall outside and must change nothing.
        list.AddItem(7);
        list.DelItem(5);
        Assert.Equal(5, list.ItemCount);
        list.AddItem(5);
        Assert.Equal(6, list.ItemCount);
        list.DelItem(0);
        Assert.Equal(5, list.ItemCount);
        Assert.Empty(initialised);
        _bed.Shell.Loop.Step();
        // The insertion and the deletion share one refresh in the next frame, so each shown index
        // appears once and not twice.
        Assert.Equal(Enumerable.Range(0, 5), initialised);

        initialised.Clear();
        // Index 40 is outside the list and causes no refresh. Index 2 is shown, and updating it
        // initialises the whole window again, not just that item.
        list.UpdateItem(40);
        _bed.Shell.Loop.Step();
        Assert.Empty(initialised);
        list.UpdateItem(2);
        _bed.Shell.Loop.Step();
        Assert.Equal(Enumerable.Range(0, 5), initialised);
    }

    [Fact]
    public void A_tap_anywhere_reports_the_press_and_then_the_stop_with_the_scrollbar_value()
    {
        var list = MakeList();
        var bar = ListTestViews.Bar((ReScrollRect)list.scrollRect!, vertical: true);
        list.Init(100);
        _bed.State.DoString("""
            Taps = { began = 0, stops = {} }
            function Taps.Began() Taps.began = Taps.began + 1 end
            function Taps.Stop(value) Taps.stops[#Taps.stops + 1] = value end
            """);
        var taps = _bed.State.GetTable("Taps")!;
        // Both callbacks are script functions fetched from the table, so the results have to be
        // read back from the script state.
        list.onBeginDragLua = taps.GetFunction("Began");
        list.onStopLua = taps.GetFunction("Stop");
        _bed.Shell.Loop.Step();
        // Sets the value without raising a change, so that 0.25 can reach the script only through
        // the stop callback.
        bar.SetValueWithoutNotify(0.25f);

        // The press and the release each get a frame of their own; the check in between shows that
        // the press alone does not report a stop.
        _bed.Shell.Driver.Pointer(new Vector2(1000, 50), true);
        _bed.Shell.Loop.Step();
        Assert.Equal(1L, Convert.ToInt64(taps["began"]));
        Assert.Equal(0L, Convert.ToInt64(_bed.State.DoString("return #Taps.stops")[0]));
        _bed.Shell.Driver.Pointer(new Vector2(1000, 50), false);
        _bed.Shell.Loop.Step();
        Assert.Equal([0.25], _bed.State.DoString("return Taps.stops[1], Taps.stops[2]").Take(1).Select(Convert.ToDouble));
        // Script arrays start at 1, so an empty second entry proves that the release was reported
        // once only.
        Assert.Null(_bed.State.DoString("return Taps.stops[2]")[0]);
    }

    [Fact]
    public void With_lerp_a_released_list_glides_until_the_nearest_child_stands_where_the_content_started()
    {
        var list = MakeList(perLine: 1);
        list.CanLerp = true;
        list.lerpType = UIWarpContent.LerpType.Vertical;
        list.Init(20);
        _bed.Shell.Loop.Step();
        list.content!.anchoredPosition = new Vector2(0, 290);
        // One second of frames gives the glide time to finish; it starts without a pointer press,
        // since the list is not being dragged.
        for (var i = 0; i < 60; i++) _bed.Shell.Loop.Step();
        // Line 1 stood 90 units from the anchor and line 2 110: the glide ends on line 1.
        Assert.Equal(200f, list.content.anchoredPosition.Y, 1);
        // Inertia has to be on once the glide is over, so that later drags coast as usual.
        Assert.True(list.scrollRect!.inertia);
    }

    public static TheoryData<UIWarpContent.Arrangement, int, int, float> AimCases => new()
    {
        // Vertical: 20 lines of 200 with 3 in view; line 5 first puts the content 800 up.
        { UIWarpContent.Arrangement.Vertical, 20, 3, 800f },
        // A list that exactly fills its view has no range to aim over and stays at its start.
        { UIWarpContent.Arrangement.Vertical, 3, 3, 0f },
        { UIWarpContent.Arrangement.Horizontal, 3, 3, 0f },
    };

    [Theory]
    [MemberData(nameof(AimCases))]
    public void Aiming_at_a_line_moves_the_content_and_an_empty_range_keeps_it_at_its_start(UIWarpContent.Arrangement arrangement, int count, int visible, float expected)
    {
        var list = MakeList(perLine: 1, arrangement: arrangement);
        var bar = ListTestViews.Bar((ReScrollRect)list.scrollRect!, arrangement == UIWarpContent.Arrangement.Vertical);
        list.visibleCount = visible;
        list.Init(count);
        _bed.Shell.Loop.Step();
        list.AimAtFirstPos(arrangement == UIWarpContent.Arrangement.Vertical ? 5 : 1);
        var p = list.content!.anchoredPosition;
        Assert.Equal(expected, arrangement == UIWarpContent.Arrangement.Vertical ? p.Y : p.X, 2);
        // The comparison above looks only at the scrolling axis; this one makes sure that a
        // division by an empty range spoils neither coordinate.
        Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y));
        Assert.NotNull(bar);
    }

    [Fact]
    public void A_horizontal_list_of_L_columns_is_one_gap_wider_than_L_cells_with_L_minus_1_gaps()
    {
        var list = MakeList(perLine: 2, arrangement: UIWarpContent.Arrangement.Horizontal);
        list.cellWidthSpace = 10;
        list.Init(7);
        // Seven items at two per column need four columns. Each column counts its gap, the last
        // one included, so the width is 840 and not 830.
        Assert.Equal(4 * 200 + 4 * 10f, list.content!.sizeDelta.X);
        // In a horizontal list the quotient is the column and the remainder the row: index 3 is
        // column 1, row 1, so X is 200 + 10 and Y is -200 with no gap set for that direction.
        Assert.Equal(new Vector3(210, -200, 0), list.getLocalPositionByIndex(3));
    }

    [Fact]
    public void A_short_list_on_a_grid_layout_does_not_scroll_and_its_image_ignores_pointers()
    {
        var list = MakeList();
        list.content!.gameObject.AddComponent<GridLayoutGroup>();
        var image = list.gameObject.AddComponent<Image>();
        // Three items fill one line of a four-line window, so there is nothing to recycle and the
        // grid layout may go on placing the items itself.
        list.Init(3);
        Assert.True(list.content.GetComponent<GridLayoutGroup>()!.enabled);
        Assert.False(list.scrollRect!.enabled);
        Assert.False(image.raycastTarget);
    }

    [Fact]
    public void A_list_without_its_template_logs_what_is_missing_and_builds_nothing()
    {
        // The error is announced to the test bed before it is provoked, because here it is the
        // wanted outcome.
        _bed.ExpectError("UIWarpContent对应ScrollRect、Content、GoItemPrefab");
        var list = MakeList();
        list.goItemPrefab = null;
        list.Init(10);
        Assert.Contains(_bed.Logs.Errors, e => e.StartsWith("异常:请检测<List>对象上UIWarpContent对应ScrollRect、Content、GoItemPrefab 是否存在值....", StringComparison.Ordinal));
        Assert.Empty(list.ItemDatas);
    }

    [Fact]
    public void Destroying_a_list_releases_its_script_references_and_removes_its_pool()
    {
        var list = MakeList();
        _bed.State.DoString("function ListInit(item, index) end function ListStop() end Self = {}");
        var init = (Kobalen.Lua.LuaFunction)_bed.State.DoString("return ListInit")[0]!;
        var stop = (Kobalen.Lua.LuaFunction)_bed.State.DoString("return ListStop")[0]!;
        var self = _bed.State.GetTable("Self")!;
        list.onInitializeItemLua = init;
        list.onStopLua = stop;
        list.AddInitFunction(self);
        list.Init(10);
        // Read while the list still exists, since the check after its destruction needs the name
        // to ask for the pool.
        var name = list.PoolName!;
        var pools = (PoolModule)_bed.Game.GetGameModule(PoolModule.ModuleName);
        Assert.True(pools.CheckPoolExist(name));

        EngineObject.Destroy(list.gameObject);
        // Destruction takes effect during the frame, so the references and the pool can only be
        // checked after a step.
        _bed.Shell.Loop.Step();
        Assert.False(init.IsValid);
        Assert.False(stop.IsValid);
        Assert.False(self.IsValid);
        Assert.False(pools.CheckPoolExist(name));
        // The items went with the list's content; nothing tried to give them back.
        Assert.DoesNotContain(_bed.Logs.Errors, e => e.StartsWith("[UnSpawnAll]error:", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_lists_of_one_template_never_share_a_pool()
    {
        var a = MakeList();
        var b = MakeList();
        b.goItemPrefab = a.goItemPrefab;
        a.Init(3);
        b.Init(3);
        Assert.NotEqual(a.PoolName, b.PoolName);
        // Both lists clone the same template, so a pool named after it alone could hand one list's
        // objects to the other. The parent shows that the second list's items hang under its own
        // content.
        Assert.All(b.ItemDatas, r => Assert.Same(b.content!.transform, r.ItemPoolCtrl!.transform.parent));
    }

    [Fact]
    public void A_level_list_builds_its_list_with_50_items_and_one_without_a_list_logs_and_returns()
    {
        _bed.ExpectError("UILevelScrollView: no UIWarpContent on or below Empty");
        var holder = new GameObject("Levels");
        var list = MakeList(perLine: 1, viewCount: 5);
        // The list goes below the holder, so the level component has to search its children to
        // find it.
        list.transform.SetParent(holder.transform, false);
        holder.AddComponent<UILevelScrollView>();
        _bed.Shell.Loop.Step();
        Assert.Equal(50, list.ItemCount);
        // Only the five items of the window exist as objects, although the count is 50.
        Assert.Equal(["Item0", "Item1", "Item2", "Item3", "Item4"], list.ItemDatas.Where(r => r.ItemPoolCtrl is not null).Select(r => r.ItemPoolCtrl!.name));
        Assert.NotNull(list.onStop);

        new GameObject("Empty").AddComponent<UILevelScrollView>();
        _bed.Shell.Loop.Step();
        Assert.Contains(UILevelScrollView.NoListError + "Empty", _bed.Logs.Errors);
    }
}
