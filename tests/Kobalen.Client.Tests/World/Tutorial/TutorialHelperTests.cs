/*
 * Exercises the tutorial overlay with simulated mouse input and hand-stepped frames: fitting its
 * parts to a target element, letting clicks through or forwarding them, timed waits, searches for
 * scene objects and batch copies. The constructor builds the whole canvas and wires the overlay's
 * parts into the helper, so a test starts from SetTarget or a search call. Results come back on
 * two channels: C# listeners add names to _heard, while script functions made by Recorder append
 * to the Lua table read by Calls. The recording host supplies the flag that says whether a scene
 * is loading.
 */
using System.Numerics;
using Kobalen.Client.Bindings;
using Kobalen.Client.Common;
using Kobalen.Client.World;
using Kobalen.Client.World.Tutorial;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;
using Kobalen.Lua;
using Kobalen.Testing;

namespace Kobalen.Client.Tests.World.Tutorial;

/// <summary>
/// The tutorial overlay on an overlay canvas of 1334 × 750 (its centre is the screen centre, one canvas unit a
/// pixel) with an event system, frames of 0.1 s: an element of 200 × 80 at (100, 50), a button beside it, and the
/// overlay over both with its mask, proxy, block and arrow. The mouse clicks.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialHelperTests : IDisposable
{
    /// <summary>
    /// Half of 1334 × 750; adding a canvas point to it gives the screen pixel to click.
    /// </summary>
    private static readonly Vector2 s_centre = new(667, 375);

    private readonly HeadlessBackend _backend = new(0.1, 1334, 750, 96f);
    private readonly ClientTestHost _host;
    private readonly InputDriver _input;
    private readonly LuaState _lua = new();
    private readonly GameObject _canvas;
    private readonly RectTransform _element;
    private readonly RectTransform _proxy, _block, _arrow;
    private readonly HollowOutMask _mask;
    private readonly TutorialHelper _helper;
    private readonly List<string> _heard = new();
    private readonly Kobalen.Client.Tests.World.RecordingHost _world = new();

    public TutorialHelperTests()
    {
        _host = new ClientTestHost(_backend);
        _input = new InputDriver(_backend, _host.Loop);
        LuaBinder.Bind(_lua);
        // The table must exist before any recorder runs, since recorders append to it by its
        // global name.
        _lua.DoString("calls = {}");
        WorldServices.Host = _world;
        ScreenUI.Camera = () => null;
        _canvas = new GameObject("Canvas", typeof(RectTransform));
        _canvas.AddComponent<Canvas>();
        _canvas.AddComponent<GraphicRaycaster>();
        var es = new GameObject("EventSystem");
        es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();

        // The element covers x 0 to 200 and y 10 to 90; its neighbour covers x -300 to -100 in the
        // same row, so the two never overlap.
        _element = Button("Element", new Vector2(100, 50), new Vector2(200, 80));
        Button("Beside", new Vector2(-200, 50), new Vector2(200, 80));
        // The overlay is added after the buttons and so lies above them. Anchors from zero to one
        // with no extra size stretch it, and the mask inside it, over the whole canvas.
        var overlay = Rect("Tutorial", _canvas.transform, Vector2.Zero, Vector2.Zero);
        overlay.anchorMin = Vector2.Zero;
        overlay.anchorMax = Vector2.One;
        var mask = Rect("Mask", overlay, Vector2.Zero, Vector2.Zero);
        mask.anchorMin = Vector2.Zero;
        mask.anchorMax = Vector2.One;
        _mask = mask.gameObject.AddComponent<HollowOutMask>();
        _helper = overlay.gameObject.AddComponent<TutorialHelper>();
        _helper.m_hollowMask = _mask;
        // The forwarder shares the mask's object, so a click caught by the mask reaches it.
        _helper.m_forward = mask.gameObject.AddComponent<EventForward>();
        _helper.m_transProxy = _proxy = Rect("Proxy", overlay, Vector2.Zero, Vector2.Zero);
        _helper.m_transBlock = _block = Rect("Block", overlay, Vector2.Zero, Vector2.Zero);
        _helper.m_arrowParent = _arrow = Rect("Arrow", overlay, Vector2.Zero, Vector2.Zero);
    }

    public void Dispose()
    {
        _lua.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Parenting without keeping the world position leaves the local values alone, so the point
    /// given counts from the parent's pivot.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 at, Vector2 size)
    {
        var rect = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rect.SetParent(parent, false);
        rect.sizeDelta = size;
        rect.localPosition = new Vector3(at, 0f);
        return rect;
    }

    private RectTransform Button(string name, Vector2 at, Vector2 size)
    {
        var rect = Rect(name, _canvas.transform, at, size);
        // The image gives the button a graphic for the raycaster to hit.
        rect.gameObject.AddComponent<Image>();
        rect.gameObject.AddComponent<Button>().onClick.AddListener(() => _heard.Add(name));
        return rect;
    }

    /// <summary>A script function that appends its name (and its first argument's name, when it has one) to the calls.</summary>
    private LuaFunction Recorder(string name) =>
        (LuaFunction)_lua.DoString($$"""return function(o) calls[#calls + 1] = '{{name}}' .. (o and ('(' .. o.name .. ')') or '') end""")[0]!;

    private List<string> Calls() => ((LuaTable)_lua.DoString("return calls")[0]!).ToList<string>();

    /// <summary>A click at a point of the canvas (canvas units from its centre), outside the click debounce.</summary>
    private void ClickAt(float x, float y)
    {
        // The debounce counts from time 0 after a clear: the clicks come later.
        DelayLuaFun.ClearTime();
        // Three frames add 0.3 s. As the debounce is cleared on each call, two clicks made one
        // after the other both count.
        if (Time.time <= DelayLuaFun.Interval) _host.Step(3);
        _input.Click(s_centre + new Vector2(x, y));
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The arrow stands 35 units beyond a vertical edge and 25 beyond a horizontal one. For an
    /// element 200 × 80 at (100, 50), the right side gives 100 + 100 + 35 = 235 and the top gives
    /// 50 + 40 + 25 = 115.
    /// </summary>
    [Theory]
    [InlineData(ElementSide.Top, 100f, 115f)]
    [InlineData(ElementSide.RightTop, 235f, 115f)]
    [InlineData(ElementSide.Right, 235f, 50f)]
    [InlineData(ElementSide.RightBottom, 235f, -15f)]
    [InlineData(ElementSide.Bottom, 100f, -15f)]
    [InlineData(ElementSide.LeftBottom, -35f, -15f)]
    [InlineData(ElementSide.Left, -35f, 50f)]
    [InlineData(ElementSide.LeftTop, -35f, 115f)]
    public void The_proxy_and_the_block_fit_the_element_and_the_arrow_stands_on_the_chosen_side(ElementSide side, float x, float y)
    {
        _helper.SetTarget(_element, true);
        foreach (var rect in new[] { _proxy, _block })
        {
            Near(new Vector3(100f, 50f, 0f), rect.localPosition);
            Assert.Equal(new Vector2(200f, 80f), rect.rect.size);
        }
        // The hole is kept as two corners, the centre minus and plus half the size: (100 - 100, 50
        // - 40) and (100 + 100, 50 + 40).
        Assert.Equal((new Vector2(0f, 10f), new Vector2(200f, 90f)), (_mask.holeMin, _mask.holeMax));

        _helper.ArrowFollow(side);
        Near(new Vector3(x, y, 0f), _arrow.localPosition);
    }

    [Theory]
    [InlineData(true, "Element")]
    [InlineData(false, "")]
    public void Touches_pass_through_the_hole_only_when_asked_and_never_beside_it(bool passThrough, string heard)
    {
        _helper.SetTarget(_element, passThrough);
        ClickAt(100f, 50f);
        // This click lands on the neighbouring button, which the mask has to cover in both cases.
        ClickAt(-200f, 50f);
        Assert.Equal(heard, string.Join(",", _heard));
    }

    [Fact]
    public void While_following_the_hole_and_arrow_move_with_the_element_each_frame_and_its_size_is_taken_each_second()
    {
        _helper.SetTarget(_element, true);
        _helper.ArrowFollow(ElementSide.Right);
        float set = Time.time;
        _element.localPosition = new Vector3(-200f, 0f, 0f);
        // Position and size change together, so the checks can tell what is followed each frame
        // from what waits for the refresh.
        _element.sizeDelta = new Vector2(100f, 40f);
        _host.Step();
        Near(new Vector3(-200f, 0f, 0f), _proxy.localPosition);
        Near(new Vector3(-200f, 0f, 0f), _block.localPosition);
        // The arrow still uses the old half width: -200 + 100 + 35 = -65.
        Near(new Vector3(-65f, 0f, 0f), _arrow.localPosition);

        // The size comes with the refresh of every second.
        while (Time.time - set < 0.95f)
        {
            Assert.Equal(new Vector2(200f, 80f), _proxy.rect.size);
            _host.Step();
        }
        // The time limit ends the wait if the size never changes, so that the check below fails
        // instead of the loop running on.
        Patience.Until(() => _proxy.rect.size == new Vector2(100f, 40f) || Time.time - set > 1.5f, _host.Loop.Step);
        Assert.Equal(new Vector2(100f, 40f), _proxy.rect.size);
        Assert.Equal(new Vector2(100f, 40f), _block.rect.size);
        // With the new half width of 50 the arrow comes to -200 + 50 + 35 = -115.
        Near(new Vector3(-115f, 0f, 0f), _arrow.localPosition);

        // Let go: the arrow goes back to the centre and the overlay no longer follows.
        _helper.ReleaseFollow();
        Assert.Equal(Vector3.Zero, _arrow.localPosition);
        Assert.Null(_helper.Target);
        _element.localPosition = new Vector3(300f, 0f, 0f);
        // Twelve frames are 1.2 s, long enough for a once-a-second refresh to show as well, if one
        // were still running.
        _host.Step(12);
        Near(new Vector3(-200f, 0f, 0f), _proxy.localPosition);
        Assert.Equal(Vector3.Zero, _arrow.localPosition);
    }

    [Fact]
    public void Without_a_proxy_following_lets_go_and_without_a_target_nothing_changes()
    {
        _helper.SetTarget(_element, true);
        // A null target is ignored and the earlier one stays in place.
        _helper.SetTarget(null, false);
        Assert.Same(_element, _helper.Target);
        _helper.ArrowFollow(ElementSide.Right);
        _helper.m_transProxy = null;
        _helper.ArrowFollow(ElementSide.Left);
        Assert.Null(_helper.Target);
        Assert.Equal(Vector3.Zero, _arrow.localPosition);
    }

    [Fact]
    public void A_forwarded_click_goes_to_the_last_target_given_and_the_event_action_runs_once_per_forward()
    {
        var first = new GameObject("First").AddComponent<PointerTrigger>();
        first.OnClick.AddListener(() => _heard.Add("First"));
        var second = new GameObject("Second").AddComponent<PointerTrigger>();
        second.OnClick.AddListener(() => _heard.Add("Second"));
        _helper.EventAction = Recorder("event");
        _helper.SetTarget(_element, true);

        _helper.ForwardEvent(first.gameObject);
        _helper.ForwardEvent(second.gameObject);
        // This point lies on the mask, clear of the hole and of both buttons.
        ClickAt(-500f, -300f);
        ClickAt(-500f, -300f);
        Assert.Equal(["Second", "Second"], _heard);
        // Two forwards set before any click count as one, because the second replaces the first.
        // The second click still reaches the target but does not run the action again.
        Assert.Equal(["event"], Calls());

        // A new forward arms the action once more, so the next click adds a second event.
        _helper.ForwardEvent(first.gameObject);
        ClickAt(-500f, -300f);
        Assert.Equal(["event", "event"], Calls());
        Assert.Equal("First", _heard[^1]);
    }

    [Fact]
    public void A_tap_anywhere_is_reported_on_its_release_but_not_for_a_press_from_before_the_action_was_set()
    {
        var at = s_centre + new Vector2(400f, -300f);
        _input.Pointer(at, true);
        _helper.AnyClickAction = Recorder("any");
        // The button is still held from before the action was set, so the release that follows
        // belongs to an old press.
        _input.Pointer(at, true);
        _input.Pointer(at, false);
        Assert.Empty(Calls());

        _input.Click(at);
        Assert.Equal(["any"], Calls());
    }

    [Fact]
    public void A_wait_calls_its_function_after_that_much_game_time_and_lets_go_of_it()
    {
        var done = Recorder("done");
        float start = Time.time;
        _helper.Wait(0.5f, done);
        // With frames of 0.1 s the last check inside the loop falls at 0.4 s, safely short of the
        // 0.5 s wait.
        while (Time.time - start < 0.45f)
        {
            Assert.Empty(Calls());
            _host.Step();
        }
        Patience.Until(() => Calls().Count > 0 || Time.time - start > 1f, _host.Loop.Step);
        Assert.Equal(["done"], Calls());
        // The helper disposes of the function after calling it, so a caller cannot use the same
        // one for a second wait.
        Assert.False(done.IsValid);
    }

    /// <summary>
    /// The number of polls is the timeout divided by 0.025 s, rounded up: 1 / 0.025 = 40, and 0.03
    /// / 0.025 = 1.2 gives 2. At one poll per 0.1 s frame, a timeout of 1 s therefore takes about 4
    /// s of game time.
    /// </summary>
    [Theory]
    [InlineData(1f, 40)]
    [InlineData(0.5f, 20)]
    [InlineData(0.03f, 2)]
    public void A_search_that_times_out_counts_polls_of_a_fortieth_of_a_second_not_time_and_reports_no_object(float timeout, int polls)
    {
        // Frames of 0.1 s: one poll a frame, after the first frame's pause.
        _helper.FindAction = Recorder("find");
        _helper.FindGameObject("Missing/Thing", 0f, timeout);
        _host.Step(polls);
        Assert.Empty(Calls());
        // The first frame is a pause without a poll, so the report comes on frame polls + 1.
        _host.Step();
        // A bare "find" without a name in brackets means that the function was given nil.
        Assert.Equal(["find"], Calls());
        _host.Step(5);
        Assert.Single(Calls());
    }

    [Fact]
    public void The_timeout_of_a_search_does_not_run_while_a_scene_loads()
    {
        _helper.FindAction = Recorder("find");
        _world.Loading = true;
        _helper.FindGameObject("Missing/Thing", 0f, 1f);
        // A hundred frames would use up the 40 polls more than twice over if loading did not hold
        // the count.
        _host.Step(100);
        Assert.Empty(Calls());
        _world.Loading = false;
        // The full 40 polls are still to come after loading, and the report follows on the frame
        // after them.
        _host.Step(40);
        Assert.Empty(Calls());
        _host.Step();
        Assert.Equal(["find"], Calls());
    }

    [Fact]
    public void A_search_without_timeout_polls_until_the_object_shows_not_looking_while_a_scene_loads()
    {
        _helper.FindAction = Recorder("find");
        _helper.FindGameObject("Root/Thing", 0f, 0f);
        // A timeout of 0 means no limit; with a timeout of 1 s, the failure would have been
        // reported by frame 41.
        _host.Step(60);
        Assert.Empty(Calls());

        // Loading is switched on before the objects exist, so that no poll can see them first.
        _world.Loading = true;
        var root = new GameObject("Root");
        var thing = new GameObject("Thing");
        thing.transform.SetParent(root.transform, false);
        _host.Step(10);
        Assert.Empty(Calls());
        _world.Loading = false;
        _host.Step();
        Assert.Equal(["find(Thing)"], Calls());
    }

    [Fact]
    public void A_found_object_is_reported_after_the_wait_time_and_an_inactive_one_only_once_it_is_active()
    {
        var root = new GameObject("Root");
        var thing = new GameObject("Thing");
        thing.transform.SetParent(root.transform, false);
        thing.SetActive(false);
        _helper.FindAction = Recorder("find");
        // The last argument, false, makes the search pass over an object that is inactive and keep
        // polling.
        _helper.FindGameObject("Root/Thing", 0.5f, 0f, false);
        _host.Step(10);
        Assert.Empty(Calls());

        thing.SetActive(true);
        _host.Step();
        // The wait of 0.5 s counts from the frame in which the object was found active, not from
        // the start of the search.
        float found = Time.time;
        while (Time.time - found < 0.45f)
        {
            Assert.Empty(Calls());
            _host.Step();
        }
        Patience.Until(() => Calls().Count > 0 || Time.time - found > 1f, _host.Loop.Step);
        Assert.Equal(["find(Thing)"], Calls());
    }

    [Fact]
    public void A_search_without_a_find_action_or_a_path_ends_without_a_call()
    {
        new GameObject("Thing");
        _helper.FindGameObject("Thing", 0f, 0f);
        // The action is set before any frame runs: were the first search still going, it would
        // find the object and report it. It must therefore have ended inside its own call.
        _helper.FindAction = Recorder("find");
        _helper.FindGameObject("", 0f, 0f);
        _host.Step(5);
        Assert.Empty(Calls());
    }

    [Fact]
    public void A_batch_copies_the_objects_found_in_their_place_turn_and_scale_and_skips_paths_that_find_nothing()
    {
        var holder = new GameObject("Holder");
        holder.transform.position = new Vector3(1f, 2f, 3f);
        holder.transform.localScale = new Vector3(2f, 2f, 2f);
        var source = new GameObject("Statue");
        source.transform.SetParent(holder.transform, false);
        source.transform.localPosition = new Vector3(1f, 0f, 0f);
        source.transform.localRotation = Rotation.Euler(new Vector3(0f, 90f, 0f));
        source.transform.localScale = new Vector3(0.5f, 1f, 1f);
        var parent = new GameObject("Copies");
        parent.transform.position = new Vector3(-5f, 0f, 0f);

        _helper.CoypBatch(["Holder/Statue", "Holder/Nothing"], parent.transform);
        Assert.Equal(1, parent.transform.childCount);
        var copy = parent.transform.GetChild(0);
        // The copy keeps the source's world position, (1, 2, 3) + 2 × (1, 0, 0) = (3, 2, 3),
        // although its new parent stands at x = -5.
        Near(new Vector3(3f, 2f, 3f), copy.position);
        Assert.True(Rotation.Angle(source.transform.rotation, copy.rotation) < 0.01f);
        // The local scale is taken over as it stands, without the holder's factor of 2.
        Assert.Equal(new Vector3(0.5f, 1f, 1f), copy.localScale);
    }

    [Fact]
    public void An_element_drawn_by_the_main_camera_is_fitted_through_the_screen_and_without_a_camera_nothing_moves()
    {
        // An orthographic camera with 100 pixels to the unit, centred on the world's origin.
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.orthographic = true;
        // Half the view height is 3.75 units, so 7.5 units fill 750 pixels. The sign of 2 × 0.8 at
        // (1, 0.5) then covers the same 200 × 80 pixels at (100, 50) as the canvas element.
        camera.orthographicSize = 3.75f;
        camera.transform.position = new Vector3(0f, 0f, -10f);
        var world = (RectTransform)new GameObject("Sign", typeof(RectTransform)).transform;
        world.sizeDelta = new Vector2(2f, 0.8f);
        world.position = new Vector3(1f, 0.5f, 0f);

        _helper.SetTarget(world, false);
        Near(new Vector3(100f, 50f, 0f), _proxy.localPosition);
        // The size has gone through the camera's projection, so the comparison allows a wider
        // tolerance than an exact match.
        Assert.True(Vector2.Distance(new Vector2(200f, 80f), _proxy.rect.size) < 1e-2f, $"proxy size {_proxy.rect.size}");
        Assert.Equal(Vector3.Zero, _block.localPosition);
        _helper.ArrowFollow(ElementSide.Right);
        Near(new Vector3(235f, 50f, 0f), _arrow.localPosition);

        // Immediate destruction removes the camera before the next frame; followed through it, the
        // sign's move would have taken the proxy to x = -200.
        EngineObject.DestroyImmediate(camera.gameObject);
        world.position = new Vector3(-2f, 0f, 0f);
        _host.Step(3);
        Near(new Vector3(100f, 50f, 0f), _proxy.localPosition);
        Near(new Vector3(235f, 50f, 0f), _arrow.localPosition);
    }
}
