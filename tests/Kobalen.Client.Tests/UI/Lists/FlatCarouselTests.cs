/*
 * Checks that the carousel lays entries into five slots taken from seven children, moves them by
 * whole steps and reports fills and selections to a script. The constructor builds the row of
 * children and hooks two Lua functions to the carousel, which log their calls in the global Flat
 * table. The tests call InitItems, start a move, run frames through the bed's loop and compare
 * Slots with the logs that Lua reads back. InitItems comes before a move, because it records the
 * slots that the move works on.
 */
using System.Numerics;
using Kobalen.Client.Tests.Login;
using Kobalen.Client.UI.Lists;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.UI.Lists;

/// <summary>The flat carousel of seven children over a ring of eight entries.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class FlatCarouselTests : IDisposable
{
    private readonly LoginTestBed _bed = ListTestViews.Bed();
    private readonly CarouselScrollView2D _carousel;
    private readonly GameObject[] _children = new GameObject[7];

    public FlatCarouselTests()
    {
        var row = new GameObject("Row", typeof(RectTransform));
        for (var i = 0; i < 7; i++)
        {
            var child = new GameObject("c" + i, typeof(RectTransform));
            child.transform.SetParent(row.transform, false);
            var rect = (RectTransform)child.transform;
            // Position and height differ from child to child, so a place read back later shows
            // where it was recorded: child 5 gives (0, -500) and 80 by 45.
            rect.anchoredPosition = new Vector2(0, -100 * i);
            rect.sizeDelta = new Vector2(80, 40 + i);
            _children[i] = child;
        }
        _carousel = row.AddComponent<CarouselScrollView2D>();
        _bed.State.DoString("""
            Flat = { filled = {}, selected = {} }
            function Flat.Fill(self, item, index) self.filled[#self.filled + 1] = item.name .. ":" .. index end
            function Flat.Select(self, item, index, on) self.selected[#self.selected + 1] = item.name .. ":" .. index .. ":" .. tostring(on) end
            """);
        var flat = _bed.State.GetTable("Flat")!;
        // Both functions receive this table as self and append to its lists, which is where the
        // tests find the log.
        _carousel.SetSelf(flat);
        _carousel.onInitializeItemLua = flat.GetFunction("Fill");
        _carousel.onItemSelectedLua = flat.GetFunction("Select");
    }

    public void Dispose() => _bed.Dispose();

    private string[] Lua(string list) =>
        ((Kobalen.Lua.LuaTable)_bed.State.DoString($"return Flat.{list}")[0]!).ToArray<string>();

    private string[] Slots() => _carousel.ViewItems.Select(r => r.mine.name + ":" + r.viewIndex).ToArray();

    private void Frames(float seconds)
    {
        // The bed's frames last 1/60 s, so t keeps pace with game time: 0.4 comes to about 24
        // frames.
        for (var t = 0f; t < seconds; t += 1f / 60f) _bed.Shell.Loop.Step();
    }

    [Fact]
    public void A_step_brings_the_next_entry_in_at_the_head_and_turns_the_child_order_by_one()
    {
        _carousel.selectIndex = 2;
        _carousel.InitItems(8);
        // Slots run against the child order, from c5 in slot 0 to c1 in slot 4, with c0 and c6
        // hidden at the ends. Filling runs the other way, starting at c1.
        Assert.Equal(["c5:0", "c4:1", "c3:2", "c2:3", "c1:4"], Slots());
        Assert.Equal(["c1:4", "c2:3", "c3:2", "c4:1", "c5:0"], Lua("filled"));
        Assert.False(_children[0].activeSelf);
        Assert.False(_children[6].activeSelf);

        _carousel.OnButtonClicked(1);
        Assert.True(_carousel.GetMoveFlag());
        // The hidden c0 gets entry 5 as the step starts, before a frame has run.
        Assert.Equal("c0:5", Lua("filled")[^1]);
        Frames(0.4f);
        Assert.False(_carousel.GetMoveFlag());
        Assert.Equal(["c4:1", "c3:2", "c2:3", "c1:4", "c0:5"], Slots());
        // The last child, c6, has become the first, so the two ends of the order are c6 and c5,
        // and these are the hidden ones.
        Assert.Equal(["c6", "c0", "c1", "c2", "c3", "c4", "c5"], Enumerable.Range(0, 7).Select(i => _carousel.transform.GetChild(i).name));
        Assert.False(_children[5].activeSelf);
        Assert.False(_children[6].activeSelf);
        // Slot 2 is the selected one: entry 2 is reported on by the build, then off by the step,
        // and entry 3 on.
        Assert.Equal(["c3:2:true", "c3:2:false", "c2:3:true"], Lua("selected"));
        // Every slot snapped to the place and size recorded for it.
        Assert.Equal(new Vector2(0, -500), ((RectTransform)_children[4].transform).anchoredPosition);
        Assert.Equal(new Vector2(80, 45), ((RectTransform)_children[4].transform).sizeDelta);
    }

    [Fact]
    public void Building_again_measures_the_slots_afresh()
    {
        _carousel.InitItems(8);
        ((RectTransform)_children[5].transform).anchoredPosition = new Vector2(7, 7);
        _carousel.InitItems(8);
        Assert.Equal(5, _carousel.SlotParams.Count);
        // Slot 0 is measured from child 5, so the place given to that child between the two builds
        // turns up here.
        Assert.Equal(new Vector2(7, 7), _carousel.SlotParams[0].anchorPos);
    }

    [Fact]
    public void A_click_three_slots_on_makes_three_quick_steps_and_reports_the_selection_once_at_the_end()
    {
        _carousel.InitItems(8);
        // c2 stands in slot 3 with entry 3, so three steps of one slot bring it to slot 0.
        _carousel.OnItemClicked("c2");
        Frames(1f);
        Assert.Equal("c2:3", Slots()[0]);
        // The build itself reports c5:0:true, which is left out. A single other report means that
        // entries 1 and 2 passed through without being announced.
        Assert.Single(Lua("selected"), s => s.EndsWith(":true", StringComparison.Ordinal) && s != "c5:0:true");
    }

    [Fact]
    public void With_three_entries_the_view_skips_the_empty_indexes()
    {
        _carousel.InitItems(3);
        for (var i = 0; i < 3; i++)
        {
            _carousel.OnButtonClicked(1);
            // Five slots over three entries leave two indexes without an entry; 1.2 s gives the
            // move time to run on past them.
            Frames(1.2f);
            Assert.InRange(_carousel.ViewItems[0].viewIndex, 0, 2);
        }
    }
}
