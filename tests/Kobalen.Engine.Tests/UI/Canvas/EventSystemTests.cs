/*
 * Checks how pointer input finds its object and which events that object receives. The constructor
 * builds two overlapping images whose PointerRecorder components write to one static journal as
 * "name.Event"; tests then move the pointer through Driver and compare the journal. xUnit creates
 * the class anew for each test, so all of them begin with the same scene and an empty journal.
 * Between x 50 and 100 both images lie under the pointer, left of that only "back", right of it
 * only "front".
 */
using System.Numerics;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.Tests.CanvasUI;

public sealed class EventSystemTests : UITest
{
    private readonly PointerRecorder _back, _front;

    public EventSystemTests()
    {
        // The journal is static and outlives a test, so entries of an earlier one have to go.
        PointerRecorder.Journal.Clear();
        // Two overlapping images: "back" spans x -100 to 100, "front" (drawn later, the next sibling) 50 to 150.
        _back = Add<Image>("back", new Vector2(0f, 0f), new Vector2(200f, 100f)).gameObject.AddComponent<PointerRecorder>();
        _front = Add<Image>("front", new Vector2(100f, 0f), new Vector2(100f, 100f)).gameObject.AddComponent<PointerRecorder>();
        Loop.Step();
        // Cleared again so that nothing the first frame may have recorded counts as part of a
        // test.
        PointerRecorder.Journal.Clear();
    }

    [Fact]
    public void A_click_without_moving_reaches_the_object_under_the_pointer_only()
    {
        Driver.Drag(Screen(-50f, 0f));
        Assert.Equal(["back.Enter", "back.Down", "back.Up", "back.Click"], PointerRecorder.Journal);
    }

    [Fact]
    public void The_front_object_takes_the_press_where_two_overlap()
    {
        // x = 80 lies in both images. Later siblings are drawn on top and are hit first, so "back"
        // does not even get the press.
        Driver.Drag(Screen(80f, 0f));
        Assert.Contains("front.Click", PointerRecorder.Journal);
        Assert.DoesNotContain("back.Click", PointerRecorder.Journal);
        Assert.DoesNotContain("back.Down", PointerRecorder.Journal);
    }

    [Fact]
    public void A_drag_past_the_threshold_drags_and_cancels_the_click()
    {
        EventSystem.pixelDragThreshold = 10;
        // The second point is 4 pixels from the press and starts nothing. The third is 20 away: it
        // begins the drag and is its first Drag event, and the fourth is the second.
        Driver.Drag(Screen(-80f, 0f), Screen(-76f, 0f), Screen(-60f, 0f), Screen(-40f, 0f));

        var journal = PointerRecorder.Journal;
        // No Click appears, as the drag has used up the press. The object is also its own drop
        // target because the pointer is still over it, and Drop comes before EndDrag.
        Assert.Equal(["back.Enter", "back.Down", "back.BeginDrag", "back.Drag", "back.Drag", "back.Up", "back.Drop", "back.EndDrag"], journal);
        var data = _back.Last!;
        Assert.Equal(Screen(-80f, 0f), data.pressPosition);
        Assert.False(data.dragging);
    }

    [Fact]
    public void Movement_below_the_threshold_still_clicks()
    {
        EventSystem.pixelDragThreshold = 10;
        // The distance counts, not each axis: 5 and 3 make about 5.8 pixels, under the 10 needed.
        Driver.Drag(Screen(-80f, 0f), Screen(-75f, 3f));
        Assert.Equal(["back.Enter", "back.Down", "back.Up", "back.Click"], PointerRecorder.Journal);
    }

    [Fact]
    public void Event_data_carries_positions_deltas_and_the_press_state_during_a_drag()
    {
        var seen = new List<(Vector2 Position, Vector2 Delta, bool Dragging, bool Eligible)>();
        var dragger = _back.gameObject.AddComponent<DragProbe>();
        dragger.Seen = seen;
        Driver.Drag(Screen(-80f, 0f), Screen(-60f, 5f), Screen(-50f, 5f));
        Assert.Equal(
            [(Screen(-60f, 5f), new Vector2(20f, 5f), true, false), (Screen(-50f, 5f), new Vector2(10f, 0f), true, false)],
            seen);
    }

    [Fact]
    public void A_release_over_another_object_drops_there()
    {
        // At 130 only "front" is under the pointer. It gets the drop, while EndDrag still goes to
        // the object the drag began on, and comes last.
        Driver.Drag(Screen(-80f, 0f), Screen(0f, 0f), Screen(130f, 0f));
        Assert.Contains("front.Drop", PointerRecorder.Journal);
        Assert.Equal("back.EndDrag", PointerRecorder.Journal[^1]);
    }

