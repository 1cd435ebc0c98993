/*
 * Exercises a ring of five pages that trade places, together with the taps, slides and gestures
 * that drive it. The constructor lays the pages out by hand and records position and colour as
 * numbered places; the tests then check which page stands in which place. InitScroll has to run
 * before a slide is accepted. Motion, settling and the click guard take time, so tests step frames
 * before checking them.
 */
using System.Numerics;
using Kobalen.Client.Tests.Login;
using Kobalen.Client.UI.Lists;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.UI.Lists;

/// <summary>The 3-D carousel of five pages in front of the main camera, and the motion of its pages.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class CarouselTests : IDisposable
{
    /// <summary>
    /// InitScroll receives these names, so they have to equal the names given to the page objects.
    /// </summary>
    private static readonly string[] s_names = ["P0", "P1", "P2", "P3", "P4"];
    private readonly LoginTestBed _bed = ListTestViews.Bed();
    private readonly Camera _camera;
    private readonly CarouselScrollView _carousel;
    private readonly GameObject[] _pages;
    /// <summary>
    /// Recorded once, before anything moves, and not updated afterwards: index 2 remains the centre
    /// place whichever page stands there.
    /// </summary>
    private readonly (Vector3 Position, Color Color)[] _places;

    public CarouselTests()
    {
        var eye = new GameObject("Eye") { tag = Camera.MainCameraTag };
        eye.transform.position = new Vector3(0, 0, -10);
        _camera = eye.AddComponent<Camera>();
        var ring = new GameObject("Ring");
        _carousel = ring.AddComponent<CarouselScrollView>();
        // Page 2 stands nearest the camera; the others step back to either side. All share one material.
        var shared = new Material(Shader.Find("Standard"));
        _pages = new GameObject[5];
        _places = new (Vector3, Color)[5];
        for (var i = 0; i < 5; i++)
        {
            var page = new GameObject(s_names[i]);
            page.transform.SetParent(ring.transform, false);
            // Gives a V shape open to the back: page 0 at (-4, 0, 4), page 2 at the origin, page 4
            // at (4, 0, 4). The camera at z -10 therefore sees page 2 nearest and in the middle.
            page.transform.position = new Vector3((i - 2) * 2f, 0, Math.Abs(i - 2) * 2f);
            page.AddComponent<BoxCollider>();
            page.AddComponent<MeshRenderer>().sharedMaterial = shared;
            var color = new Color(i / 4f, 0.5f, 1f - i / 4f);
            ScrollViewItem.SetColorOf(page, color);
            _pages[i] = page;
            _places[i] = (page.transform.position, color);
        }
        _bed.Shell.Loop.Step();
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Compares exactly, without a tolerance, so a page has to end on its place and not merely near
    /// it.
    /// </summary>
    private void AssertAt(int page, int place)
    {
        Assert.Equal(_places[place].Position, _pages[page].transform.position);
        Assert.Equal(_places[place].Color, ScrollViewItem.ColorOf(_pages[page]));
    }

    /// <summary>
    /// Steps whole frames of a sixtieth of a second until the given time is reached, so 0.5 takes
    /// about 30 steps.
    /// </summary>
    private void Frames(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f) _bed.Shell.Loop.Step();
    }

    [Fact]
    public void Turning_the_ring_to_page_4_puts_it_in_the_centre_place_and_keeps_every_ring_distance()
    {
        _carousel.InitScroll(s_names, 2);
        // Page 2 already stands in the centre, so centring it must leave the pages where they
        // were.
        for (var i = 0; i < 5; i++) AssertAt(i, i);
        _carousel.InitScroll(s_names, 4);
        // A page's new place is (page - centre + 2) modulo 5. With page 4 in the centre, page 0
        // goes to -2, which wraps round to 3, and page 2 goes to 0.
        AssertAt(4, 2);
        AssertAt(0, 3);
        AssertAt(1, 4);
        AssertAt(2, 0);
        AssertAt(3, 1);
        Assert.Same(_pages[4], _carousel.GetCenterObj());
        // Each page took its colour with it although the pages share one material.
        Assert.NotEqual(ScrollViewItem.ColorOf(_pages[0]), ScrollViewItem.ColorOf(_pages[1]));
    }

    [Fact]
    public void A_slide_reports_the_old_centre_at_once_and_the_new_one_once_it_has_settled()
    {
        var reports = new List<(GameObject? Page, bool Settled, int Index)>();
        _carousel.CenterFunc = (page, settled, index) => reports.Add((page, settled, index));
        // Nothing has been initialised yet, so this slide has to be dropped without a report.
        _carousel.StartSliding(SlideType.Left);
        Assert.Empty(reports);

        _carousel.InitScroll(s_names, 2);
        _carousel.StartSliding(SlideType.Left);
        // Comes while the first slide is still running and must be ignored; otherwise there would
        // be a further report and another page in the centre.
        _carousel.StartSliding(SlideType.Right);
        Assert.Equal([(_pages[2], false, 2)], reports);
        Frames(0.5f);
        // Each page moved into its left neighbour's place: page 3 now stands in the centre.
        Assert.Equal((_pages[3], true, 3), reports[^1]);
        Assert.Equal(2, reports.Count);
        AssertAt(3, 2);
        // Page 0 had no place to its left, so it wraps round to the last one.
        AssertAt(0, 4);
    }

    /// <summary>
    /// Projects the page's position through the camera, so the tap lands on the page wherever it
    /// stands at that moment.
    /// </summary>
    private void TapAt(GameObject page)
    {
        var point = _camera.WorldToScreenPoint(page.transform.position);
        _bed.Shell.Driver.Click(new Vector2(point.X, point.Y));
    }

    [Fact]
    public void A_tap_on_the_centre_page_is_reported_and_a_second_within_the_guard_time_is_not()
    {
        var clicked = new List<GameObject>();
        _carousel.ClickFunc = page => clicked.Add(page);
        _carousel.InitScroll(s_names, 2);
        TapAt(_pages[2]);
        Assert.Equal([_pages[2]], clicked);
        TapAt(_pages[2]);
        Assert.Single(clicked);
        // Waits out the guard first, so that the tap on page 1 goes uncounted because the page is
        // beside the centre and not because it came too soon.
        Frames(0.3f);
        TapAt(_pages[1]);
        Assert.Single(clicked);
        Frames(0.3f);
        TapAt(_pages[2]);
        Assert.Equal(2, clicked.Count);
    }

    [Fact]
    public void A_tap_on_a_button_over_the_carousel_leaves_the_click_guard_to_the_button()
    {
        _carousel.InitScroll(s_names, 2);
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Kobalen.Engine.UI.Canvas>();
        canvas.AddComponent<Kobalen.Engine.UI.GraphicRaycaster>();
        // The current event system is shared state; one is created only if none exists, so that
        // two do not compete for the same pointer.
        if (Kobalen.Engine.EventSystems.EventSystem.current is null)
        {
            var events = new GameObject("EventSystem");
            events.AddComponent<Kobalen.Engine.EventSystems.EventSystem>();
            events.AddComponent<Kobalen.Engine.EventSystems.StandaloneInputModule>();
        }
        var button = new GameObject("Button", typeof(RectTransform));
        // The button is centred on its canvas and thus covers the centre page, so one click
        // concerns both the button and the carousel.
        button.transform.SetParent(canvas.transform, false);
        ((RectTransform)button.transform).sizeDelta = new Vector2(200f, 100f);
        button.AddComponent<Kobalen.Engine.UI.Image>();
        var pressed = 0;
        var guarded = Kobalen.Client.Common.DelayLuaFun.Get();
        guarded.EnableDelay = true;
        button.AddComponent<Kobalen.Engine.UI.Button>().onClick.AddListener(() =>
        {
            // The guard is shared with the carousel. If the carousel's tap claimed it first,
            // CanInvoke would refuse and the count would stay at 0.
            if (guarded.CanInvoke()) pressed++;
        });
        _bed.Shell.Loop.Step();

        _bed.Shell.Driver.Click(button);

        Assert.Equal(1, pressed);
        Assert.False(Kobalen.Client.Common.DelayLuaFun.IsInCountDown());
    }

    [Fact]
    public void A_page_ignores_a_move_while_it_moves_and_a_move_with_no_target()
    {
        var item = _pages[0].AddComponent<ScrollViewItem>();
        // No neighbour has been set yet, so there is nowhere to go and the page must not count as
        // moving.
        item.StartMove(SlideType.Up);
        Assert.False(item.IsMoving);
        item.neighbor.right = _pages[1];
        item.neighbor.left = _pages[4];
        item.StartMove(SlideType.Right);
        // The page is already on its way to its right neighbour; this second request must not
        // replace the target.
        item.StartMove(SlideType.Left);
        Assert.Same(_pages[1], item.MoveTarget);
        Frames(0.4f);
        Assert.False(item.IsMoving);
        // The page takes over its target's colour as well as its position, and this helper checks
        // both.
        AssertAt(0, 1);
    }

    [Fact]
    public void Disabling_the_carousel_takes_its_gestures_away_and_enabling_registers_a_new_pair()
    {
        var tap = _carousel.Tap;
        Assert.Contains(tap!, Gestures.recognizers);
        _carousel.enabled = false;
        Assert.DoesNotContain(tap!, Gestures.recognizers);
        _carousel.enabled = true;
        // The old recognizers are not put back: enabling builds new ones, so a reference to Tap
        // taken earlier no longer names the active gesture.
        Assert.NotSame(tap, _carousel.Tap);
        Assert.Contains(_carousel.Pan!, Gestures.recognizers);
    }
}
