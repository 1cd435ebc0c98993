/*
 * Runs the two list layouts through frames of a test loop and checks where their items end up. The
 * constructor builds one horizontal snapping layout over an empty content, with a separate anchor
 * object; the tests then add items, move the anchor, and start a snap by flag or jump by index.
 * The last test leaves that layout alone and builds its own view with the shrinking row. xUnit
 * makes a new instance for each test, so each one starts from a fresh bed, which Dispose takes
 * down.
 */
using System.Numerics;
using Kobalen.Client.Tests.Login;
using Kobalen.Client.UI.Lists;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.UI.Lists;

/// <summary>The snapping layout and the row that shrinks its items away from the anchor.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SnappingLayoutTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the bed is up before the first view
    /// is made.
    /// </summary>
    private readonly LoginTestBed _bed = ListTestViews.Bed();
    private readonly ScrollViewLayout _layout;
    private readonly GameObject _anchor;

    public SnappingLayoutTests()
    {
        var (view, scroll, content, template) = ListTestViews.Make(new Vector2(600, 200));
        _anchor = new GameObject("Anchor");
        _layout = view.AddComponent<ScrollViewLayout>();
        _layout.scroll = scroll;
        _layout.anchorObject = _anchor;
        _layout.LayoutParent = content;
        _layout.itemPrefab = template;
        _layout.lerpType = ScrollViewLayout.LerpType.Horizontal;
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void An_empty_layout_completes_its_snap_at_once_and_calls_its_refresh_once()
    {
        var refreshes = 0;
        _layout.onRefresh = () => refreshes++;
        // With no children there is nothing to move, so the snap has to end by itself. Ten frames
        // show that the refresh comes once and not on each frame.
        _layout.CanLerp = true;
        for (var i = 0; i < 10; i++) _bed.Shell.Loop.Step();
        Assert.Equal(1, refreshes);
        Assert.Equal(-1, _layout.anchorIndex);
        Assert.Equal(-1, _layout.getClosestIndex());
    }

    [Fact]
    public void A_released_row_settles_with_the_nearest_item_on_the_anchor()
    {
        _bed.State.DoString("Made = {} function Made.Add(item) Made[#Made + 1] = item end");
        for (var i = 0; i < 5; i++)
        {
            // The script function receives the created item, so the length of Made counts the
            // calls.
            _layout.Create(_bed.State.GetFunction("Made.Add"));
            _layout.scroll!.content!.GetChild(i).localPosition = new Vector3(100 * i, 0, 0);
        }
        Assert.Equal(5L, Convert.ToInt64(_bed.State.DoString("return #Made")[0]));
        _bed.Shell.Loop.Step();
        var content = _layout.scroll!.content!;
        // Item 2 stands 30 units right of the anchor, item 1 70 left of it: item 2 is pulled onto it.
        _anchor.transform.position = content.GetChild(2).position - new Vector3(30, 0, 0);
        var refreshed = false;
        _layout.onRefresh = () => refreshed = true;
        _layout.CanLerp = true;
        _layout.OnEndDrag(null!);
        // The snap may take many frames; the cap of 200 turns one that never ends into a failed
        // assert rather than an endless loop.
        for (var i = 0; i < 200 && !refreshed; i++) _bed.Shell.Loop.Step();
        Assert.True(refreshed);
        Assert.Equal(2, _layout.anchorIndex);
        Assert.Equal(_anchor.transform.position.X, content.GetChild(2).position.X, 1);
    }

    [Fact]
    public void Putting_a_child_on_the_anchor_ignores_an_index_outside_the_children()
    {
        _layout.Create(null);
        _layout.Create(null);
        var content = _layout.scroll!.content!;
        content.GetChild(1).localPosition = new Vector3(100, 0, 0);
        _anchor.transform.position = new Vector3(500, 40, 3);
        var before = content.position;
        // Two children make 0 and 1 the valid indices, so 7 and -1 must both leave the content
        // where it is.
        _layout.LerpToIndex(7);
        _layout.LerpToIndex(-1);
        Assert.Equal(before, content.position);
        _layout.LerpToIndex(1);
        Assert.Equal(500f, content.GetChild(1).position.X, 3);
        // Only x follows the anchor: its y of 40 and z of 3 must not reach the content.
        Assert.Equal(before.Y, content.position.Y);
        Assert.Equal(0f, content.position.Z);
    }

    [Fact]
    public void The_shaped_row_shrinks_and_lowers_items_by_their_distance_and_takes_in_items_added_later()
    {
        var (view, scroll, content, _) = ListTestViews.Make(new Vector2(600, 200));
        var anchor = new GameObject("RowAnchor");
        anchor.transform.position = new Vector3(0, 5, 2);
        GameObject Item(float x)
        {
            var item = new GameObject("I", typeof(RectTransform));
            item.transform.SetParent(content, false);
            item.transform.position = new Vector3(x, 0, 2);
            return item;
        }
        var items = new[] { Item(0), Item(1), Item(4) };
        var row = view.AddComponent<BottomScrollViewLayout>();
        row.scrollRect = scroll;
        row.anchorObject = anchor;
        _bed.Shell.Loop.Step();
        _bed.Shell.Loop.Step();
        // The expected scales fit 1 − 0.25 · distance with a floor of 0.5: distance 1 gives 0.75,
        // while 4 would give 0 and stops at 0.5. The heights fit the anchor's 5 less 0.1 ·
        // distance, so 4.9 and 4.6.
        Assert.Equal([1f, 0.75f, 0.5f], items.Select(i => i.transform.localScale.X));
        Assert.Equal([5f, 4.9f, 4.6f], items.Select(i => MathF.Round(i.transform.position.Y, 3)));

        // Added after the row has already run, at distance 2, where 1 − 0.25 · 2 lands exactly on
        // the floor.
        var later = Item(2);
        _bed.Shell.Loop.Step();
        Assert.Equal(0.5f, later.transform.localScale.X);
        Assert.Equal(2f, later.transform.position.Z);
    }
}
