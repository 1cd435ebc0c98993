/*
 * Drives a scripted player against a headless engine and checks what its steps do to a small UI.
 * For each test the constructor builds a canvas that can be hit and an event system. The test adds
 * its objects, steps the loop once and calls Play, which feeds the script's lines in as mouse, key
 * and text input on the shared backend and runs the loop until the script quits. The exit code
 * tells whether a step failed, and listeners or per-frame hooks record what the scene saw.
 */
using System.Numerics;
using Kobalen.Desktop;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;
using Kobalen.Testing;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// The scripted input acts as a player: its presses go through the device's pointer and the hit test at the
/// object's screen point, and its typing through the keyboard into the field that has the focus.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class ScriptedInputTests : IDisposable
{
    /// <summary>
    /// Shared by both sides: the host is built on it, and Play writes the pointer, keys and typed
    /// text into it.
    /// </summary>
    private readonly HeadlessBackend _backend = new();
    private readonly TestHost _host;
    private readonly EngineLoop _loop;
    private readonly Canvas _canvas;
    private readonly List<string> _errors = new();

    public ScriptedInputTests()
    {
        _host = new TestHost(_backend);
        _loop = _host.Loop;
        var root = new GameObject("Canvas", typeof(RectTransform));
        _canvas = root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        // Subscribed last, so _errors holds only what is logged after the scene is built.
        Debug.LogMessageReceived += Record;
    }

    private void Record(string text, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) _errors.Add(text);
    }

    public void Dispose()
    {
        // The event is static and would keep calling this finished test's Record, so it is
        // released before the host goes.
        Debug.LogMessageReceived -= Record;
        _host.Dispose();
    }

    /// <summary>
    /// Positions count from the parent's centre, with y upwards; without a parent the object goes
    /// straight under the canvas. Objects added later lie on top of earlier siblings, which the
    /// tests of covered objects rely on.
    /// </summary>
    private T Add<T>(string name, Vector2 position, Vector2 size, Transform? parent = null) where T : Component, new()
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.SetParent(parent ?? _canvas.transform, false);
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return go.AddComponent<T>();
    }

    private InputField Field(string name, float y, string text)
    {
        var field = Add<Image>(name, new Vector2(0f, y), new Vector2(300f, 40f)).gameObject.AddComponent<InputField>();
        field.textComponent = Add<Text>("Text", Vector2.Zero, new Vector2(280f, 30f), field.transform);
        // The text lies over the field's own image. Keeping it out of the hit test lets a press at
        // the field's point land on the image.
        field.textComponent.raycastTarget = false;
        field.text = text;
        return field;
    }

    /// <summary>Plays the lines through the headless devices; the exit code the script quit with.</summary>
    private int Play(params string[] lines)
    {
        var held = new List<KeyCode>();
        var player = new GameObject(ScriptedInput.ObjectName).AddComponent<ScriptedInput>();
        player.Lines = lines;
        // The expected messages name this limit ("within 2 s", "after 2 s") and change with it.
        // The waits that end at the hook's frame 30 must also fit inside it.
        player.StepTimeout = 2f;
        player.Pointer = press =>
        {
            // A null press leaves the mouse as it was last set.
            if (press is { } p) _backend.SetMouse(p.At, p.Down);
        };
        player.Keyboard = (keys, typed) =>
        {
            // Keys from the previous call are let go before the new ones go down, so a key missing
            // from the new list does not stay pressed. The list is copied into held for the next
            // call to release.
            foreach (var key in held) _backend.Input.SetKey(key, false);
            held.Clear();
            held.AddRange(keys);
            foreach (var key in held) _backend.Input.SetKey(key, true);
            _backend.TypeInNextPoll(typed);
        };
        _loop.Run();
        return Application.quitExitCode;
    }

    [Fact]
    public void A_click_presses_the_button_at_its_point_through_the_pointer()
    {
        var button = Add<Image>("Button", new Vector2(200f, -100f), new Vector2(120f, 40f)).gameObject.AddComponent<Button>();
        // The label covers the button's centre as its child, so the click has to reach the button
        // through a graphic in front of it.
        Add<Image>("Label", Vector2.Zero, new Vector2(100f, 30f), button.transform);
        var pressedAt = new List<Vector2>();
        button.onClick.AddListener(() => pressedAt.Add(Input.mousePosition is var m ? new Vector2(m.X, m.Y) : default));
        _loop.Step();

        Assert.Equal(0, Play("click Canvas/Button", "quit"));

        // The centre of the 1334 × 750 screen is (667, 375); the button's offset of (200, -100)
        // gives (867, 275), counted from the bottom left.
        Assert.Equal([new Vector2(667f + 200f, 375f - 100f)], pressedAt);
    }

    [Fact]
    public void A_click_on_a_covered_button_fails_its_step_naming_what_covers_it()
    {
        var button = Add<Image>("Button", Vector2.Zero, new Vector2(120f, 40f)).gameObject.AddComponent<Button>();
        // Spans y from -90 to 110 and x from -200 to 200, so it hides the whole button, its centre
        // included.
        Add<Image>("Form", new Vector2(0f, 10f), new Vector2(400f, 200f));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        _loop.Step();

        using (_host.ExpectError("[input] cannot click Canvas/Button within 2 s: Canvas/Form is on top at its point"))
            Assert.Equal(ScriptedInput.StepFailedExitCode, Play("click Canvas/Button", "quit"));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_wait_for_a_text_holds_until_the_object_reads_it()
    {
        var label = Add<Text>("Label", Vector2.Zero, new Vector2(200f, 40f));
        label.text = "loading";
        var frames = 0;
        var clock = new GameObject("Clock").AddComponent<FrameHook>();
        clock.Each = () =>
        {
            // Changes the text once, on the hook's 30th update. Exit code 0 then shows the wait
            // did not time out, and the frame count shows it did not end early.
            if (++frames == 30) label.text = "ready";
        };
        _loop.Step();

        Assert.Equal(0, Play("wait Canvas/Label ready", "quit"));

        Assert.True(frames >= 30, $"the wait ended after {frames} frames");
    }

    [Fact]
    public void A_wait_for_an_object_to_go_holds_until_it_is_hidden()
    {
        var arrow = Add<Image>("Arrow", Vector2.Zero, new Vector2(40f, 40f));
        var frames = 0;
        var clock = new GameObject("Clock").AddComponent<FrameHook>();
        clock.Each = () =>
        {
            if (++frames == 30) arrow.gameObject.SetActive(false);
        };
        _loop.Step();

        Assert.Equal(0, Play("gone Canvas/Arrow", "quit"));

        Assert.True(frames >= 30, $"the wait ended after {frames} frames");
    }

    [Fact]
    public void A_wait_for_an_object_that_stays_fails_its_step()
    {
        Add<Image>("Arrow", Vector2.Zero, new Vector2(40f, 40f));
        _loop.Step();

        using (_host.ExpectError("[input] Canvas/Arrow still shown after 2 s"))
            Assert.Equal(ScriptedInput.StepFailedExitCode, Play("gone Canvas/Arrow", "quit"));
    }

    [Fact]
    public void A_wait_for_a_change_holds_until_the_text_reads_otherwise()
    {
        var label = Add<Text>("Label", Vector2.Zero, new Vector2(200f, 40f));
        label.text = "0 B/s";
        var frames = 0;
        var clock = new GameObject("Clock").AddComponent<FrameHook>();
        clock.Each = () =>
        {
            // The step names no text to wait for, so any reading other than "0 B/s" would end it.
            if (++frames == 30) label.text = "12 K/s";
        };
        _loop.Step();

        Assert.Equal(0, Play("changed Canvas/Label", "quit"));

        Assert.True(frames >= 30, $"the wait ended after {frames} frames");
    }

    [Fact]
    public void A_wait_for_a_change_of_a_text_that_stays_fails_its_step()
    {
        Add<Text>("Label", Vector2.Zero, new Vector2(200f, 40f)).text = "0 B/s";
        _loop.Step();

        using (_host.ExpectError("[input] Canvas/Label still reads \"0 B/s\" after 2 s"))
            Assert.Equal(ScriptedInput.StepFailedExitCode, Play("changed Canvas/Label", "quit"));
    }

    /// <summary>Runs an action each frame.</summary>
    private sealed class FrameHook : Behaviour
    {
        public Action? Each { get; set; }

        protected override void Update() => Each?.Invoke();
    }

    [Fact]
    public void Typing_replaces_the_text_of_the_field_it_clicked_and_of_no_other()
    {
        // The fields are 40 high and their centres 100 apart, so a click on one cannot land on the
        // other.
        var account = Field("Account", 100f, "old name");
        var password = Field("Password", 0f, "kept");
        _loop.Step();

        Assert.Equal(0, Play("type Canvas/Account test", "quit"));

        Assert.Equal(("test", "kept"), (account.text, password.text));
        Assert.Empty(_errors);
    }

    [Fact]
    public void Typing_into_a_covered_field_fails_and_types_nothing()
    {
        var account = Field("Account", 100f, string.Empty);
        // Covers y from 40 to 160, around the field's 80 to 120.
        Add<Image>("Box", new Vector2(0f, 100f), new Vector2(500f, 120f));
        _loop.Step();

        using (_host.ExpectError("[input] cannot type Canvas/Account within 2 s: Canvas/Box is on top at its point"))
            Assert.Equal(ScriptedInput.StepFailedExitCode, Play("type Canvas/Account test", "quit"));

        Assert.Equal(string.Empty, account.text);
    }

    [Fact]
    public void A_click_at_a_window_point_presses_there_counted_from_the_top_left()
    {
        // The headless window is its screen, 1334 × 750: the point (867, 475) from the top-left is the button's centre.
        var button = Add<Image>("Button", new Vector2(200f, -100f), new Vector2(120f, 40f)).gameObject.AddComponent<Button>();
        var pressedAt = new List<Vector2>();
        button.onClick.AddListener(() => pressedAt.Add(Input.mousePosition is var m ? new Vector2(m.X, m.Y) : default));
        _loop.Step();

        // The button spans x 807 to 927 and y 455 to 495 from the top left. The click at (10, 10)
        // misses it yet does not fail the script, so one press is recorded.
        Assert.Equal(0, Play("click @867,475", "click @10,10", "quit"));

        Assert.Equal([new Vector2(867f, 275f)], pressedAt);
    }

    [Fact]
    public void A_drag_from_a_window_point_holds_the_pointer_for_the_frames_it_names_while_it_moves()
    {
        var held = new List<Vector2>();
        var watcher = new GameObject("Watcher").AddComponent<PointerWatcher>();
        watcher.Held = held;
        _loop.Step();

        Assert.Equal(0, Play("drag @100,50 60 30 30", "quit"));

        // Pressed at (100, 700) from the bottom-left, then 30 frames to the offset, released at their end.
        Assert.Equal(31, held.Count);
        Assert.Equal(new Vector2(100f, 700f), held[0]);
        // The start is counted down from the top (750 - 50 = 700), but the offset counts upwards:
        // 700 + 30 = 730.
        Assert.Equal(new Vector2(160f, 730f), held[^1]);
    }

    /// <summary>
    /// In turn: a step that takes no window point, a point with one coordinate, and a drag with one
    /// number after its point where a full one has three.
    /// </summary>
    [Theory]
    [InlineData("wait @1,2")]
    [InlineData("click @1")]
    [InlineData("drag @1,2 5")]
    public void A_window_point_step_that_cannot_act_fails(string line)
    {
        using (_host.ExpectError("[input] cannot"))
            Assert.Equal(ScriptedInput.StepFailedExitCode, Play(line, "quit"));
    }

    /// <summary>Records the pointer's position in each frame the left button is held.</summary>
    private sealed class PointerWatcher : Behaviour
    {
        public List<Vector2> Held { get; set; } = new();

        protected override void Update()
        {
            if (Input.GetMouseButton(0)) Held.Add(new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
        }
    }
}
