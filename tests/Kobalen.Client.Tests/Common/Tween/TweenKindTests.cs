/*
 * Checks what the different tween kinds write to their targets: alpha, scroll bars, positions,
 * paths, fills, colours and flights between objects. A test starts a tween, steps the loop by hand
 * and compares the target with a value worked out from the frame time of 0.25 seconds. A tween
 * made with Begin takes one step when it starts and another in the update of the same frame, so a
 * one-second tween stands at 0.5 after one frame and passes 1 in the fourth. Linear easing is set
 * where a value halfway matters, so that the factor can be used as it is. Each test has its own
 * host, and the shared collection keeps it from running beside other tests that touch global
 * state.
 */
using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.Common.Tween;

/// <summary>The tween kinds on quarter-second frames.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TweenKindTests : IDisposable
{
    private readonly HeadlessBackend _backend = new(frameTime: 0.25);
    private readonly ClientTestHost _host;
    private readonly EngineLoop _loop;

    public TweenKindTests()
    {
        _host = new ClientTestHost(_backend);
        _loop = _host.Loop;
    }

    public void Dispose() => _host.Dispose();

    private static GameObject UiObject(string name) => new(name, typeof(RectTransform));

    [Fact]
    public void An_alpha_tween_of_no_duration_writes_its_end_at_once_without_finishing()
    {
        var go = UiObject("Panel");
        var image = go.AddComponent<Image>();
        bool finished = false;
        // With a duration of 0, Begin itself writes the end value and leaves the tween disabled.
        // No step follows, so the finish callback added afterwards is not reached even when frames
        // run.
        var tween = TweenAlpha.Begin(go, 1f, 0f, 0f, 0f)!;
        tween.AddOnFinished(() => finished = true);
        Assert.Equal(0f, image.color.a);
        Assert.False(tween.enabled);
        _loop.RunFrames(2);
        Assert.False(finished);
    }

    [Fact]
    public void An_alpha_tween_writes_the_canvas_group_from_its_second_step_and_the_graphics_before()
    {
        var go = UiObject("Panel");
        var image = go.AddComponent<Image>();
        var group = go.AddComponent<CanvasGroup>();
        var tween = TweenAlpha.Begin(go, 0f, 1f, 1f, 0f)!;
        tween.method = EaseType.linear;
        // Begin has already written the start value 0 to the image, while the group still holds
        // its initial 1: at this point the tween writes to graphics only.
        Assert.Equal((0f, 1f), (image.color.a, group.alpha));
        _loop.Step();
        // The start's step wrote the graphics; the update's step, after the group was found, the group.
        Assert.Equal(0.25f, image.color.a, 4);
        // Each step adds 0.25 / 1, so the second step of this frame stands at 0.5. The image keeps
        // the 0.25 of the first step, because only one of the two targets is written per step.
        Assert.Equal(0.5f, group.alpha, 4);
    }

    /// <summary>
    /// The bar shows what is left after whole bars are taken off: 2.25 gives 0.25 with or without
    /// carry. The flag matters at exactly 1, where carry turns the full bar into an empty one and
    /// no carry leaves it full.
    /// </summary>
    [Theory]
    [InlineData(true, 2.25f, 0.25f)]
    [InlineData(false, 2.25f, 0.25f)]
    [InlineData(true, 1f, 0f)]
    [InlineData(false, 1f, 1f)]
    public void A_scroll_bar_tween_carries_over_full_bars(bool carry, float to, float size)
    {
        var go = UiObject("Bar");
        var bar = go.AddComponent<Scrollbar>();
        var tween = TweenScrollbar.Begin(bar, 0.5f, to, 0.5f, 0f)!;
        tween.NeedCarry = carry;
        _loop.RunFrames(3);
        Assert.Equal(size, bar.size, 4);
    }

    [Fact]
    public void A_position_shake_in_self_space_moves_only_along_the_limit_and_dies_down_to_the_captured_pose()
    {
        var go = new GameObject("Shaken");
        go.transform.localPosition = new Vector3(1, 2, 3);
        var shake = TweenShake.Begin(go, new Vector3(10, 0, 0), 1f, 0f)!;
        shake.method = EaseType.linear;
        var offsets = new List<(Vector3 Offset, float Limit)>();
        // The limit shrinks with the factor: 10 × (1 − 0.25) = 7.5 in the first step, then 5, 2.5
        // and 0. The offset is taken from the captured pose, not from the previous step.
        shake.onUpdate = () => offsets.Add((go.transform.localPosition - new Vector3(1, 2, 3), 10f * (1f - shake.tweenFactor)));
        _loop.RunFrames(5);
        // Factor 1 is reached in the fourth step; the one-shot ends in the fifth, when the factor passes it.
        Assert.Equal(5, offsets.Count);
        // The limit is 0 on Y and Z, so nothing may move there at all.
        Assert.All(offsets, o => Assert.Equal((0f, 0f), (o.Offset.Y, o.Offset.Z)));
        Assert.All(offsets, o => Assert.InRange(MathF.Abs(o.Offset.X), 0f, o.Limit + 1e-4f));
        // Without this check a shake that never moved the object would pass the range test above.
        Assert.Contains(offsets, o => o.Offset.X != 0f);
        Assert.Equal(new Vector3(1, 2, 3), go.transform.localPosition);
    }

    [Theory]
    [InlineData(false, 0.5f, 1.5f)]
    [InlineData(true, 1f, 1.5f)]
    public void Bezier_points_are_quadratic_on_three_points_and_cubic_on_four(bool four, float x, float y)
    {
        var bezier = new GameObject("Bezier").AddComponent<TweenBezier>();
        if (four) bezier.SetPath(Vector3.Zero, new Vector3(0, 2, 0), new Vector3(2, 2, 0), new Vector3(2, 0, 0));
        else bezier.SetPath(Vector3.Zero, new Vector3(0, 2, 0), new Vector3(2, 2, 0));
        // At t = 0.5 three points weigh 1/4, 1/2, 1/4, so y = 0.5 × 2 + 0.25 × 2 = 1.5 and x =
        // 0.25 × 2 = 0.5. Four points weigh 1/8, 3/8, 3/8, 1/8, so x = 0.75 + 0.25 = 1 and y =
        // 0.75 + 0.75 = 1.5.
        Assert.Equal(new Vector3(x, y, 0), bezier.GetBezierPoint(0.5f));
    }

    [Fact]
    public void A_bezier_tween_moves_its_object_along_the_path_to_its_end()
    {
        var go = new GameObject("Flyer");
        var bezier = TweenBezier.Begin(go, false, 1f, 0f)!;
        // The path is given after Begin but before the first frame, so it is in place when the
        // loop first steps the tween.
        bezier.SetPath(Vector3.Zero, new Vector3(0, 2, 0), new Vector3(2, 2, 0));
        _loop.RunFrames(6);
        Assert.Equal(new Vector3(2, 2, 0), go.transform.localPosition);
    }

    [Fact]
    public void A_path_tween_builds_its_control_points_and_passes_through_the_path()
    {
        var go = new GameObject("Walker");
        var path = go.AddComponent<TweenPath>();
        path.path = [Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0)];
        path.method = EaseType.linear;
        // A spline through the points needs one extra control point at each end. On an open path
        // these mirror the neighbour across the end: 2 × 0 − 1 = −1 before the first and 2 × 2 − 1
        // = 3 after the last.
        Assert.Equal([new Vector3(-1, 0, 0), Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0)],
            path.BuildCRSplinePath(path.path.ToList()));
        _loop.Step();
        Assert.Equal(new Vector3(1, 0, 0), path.GetCRSPoint(0.5f));
        Assert.Equal(new Vector3(2, 0, 0), path.GetCRSPoint(1f));
        var positions = new List<Vector3>();
        // The recorder is attached after the first frame, so the list starts in the second, where
        // x has reached 1. Each further frame adds 0.5 along the path of length 2.
        path.onUpdate = () => positions.Add(go.transform.localPosition);
        _loop.RunFrames(4);
        Assert.Equal([new Vector3(1, 0, 0), new Vector3(1.5f, 0, 0)], positions.Take(2));
        Assert.Equal(new Vector3(2, 0, 0), go.transform.localPosition);
    }

    [Fact]
    public void A_closed_path_wraps_its_control_points_round()
    {
        var path = new GameObject("Ring").AddComponent<TweenPath>();
        var points = new List<Vector3> { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.Zero };
        // Equal first and last points mark the path as closed. The extra points then come from the
        // other side of the ring: UnitY, the one before the last, goes in front, and UnitX, the
        // second, goes behind.
        Assert.Equal([Vector3.UnitY, Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.Zero, Vector3.UnitX], path.BuildCRSplinePath(points));
    }

    [Fact]
    public void A_flight_towards_a_moving_object_ends_exactly_on_it()
    {
        var flyer = new GameObject("Flyer");
        var start = new GameObject("Start");
        var goal = new GameObject("Goal");
        start.transform.position = new Vector3(0, 5, 0);
        var tween = TweenGameObjectTranslate.Begin(flyer, start, goal, 1f, 0f)!;
        // Begin places the flyer on the start object at once, before a frame has run.
        Assert.Equal(new Vector3(0, 5, 0), flyer.transform.position);
        // The start's step and the first update both run in the first frame; the factor passes 1 in the fourth.
        for (int i = 0; i < 4; i++)
        {
            // The goal moves before each step, so the flyer has to read its position anew in every
            // step. It ends at (3, 0, 0), where the goal stands in the fourth frame, not where it
            // stood when the flight began.
            goal.transform.position = new Vector3(i, 0, 0);
            _loop.Step();
        }
        Assert.Equal(goal.transform.position, flyer.transform.position);
        Assert.False(tween.enabled);
    }

    [Fact]
    public void Position_scale_and_text_kinds_write_their_targets()
    {
        var go = UiObject("Widget");
        var text = go.AddComponent<Text>();
        TweenPosition.Begin(go, Vector3.Zero, new Vector3(10, 20, 30), 0.5f)!.method = EaseType.linear;
        TweenScale.Begin(go, Vector3.One, new Vector3(2, 2, 2), 0.5f)!.method = EaseType.linear;
        var number = TweenText.Begin(text, 0f, 3.14159f, 0.5f, 0f)!;
        number.digits = 2;
        // Half a second takes two steps of 0.5, both in the first frame, and the next frame passes
        // the end. Three frames therefore finish all three tweens.
        _loop.RunFrames(3);
        var rect = (RectTransform)go.transform;
        // On a UI object the position tween shows up in the anchored position, which has X and Y
        // only, so the 30 is not compared here.
        Assert.Equal(new Vector2(10, 20), rect.anchoredPosition);
        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);
        Assert.Equal("3.14", text.text);
    }

    [Fact]
    public void An_image_tween_fills_the_image_and_a_slider_tween_follows_the_factor()
    {
        var go = UiObject("Gauge");
        var image = go.AddComponent<Image>();
        image.type = Image.Type.Filled;
        TweenImage.Begin(image, 0f, 0.5f, 0.5f, 0f);
        var sliderObject = UiObject("Slider");
        var slider = sliderObject.AddComponent<Slider>();
        var drive = TweenSliderExt.Begin(slider, 0.2f, 0.8f, 1f, 0f)!;
        drive.method = EaseType.linear;
        drive.transpose = true;
        _loop.Step();
        // The image tween lasts 0.5 seconds, so the two steps of this one frame already bring it
        // to its end value. The slider tween lasts 1 second and stands at factor 0.5, which gives
        // 0.2 + 0.8 − 0.5 = 0.5.
        Assert.Equal(0.5f, image.fillAmount, 4);
        // Transposed: from + to − factor.
        Assert.Equal(0.5f, slider.value, 4);
    }

    [Fact]
    public void A_colour_tween_colours_the_graphics_of_its_target_and_children_on_request()
    {
        var parent = UiObject("Parent");
        var own = parent.AddComponent<Image>();
        var child = UiObject("Child");
        child.transform.SetParent(parent.transform, false);
        var childImage = child.AddComponent<Image>();
        var holder = new GameObject("Holder");
        var tween = holder.AddComponent<TweenColor>();
        // The tween sits on a separate holder and colours another object, so the target has to be
        // set by hand. The child's image is reached through the parent only because
        // includeChildren is on.
        tween.target = parent;
        tween.includeChildren = true;
        tween.from = Color.black;
        tween.to = Color.red;
        tween.method = EaseType.linear;
        // Sampling directly needs no frame. Halfway from black to red only the red channel
        // changes, and alpha stays 1 because both colours have it.
        tween.Sample(0.5f, false);
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), own.color);
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), childImage.color);
    }

    [Fact]
    public void A_flight_to_the_screen_ends_over_the_3d_object_as_the_main_camera_sees_it()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        // The tag is what makes this camera the main one for the flight. It stands 10 units back
        // on Z so that the object lies in front of it.
        camera.tag = "MainCamera";
        camera.transform.position = new Vector3(0, 0, -10);
        var flyer = new GameObject("Coin");
        var from = new GameObject("Slot");
        var to = new GameObject("Monster");
        to.transform.position = new Vector3(2, 0, 0);
        var tween = TweenGameObjectTranslatePosToScreen.Begin(flyer, from, to, 0.5f, 0f)!;
        _loop.RunFrames(2);
        // The UI camera maps the screen point, one unit above the object, back into the UI.
        var expected = Kobalen.Client.App.PanelManager.UICamera!.ScreenToWorldPoint(camera.WorldToScreenPoint(new Vector3(2, 1, 0)));
        // The point passes through two camera projections, so it is compared by distance and not
        // for equality.
        Assert.True(Vector3.Distance(expected, flyer.transform.position) < 1e-3f, $"{flyer.transform.position} is not {expected}");
        Assert.False(tween.enabled);
        // IsType accepts the exact type only, so a Begin that returned a derived kind would fail
        // here.
        Assert.IsType<TweenGameObject>(TweenGameObject.Begin(new GameObject("Other"), from, to, 0f, 0f));
    }
}
