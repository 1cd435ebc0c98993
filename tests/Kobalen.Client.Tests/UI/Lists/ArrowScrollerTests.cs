/*
 * Exercises the component that links four arrow buttons to a scroll view's content and two
 * scrollbars. The constructor wires the buttons and content, then steps one frame so that the
 * component can start. From there one test writes scrollbar values and reads which arrows are
 * active, and the other invokes the clicks and steps frames to watch the content move.
 */
using System.Numerics;
using Kobalen.Client.Tests.Login;
using Kobalen.Client.UI.Lists;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.UI.Lists;

/// <summary>The arrow buttons of a scroll view: their steps and their switching at the ends of the range.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ArrowScrollerTests : IDisposable
{
    private readonly LoginTestBed _bed = ListTestViews.Bed();
    private readonly UI_ScrollerCtrl _arrows;
    private readonly Scrollbar _horizontal, _vertical;

    public ArrowScrollerTests()
    {
        var (view, scroll, content, _) = ListTestViews.Make(new Vector2(300, 300));
        _horizontal = ListTestViews.Bar(scroll, vertical: false);
        _vertical = ListTestViews.Bar(scroll, vertical: true);
        _horizontal.size = _vertical.size = 0.5f;
        _arrows = view.AddComponent<UI_ScrollerCtrl>();
        // The buttons need no canvas or raycaster, because the tests invoke onClick directly.
        Button Arrow(string name) => new GameObject(name, typeof(RectTransform)).AddComponent<Button>();
        (_arrows.button_L, _arrows.button_R, _arrows.button_U, _arrows.button_D) = (Arrow("L"), Arrow("R"), Arrow("U"), Arrow("D"));
        _arrows.obj_Content = content.gameObject;
        _bed.Shell.Loop.Step();
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Gives the states in the order left, right, up, down, which the expected arrays follow.
    /// </summary>
    private bool[] Shown() => [_arrows.button_L!.gameObject.activeSelf, _arrows.button_R!.gameObject.activeSelf, _arrows.button_U!.gameObject.activeSelf, _arrows.button_D!.gameObject.activeSelf];

    [Fact]
    public void The_arrows_hide_at_the_ends_of_their_axis_and_show_between()
    {
        // Their template state stands until a value changes.
        Assert.Equal([true, true, true, true], Shown());
        // Passing through 0.5 makes the 0 that follows a real change, even if the bar already
        // stood at 0. At the two ends, horizontal 0 hides the left arrow and vertical 1 the up
        // arrow.
        _horizontal.value = 0.5f;
        _horizontal.value = 0;
        _vertical.value = 1;
        Assert.Equal([false, true, false, true], Shown());
        _horizontal.value = 1;
        _vertical.value = 0;
        Assert.Equal([true, false, true, false], Shown());
        _horizontal.value = 0.5f;
        _vertical.value = 0.5f;
        Assert.Equal([true, true, true, true], Shown());
    }

    [Fact]
    public void An_arrow_moves_the_content_one_step_in_half_a_second_from_where_it_stands()
    {
        var content = _arrows.obj_Content!.transform;
        var start = content.localPosition;
        _arrows.button_L!.onClick.Invoke();
        // Forty frames of a sixtieth of a second outlast the half-second move, so the content has
        // come to rest at its full 200 units.
        for (var i = 0; i < 40; i++) _bed.Shell.Loop.Step();
        Assert.Equal(start.X + 200, content.localPosition.X, 2);

        // A second press half way through the move starts from there.
        _arrows.button_U!.onClick.Invoke();
        for (var i = 0; i < 15; i++) _bed.Shell.Loop.Step();
        _arrows.button_U.onClick.Invoke();
        for (var i = 0; i < 40; i++) _bed.Shell.Loop.Step();
        // A second press that was ignored would end at 200, and one added to the first target at
        // 400. Starting about half way gives roughly 300, and the range leaves room for the
        // easing.
        Assert.InRange(start.Y - content.localPosition.Y, 250f, 399f);
    }
}
