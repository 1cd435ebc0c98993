/*
 * Checks that Lua scripts can build and drive engine UI through the bindings, reading results both
 * from Lua and from the native components. The constructor starts a headless host, puts an event
 * system in the scene and runs a chunk whose globals (canvas, canvasRect, button, buttonImage,
 * clicks, OnOk) the tests go on to use. A test runs its own chunk on the same Lua state, sends
 * clicks through the input driver or steps the loop, and asserts on Lua values or the C# objects
 * behind them. Dispose closes the Lua state before the host.
 */
using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;
using Kobalen.Testing;

namespace Kobalen.Client.Tests.Bindings;

/// <summary>
/// The engine's UI module as scripts use it: a script builds an overlay canvas with a button on the headless
/// 1334 × 750 screen (the canvas centre is the screen centre), listens with Lua functions, and the mouse is
/// driven through the engine's event system.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class EngineUITests : IDisposable
{
    /// <summary>
    /// The button sits 100 units right of the canvas centre, so its centre is (767, 375); at 160 ×
    /// 60 it covers x from 687 to 847 and y from 345 to 405.
    /// </summary>
    private static readonly Vector2 s_buttonCentre = new(667f + 100f, 375f);

    private readonly HeadlessBackend _backend = new(1d / 60d);
    private readonly ClientTestHost _host;
    private readonly EngineLoop _loop;
    private readonly InputDriver _input;
    private readonly LuaTestState _lua = new();

    public EngineUITests()
    {
        // The order matters: the loop comes from the host, and the input driver needs that loop
        // and the same backend the host was given.
        _host = new ClientTestHost(_backend);
        _loop = _host.Loop;
        _input = new InputDriver(_backend, _loop);
        // Clicks reach the button by way of the event system; without it the tests that expect
        // zero clicks would pass for the wrong reason.
        var system = new GameObject("EventSystem");
        system.AddComponent<EventSystem>();
        system.AddComponent<StandaloneInputModule>();
        // Names set here at the top level have no local, so they become globals that later chunks
        // can use. Rect returns the object and its RectTransform: the canvas keeps both, while
        // buttonGo takes just the first.
        _lua.Run("""
            E = Kobalen.Engine
            UI = E.UI
            function Rect(name, parent, x, y, w, h)
                local go = E.GameObject.New(name)
                local rt = go:AddComponent(E.RectTransform)
                if parent then rt:SetParent(parent, false) end
                rt.anchoredPosition = Vector2.New(x, y)
                rt.sizeDelta = Vector2.New(w, h)
                return go, rt
            end
            canvasGo, canvasRect = Rect("Canvas", nil, 0, 0, 1334, 750)
            canvas = canvasGo:AddComponent(E.Canvas)
            canvasGo:AddComponent("GraphicRaycaster")
            buttonGo = Rect("Ok", canvasRect, 100, 0, 160, 60)
            buttonImage = buttonGo:AddComponent(UI.Image)
            button = buttonGo:AddComponent(UI.Button)
            clicks = 0
            function OnOk() clicks = clicks + 1 end
            """);
        _loop.Step();
    }

    public void Dispose()
    {
        _lua.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Lua integers arrive as long, so a nil or a float in clicks would make the cast throw.
    /// </summary>
    private long Clicks => (long)_lua.Value("clicks")!;

    [Fact]
    public void A_click_on_the_button_runs_the_Lua_listener_once()
    {
        _lua.Run("button.onClick:AddListener(OnOk)");

        _input.Click(s_buttonCentre);

        Assert.Equal(1L, Clicks);
        Assert.Equal(1L, _lua.Value("button.onClick.listenerCount"));
    }

    [Fact]
    public void A_click_beside_the_button_or_on_a_button_that_is_not_interactable_runs_nothing()
    {
        _lua.Run("button.onClick:AddListener(OnOk)");

        // This point is at x = 367, which is 320 units left of the button's left edge, so it tests
        // a miss while the button can still be clicked.
        _input.Click(new Vector2(667f - 300f, 375f));
        _lua.Run("button.interactable = false");
        // The same point hits the button in other tests, so here the interactable flag alone
        // accounts for the count staying at 0.
        _input.Click(s_buttonCentre);

        Assert.Equal(0L, Clicks);
        Assert.Equal(false, _lua.Value("button:IsInteractable()"));
    }

    [Fact]
    public void The_same_Lua_function_removes_its_listener_and_the_others_stay()
    {
        // RemoveListener gets the Lua function, not a delegate kept from AddListener, so the
        // binding has to find the listener made from that same function.
        _lua.Run("""
            other = 0
            function OnOther() other = other + 1 end
            button.onClick:AddListener(OnOk)
            button.onClick:AddListener(OnOther)
            button.onClick:RemoveListener(OnOk)
            """);

        _input.Click(s_buttonCentre);

        Assert.Equal(0L, Clicks);
        Assert.Equal(1L, _lua.Value("other"));
        // With the list emptied the second click calls nobody, and other stays at the 1 it got
        // from the first click.
        _lua.Run("button.onClick:RemoveAllListeners()");
        _input.Click(s_buttonCentre);
        Assert.Equal(1L, _lua.Value("other"));
    }

    [Fact]
    public void A_listener_made_with_a_self_table_gets_the_table_first()
    {
        // OnOk takes an explicit self and the click event passes no arguments. If the table given
        // to EngineAction did not arrive first, self would be nil and indexing it would raise an
        // error.
        _lua.Run("""
            panel = { name = "shop", seen = nil }
            function panel.OnOk(self) self.seen = self.name end
            button.onClick:AddListener(E.Events.EngineAction(panel.OnOk, panel))
            """);

        _input.Click(s_buttonCentre);

        Assert.Equal("shop", _lua.Value("panel.seen"));
    }

    [Fact]
    public void A_Lua_error_in_a_listener_is_logged_and_the_next_listener_still_runs()
    {
        using var log = new LogCapture();
        _host.ExpectError("broken listener");
        // The failing listener is registered first, so clicks can reach 1 only if the event goes
        // on past it.
        _lua.Run("""
            button.onClick:AddListener(function() error("broken listener") end)
            button.onClick:AddListener(OnOk)
            """);

        _input.Click(s_buttonCentre);

        Assert.Equal(1L, Clicks);
        Assert.Contains(log.Errors, e => e.Contains("broken listener"));
    }

    [Fact]
    public void Toggle_and_slider_events_pass_their_values_to_Lua()
    {
        // Both listeners append to one list, which shows the order and number of calls: isOn =
        // true adds "true", value = 0.25 adds 0.25, and SetValueWithoutNotify(0.75) adds nothing
        // although it changes the value.
        _lua.Run("""
            seen = {}
            toggle = Rect("Sound", canvasRect, -200, 0, 40, 40):AddComponent(UI.Toggle)
            toggle.onValueChanged:AddListener(function(on) seen[#seen + 1] = tostring(on) end)
            toggle.isOn = true
            slider = Rect("Volume", canvasRect, -200, 100, 200, 20):AddComponent(UI.Slider)
            slider.onValueChanged:AddListener(function(v) seen[#seen + 1] = v end)
            slider.value = 0.25
            slider:SetValueWithoutNotify(0.75)
            """);

        // The chunk returns three values and two are compared here; the next line checks that the
        // third is nil, which shows the silent set raised no event.
        Assert.Equal(new object?[] { "true", 0.25 }, _lua.Run("return seen[1], seen[2], seen[3]").Take(2));
        Assert.Null(_lua.Value("seen[3]"));
        Assert.Equal(0.75, _lua.Value("slider.value"));
        Assert.Equal(true, _lua.Value("toggle.isOn"));
    }

    [Fact]
    public void Text_properties_round_trip_through_the_native_component()
    {
        _lua.Run("""
            label = Rect("Label", canvasRect, 0, 0, 300, 40):AddComponent(UI.Text)
            label.text = "Hello <b>trainer</b>"
            label.color = Color.New(1, 0.5, 0, 1)
            label.fontSize = 28
            label.alignment = E.TextAnchor.MiddleCenter
            label.fontStyle = E.FontStyle.Bold
            label.supportRichText = false
            """);

        // The cast gives the native component, so the first asserts show that the writes reached
        // C#; the later ones read back through Lua.
        var text = (Text)_lua.Value("label")!;
        Assert.Equal("Hello <b>trainer</b>", text.text);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), text.color);
        Assert.Equal(28, text.fontSize);
        Assert.Equal(TextAnchor.MiddleCenter, text.alignment);
        Assert.Equal(FontStyle.Bold, text.fontStyle);
        Assert.False(text.supportRichText);
        Assert.Equal("Hello <b>trainer</b>", _lua.Value("label.text"));
        // 0.5 has an exact float form, so it widens to a Lua number unchanged and needs no
        // tolerance.
        Assert.Equal(0.5, _lua.Value("label.color.g"));
        Assert.Equal(28L, _lua.Value("label.fontSize"));
        Assert.Equal(true, _lua.Value("label.alignment == E.TextAnchor.MiddleCenter"));
        Assert.Equal(true, _lua.Value("label.canvas == canvas"));
    }

    [Fact]
    public void Image_properties_round_trip_and_keep_the_native_limits()
    {
        var sprite = new Sprite(new Texture2D(8, 8), new Kobalen.Engine.Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), Vector4.Zero);
        _lua.State["icon"] = sprite;
        // type takes the plain number 3, which is Filled, and fillAmount 1.5 is past the upper
        // limit and is held at 1.
        _lua.Run("""
            buttonImage.sprite = icon
            buttonImage.color = Color.New(0, 0, 1, 0.5)
            buttonImage.type = 3
            buttonImage.fillAmount = 1.5
            buttonImage.raycastTarget = false
            """);

        var image = (Image)_lua.Value("buttonImage")!;
        Assert.Same(sprite, image.sprite);
        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), image.color);
        Assert.Equal(Image.Type.Filled, image.type);
        Assert.Equal(1f, image.fillAmount);
        Assert.Equal(true, _lua.Value("buttonImage.sprite == icon"));
        Assert.Equal(1.0, _lua.Value("buttonImage.fillAmount"));
        Assert.Equal(0.5, _lua.Value("buttonImage.color.a"));

        // Without a raycast target the button under it no longer takes the click.
        _lua.Run("button.onClick:AddListener(OnOk)");
        _input.Click(s_buttonCentre);
        Assert.Equal(0L, Clicks);
    }

    [Fact]
    public void Canvas_and_scaler_settings_reach_the_native_components()
    {
        // Enumeration settings are written as plain numbers: renderMode 2 is WorldSpace and
        // uiScaleMode 1 is ScaleWithScreenSize.
        _lua.Run("""
            canvas.sortingOrder = 7
            canvas.overrideSorting = true
            canvas.renderMode = 2
            scaler = canvasGo:AddComponent(UI.CanvasScaler)
            scaler.uiScaleMode = 1
            scaler.referenceResolution = Vector2.New(1280, 720)
            scaler.matchWidthOrHeight = 1
            """);

        var canvas = (Canvas)_lua.Value("canvas")!;
        Assert.Equal(7, canvas.sortingOrder);
        Assert.True(canvas.overrideSorting);
        Assert.Equal(RenderMode.WorldSpace, canvas.renderMode);
        Assert.Equal(2L, _lua.Value("canvas.renderMode"));
        Assert.Equal(true, _lua.Value("canvas.isRootCanvas"));
        var scaler = canvas.gameObject.GetComponent<CanvasScaler>()!;
        Assert.Equal(CanvasScaler.ScaleMode.ScaleWithScreenSize, scaler.uiScaleMode);
        Assert.Equal(new Vector2(1280f, 720f), scaler.referenceResolution);
        Assert.Equal(720.0, _lua.Value("scaler.referenceResolution.y"));
    }

    [Fact]
    public void A_scroll_rect_moves_its_content_by_normalized_position()
    {
        // A 200 × 300 view with a 1000-high content pinned to its top: 700 units to scroll.
        _lua.Run("""
            viewGo, viewRect = Rect("View", canvasRect, -400, 0, 200, 300)
            viewGo:AddComponent(UI.Image)
            _, content = Rect("Content", viewRect, 0, 0, 0, 1000)
            content.anchorMin = Vector2.New(0, 1)
            content.anchorMax = Vector2.New(1, 1)
            content.pivot = Vector2.New(0.5, 1)
            content.anchoredPosition = Vector2.New(0, 0)
            scroll = viewGo:AddComponent(UI.ScrollRect)
            scroll.content = content
            scroll.horizontal = false
            """);
        _loop.Step();

        Assert.Equal(1.0, _lua.Value("scroll.verticalNormalizedPosition"));
        _lua.Run("scroll.verticalNormalizedPosition = 0");
        // Position 0 is the bottom: the content has moved up by its height less the view's, 1000 -
        // 300 = 700.
        Assert.Equal(700.0, (double)_lua.Value("content.anchoredPosition.y")!, 3);
        Assert.Equal(true, _lua.Value("scroll.content == content"));
        _lua.Run("scroll.normalizedPosition = Vector2.New(0, 0.5)");
        // Half way is 0.5 × 700 = 350; three decimals of tolerance allow for float arithmetic.
        Assert.Equal(350.0, (double)_lua.Value("content.anchoredPosition.y")!, 3);
    }

    [Fact]
    public void Input_field_text_is_cut_to_its_character_limit()
    {
        // The limit is set before the text, so the assignment itself has to cut: "Pikachoo" has 8
        // characters and the first 5 remain.
        _lua.Run("""
            fieldGo = Rect("Name", canvasRect, 0, -100, 200, 30)
            fieldGo:AddComponent(UI.Image)
            field = fieldGo:AddComponent(UI.InputField)
            field.characterLimit = 5
            field.text = "Pikachoo"
            """);

        Assert.Equal(5L, _lua.Value("field.characterLimit"));
        Assert.Equal(((InputField)_lua.Value("field")!).text, _lua.Value("field.text"));
        Assert.Equal("Pikac", _lua.Value("field.text"));
    }

    /// <summary>
    /// Value puts return in front of each expression. The first case passes nil in place of a
    /// function and must still yield a delegate.
    /// </summary>
    [Theory]
    [InlineData("E.Canvas.WillRenderCanvases(nil)")]
    [InlineData("E.Events.EngineAction_bool(function(b) end)")]
    [InlineData("E.Events.EngineAction_Kobalen_Engine_SceneManagement_Scene_Kobalen_Engine_SceneManagement_LoadSceneMode(function(s, m) end)")]
    public void The_engine_delegate_constructors_make_delegates(string chunk)
    {
        Assert.IsAssignableFrom<Delegate>(_lua.Value(chunk));
    }

    /// <summary>
    /// One case wraps the Lua function in the delegate constructor and the other assigns the bare
    /// function; both must filter alike.
    /// </summary>
    [Theory]
    [InlineData("UI.InputField.OnValidateInput(Digits)")]
    [InlineData("Digits")]
    public void A_script_validation_callback_filters_the_text(string callback)
    {
        // The callback gets characters as numbers: 48 to 57 are the digits, and returning 0 drops
        // the character. For "a1b2-3 456" it refuses a, b, the dash and the space, keeps 1, 2, 3
        // and 4, then refuses 5 and 6 because the text already holds four characters.
        _lua.Run($$"""
            function Digits(text, index, ch)
                if ch < 48 or ch > 57 or #text >= 4 then return 0 end
                return ch
            end
            fieldGo = Rect("Code", canvasRect, 0, -100, 200, 30)
            fieldGo:AddComponent(UI.Image)
            field = fieldGo:AddComponent(UI.InputField)
            field.onValidateInput = {{callback}}
            field.text = "a1b2-3 456"
            """);

        Assert.Equal("1234", _lua.Value("field.text"));
        Assert.IsType<InputField.OnValidateInput>(_lua.Value("field.onValidateInput"));
    }
}
