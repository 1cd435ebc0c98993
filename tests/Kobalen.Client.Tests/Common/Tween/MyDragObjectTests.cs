/*
 * Calls a drag component's pointer handlers directly and checks the position it writes and the
 * callbacks it fires. The constructor runs before each test and puts a card at (10, 20, 0) under
 * the UI canvas, so the expected positions all count from that point. Callbacks are set before the
 * handlers run, because which of them are present decides how the card moves and whether it goes
 * back at the end.
 */
using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;

namespace Kobalen.Client.Tests.Common.Tween;

/// <summary>The drag object on a screen twice the UI's reference size (screen scale factors of 2).</summary>
public sealed class MyDragObjectTests : Tests.UI.UITest
{
    private readonly MyDragObject _drag;

    public MyDragObjectTests() : base(width: 2668, height: 1500)
    {
        // The manager has to be created first, as its canvas object is dereferenced below to
        // parent the card.
        UIManager.GetInst();
        Loop.Step();
        var go = new GameObject("Card", typeof(RectTransform));
        go.transform.SetParent(UIManager.UICanvasObj!.transform, false);
        go.transform.localPosition = new Vector3(10, 20, 0);
        _drag = go.AddComponent<MyDragObject>();
    }

    private static PointerEventData Moved(float dx, float dy) => new(null) { delta = new Vector2(dx, dy) };

    [Fact]
    public void A_drag_moves_by_the_scaled_pointer_movement_is_held_at_height_60_and_returns_to_its_start()
    {
        Assert.Equal(2f, UIManager.ScreenWidthScale, 4);
        var reported = new List<Vector3>();
        _drag.DragUpFunc = reported.Add;
        _drag.OnBeginDrag(Moved(0, 0));
        _drag.OnDrag(Moved(100, 40));
        // The movement (100, 40) is divided by the scale of 2 into (50, 20), which takes (10, 20)
        // to (60, 40). The transform shows the held height 60, while currPos keeps the real 40 and
        // is what the callback receives.
        Assert.Equal(new Vector3(60, 60, 0), _drag.transform.localPosition);
        Assert.Equal(new Vector3(60, 40, 0), _drag.currPos);
        _drag.OnEndDrag(Moved(0, 0));
        Assert.Equal([new Vector3(60, 40, 0)], reported);
        Assert.Equal(new Vector3(10, 20, 0), _drag.transform.localPosition);
    }

    [Fact]
    public void A_drag_up_callback_that_clears_itself_leaves_the_object_where_it_was_dropped()
    {
        // The callback is already null when it returns, and the move back to the start then does
        // not happen: x stays at 10 + 100 / 2 = 60.
        _drag.DragUpFunc = _ => _drag.DragUpFunc = null;
        _drag.OnBeginDrag(Moved(0, 0));
        _drag.OnDrag(Moved(100, 0));
        _drag.OnEndDrag(Moved(0, 0));
        Assert.Equal(new Vector3(60, 60, 0), _drag.transform.localPosition);
    }

    [Fact]
    public void The_mouse_up_and_destroy_callbacks_fire_once_between_enables()
    {
        var journal = new List<string>();
        _drag.MouseUpFunc = p => journal.Add("up " + p);
        _drag.MouseUpParam = "card";
        _drag.DestroyFunc = (a, b) => journal.Add($"destroy {a} {b}");
        _drag.DestroyFuncParam1 = 1;
        _drag.DestroyFuncParam2 = 2;
        _drag.OnPointerUp(Moved(0, 0));
        // The pointer-up has used up the one firing of this enabled period, so this end of drag
        // adds nothing to the journal. Switching the component off and on arms it again.
        _drag.OnEndDrag(Moved(0, 0));
        Assert.Equal(["up card"], journal);
        _drag.enabled = false;
        _drag.enabled = true;
        _drag.OnEndDrag(Moved(0, 0));
        Assert.Equal(["up card", "destroy 1 2"], journal);
        Assert.True(_drag.isTrigger);
    }

    [Fact]
    public void A_distance_drag_rises_one_unit_per_event_and_reports_where_it_got()
    {
        Vector3? got = null;
        object? first = null;
        _drag.DistanceFunc = (position, a, _) => (got, first) = (position, a);
        _drag.DistanceFuncParam1 = "x";
        _drag.StartDragFunc = p => first = p;
        _drag.OnBeginDrag(Moved(0, 0));
        _drag.OnDrag(Moved(5, 5));
        _drag.OnDrag(Moved(5, 5));
        _drag.OnEndDrag(Moved(0, 0));
        // The (5, 5) movements do not count in this mode: x stays 10, and the second drag event
        // brings the height to 61. Both callbacks write to the same variable, so "x" shows that
        // the distance callback wrote last.
        Assert.Equal((new Vector3(10, 61, 0), "x"), (got, first));
        Assert.Equal(new Vector3(10, 20, 0), _drag.transform.localPosition);
    }

    [Fact]
    public void Without_callbacks_a_drag_only_holds_the_object_at_height_60()
    {
        _drag.OnBeginDrag(Moved(0, 0));
        _drag.OnDrag(Moved(300, 300));
        // With no callback set, even a movement of 300 leaves x at 10.
        Assert.Equal(new Vector3(10, 60, 0), _drag.transform.localPosition);
    }
}
