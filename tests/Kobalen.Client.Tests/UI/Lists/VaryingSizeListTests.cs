/*
 * Drives the varying-size list through clicks, pulls and script callbacks and checks its data, its
 * content position and what it leaves behind. MakeList puts a list on a canvas of a chosen scale.
 * Items added at index 0 of a filled list wait as history until Pull, a press and a release at
 * that end of the list, starts their merge. The merge runs over frames, so the tests call Wait
 * before they read the result. Expected offsets are in list units, which are screen pixels divided
 * by the canvas scale.
 */
using System.Numerics;
using Kobalen.Client.Assets;
using Kobalen.Client.Tests.Login;
using Kobalen.Client.UI.Lists;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.UI.Lists;

/// <summary>The varying-size list on a scaled canvas, horizontally, across a clear and when it is destroyed.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class VaryingSizeListTests : IDisposable
{
    private readonly LoginTestBed _bed = ListTestViews.Bed();

    public void Dispose() => _bed.Dispose();

    /// <summary>Records the clicked positions.</summary>
    private sealed class ClickedList : UIDiffSizeWarpContent
    {
        public List<int> Clicks { get; } = new();

        /// <summary>
        /// The base method is not called, so a click only lands in Clicks, in the order the clicks
        /// were made.
        /// </summary>
        public override void OnClick(int index) => Clicks.Add(index);
    }

    /// <summary>A 300 × 300 list standing at the centre of an overlay canvas drawn at twice its size.</summary>
    private T MakeList<T>(UIDiffSizeWarpContent.Layout layout = UIDiffSizeWarpContent.Layout.Vertical, float scale = 2f) where T : UIDiffSizeWarpContent, new()
    {
        var canvasObject = new GameObject("Canvas", typeof(RectTransform));
        canvasObject.AddComponent<Canvas>().scaleFactor = scale;
        var (view, _, _, template) = ListTestViews.Make(new Vector2(300, 300));
        view.transform.SetParent(canvasObject.transform, false);
        var item = (RectTransform)template.transform;
        // This is the size of the template only; each item gets its own size from AddItem.
        item.sizeDelta = new Vector2(300, 100);
        var list = view.AddComponent<T>();
        list.itemPrefab = template;
        list.layout = layout;
        list.spacing = new Vector2(10, 10);
        list.needMoveTop = false;
        // The settings above are in place before the first frame runs, and the list has been
        // through one frame when the caller starts adding items.
        _bed.Shell.Loop.Step();
        return list;
    }

    private static PointerEventData At(float x, float y) => new(null) { position = new Vector2(x, y) };

    /// <summary>
    /// Calls the scroll view's press and release handlers directly, with no drag events between
    /// them, so the pull is given by the two points alone. Both handlers must be set by then, or
    /// the call throws.
    /// </summary>
    private void Pull(UIDiffSizeWarpContent list, Vector2 from, Vector2 to)
    {
        list._ScrollRect!.OnPointerDownWithParam!(At(from.X, from.Y));
        list._ScrollRect.OnPointerUpWithParam!(At(to.X, to.Y));
    }

    /// <summary>
    /// Counts each step as 1/60 second, so 0.3 seconds are about 18 steps.
    /// </summary>
    private void Wait(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f) _bed.Shell.Loop.Step();
    }

    [Fact]
    public void A_click_on_a_scaled_canvas_reaches_the_item_under_the_pointer()
    {
        var list = MakeList<ClickedList>();
        // Item i begins 100 · i units below the top, which is 200 · i pixels at scale 2. A click
        // 250 pixels down is at 125 units, inside the second item's 100 to 190; one 30 pixels down
        // is at 15 units, inside the first item.
        for (var i = 0; i < 3; i++) list.AddItem(i, new Vector2(300, 90));
        // The view spans screen y 675 down to 75; the second item is 200 to 380 pixels below its top.
        list.OnPointerClick(At(667, 675 - 250));
        list.OnPointerClick(At(667, 675 - 30));
        Assert.Equal([1, 0], list.Clicks);
    }

    [Fact]
    public void History_merged_after_a_drag_on_a_scaled_canvas_moves_the_content_by_the_drag_in_list_units()
    {
        var list = MakeList<UIDiffSizeWarpContent>();
        var bar = ListTestViews.Bar(list._ScrollRect!, vertical: true);
        for (var i = 0; i < 10; i++) list.AddItem(i, new Vector2(300, 40));
        // The last argument puts these in front of the ten items already there, which makes them
        // history.
        for (var i = 0; i < 3; i++) list.AddItem(i, new Vector2(300, 40), 0);
        // A value of 1 is the top of the vertical bar, the end at which history is pulled in.
        bar.value = 1;
        // Read before the pull, because the merge moves the content and the check needs the
        // distance.
        var y = list._Content!.anchoredPosition.Y;
        // 60 screen pixels are 30 units of the list at scale 2: 3 · (40 + 10) − 30.
        Pull(list, new Vector2(600, 400), new Vector2(600, 340));
        Wait(0.3f);
        Assert.Equal(13, list.lstData.Count);
        Assert.Equal(y + 120, list._Content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void A_horizontal_list_loads_history_at_its_left_end_and_merges_it_along_x()
    {
        var list = MakeList<UIDiffSizeWarpContent>(UIDiffSizeWarpContent.Layout.Horizontal, scale: 1f);
        var bar = ListTestViews.Bar(list._ScrollRect!, vertical: false);
        for (var i = 0; i < 10; i++) list.AddItem(i, new Vector2(40, 300));
        _bed.State.DoString("Pulls = { history = 0, new = 0 } function Pulls.History() Pulls.history = Pulls.history + 1 end function Pulls.New() Pulls.new = Pulls.new + 1 end");
        var pulls = _bed.State.GetTable("Pulls")!;
        list.onLoadHistoryItemLua = pulls.GetFunction("History");
        list.onLoadNewItemLua = pulls.GetFunction("New");
        for (var i = 0; i < 3; i++) list.AddItem(i, new Vector2(40, 300), 0);

        // On the horizontal bar the history end is 0, the left, and the pull goes to the right.
        bar.value = 0;
        var position = list._Content!.anchoredPosition;
        Pull(list, new Vector2(600, 400), new Vector2(630, 400));
        Wait(0.3f);
        Assert.Equal(13, list.lstData.Count);
        // At scale 1 the 30 pixels dragged are 30 units, so the shift is again 3 · (40 + 10) − 30
        // = 120, but along negative x.
        Assert.Equal(position.X - 120, list._Content.anchoredPosition.X, 3);
        Assert.Equal(position.Y, list._Content.anchoredPosition.Y, 3);
        // Items were waiting, so the pull merged them instead of asking the script for more.
        Assert.Equal(0L, Convert.ToInt64(pulls["history"]));

        // The other end, pulled to the left, is the one for new items. None are waiting there, so
        // the script is asked once.
        bar.value = 1;
        Pull(list, new Vector2(600, 400), new Vector2(570, 400));
        Assert.Equal(1L, Convert.ToInt64(pulls["new"]));
    }

    [Fact]
    public void A_merge_under_way_when_the_list_is_cleared_is_dropped()
    {
        var list = MakeList<UIDiffSizeWarpContent>();
        var bar = ListTestViews.Bar(list._ScrollRect!, vertical: true);
        for (var i = 0; i < 5; i++) list.AddItem(i, new Vector2(300, 40));
        for (var i = 0; i < 3; i++) list.AddItem(i, new Vector2(300, 40), 0);
        bar.value = 1;
        Pull(list, new Vector2(600, 400), new Vector2(600, 340));
        // The clear comes right after the release, with no frame between. The wait then gives a
        // merge still running the time it would need to put its items back.
        list.ClearItems();
        Wait(0.3f);
        Assert.Empty(list.lstData);
    }

    [Fact]
    public void Destroying_the_list_releases_every_script_reference_and_its_pool()
    {
        var list = MakeList<UIDiffSizeWarpContent>();
        _bed.State.DoString("function F() end Owner = {}");
        // ToArray fetches the five functions once. Left lazy, the query would run again in the
        // check at the end and hand out fresh, valid references.
        var functions = Enumerable.Range(0, 5).Select(_ => (Kobalen.Lua.LuaFunction)_bed.State.DoString("return F")[0]!).ToArray();
        var owner = _bed.State.GetTable("Owner")!;
        (list.onInitializeItemLua, list.onLoadHistoryItemLua, list.onHistoryAddLua, list.onLoadNewItemLua, list.onNewItemAddLua) =
            (functions[0], functions[1], functions[2], functions[3], functions[4]);
        // The owner table is a sixth script reference, held through SetSelf and not through a
        // callback, so it is checked on its own.
        list.SetSelf(owner);
        list.AddItem(0, new Vector2(300, 40));
        // The name is needed after the list is gone, so it is read while the list still lives.
        var name = list.PoolName!;
        var pools = (PoolModule)_bed.Game.GetGameModule(PoolModule.ModuleName);
        Assert.True(pools.CheckPoolExist(name));

        EngineObject.Destroy(list.gameObject);
        // The effects of Destroy are checked only after a frame has passed.
        _bed.Shell.Loop.Step();
        Assert.All(functions, f => Assert.False(f.IsValid));
        Assert.False(owner.IsValid);
        Assert.False(pools.CheckPoolExist(name));
        // The items went with the list's content; nothing tried to give them back.
        Assert.DoesNotContain(_bed.Logs.Errors, e => e.StartsWith("[UnSpawnAll]error:", StringComparison.Ordinal));
    }
}
