/*
 * Sends mouse clicks and drags through a headless engine to check clicks on scene objects
 * registered by name, and the InputManager that reports taps and pans to receivers. A camera looks
 * down at a collider named Ground, and a canvas button lies lower on the screen to catch clicks
 * meant for the UI. Click handlers are Lua functions that append to a Lua table, which Clicked
 * reads back as one string. Click registrations are static and outlast a test, so Dispose has to
 * remove them.
 */
using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;
using Kobalen.Lua;
using Kobalen.Testing;

namespace Kobalen.Client.Tests.Common;

/// <summary>A headless loop with a camera looking down at a ground box and an overlay canvas with one button; the mouse is the finger.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TouchInputTests : IDisposable
{
    private readonly HeadlessBackend _backend = new(0.1, 1334, 750, 96f);
    private readonly ClientTestHost _host;
    private readonly EngineLoop _loop;
    private readonly InputDriver _input;
    private readonly LuaState _lua = new();
    private readonly LogCapture _log = new();
    private readonly GameObject _ground;

    public TouchInputTests()
    {
        _host = new ClientTestHost(_backend);
        _loop = _host.Loop;
        _input = new InputDriver(_backend, _loop);
        // The tag makes this the main camera. It looks from (0, 10, -10) at the origin, so a click
        // at the screen centre, (667, 375), lands on Ground.
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 10, -10);
        camera.transform.LookAt(Vector3.Zero);
        _ground = new GameObject("Ground");
        _ground.AddComponent<BoxCollider>().size = new Vector3(20, 0.2f, 20);
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var button = new GameObject("Button", typeof(RectTransform));
        var rt = (RectTransform)button.transform;
        rt.SetParent(canvas.transform, false);
        rt.sizeDelta = new Vector2(100, 100);
        rt.anchoredPosition = new Vector2(0, -250); // 617..717 × 75..175 on screen
        button.AddComponent<Image>();
        var es = new GameObject("EventSystem");
        es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();
        // Puts TouchGestureForLua and the engine module within reach of scripts; the tests that
        // call them from Lua depend on it.
        Kobalen.Client.Bindings.LuaBinder.Bind(_lua);
        // Both functions write to the same table, and the prefix "other " shows which of them was
        // called.
        _lua.DoString("clicked = {} function onClick(go) clicked[#clicked + 1] = go.name end function other(go) clicked[#clicked + 1] = 'other ' .. go.name end");
        _loop.Step();
    }

    public void Dispose()
    {
        // Goes first because the registration refers to a function of _lua, which is disposed
        // further down. It is harmless in tests that registered nothing, since an unknown name is
        // accepted.
        TouchGestureForLua.RemoveClick("Ground");
        _log.Dispose();
        _lua.Dispose();
        _host.Dispose();
    }

    private LuaFunction Function(string name) => _lua.GetFunction(name)!;

    /// <summary>
    /// DoString returns the list of results, of which the joined string is the first. Without
    /// clicks it is empty.
    /// </summary>
    private string Clicked() => (string)_lua.DoString("return table.concat(clicked, ',')")[0]!;

    [Fact]
    public void AddClick_hands_the_clicked_object_to_the_function_but_not_taps_on_the_UI_or_the_sky()
    {
        TouchGestureForLua.AddClick("Ground", Function("onClick"));
        _input.Click(new Vector2(667, 375));
        // Only the first click may count: this one is taken by the button and the next meets no
        // collider. Clicked would show a second entry if either got through.
        _input.Click(new Vector2(667, 125)); // on the button
        _input.Click(new Vector2(667, 740)); // above the horizon
        Assert.Equal("Ground", Clicked());
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_name_in_use_is_refused_and_RemoveClick_frees_it()
    {
        TouchGestureForLua.AddClick("Ground", Function("onClick"));
        // The refused call must leave the first registration as it was, which the click after it
        // confirms with a plain "Ground".
        Assert.Throws<InvalidOperationException>(() => TouchGestureForLua.AddClick("Ground", Function("other")));
        _input.Click(new Vector2(667, 375));
        TouchGestureForLua.RemoveClick("Ground");
        TouchGestureForLua.RemoveClick("Unknown");
        // Nobody is registered now, so this click leaves no entry; the next one goes to the new
        // function.
        _input.Click(new Vector2(667, 375));
        TouchGestureForLua.AddClick("Ground", Function("other"));
        _input.Click(new Vector2(667, 375));
        Assert.Equal("Ground,other Ground", Clicked());
    }

    [Fact]
    public void Scripts_register_clicks_through_the_binding_and_a_duplicate_raises_a_script_error()
    {
        _lua.DoString("TouchGestureForLua.AddClick('Ground', onClick)");
        // The exception has to cross from the binding into Lua and out of DoString with its
        // message intact, so a script's author can read the cause.
        var error = Assert.ThrowsAny<Exception>(() => _lua.DoString("TouchGestureForLua.AddClick('Ground', onClick)"));
        Assert.Contains("already registered", error.Message);
        _input.Click(new Vector2(667, 375));
        Assert.Equal("Ground", Clicked());
    }

    [Fact]
    public void Scripts_cast_rays_and_read_colliders_through_the_engine_module()
    {
        // The first ray falls at 45 degrees and meets the top of the box, y = 0.1, at z = -0.1;
        // the second goes straight up and finds nothing within 100. Lua numbers come back as
        // doubles, hence 20.0 for the size.
        var result = _lua.DoString("""
            local E = Kobalen.Engine
            local hit = E.Physics.Raycast(Vector3.New(0, 10, -10), Vector3.New(0, -1, 1))
            local miss = E.Physics.Raycast(Vector3.New(0, 10, -10), Vector3.New(0, 1, 0), 100)
            local ground = E.GameObject.Find('Ground'):GetComponent(E.BoxCollider)
            return hit, miss, ground.size.x, ground.isTrigger
            """);
        Assert.Equal(new object?[] { true, false, 20.0, false }, result);
    }

    /// <summary>
    /// Notes only the kind of each gesture, so a doubled receiver or recognizer shows up as a
    /// repeated word.
    /// </summary>
    private sealed class Receiver : InputManager.IInputReceiver
    {
        public readonly List<string> Heard = new();
        public void OnGestureTap(TapRecognizer recognizer) => Heard.Add("tap");
        public void OnGesturePan(PanRecognizer recognizer) => Heard.Add("pan");
        public void OnGesturePanComplete(PanRecognizer recognizer) => Heard.Add("end");
    }

    [Fact]
    public void The_input_manager_switches_its_recognizers_and_keeps_its_receivers_across_a_reset()
    {
        var manager = new GameObject("Root").AddComponent<InputManager>();
        Assert.True(manager.EnableTap);
        Assert.True(manager.EnablePan);
        var receiver = new Receiver();
        manager.AddReceiver(receiver);
        // Neither a second AddReceiver nor setting EnableTap to the value it already has may
        // double anything; otherwise "tap" would be heard twice.
        manager.AddReceiver(receiver);
        manager.EnableTap = true;
        // This point and the drag's path lie clear of the button at 617..717 × 75..175.
        _input.Click(new Vector2(300, 300));
        _input.Drag(new Vector2(100, 100), new Vector2(400, 100));
        Assert.Equal(["tap", "pan", "end"], receiver.Heard);

        receiver.Heard.Clear();
        manager.EnablePan = false;
        // With panning off, this drag must leave no trace. Heard is not cleared before the next
        // check, so a stray "pan" would appear there.
        _input.Drag(new Vector2(100, 100), new Vector2(400, 100));
        manager.EnablePan = true;
        manager.ResetInputManager();
        // The receiver outlived the reset, so adding it again must change nothing; each gesture is
        // still heard once.
        manager.AddReceiver(receiver);
        _input.Click(new Vector2(300, 300));
        _input.Drag(new Vector2(100, 100), new Vector2(400, 100));
        Assert.Equal(["tap", "pan", "end"], receiver.Heard);

        receiver.Heard.Clear();
        manager.RemoveReceiver(receiver);
        // Removing a receiver that is no longer there is allowed.
        manager.RemoveReceiver(receiver);
        _input.Click(new Vector2(300, 300));
        Assert.Empty(receiver.Heard);
        // The list is static. Two entries, one for taps and one for pans, show that switching and
        // resetting left no old recognizers behind.
        Assert.Equal(2, Gestures.recognizers.Count);
    }
}
