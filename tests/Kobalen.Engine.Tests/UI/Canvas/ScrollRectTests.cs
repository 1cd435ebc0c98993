/*
 * Checks how a ScrollRect moves its content by code, drag, wheel, inertia and elastic return. The
 * constructor builds the list and runs one frame, so a test starts from a settled view at the top,
 * with _values recording the value changes raised since the listener was added. The content is
 * 1000 high in a 300 high viewport, so its anchored Y runs from 0 at the top to 700 at the bottom,
 * and the normalized position is 1 − Y / 700. Tests move the content directly or through Driver,
 * then step the loop and read the position back.
 */
using System.Numerics;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.Tests.CanvasUI;

/// <summary>A vertical list: a 200 × 300 viewport and a 200 × 1000 content pinned to its top.</summary>
public sealed class ScrollRectTests : UITest
{
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;
    private readonly List<Vector2> _values = new();

    public ScrollRectTests()
    {
        var view = Add<Image>("view", Vector2.Zero, new Vector2(200f, 300f));
        view.gameObject.AddComponent<RectMask2D>();
        _content = Rect("content", view.transform, Vector2.Zero, new Vector2(200f, 1000f));
        // Anchors along the viewport's top edge and a pivot at the content's top make anchored Y
        // the distance scrolled. The width is stretched, so the sizeDelta set below needs 0 for X.
        _content.anchorMin = new Vector2(0f, 1f);
        _content.anchorMax = new Vector2(1f, 1f);
        _content.pivot = new Vector2(0.5f, 1f);
        _content.sizeDelta = new Vector2(0f, 1000f);
        _content.anchoredPosition = Vector2.Zero;
        _scroll = view.gameObject.AddComponent<ScrollRect>();
        _scroll.content = _content;
        _scroll.horizontal = false;
        _scroll.onValueChanged.AddListener(_values.Add);
        Loop.Step();
    }

