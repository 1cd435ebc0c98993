/*
 * Feeds injected touches and mouse presses to the gesture recognizers and compares the events they
 * raise with expected lists. Each test registers its recognizer with Engine.Gestures before
 * driving input, since events reach handlers only while it is registered. The Driver calls advance
 * the loop themselves, so a call stands for one frame, or for the given number of frames with
 * TouchHold. Distances given in centimetres depend on the screen dpi, which the constructor fixes.
 */
using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.Tests.CanvasUI;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.Tests.Gestures;

/// <summary>Frames of 0.1 s on a 96-dpi screen, where a centimetre is 37.8 pixels; fingers are injected as touches.</summary>
public sealed class GestureTests : UITest
{
    /// <summary>
    /// The base constructor creates the backend, so the dpi can be set on it here, before any test
    /// body runs.
    /// </summary>
    public GestureTests() : base(0.1) => Backend.ScreenDpi = 96f;

    [Theory]
    [InlineData(4, 0f, true)] // down, two frames held, up: 0.3 s
    [InlineData(7, 0f, false)] // 0.6 s is longer than 0.5 s
    [InlineData(3, 40f, false)] // 40 px is more than one centimetre
    [InlineData(3, 30f, true)]
    public void A_tap_is_short_and_still(int frames, float move, bool recognized)
    {
        var tap = new TapRecognizer();
        int taps = 0;
        // The event hands over the recognizer itself, which is how handlers elsewhere read
        // positions and deltas from their argument.
        tap.gestureRecognizedEvent += r => { taps++; Assert.Same(tap, r); };
        Engine.Gestures.AddRecognizer(tap);
        Driver.TouchHold(new Vector2(100, 100), frames, new Vector2(move, 0));
        Assert.Equal(recognized ? 1 : 0, taps);
    }

    /// <summary>
    /// A press and release without a finger is still heard as a tap. The second click comes after
    /// removal, so the list keeps one position.
    /// </summary>
    [Fact]
    public void The_mouse_is_touch_zero_and_a_removed_recognizer_hears_nothing()
    {
        var tap = new TapRecognizer();
        var at = new List<Vector2>();
        tap.gestureRecognizedEvent += r => at.Add(r.touchLocation());
        Engine.Gestures.AddRecognizer(tap);
        Driver.Pointer(new Vector2(300, 200), true);
        Driver.Pointer(new Vector2(300, 200), false);
        Engine.Gestures.RemoveRecognizer(tap);
        Driver.Pointer(new Vector2(300, 200), true);
        Driver.Pointer(new Vector2(300, 200), false);
        Assert.Equal([new Vector2(300, 200)], at);
    }

    /// <summary>
    /// Half a centimetre is 18.9 px. The move to x = 110 covers 10 px and stays silent; at 130 the
    /// way is 30 px, and the first step reports all 30 rather than the last 20. Later steps are
    /// relative to the previous position, giving (20, -10). Lifting the finger adds no step but
    /// raises the completion with the end point.
    /// </summary>
    [Fact]
    public void A_pan_reports_its_start_its_steps_and_its_end()
    {
        var pan = new PanRecognizer(0.5f); // 18.9 px
        var steps = new List<Vector2>();
        Vector2? end = null;
        pan.gestureRecognizedEvent += r => steps.Add(r.deltaTranslation);
        pan.gestureCompleteEvent += r => end = r.endPoint;
        Engine.Gestures.AddRecognizer(pan);

        Driver.Touch((0, new Vector2(100, 100), TouchPhase.Began));
        Driver.Touch((0, new Vector2(110, 100), TouchPhase.Moved)); // not yet 0.5 cm
        Driver.Touch((0, new Vector2(130, 100), TouchPhase.Moved)); // recognized with the whole way so far
        Driver.Touch((0, new Vector2(130, 100), TouchPhase.Stationary)); // still: no step
        Driver.Touch((0, new Vector2(150, 90), TouchPhase.Moved));
        Driver.Touch((0, new Vector2(150, 90), TouchPhase.Ended));

        Assert.Equal([new Vector2(30, 0), new Vector2(20, -10)], steps);
        Assert.Equal(new Vector2(100, 100), pan.startPoint);
        Assert.Equal(new Vector2(150, 90), end);
        Assert.False(pan.isActive);
    }

    /// <summary>
    /// The threshold of 0.1 cm is 3.8 px, so the 10 px move is recognized at once. The two
    /// stationary frames then count as steps too, making three.
    /// </summary>
    [Fact]
    public void A_pan_that_counts_still_touches_steps_every_frame()
    {
        var pan = new PanRecognizer(0.1f) { countsStationaryTouchesAsMovement = true };
        int steps = 0;
        pan.gestureRecognizedEvent += _ => steps++;
        Engine.Gestures.AddRecognizer(pan);
        Driver.Touch((0, new Vector2(100, 100), TouchPhase.Began));
        Driver.Touch((0, new Vector2(110, 100), TouchPhase.Moved));
        Driver.Touch((0, new Vector2(110, 100), TouchPhase.Stationary));
        Driver.Touch((0, new Vector2(110, 100), TouchPhase.Stationary));
        Assert.Equal(3, steps);
    }

    /// <summary>
    /// The finger goes down in frame 1, and 0.5 s at 0.1 s a frame is reached in frame 6. Holding
    /// on to frame 10 must not fire again.
    /// </summary>
    [Fact]
    public void A_long_press_fires_once_after_its_time_and_completes_on_release()
    {
        var press = new LongPressRecognizer(0.5f);
        var heard = new List<string>();
        press.gestureRecognizedEvent += _ => heard.Add("press " + Time.frameCount);
        press.gestureCompleteEvent += _ => heard.Add("up");
        Engine.Gestures.AddRecognizer(press);
        Driver.TouchHold(new Vector2(50, 50), 10);
        // A hold shorter than the required time raises neither event, so no second "up" follows.
        Driver.TouchHold(new Vector2(50, 50), 3);
        Assert.Equal(["press 6", "up"], heard);
    }

