/*
 * Tests how clicks, toggles, long presses and slider changes reach Lua functions through
 * LuaBehaviour and the pooled DelayLuaFun holders, and when the throttle refuses them. A Lua
 * function named record writes its arguments to a global table, and the tests read that table to
 * see which calls got through. Time moves only through At, which gives the backend the length of
 * the next frame and steps the loop, and each test starts at 10.00 s. The click clock and the
 * holder pool are static, so the class joins the collection for global state.
 */
using Kobalen.Client.App;
using Kobalen.Client.Common;
using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;
using Kobalen.Lua;

namespace Kobalen.Client.Tests.App;

/// <summary>The click throttle and the Lua behaviour's bindings, on a game clock moved by hand.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ClickTests : IDisposable
{
    /// <summary>
    /// A frame time of zero lets no game time pass until At sets a length.
    /// </summary>
    private readonly HeadlessBackend _backend = new(frameTime: 0);
    private readonly ClientTestHost _host;
    private readonly EngineLoop _loop;
    private readonly LuaState _lua = new();

    public ClickTests()
    {
        _host = new ClientTestHost(_backend);
        _loop = _host.Loop;
        // The first step jumps a full 10 s. With a lower limit the engine would cut such a frame
        // short and the game time would miss its target.
        Time.maximumDeltaTime = 1000f;
        // Joins the arguments of one call with commas, so ('a', true) is stored as \"a,true\".
        // select('#') counts nil arguments too, and the extra brackets around select keep just one
        // value of the rest.
        _lua.DoString("calls = {}; function record(...) local t = {} for i = 1, select('#', ...) do t[i] = tostring((select(i, ...))) end calls[#calls + 1] = table.concat(t, ',') end");
        // Starting well after zero keeps the first click clear of the 0.2 s interval counted from
        // a clock at zero.
        At(10.00);
    }

    public void Dispose()
    {
        _lua.Dispose();
        _host.Dispose();
    }

    /// <summary>Steps one frame that ends at the game time <paramref name="seconds"/>.</summary>
    private void At(double seconds)
    {
        // The frame is as long as the gap to the target: from 10.00, At(10.15) makes a frame of
        // 0.15 s. Targets must therefore not go backwards within a test.
        _backend.FrameTime = seconds - Time.timeAsDouble;
        _loop.Step();
    }

    /// <summary>
    /// Each call runs a new chunk and returns a new function. A holder can then dispose of its own
    /// without ending another's, while they all write to the same table.
    /// </summary>
    private LuaFunction Recorder() => _lua.DoString("return function(...) record(...) end")[0] as LuaFunction ?? throw new InvalidOperationException();

    /// <summary>
    /// Lua numbers may arrive as different .NET types, hence the conversion.
    /// </summary>
    private int Calls => Convert.ToInt32(_lua.DoString("return #calls")[0]);

    /// <summary>
    /// Get may hand back a holder used before, so both fields are set here.
    /// </summary>
    private DelayLuaFun Holder(bool throttled = true)
    {
        var holder = DelayLuaFun.Get();
        holder.Func = Recorder();
        holder.EnableDelay = throttled;
        return holder;
    }

    [Fact]
    public void Throttled_clicks_share_one_clock_of_0_2_seconds()
    {
        var a = Holder();
        var b = Holder();
        a.Invoke("a");
        // 0.15 s after the click through a, b is refused although it has not run yet: the clock
        // belongs to all holders.
        At(10.15);
        b.Invoke("b");
        Assert.Equal(1, Calls);
        // Exactly 0.2 s is enough for a click. It also shows that the refused click at 10.15 did
        // not restart the clock, or only 0.05 s would have passed.
        At(10.20);
        b.Invoke("b");
        Assert.Equal(2, Calls);
    }

    [Fact]
    public void An_unthrottled_click_still_arms_the_clock()
    {
        // EnableDelay decides whether this holder is held back, not whether it starts the clock
        // for others: the throttled click 0.10 s later is refused.
        Holder(throttled: false).Invoke("free");
        At(10.10);
        Holder().Invoke("throttled");
        Assert.Equal(1, Calls);
        Assert.True(DelayLuaFun.IsInCountDown());
    }

    [Fact]
    public void Toggles_are_throttled_per_holder_and_only_after_more_than_the_interval()
    {
        var first = Holder();
        var other = Holder();
        Assert.True(first.InvokeToggle("first"));
        At(10.05);
        // A second holder gets through 0.05 s after the first, which the shared click clock would
        // not allow.
        Assert.True(other.InvokeToggle("other"));
        // Here exactly 0.2 s is still too soon, unlike for clicks; at 10.21 the toggle runs. The
        // three calls are first, other and first again.
        At(10.20);
        Assert.False(first.InvokeToggle("first"));
        At(10.21);
        Assert.True(first.InvokeToggle("first"));
        Assert.Equal(3, Calls);
        // The toggle has just run at this same time, so a false answer shows that toggles leave
        // the click clock alone.
        Assert.False(DelayLuaFun.IsInCountDown());
    }

    [Fact]
    public void After_ClearTime_the_count_down_ends_once_the_game_time_is_0_2()
    {
        // On its own this would keep the count-down going until 10.20; after ClearTime it is over
        // at once.
        DelayLuaFun.SetNow();
        DelayLuaFun.ClearTime();
        Assert.False(DelayLuaFun.IsInCountDown());
    }

    [Fact]
    public void A_released_holder_comes_back_empty_and_throttled()
    {
        var holder = Holder(throttled: false);
        // Taken out first, because the release empties the holder's field and disposes of the
        // function.
        var function = holder.Func!;
        holder.Release();
        Assert.False(function.IsValid);
        // The pool returns the same object, so anything not reset on release would leak into the
        // next binding.
        var again = DelayLuaFun.Get();
        Assert.Same(holder, again);
        Assert.Null(again.Func);
        Assert.True(again.EnableDelay);
    }

    private static GameObject Control<T>(string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.AddComponent<T>();
        return go;
    }

    /// <summary>
    /// Runs the button's listeners directly, with no canvas, mouse or event system involved.
    /// </summary>
    private static void Click(GameObject button) => button.GetComponent<Button>()!.onClick.Invoke();

    [Fact]
    public void Two_buttons_bound_through_the_behaviour_run_one_click_within_0_2_seconds()
    {
        var panel = new GameObject("Shop").AddComponent<LuaBehaviour>();
        var ok = Control<Button>("Ok");
        var cancel = Control<Button>("Cancel");
        var after = new List<GameObject>();
        panel.AfterTrigger = after.Add;
        panel.AddClick(ok, Recorder());
        panel.AddClick(cancel, Recorder());
        Click(ok);
        At(10.15);
        // Refused 0.15 s after the other button. AfterTrigger is skipped along with the function,
        // so the list still holds only the first button.
        Click(cancel);
        Assert.Equal(1, Calls);
        Assert.Equal([ok], after);
        At(10.30);
        Click(cancel);
        Assert.Equal(["Ok", "Cancel"], after.Select(o => o.name));
    }

    [Fact]
    public void A_script_bound_button_runs_when_the_mouse_clicks_it_on_a_canvas()
    {
        var system = new GameObject("EventSystem");
        system.AddComponent<EventSystem>();
        system.AddComponent<StandaloneInputModule>();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var panel = canvas.AddComponent<LuaBehaviour>();
        var ok = new GameObject("Ok");
        var rect = ok.AddComponent<RectTransform>();
        rect.SetParent(canvas.transform, false);
        rect.sizeDelta = new Vector2(200, 80);
        ok.AddComponent<Image>();
        ok.AddComponent<Button>();
        // Registers the client's types with Lua, so that the script can call AddClick on the panel
        // object.
        Kobalen.Client.Bindings.LuaBinder.Bind(_lua);
        _lua["panel"] = panel;
        _lua["ok"] = ok;
        _lua["click"] = Recorder();
        _lua.DoString("panel:AddClick(ok, click)");
        // The button has no position of its own and sits in the middle of the canvas, so the
        // screen centre hits it.
        var centre = new Vector2(_backend.ScreenWidth / 2f, _backend.ScreenHeight / 2f);
        _backend.SetMouse(centre, true);
        At(10.5);
        _backend.SetMouse(centre, false);
        At(10.6);
        // The function receives the clicked object and nothing else: a further argument would add
        // a comma and more text.
        Assert.Equal("Ok (GameObject)", _lua.DoString("return calls[1]")[0]);
    }

    [Fact]
    public void Binding_a_button_replaces_every_listener_and_RemoveClick_leaves_none()
    {
        var panel = new GameObject("Shop").AddComponent<LuaBehaviour>();
        var ok = Control<Button>("Ok");
        var others = 0;
        var button = ok.GetComponent<Button>()!;
        button.onClick.AddListener(() => others++);
        panel.AddClick(ok, Recorder());
        // The second binding takes the place of the first, and both remove the listener added by
        // hand. One click therefore gives one call and leaves the other counter at 0.
        panel.AddClick(ok, Recorder());
        Click(ok);
        Assert.Equal(1, Calls);
        Assert.Equal(0, others);
        panel.RemoveClick(ok);
        Assert.Equal(0, button.onClick.listenerCount);
    }

    [Fact]
    public void A_native_click_replaces_the_buttons_listeners_and_skips_objects_without_one()
    {
        var panel = new GameObject("Box").AddComponent<LuaBehaviour>();
        var ok = Control<Button>("Ok");
        var button = ok.GetComponent<Button>()!;
        var clicked = new List<string>();
        button.onClick.AddListener(() => clicked.Add("old"));
        panel.AfterTrigger = go => clicked.Add("after " + go.name);
        panel.AddClick(ok, go => clicked.Add(go.name));
        // The label has no Button, so this binding is passed over without an exception.
        panel.AddClick(new GameObject("Label"), go => clicked.Add(go.name));
        Click(ok);
        // Both clicks fall on the same game time and both run, so native callbacks do not go
        // through the throttle. AfterTrigger follows each one.
        Click(ok);
        Assert.Equal(["Ok", "after Ok", "Ok", "after Ok"], clicked);
    }

    [Fact]
    public void A_toggle_passes_its_state_last_and_the_table_first()
    {
        var panel = new GameObject("Bag").AddComponent<LuaBehaviour>();
        var toggle = Control<Toggle>("Sort");
        // The metatable gives the table a fixed text, because tostring would otherwise print an
        // address that changes from run to run.
        var self = (LuaTable)_lua.DoString("return setmetatable({}, { __tostring = function() return 'self' end })")[0]!;
        panel.AddClick(toggle, Recorder(), self);
        toggle.GetComponent<Toggle>()!.isOn = true;
        At(10.1);
        // This change comes 0.1 s after the first and is refused, so the one recorded call is the
        // switch to true.
        toggle.GetComponent<Toggle>()!.isOn = false;
        Assert.Equal(1, Calls);
        var call = (string)_lua.DoString("return calls[1]")[0]!;
        Assert.StartsWith("self,", call);
        Assert.EndsWith(",true", call);
    }

    [Fact]
    public void ClearClick_leaves_no_listener_that_reaches_a_reused_holder()
    {
        var panel = new GameObject("Shop").AddComponent<LuaBehaviour>();
        var old = Control<Button>("Old");
        var held = new GameObject("Held");
        panel.AddClick(old, Recorder());
        // This form passes no long-press function but does pass a later one, so even a short press
        // and release could reach a holder.
        panel.AddLongClick(held, 0.5f, null, Recorder(), null, null, true);
        var trigger = held.GetComponent<LongPressEventTrigger>()!;
        panel.ClearClick();
        var other = new GameObject("Bag").AddComponent<LuaBehaviour>();
        var fresh = Control<Button>("Fresh");
        var second = Control<Button>("Second");
        // Two new bindings take up the holders that ClearClick gave back. A listener left on the
        // old button or trigger would now run one of these functions.
        other.AddClick(fresh, Recorder());
        other.AddClick(second, Recorder());
        At(11);
        Click(old);
        trigger.OnPointerDown(new PointerEventData(null));
        trigger.OnPointerUp(new PointerEventData(null));
        Assert.Equal(0, Calls);
        Click(fresh);
        Assert.Equal(1, Calls);
    }

    [Fact]
    public void A_long_press_calls_its_function_once_after_the_delay_and_a_short_press_nothing()
    {
        var panel = new GameObject("Shop").AddComponent<LuaBehaviour>();
        var button = new GameObject("Hold");
        panel.AddLongClick(button, 0.5f, Recorder());
        var trigger = button.GetComponent<LongPressEventTrigger>()!;
        trigger.OnPointerDown(new PointerEventData(null));
        At(10.3);
        trigger.OnPointerUp(new PointerEventData(null));
        Assert.Equal(0, Calls);
        // Pressed again at 10.3: by 10.9 it has been held for 0.6 s, past the 0.5 s delay. Holding
        // on until 11.5 must not call a second time.
        trigger.OnPointerDown(new PointerEventData(null));
        At(10.9);
        At(11.5);
        Assert.Equal(1, Calls);
    }

    [Fact]
    public void AfterTrigger_follows_the_long_press_alone_in_the_forms_without_down_or_release_slots()
    {
        var panel = new GameObject("Shop").AddComponent<LuaBehaviour>();
        var button = new GameObject("Hold");
        var after = 0;
        panel.AfterTrigger = _ => after++;
        panel.AddLongClick(button, 0.5f, Recorder());
        var trigger = button.GetComponent<LongPressEventTrigger>()!;
        trigger.OnPointerDown(new PointerEventData(null));
        At(10.3);
        trigger.OnPointerUp(new PointerEventData(null));
        Assert.Equal(0, after);
        At(11);
        trigger.OnPointerDown(new PointerEventData(null));
        At(11.6);
        // The long press has already raised the count to 1, and this release adds nothing because
        // the form has no release slot.
        trigger.OnPointerUp(new PointerEventData(null));
        Assert.Equal(1, Calls);
        Assert.Equal(1, after);
    }

    [Fact]
    public void AfterTrigger_runs_on_every_release_in_a_form_with_a_release_slot_even_without_its_function()
    {
        var panel = new GameObject("Shop").AddComponent<LuaBehaviour>();
        var button = new GameObject("Hold");
        var after = 0;
        panel.AfterTrigger = _ => after++;
        // The extra arguments are null, yet this longer form has a release slot, and AfterTrigger
        // follows it even when it holds no function.
        panel.AddLongClick(button, 0.5f, Recorder(), null, null, null);
        var trigger = button.GetComponent<LongPressEventTrigger>()!;
        trigger.OnPointerDown(new PointerEventData(null));
        At(10.3);
        trigger.OnPointerUp(new PointerEventData(null));
        Assert.Equal(1, after);
        trigger.OnPointerDown(new PointerEventData(null));
        At(10.9);
        trigger.OnPointerUp(new PointerEventData(null));
        Assert.Equal(1, Calls);
        // One from the short press's release, one from the long press and one from its release.
        Assert.Equal(3, after);
    }

    [Fact]
    public void Binding_a_slider_twice_keeps_only_the_second_function()
    {
        var panel = new GameObject("Set").AddComponent<LuaBehaviour>();
        var slider = Control<Slider>("Volume");
        var first = Recorder();
        panel.AddValueChange(slider, first);
        panel.AddValueChange(slider, Recorder());
        // Replacing a binding also releases its holder, which disposes of the first Lua function.
        Assert.False(first.IsValid);
        slider.GetComponent<Slider>()!.value = 0.5f;
        Assert.Equal(1, Calls);
        Assert.Equal("Volume (GameObject),0.5", _lua.DoString("return calls[1]")[0]);
        panel.RemoveValueChange(slider);
        // The value differs from the 0.5 before, so a listener still attached would be called.
        slider.GetComponent<Slider>()!.value = 0.75f;
        Assert.Equal(1, Calls);
    }
}