    [Fact]
    public void Normalized_position_is_exactly_1_at_the_top_and_0_at_the_bottom()
    {
        Assert.Equal(1f, _scroll.verticalNormalizedPosition);
        // The position is read without a step in between, so it has to follow the content's
        // current place and not a value kept from the last frame.
        _content.anchoredPosition = new Vector2(0f, 700f);
        Assert.Equal(0f, _scroll.verticalNormalizedPosition);
        _content.anchoredPosition = new Vector2(0f, 350f);
        Assert.Equal(0.5f, _scroll.verticalNormalizedPosition, 5);

        _scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(700f, _content.anchoredPosition.Y, 3);
        _scroll.verticalNormalizedPosition = 1f;
        Assert.Equal(0f, _content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Moving_the_content_from_code_raises_the_value_change_once_in_the_next_frame()
    {
        _content.anchoredPosition = new Vector2(0f, 140f);
        Loop.Step();
        Loop.Step();
        // The list also covers the constructor's frame, so that frame must have raised nothing,
        // and the second step must not repeat the change. The value is 1 − 140 / 700 = 0.8.
        Assert.Single(_values);
        Assert.Equal(0.8f, _values[0].Y, 5);
    }

    [Fact]
    public void An_elastic_overscroll_springs_back_to_exactly_the_end()
    {
        // Without inertia, the spring alone moves the content.
        _scroll.inertia = false;
        _content.anchoredPosition = new Vector2(0f, -120f); // pulled down past the top
        for (int i = 0; i < 120; i++) Loop.Step();
        Assert.Equal(0f, _content.anchoredPosition.Y, 4);
        // Compared without tolerance: the spring has to land on the end and not merely come close
        // to it.
        Assert.Equal(1f, _scroll.verticalNormalizedPosition);
        Assert.Equal(1f, _values[^1].Y);
    }

    [Fact]
    public void The_elastic_return_takes_several_frames_on_the_test_clock()
    {
        _scroll.inertia = false;
        _content.anchoredPosition = new Vector2(0f, -120f);
        Loop.Step();
        float afterOne = _content.anchoredPosition.Y;
        // One frame must move the content by at least 1 but must not finish the return. After ten
        // more it may be nearer the top, never past it.
        Assert.InRange(afterOne, -119f, -1f);
        for (int i = 0; i < 10; i++) Loop.Step();
        Assert.InRange(_content.anchoredPosition.Y, afterOne, 0f);
    }

    [Fact]
    public void Clamped_movement_stops_at_the_end_at_once()
    {
        _scroll.movementType = ScrollRect.MovementType.Clamped;
        _content.anchoredPosition = new Vector2(0f, 900f);
        Loop.Step();
        // 900 lies 200 beyond the lower end, and a single frame brings it back to 700.
        Assert.Equal(700f, _content.anchoredPosition.Y, 3);
        Assert.Equal(0f, _scroll.verticalNormalizedPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_flick_glides_with_inertia_and_stops_at_once_without(bool inertia)
    {
        _scroll.inertia = inertia;
        // The drag begins 40 pixels up (past the threshold) and follows the pointer 120 pixels further.
        Driver.Drag(Screen(0f, -100f), Screen(0f, -60f), Screen(0f, -20f), Screen(0f, 20f), Screen(0f, 60f));
        // Read before any further step. Without inertia it is the pointer's way from the point
        // where the drag began, 60 − (−60) = 120.
        float released = _content.anchoredPosition.Y;
        Loop.Step();
        Loop.Step();
        if (inertia)
        {
            Assert.True(released > 120f, $"the release frame already glides: {released}");
            Assert.True(_content.anchoredPosition.Y > released + 10f, $"glides on: {_content.anchoredPosition.Y}");
            // The glide needs time to die out; the velocity must then be exactly zero, not just
            // small.
            for (int i = 0; i < 600; i++) Loop.Step();
            Assert.Equal(Vector2.Zero, _scroll.velocity);
        }
        else
        {
            Assert.Equal(120f, released, 3);
            Assert.Equal(released, _content.anchoredPosition.Y);
        }
    }

    [Fact]
    public void The_wheel_scrolls_by_the_sensitivity()
    {
        _scroll.scrollSensitivity = 30f;
        // Set before the pointer call, which has to process it, as no step follows. Two notches
        // down at 30 each move the content up by 60.
        Backend.Input.ScrollDelta = new Vector2(0f, -2f);
        Driver.Pointer(Screen(0f, 0f), false);
        Assert.Equal(60f, _content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Drag_handlers_can_be_extended_by_a_subclass()
    {
        var view = _scroll.gameObject;
        // Removed at once, so that the old component does not handle the drag alongside the new
        // one on the same object.
        EngineObject.DestroyImmediate(_scroll);
        var extended = view.AddComponent<CountingScrollRect>();
        extended.content = _content;
        extended.horizontal = false;
        Loop.Step();
        Driver.Drag(Screen(0f, -100f), Screen(0f, -60f), Screen(0f, -20f));
        // The first move after the press both begins the drag and counts as a drag; the second
        // only drags. The content follows from the begin point, −60 to −20, hence at least 40.
        Assert.Equal((1, 2, 1), (extended.Begins, extended.Drags, extended.Ends));
        Assert.True(_content.anchoredPosition.Y >= 40f, "the base handling still moved the content");
    }

    private sealed class CountingScrollRect : ScrollRect
    {
        public int Begins, Drags, Ends;

        public override void OnBeginDrag(Kobalen.Engine.EventSystems.PointerEventData eventData)
        {
            // The overrides call the base handler first. Without these calls the counts would
            // still rise, but the content would stay where it was.
            base.OnBeginDrag(eventData);
            Begins++;
        }

        public override void OnDrag(Kobalen.Engine.EventSystems.PointerEventData eventData)
        {
            base.OnDrag(eventData);
            Drags++;
        }

        public override void OnEndDrag(Kobalen.Engine.EventSystems.PointerEventData eventData)
        {
            base.OnEndDrag(eventData);
            Ends++;
        }
    }
}