    /// <summary>
    /// The spread goes from 100 px to 120 and back to 100, hence +20 and -20. Lifting one finger
    /// completes the pinch although the other is still down.
    /// </summary>
    [Fact]
    public void A_pinch_reports_the_change_of_spread_of_two_fingers()
    {
        var pinch = new PinchRecognizer();
        var deltas = new List<float>();
        bool completed = false;
        pinch.gestureRecognizedEvent += r => deltas.Add(r.deltaScale);
        pinch.gestureCompleteEvent += _ => completed = true;
        Engine.Gestures.AddRecognizer(pinch);
        Driver.Touch((0, new Vector2(100, 100), TouchPhase.Began), (1, new Vector2(200, 100), TouchPhase.Began));
        Driver.Touch((0, new Vector2(90, 100), TouchPhase.Moved), (1, new Vector2(210, 100), TouchPhase.Moved));
        Driver.Touch((0, new Vector2(100, 100), TouchPhase.Moved), (1, new Vector2(200, 100), TouchPhase.Moved));
        Driver.Touch((0, new Vector2(100, 100), TouchPhase.Ended), (1, new Vector2(200, 100), TouchPhase.Moved));
        Assert.Equal([20f, -20f], deltas);
        Assert.True(completed);
    }

    /// <summary>
    /// The first hold begins at (300, 300), outside the 200 px square, and is ignored. The second
    /// moves 10 px over three frames: 100, 105 and 110. The frame of release raises the completion
    /// and no further position, so 110 is missing from the list.
    /// </summary>
    [Fact]
    public void A_touch_pad_follows_touches_that_begin_inside_its_area()
    {
        var pad = new TouchPadRecognizer(new Rect(0, 0, 200, 200));
        var where = new List<Vector2>();
        int ends = 0;
        pad.gestureRecognizedEvent += r => where.Add(r.touchLocation());
        pad.gestureCompleteEvent += _ => ends++;
        Engine.Gestures.AddRecognizer(pad);
        Driver.TouchHold(new Vector2(300, 300), 3, new Vector2(10, 0));
        Driver.TouchHold(new Vector2(100, 100), 3, new Vector2(10, 0));
        Assert.Equal([new Vector2(100, 100), new Vector2(105, 100)], where);
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// Unlike the touch pad, this recognizer also takes a touch that began outside and slid in.
    /// Lifting the finger inside the area counts as leaving it, which gives the last "out".
    /// </summary>
    [Fact]
    public void Any_touch_reports_entering_and_leaving_its_area()
    {
        var area = new AnyTouchRecognizer(new Rect(0, 0, 200, 200));
        var heard = new List<string>();
        area.onEnteredEvent += _ => heard.Add("in");
        area.onExitedEvent += _ => heard.Add("out");
        Engine.Gestures.AddRecognizer(area);
        Driver.Touch((0, new Vector2(300, 100), TouchPhase.Began));
        Driver.Touch((0, new Vector2(150, 100), TouchPhase.Moved));
        Driver.Touch((0, new Vector2(250, 100), TouchPhase.Moved));
        Driver.Touch((0, new Vector2(100, 100), TouchPhase.Moved));
        Driver.Touch((0, new Vector2(100, 100), TouchPhase.Ended));
        Assert.Equal(["in", "out", "in", "out"], heard);
    }

    /// <summary>
    /// Excluding a module clears the recorded object but not startedOverUI, so a touch on the
    /// joystick panel can still be told from one on empty screen.
    /// </summary>
    [Fact]
    public void A_touch_knows_whether_it_began_over_UI_and_excluded_modules_record_no_object()
    {
        Add<Image>("Joystick_Panel", new Vector2(-500, -250), new Vector2(200, 200));
        Add<Image>("Button", new Vector2(200, 0), new Vector2(100, 100));
        Engine.Gestures.AddExcludedUIModule("Joystick_Panel");
        var tap = new TapRecognizer();
        var seen = new List<(bool, string?)>();
        tap.gestureRecognizedEvent += r => seen.Add((r.startedOverUI, r.uiObject?.name));
        Engine.Gestures.AddRecognizer(tap);

        // Converts positions relative to the canvas into the screen pixels that touches use.
        var button = Screen(200, 0);
        var joystick = Screen(-500, -250);
        Driver.TouchHold(new Vector2(button.X, button.Y), 2);
        Driver.TouchHold(new Vector2(joystick.X, joystick.Y), 2);
        // This point lies over neither image.
        Driver.TouchHold(new Vector2(10, 700), 2);
        Assert.Equal([(true, "Button"), (true, null), (false, null)], seen);
    }

    /// <summary>
    /// Pixels are centimetres times dpi / 2.54: 96 / 2.54 = 37.8 and 254 / 2.54 = 100. Setting
    /// screenDpi on the gestures takes effect without another step.
    /// </summary>
    [Fact]
    public void Centimetres_convert_through_the_configured_dpi()
    {
        Loop.Step();
        Assert.Equal(37.8f, Engine.Gestures.CentimetersToPixels(1f), 2);
        Engine.Gestures.screenDpi = 254f;
        Assert.Equal(100f, Engine.Gestures.CentimetersToPixels(1f), 3);
    }
}
