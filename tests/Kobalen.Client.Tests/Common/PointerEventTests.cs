/*
 * Builds a screen canvas and an event system on a headless engine loop, then clicks and holds at
 * the screen centre to check the components that pass on, forward or time pointer events. Panel
 * and Button place their objects on that centre, so a later panel covers an earlier one and
 * creation order decides what is hit first. Handlers write to the shared _heard journal, which the
 * assertions compare as one ordered sequence. Input either goes through InputDriver and the
 * raycasters, or straight into a component's handler when a test needs exact control of the moment
 * or the event data.
 */
using System.Numerics;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;
using Kobalen.Testing;

namespace Kobalen.Client.Tests.Common;

/// <summary>An overlay canvas (its centre is the screen centre) with an event system; frames of 0.1 s; the mouse clicks.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PointerEventTests : IDisposable
{
    /// <summary>
    /// The width and height fix the screen centre at 1334 / 2 = 667 and 750 / 2 = 375, which
    /// s_centre repeats. Change the two together.
    /// </summary>
    private readonly HeadlessBackend _backend = new(0.1, 1334, 750, 96f);
    private readonly ClientTestHost _host;
    private readonly EngineLoop _loop;
    private readonly InputDriver _input;
    private readonly GameObject _canvas;
    /// <summary>
    /// Order matters here: the tests join or compare the whole list, so an extra, missing or early
    /// event fails them.
    /// </summary>
    private readonly List<string> _heard = new();

    /// <summary>The screen centre, where the panels of the tests lie.</summary>
    private static readonly Vector2 s_centre = new(667, 375);

    public PointerEventTests()
    {
        _host = new ClientTestHost(_backend);
        _loop = _host.Loop;
        _input = new InputDriver(_backend, _loop);
        _canvas = new GameObject("Canvas", typeof(RectTransform));
        _canvas.AddComponent<Canvas>();
        _canvas.AddComponent<GraphicRaycaster>();
        var es = new GameObject("EventSystem");
        es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Parented without keeping its world position, the 200 × 200 panel stays centred on the canvas
    /// and covers 567..767 × 275..475. A click at s_centre therefore meets the panel that was
    /// created last.
    /// </summary>
    private GameObject Panel(string name, bool raycastTarget = true)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(_canvas.transform, false);
        rt.sizeDelta = new Vector2(200, 200);
        go.AddComponent<Image>().raycastTarget = raycastTarget;
        return go;
    }

    private Button Button(string name, bool raycastTarget = true)
    {
        var button = Panel(name, raycastTarget).AddComponent<Button>();
        // The flag is read while the click is being handled, so the suffix tells a click that was
        // passed on from one that came directly.
        button.onClick.AddListener(() => _heard.Add(name + (UITools.IsPassedEvent ? " passed" : "")));
        return button;
    }

    /// <summary>Reports the listed objects under every point, in order, in front of everything else.</summary>
    private sealed class ListedRaycaster : BaseRaycaster
    {
        /// <summary>
        /// Reported exactly in this order, with the index rising from 0. A test can thus dictate
        /// the hit list whatever the panels' own raycastTarget settings are.
        /// </summary>
        public GameObject[] Objects = [];

        public override Camera? eventCamera => null;

        public override int sortOrderPriority => int.MaxValue;

        public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
        {
            for (int i = 0; i < Objects.Length; i++)
                resultAppendList.Add(new RaycastResult { gameObject = Objects[i], module = this, index = i, depth = -1 });
        }
    }

    [Theory]
    [InlineData(false, "Upper passed,Lower passed")]
    [InlineData(true, "Upper passed")]
    public void EventPass_passes_a_click_down_to_the_first_object_that_blocks_rays(bool upperBlocks, string expected)
    {
        // Both buttons take clicks, but only one that blocks rays ends the passing. With Upper not
        // blocking, the click goes on to Lower; with Upper blocking, Lower hears nothing.
        var lower = Button("Lower");
        var upper = Button("Upper", raycastTarget: upperBlocks);
        var overlay = Panel("Overlay");
        overlay.AddComponent<EventPass>();
        // The lister names Upper even when its raycastTarget is off, so EventPass gets to see a
        // clickable object that does not block. Overlay comes first because it must receive the
        // original click.
        _canvas.AddComponent<ListedRaycaster>().Objects = [overlay, upper.gameObject, lower.gameObject];
        DelayLuaFun.SetNow(); // the debounce is cleared before each delivery
        _input.Click(s_centre);
        Assert.Equal(expected, string.Join(",", _heard));
        // The flag holds only during a delivery; left on, it would mark later direct clicks as
        // passed.
        Assert.False(UITools.IsPassedEvent);
    }

    [Fact]
    public void EventPass_delivers_to_the_nearest_ancestor_that_takes_clicks()
    {
        var button = Button("Button");
        // The label is a child of the button and has an image but no click handler. Beneath the
        // overlay it is the nearest hit, so the click has to climb from Label to Button to be
        // heard.
        var label = new GameObject("Label", typeof(RectTransform));
        ((RectTransform)label.transform).SetParent(button.transform, false);
        label.AddComponent<Image>();
        Panel("Overlay").AddComponent<EventPass>();
        _input.Click(s_centre);
        Assert.Equal(["Button passed"], _heard);
    }

    [Fact]
    public void EventForward_forwards_to_its_target_only_outside_the_debounce_and_reports_success()
    {
        var target = Button("Target");
        var cover = Panel("Cover");
        var forward = cover.AddComponent<EventForward>();
        int successes = 0;
        forward.SuccessAction = () => successes++;
        // No target is set yet, so this click must neither reach the button nor count as a
        // success.
        _input.Click(s_centre);
        forward.Target = target.gameObject;
        // SetNow opens the debounce window and the handler is called directly, with no frame
        // stepped in between, so the call is sure to fall inside it. ClearTime then ends the
        // window, and the next click is the one that gets through.
        DelayLuaFun.SetNow();
        forward.OnPointerClick(new PointerEventData(EventSystem.current));
        DelayLuaFun.ClearTime();
        _input.Click(s_centre);
        forward.Target = Panel("Plain");
        _input.Click(s_centre);
        Assert.Equal(["Target"], _heard);
        Assert.Equal(1, successes);
    }

    [Fact]
    public void PointerTrigger_raises_its_event_on_a_click()
    {
        var trigger = Panel("Area").AddComponent<PointerTrigger>();
        int clicks = 0;
        trigger.OnClick.AddListener(() => clicks++);
        _input.Click(s_centre);
        // (10, 10) lies outside the panel's 567..767 × 275..475, so the count stays at 1.
        _input.Click(new Vector2(10, 10));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Journals the four events of one trigger. Long presses carry the engine time, rounded to the
    /// 0.1 s frame so that float noise cannot change the text.
    /// </summary>
    private LongPressEventTrigger LongPress(bool repeat = false)
    {
        var trigger = Panel("Hold").AddComponent<LongPressEventTrigger>();
        trigger.IsRepeat = repeat;
        trigger.OnDown.AddListener(() => _heard.Add("Down"));
        trigger.OnPress.AddListener(() => _heard.Add("Press"));
        trigger.OnLongPress.AddListener(() => _heard.Add("LongPress " + MathF.Round(Kobalen.Engine.Time.time, 1)));
        trigger.OnUp.AddListener(() => _heard.Add("Up"));
        return trigger;
    }

    [Theory]
    [InlineData(0.5, "Down,Press,Up")]
    [InlineData(2.0, "Down,LongPress 1.1,Up")]
    public void A_press_is_short_or_long_by_its_delay(double seconds, string expected)
    {
        LongPress();
        _loop.Step();
        // Seconds become frames of 0.1 s: 0.5 gives 5 and 2.0 gives 20. Rounding before the cast
        // keeps a product just under a whole number from losing a frame.
        _input.LongPress(s_centre, (int)Math.Round(seconds * 10));
        Assert.Equal(expected, string.Join(",", _heard));
    }

    [Fact]
    public void A_repeating_long_press_fires_again_after_each_interval_and_a_short_one_gives_no_press()
    {
        var trigger = LongPress(repeat: true);
        // An interval of 0.25 s is first exceeded after three frames of 0.1 s, so the firing at
        // 1.1 is followed by one at 1.4. The hold of 15 frames ends before a third.
        trigger.TimeInterval = 0.25f;
        _loop.Step();
        _input.LongPress(s_centre, 15);
        // Three frames are too short for a long press, and with IsRepeat on the release brings
        // only Up, without Press.
        _input.LongPress(s_centre, 3);
        Assert.Equal("Down,LongPress 1.1,LongPress 1.4,Up,Down,Up", string.Join(",", _heard));
    }

    [Fact]
    public void Leaving_the_object_cancels_the_press_but_a_later_release_still_raises_up()
    {
        var trigger = LongPress();
        _loop.Step();
        trigger.OnPointerDown(new PointerEventData(null));
        trigger.OnPointerExit(new PointerEventData(null));
        // 15 frames make 1.5 s, longer than the delay at which a held press fires in the tests
        // above, so a press that was not cancelled would show as LongPress.
        for (int i = 0; i < 15; i++) _loop.Step();
        trigger.OnPointerUp(new PointerEventData(null));
        trigger.OnPointerDown(new PointerEventData(null));
        // This release follows its press at once, yet the dragging mark keeps it from counting as
        // a short press; only Up is raised.
        trigger.OnPointerUp(new PointerEventData(null) { dragging = true });
        Assert.Equal("Down,Up,Down,Up", string.Join(",", _heard));
    }
}