    [Fact]
    public void Graphics_that_are_not_raycast_targets_let_the_pointer_through()
    {
        _front.GetComponent<Image>()!.raycastTarget = false;
        Driver.Drag(Screen(80f, 0f));
        Assert.Contains("back.Click", PointerRecorder.Journal);
    }

    [Fact]
    public void The_raycast_filter_hook_and_canvas_groups_decide_hits()
    {
        var filter = _front.gameObject.AddComponent<SwitchFilter>();
        // Accept is still false, so the filter refuses the hit and the press falls through to
        // "back".
        Driver.Drag(Screen(80f, 0f));
        Assert.Contains("back.Click", PointerRecorder.Journal);

        PointerRecorder.Journal.Clear();
        filter.Accept = true;
        // The filter now accepts, which leaves the canvas group as the only thing that can turn
        // the hit away.
        var group = _front.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        Driver.Drag(Screen(80f, 0f));
        Assert.Contains("back.Click", PointerRecorder.Journal);

        PointerRecorder.Journal.Clear();
        group.blocksRaycasts = true;
        Driver.Drag(Screen(80f, 0f));
        Assert.Contains("front.Click", PointerRecorder.Journal);
    }

    [Fact]
    public void RaycastAll_lists_every_object_under_the_point_front_to_back()
    {
        var overlay = new GameObject("Overlay", typeof(RectTransform));
        var overlayCanvas = overlay.AddComponent<Canvas>();
        overlayCanvas.sortingOrder = 5;
        overlay.AddComponent<GraphicRaycaster>();
        Add<Image>("top", Vector2.Zero, new Vector2(400f, 400f), overlay.transform);
        // Centred on "front" at x = 100 and 50 wide, so it covers 75 to 125 and the point at 80.
        var child = Add<Image>("child", Vector2.Zero, new Vector2(50f, 50f), _front.transform);
        Loop.Step();

        var results = new List<RaycastResult>();
        EventSystem.RaycastAll(new PointerEventData(EventSystem) { position = Screen(80f, 0f) }, results);
        // The canvas with the higher order comes first. Within a canvas the order is the reverse
        // of drawing: a child before its parent, a later sibling before an earlier one.
        Assert.Equal(["top", "child", "front", "back"], results.Select(r => r.gameObject!.name));

        overlayCanvas.sortingOrder = -5;
        // The same list is passed again and holds just the new four results, so the call empties
        // it first. The changed order counts without another frame.
        EventSystem.RaycastAll(new PointerEventData(EventSystem) { position = Screen(80f, 0f) }, results);
        Assert.Equal(["child", "front", "back", "top"], results.Select(r => r.gameObject!.name));
    }

    [Fact]
    public void Hover_moves_between_objects_with_exit_then_enter_and_reports_the_pointer_over_UI()
    {
        // The button is up in these three moves, which leaves hover events alone in the journal.
        Driver.Pointer(Screen(-50f, 0f), false);
        Assert.True(EventSystem.IsPointerOverGameObject());
        Driver.Pointer(Screen(130f, 0f), false);
        Driver.Pointer(Screen(600f, 300f), false);
        Assert.Equal(["back.Enter", "back.Exit", "front.Enter", "front.Exit"], PointerRecorder.Journal);
        Assert.False(EventSystem.IsPointerOverGameObject());
    }

    [Fact]
    public void A_press_on_a_control_selects_it_and_a_press_elsewhere_clears_the_selection()
    {
        var button = Add<Image>("button", new Vector2(-400f, 0f), new Vector2(100f, 50f)).gameObject.AddComponent<Button>();
        Loop.Step();
        Driver.Drag(Screen(-400f, 0f));
        Assert.Same(button.gameObject, EventSystem.currentSelectedGameObject);
        // "back" takes the press but is no control, so the selection is cleared and does not move
        // to it.
        Driver.Drag(Screen(-50f, 0f));
        Assert.Null(EventSystem.currentSelectedGameObject);
    }

    /// <summary>
    /// Refuses raycasts until Accept is set to true.
    /// </summary>
    private sealed class SwitchFilter : Behaviour, ICanvasRaycastFilter
    {
        public bool Accept { get; set; }

        public bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera) => Accept;
    }

    /// <summary>
    /// Notes the state of each drag event at the moment it arrives. Seen has to be set before the
    /// first drag, as OnDrag adds to it directly.
    /// </summary>
    private sealed class DragProbe : Behaviour, IDragHandler
    {
        public List<(Vector2, Vector2, bool, bool)>? Seen { get; set; }

        public void OnDrag(PointerEventData eventData) =>
            Seen!.Add((eventData.position, eventData.delta, eventData.dragging, eventData.eligibleForClick));
    }
}
