/*
 * Sends mouse clicks and drags through the headless driver and checks what AdventureLevelCtrl
 * passes to its tap and pan callbacks, which add to two lists. A tap goes through several gates in
 * the level: where the touch began (UI or not), whether it became a drag, the shared click
 * debounce and CanClick. The tests close one gate at a time. Since the debounce outlives a single
 * tap, the frames stepped between two taps matter to the outcome.
 */
using System.Numerics;
using Kobalen.Client.Tests.Rendering;
using Kobalen.Client.World;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.World;

/// <summary>The adventure level's taps and drags, through the mouse on the headless backend (frames of 1/60 s).</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class AdventureLevelInputTests : IDisposable
{
    private readonly CameraTestBed _bed = new();
    private readonly AdventureLevelCtrl _level;
    private readonly List<string> _taps = new();
    private readonly List<Vector2> _pans = new();
    /// <summary>
    /// The middle of the 1334 × 750 screen, where the camera looks straight along z.
    /// </summary>
    private static readonly Vector2 s_centre = new(667, 375);

    public AdventureLevelInputTests()
    {
        var camera = _bed.MainCamera(Vector3.Zero, withRig: false);
        // Ten units back on z, so boxes placed at z 0, 5 and 10 stand one behind the other in the
        // centre ray.
        camera.transform.position = new Vector3(0f, 0f, -10f);
        _level = new GameObject("AdventureLevel").AddComponent<AdventureLevelCtrl>();
        _level.SetTapCallbackFunc(hit => _taps.Add(hit.name));
        _level.SetPanLeftCallbackFunc(start => _pans.Add(start));
        // The shared click debounce counts from time 0: the first 0.2 s take no clicks.
        _bed.Frame(20);
    }

    public void Dispose() => _bed.Dispose();

    private static void Box(string name, float z)
    {
        var box = new GameObject(name);
        box.transform.position = new Vector3(0f, 0f, z);
        box.AddComponent<BoxCollider>();
    }

    private void Tap(Vector2 at) => _bed.Host.Driver.Click(at);

    [Fact]
    public void A_tap_over_three_stacked_colliders_reports_all_three_nearest_first()
    {
        // Created in an order that is neither nearest first nor farthest first, so the expected
        // list can only come from sorting by distance.
        Box("Mid", 5f);
        Box("Far", 10f);
        Box("Near", 0f);
        Physics.SyncTransforms();
        Tap(s_centre);
        Assert.Equal(["Near", "Mid", "Far"], _taps);

        // Beside them the ray hits nothing and nothing is called.
        _bed.Frame(30);
        Tap(new Vector2(20, 20));
        Assert.Equal(3, _taps.Count);
    }

    /// <summary>
    /// The debounce lasts 0.2 s, or 12 frames. With two frames for a click, the second tap comes 4
    /// + 2 = 6 frames after the first and is dropped; the third comes 5 + 2 = 7 frames later, 13
    /// after the first, and counts. Had the second tap restarted the count, the third would be
    /// dropped too.
    /// </summary>
    [Fact]
    public void A_tap_within_the_debounce_is_ignored_and_does_not_start_it_again()
    {
        Box("Crate", 0f);
        Physics.SyncTransforms();
        Tap(s_centre);
        Assert.Single(_taps);
        // 0.1 s after the first: counted down still.
        _bed.Frame(4);
        Tap(s_centre);
        Assert.Single(_taps);
        // 0.22 s after the first and 0.1 s after the second: the second did not restart the count.
        _bed.Frame(5);
        Tap(s_centre);
        Assert.Equal(2, _taps.Count);
    }

    [Fact]
    public void A_tap_ignored_while_clicks_are_off_still_starts_the_debounce()
    {
        Box("Crate", 0f);
        Physics.SyncTransforms();
        // The debounce is started before CanClick is looked at. The tap six frames later is
        // therefore dropped although clicks are on again, and only the one after 12 more frames
        // gets through.
        _level.CanClick = false;
        Tap(s_centre);
        Assert.Empty(_taps);
        _level.CanClick = true;
        _bed.Frame(4);
        Tap(s_centre);
        Assert.Empty(_taps);
        _bed.Frame(12);
        Tap(s_centre);
        Assert.Single(_taps);
    }

    [Fact]
    public void A_drag_beyond_the_threshold_reports_its_start_on_every_move_and_spoils_the_tap()
    {
        Box("Crate", 0f);
        Physics.SyncTransforms();
        // The first value is the level's own threshold in pixels; the second goes to the pan
        // recognizer as its minimum distance.
        _level.SetPanCheckMoveValue(4f, 0.5f);
        var start = s_centre;
        // The moves end 2, 6 and 9 pixels from the start. The first is within 4 and silent; the
        // other two each report the start point, not the current one.
        _bed.Host.Driver.Drag(start, start + new Vector2(2, 0), start + new Vector2(6, 0), start + new Vector2(9, 0));
        // Within 4 pixels nothing; then each move beyond them.
        Assert.Equal([start, start], _pans);
        Assert.Empty(_taps);

        // The next touch starts afresh: a tap in place works.
        _bed.Frame(30);
        Tap(start);
        Assert.Single(_taps);
        Assert.Equal(2, _pans.Count);
    }

    [Fact]
    public void A_touch_that_begins_over_the_UI_leaves_the_level_and_the_debounce_alone_unless_its_module_is_excluded()
    {
        Box("Crate", 0f);
        Physics.SyncTransforms();
        // The canvas name is what the exclude list is matched against later, so it must be the
        // same text in both places.
        var canvas = new GameObject("UI_Adventure_Panel", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        // A 200 × 200 image in the middle of the canvas covers the screen centre, and the
        // raycaster with the event system lets the touch find it.
        var button = new GameObject("Button", typeof(RectTransform));
        ((RectTransform)button.transform).SetParent(canvas.transform, false);
        ((RectTransform)button.transform).sizeDelta = new Vector2(200, 200);
        button.AddComponent<Image>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        _bed.Frame();

        Tap(s_centre);
        _bed.Host.Driver.Drag(s_centre, s_centre + new Vector2(20, 0), s_centre + new Vector2(40, 0));
        Assert.Empty(_taps);
        Assert.Empty(_pans);
        // A touch over the UI is turned away before the debounce starts, which is why the tap
        // after the exclusion works without a wait.
        Assert.False(WorldServices.Host.IsClickInCountDown());

        _level.AddExcludeOnCGUIModuleList("UI_Adventure_Panel");
        Tap(s_centre);
        Assert.Equal(["Crate"], _taps);
    }

    [Fact]
    public void Disabling_the_level_removes_its_recognizers_and_enabling_it_registers_new_ones()
    {
        // The old recognizers are kept here because the level drops its references when it is
        // disabled.
        var (tap, pan, pad) = _level.Recognizers;
        Assert.Contains(tap!, Gestures.recognizers);
        Assert.Contains(pan!, Gestures.recognizers);
        Assert.Contains(pad!, Gestures.recognizers);
        _level.SetPanCheckMoveValue(2f, 1.5f);
        Assert.Equal(1.5f, pan!.minimumPanDistance);

        _level.enabled = false;
        Assert.Equal((null, null, null), _level.Recognizers);
        Assert.DoesNotContain(tap!, Gestures.recognizers);
        Assert.DoesNotContain(pad!, Gestures.recognizers);
        Box("Crate", 0f);
        Physics.SyncTransforms();
        Tap(s_centre);
        Assert.Empty(_taps);

        _level.enabled = true;
        Assert.NotNull(_level.Recognizers.Tap);
        // Enabling makes new recognizers, so a reference taken before the level was disabled no
        // longer belongs to it.
        Assert.NotSame(tap, _level.Recognizers.Tap);
        _bed.Frame(30);
        Tap(s_centre);
        Assert.Single(_taps);
    }
}
