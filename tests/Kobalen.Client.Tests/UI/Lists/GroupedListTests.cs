/*
 * Checks the geometry, numbering and pooling of a list whose groups open and close under their
 * headers. MakeList wires a fresh list with fixed sizes, and a test then calls Init with the item
 * count of each group, from which the list builds its records. Clicks, scrolling and count changes
 * act on those records, and a record has a pooled object only while its row is shown, so a null
 * ItemPoolCtrl stands for a row outside the window or in a closed group. Scrolling takes effect in
 * the next stepped frame, while a header click can be checked at once.
 */
using System.Numerics;
using Kobalen.Client.Assets;
using Kobalen.Client.Tests.Login;
using Kobalen.Client.UI.Lists;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.UI.Lists;

/// <summary>The grouped list: headers and items from their own pools, opening and closing, pinned headers, counts.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GroupedListTests : IDisposable
{
    private readonly LoginTestBed _bed = ListTestViews.Bed();

    public void Dispose() => _bed.Dispose();

    /// <summary>Headers 40 high, items 50, gaps 10, a window of 200.</summary>
    private UIGroupWarpContent MakeList(GameObject? header = null, GameObject? item = null)
    {
        // The template from Make serves as the item only when the caller passes none. Its name,
        // Row, is also the key by which PoolNameOf finds the pool.
        var (view, scroll, content, template) = ListTestViews.Make(new Vector2(300, 200), "Row");
        var list = view.AddComponent<UIGroupWarpContent>();
        list.scrollRect = scroll;
        list.content = content;
        list.goItemPrefab = item ?? template;
        list.goHeaderPrefab = header ?? MakeTemplate("Header");
        list.headerHeight = 40;
        list.cellHeight = 50;
        list.heightSpace = 10;
        list.viewPixel = 200;
        return list;
    }

    private static GameObject MakeTemplate(string name)
    {
        var template = new GameObject(name, typeof(RectTransform));
        var rect = (RectTransform)template.transform;
        // Anchors and pivot at the top left make a row's local position its offset from the top of
        // the content, running negative downwards.
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0, 1);
        template.SetActive(false);
        return template;
    }

    /// <summary>
    /// Turns the negative local position into a distance from the content's top. The record must be
    /// shown, as a hidden one has no pooled object to measure.
    /// </summary>
    private static float RowY(GroupItemData record) => -record.ItemPoolCtrl!.transform.localPosition.Y;

    [Fact]
    public void Groups_start_closed_and_clicking_a_header_opens_it_grows_the_content_and_shows_the_rows_in_the_window()
    {
        var list = MakeList();
        var rows = new List<(string Name, int Index, bool Open)>();
        list.onInitializeItem = (_, name, index, open) => rows.Add((name, index, open));
        list.Init([3, 2, 4]);
        // Three closed headers of 40 with two gaps between them make 140; the item counts add
        // nothing until a group opens.
        Assert.Equal(3 * 40 + 2 * 10f, list.content!.sizeDelta.Y);
        Assert.All(list.Groups, g => Assert.NotNull(g.ItemPoolCtrl));
        Assert.Equal([("Header", 0, false), ("Header", 1, false), ("Header", 2, false)], rows);

        rows.Clear();
        list.ClickHeader(0);
        var group = list.Groups[0];
        Assert.True(group.IsOpen);
        // An open group adds 50 + 10 for an item, so three items make 40 + 180 = 220, and the
        // content grows by the same 180.
        Assert.Equal(40 + 3 * 60f, group.BoundY);
        Assert.Equal(140 + 3 * 60f, list.content.sizeDelta.Y);
        // Items at 50, 110 and 170 fall into the window of 200; the next header at 230 does not.
        Assert.Equal([50f, 110f, 170f], group.ChildItemList!.Select(RowY));
        // The header of group 1 was shown at 50 before the click. Pushed down to 230 it leaves the
        // window and gives its object back.
        Assert.Null(list.Groups[1].ItemPoolCtrl);
        Assert.Contains(("Header", 0, true), rows);

        list.ClickHeader(0);
        Assert.Equal(40f, group.BoundY);
        Assert.All(group.ChildItemList!, i => Assert.Null(i.ItemPoolCtrl));
    }

    [Fact]
    public void An_open_group_scrolled_past_keeps_its_header_at_the_top_until_its_end_pushes_it_up()
    {
        var list = MakeList();
        list.Init([4, 1]);
        list.ClickHeader(0);
        // A frame runs before the scroll, so that the list has settled with its group open.
        _bed.Shell.Loop.Step();
        var header = list.Groups[0];

        list.content!.anchoredPosition = new Vector2(0, 100);
        _bed.Shell.Loop.Step();
        // The header's own place is 0, but with the window's top at 100 it is held there.
        Assert.Equal(100f, RowY(header));

        // The group ends at 40 + 4·60 = 280; with the window's top at 260 only 20 of it is left, less than the header.
        list.content.anchoredPosition = new Vector2(0, 260);
        _bed.Shell.Loop.Step();
        // The header's bottom edge stops at the group's end: 280 - 40 = 240, which is 20 above the
        // window's top.
        Assert.Equal(240f, RowY(header));
    }

    [Fact]
    public void Item_counts_change_at_a_group_end_and_flat_indexes_map_back_to_groups()
    {
        var list = MakeList();
        list.Init([2, 0, 3]);
        list.AddItem(0, 2);
        Assert.Equal(4, list.GetGroupCount(0));
        // Flat indexes run on across groups. With four items in group 0 and none in group 1, group
        // 2 starts at 4.
        Assert.Equal([4, 5, 6], list.Groups[2].ChildItemList!.Select(i => i.Index));
        list.DelItem(2, 2);
        Assert.Equal(1, list.GetGroupCount(2));
        // Taking five items from a group of one, or adding to a group that does not exist, leaves
        // the counts as they were.
        list.DelItem(2, 5);
        list.AddItem(7, 1);
        Assert.Equal(1, list.GetGroupCount(2));
        // -1 is the answer for a group that does not exist.
        Assert.Equal(-1, list.GetGroupCount(3));

        Assert.Equal((0, 3), (list.GetItemGroupId(3), list.GetItemIndexInGroup(3)));
        // Five items remain, four in group 0 and one in group 2. Index 4 therefore skips the empty
        // group 1, and index 5 is past the end.
        Assert.Equal((2, 0), (list.GetItemGroupId(4), list.GetItemIndexInGroup(4)));
        Assert.Equal((-1, -1), (list.GetItemGroupId(5), list.GetItemIndexInGroup(5)));

        list.AddHeader(2);
        Assert.Equal(4, list.Groups.Count);
        // The argument is the new group's item count. The group joins at the end, already open,
        // and numbers its items on from 5.
        Assert.True(list.Groups[3].IsOpen);
        Assert.Equal([5, 6], list.Groups[3].ChildItemList!.Select(i => i.Index));
    }

    [Fact]
    public void Refreshing_everything_initialises_a_shown_header_twice_and_an_empty_rebuild_keeps_the_groups()
    {
        var list = MakeList();
        var calls = 0;
        list.onInitializeItem = (_, _, _, _) => calls++;
        list.Init([1]);
        list.ClickHeader(0);
        calls = 0;
        list.RefreshAll();
        // Two calls for the header and one for its item. The counter was reset after the click, so
        // the calls made by Init and ClickHeader are not in it.
        Assert.Equal(3, calls);

        var groups = list.Groups.ToArray();
        list.Init([]);
        Assert.Equal(groups, list.Groups);
    }

    [Fact]
    public void Two_lists_of_the_same_templates_have_pools_of_their_own()
    {
        var header = MakeTemplate("Header");
        var item = MakeTemplate("Row");
        var a = MakeList(header, item);
        var b = MakeList(header, item);
        a.Init([1]);
        b.Init([1]);
        Assert.NotEqual(a.PoolNameOf("Header"), b.PoolNameOf("Header"));
        Assert.NotEqual(a.PoolNameOf("Row"), b.PoolNameOf("Row"));
        // With the same templates, a shared pool could hand one list's rows to the other; the
        // parent shows that the header came from b's own.
        Assert.Same(b.content!.transform, b.Groups[0].ItemPoolCtrl!.transform.parent);

        var pools = (PoolModule)_bed.Game.GetGameModule(PoolModule.ModuleName);
        // The names are read while the list still exists; the pools are looked up after its
        // destruction and one more frame.
        var names = new[] { a.PoolNameOf("Header")!, a.PoolNameOf("Row")! };
        EngineObject.Destroy(a.gameObject);
        _bed.Shell.Loop.Step();
        Assert.All(names, n => Assert.False(pools.CheckPoolExist(n)));
        Assert.True(pools.CheckPoolExist(b.PoolNameOf("Row")!));
    }

    [Fact]
    public void A_list_without_a_header_template_logs_what_is_missing()
    {
        // The error is announced to the bed before the list is built, since this test provokes it
        // on purpose.
        _bed.ExpectError("UIGroupWarpContent对应ScrollRect、Content、GoItemPrefab、GoHeaderPrefab");
        var list = MakeList();
        // MakeList puts a template of its own in place of a null argument, so the field has to be
        // emptied afterwards.
        list.goHeaderPrefab = null;
        list.Init([1]);
        Assert.Contains(_bed.Logs.Errors, e => e.StartsWith("异常:请检测<List>对象上UIGroupWarpContent对应ScrollRect、Content、GoItemPrefab、GoHeaderPrefab 是否存在值....", StringComparison.Ordinal));
        Assert.Empty(list.Groups);
    }
}
