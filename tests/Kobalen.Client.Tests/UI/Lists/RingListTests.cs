/*
 * Checks a list that places its items on a circle and creates objects only for those near the
 * visible arc. MakeRing builds a ring with a step of 30 degrees, and the tests turn it by writing
 * CurrentAngle. UpdateItemPostion applies an angle at once, while stepped frames also pull an
 * angle outside the range back to its nearer end. Items holds the records in order, and Shown
 * picks the indexes of those that have an object.
 */
using System.Numerics;
using Kobalen.Client.Tests.Login;
using Kobalen.Client.UI.Lists;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.UI.Lists;

/// <summary>The ring list: its window of items on the arc, its spring back inside the range, its item records.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class RingListTests : IDisposable
{
    private readonly LoginTestBed _bed = ListTestViews.Bed();

    public void Dispose() => _bed.Dispose();

    /// <summary>Four steps of 30 degrees in view (items of 20 with gaps of 10), starting at 90 degrees.</summary>
    private UIRingWrapContent MakeRing(int count = 10)
    {
        var view = new GameObject("Ring", typeof(RectTransform));
        var content = new GameObject("Content", typeof(RectTransform));
        content.transform.SetParent(view.transform, false);
        var template = new GameObject("Item", typeof(RectTransform));
        template.SetActive(false);
        var ring = view.AddComponent<UIRingWrapContent>();
        ring.m_Content = (RectTransform)content.transform;
        ring.m_ItemPrefab = template;
        ring.Radius = 100;
        ring.StartAngle = 90;
        ring.OneItemAngle = 20;
        ring.ItemOffsetAngle = 10;
        ring.ViewItemNum = 4;
        // A count of 0 leaves the ring unbuilt, so a test can change the angles before it calls
        // InitItem itself.
        if (count > 0) ring.InitItem(count);
        return ring;
    }

    private static int[] Shown(UIRingWrapContent ring) => ring.Items.Where(r => r.ItemObj is not null).Select(r => r.Index).ToArray();

    [Fact]
    public void The_window_starts_one_item_before_the_first_visible_one()
    {
        var ring = MakeRing();
        // The window would start at -1, one before the first visible item, and is cut off at 0.
        // Four items are left instead of five.
        Assert.Equal([0, 1, 2, 3], Shown(ring));
        var item2 = ring.Items[2].ItemObj!;
        Assert.Equal("Item2", item2.name);
        var p = item2.transform.localPosition;
        // Item 2 stands two steps past the start: 90 + 2 · 30 = 150 degrees on a radius of 100,
        // about (-86.6, 50).
        Assert.Equal(100 * MathF.Cos(150 * MathF.PI / 180), p.X, 3);
        Assert.Equal(100 * MathF.Sin(150 * MathF.PI / 180), p.Y, 3);

        ring.CurrentAngle = -75;
        ring.UpdateItemPostion();
        // Turning by -75 passes 75 / 30 = 2.5 steps, so item 2 is the first visible one and the
        // window runs from 1 to 5.
        Assert.Equal([1, 2, 3, 4, 5], Shown(ring));
        Assert.Null(ring.Items[0].ItemObj);
        // Items keep upright while they travel along the arc.
        Assert.Equal(Quaternion.Identity, ring.Items[3].ItemObj!.transform.rotation);
    }

    [Fact]
    public void After_a_release_the_ring_springs_back_inside_its_range()
    {
        var ring = MakeRing();
        ring.CurrentAngle = 40;
        for (var i = 0; i < 120; i++) _bed.Shell.Loop.Step();
        // The near end of the range is 0, so an angle of 40 past it returns there within two
        // seconds of frames.
        Assert.Equal(0f, ring.CurrentAngle);

        // Ten items of 30 in a view of four: the far end rests at 90 + 110 − 2 · 145 − 90 = −180.
        ring.CurrentAngle = -260;
        for (var i = 0; i < 120; i++) _bed.Shell.Loop.Step();
        Assert.Equal(-180f, ring.CurrentAngle, 2);
    }

    [Fact]
    public void Removing_an_item_renumbers_the_records_and_marks_those_after_it()
    {
        var ring = MakeRing(5);
        ring.RemoveItem(2);
        Assert.Equal([0, 1, 2, 3], ring.Items.Select(r => r.Index));
        // Records 2 and 3 were 3 and 4 before the removal. Their numbers changed, so they are
        // marked, while 0 and 1 are untouched.
        Assert.Equal([false, false, true, true], ring.Items.Select(r => r.DirtyFlag));
        // Index 9 is out of range and removes nothing; only the call for 0 takes the count from
        // four to three.
        ring.DelItem(9);
        ring.DelItem(0);
        Assert.Equal(3, ring.Items.Count);
    }

    [Fact]
    public void A_step_of_zero_puts_the_window_at_the_start()
    {
        var ring = MakeRing(0);
        ring.OneItemAngle = 0;
        ring.ItemOffsetAngle = 0;
        ring.InitItem(6);
        ring.CurrentAngle = -75;
        ring.UpdateItemPostion();
        // With a step of 0 the angle cannot be divided into steps, so the first index is 0
        // whatever the angle, and four items show from there.
        Assert.Equal(0, ring.GetFirstVisibleIndex());
        Assert.Equal([0, 1, 2, 3], Shown(ring));
    }

    [Fact]
    public void Filling_an_item_again_goes_by_its_position_from_one_with_the_self_table_first()
    {
        var ring = MakeRing(3);
        _bed.State.DoString("Ring = { calls = {} } function Ring.Init(self, item, index) Ring.calls[#Ring.calls + 1] = (self == Ring) and index or -1 end");
        // The hooks are set after the ring was built, so the log holds only the two calls below.
        // The script writes -1 if the first argument is not the Ring table.
        ring.onInitializeItemLuaSelf = _bed.State.GetTable("Ring");
        ring.onInitializeItemLua = _bed.State.GetFunction("Ring.Init");
        ring.UpdateItemData(0, null);
        ring.UpdateItemData(1, null);
        Assert.Equal(0L, Convert.ToInt64(_bed.State.DoString("return Ring.calls[1]")[0]));
        // One entry in all: position 0 matches no item and is passed over, and position 1 reports
        // index 0.
        Assert.Null(_bed.State.DoString("return Ring.calls[2]")[0]);
    }
}
