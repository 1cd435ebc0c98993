/*
 * Sets raw keys, mouse, touches and axes on the headless backend and reads them back through the
 * static Input class. Backend changes are followed by a loop step before Input is read;
 * Driver.Pointer makes that step itself. The tests cover key edges, the mouse standing in for a
 * touch, the mixing of key and virtual axes, and key repeat in the UI event queue.
 */
using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Engine.Tests.Inputs;

public sealed class InputTests : EngineTest
{
    [Fact]
    public void Keys_report_press_hold_and_release_once_each()
    {
        var seen = new List<string>();
        // Steps once and then samples down, held and up together, so each entry describes a single
        // frame.
        void Frame()
        {
            Loop.Step();
            seen.Add($"{Input.GetKeyDown(KeyCode.Escape)}/{Input.GetKey(KeyCode.Escape)}/{Input.GetKeyUp(KeyCode.Escape)}");
        }
        Backend.Input.SetKey(KeyCode.Escape, true);
        Frame();
        Frame();
        Backend.Input.SetKey(KeyCode.Escape, false);
        Frame();
        Frame();
        Assert.Equal(new[] { "True/True/False", "False/True/False", "False/False/True", "False/False/False" }, seen);
    }

    /// <summary>
    /// A press gives Began, an unchanged position Stationary and a changed one Moved. The release
    /// frame still reports a touch, as Ended, and the count drops to zero one frame later.
    /// </summary>
    [Fact]
    public void The_left_mouse_button_acts_as_touch_zero()
    {
        var phases = new List<string>();
        void Frame(Vector2 at, bool down)
        {
            Driver.Pointer(at, down);
            phases.Add(Input.touchCount == 0 ? "none" : $"{Input.GetTouch(0).phase}@{Input.GetTouch(0).position.X}");
        }
        Frame(new Vector2(5, 5), false);
        Frame(new Vector2(10, 20), true);
        Frame(new Vector2(10, 20), true);
        Frame(new Vector2(30, 20), true);
        Frame(new Vector2(30, 20), false);
        Frame(new Vector2(30, 20), false);
        Assert.Equal(new[] { "none", "Began@10", "Stationary@10", "Moved@30", "Ended@30", "none" }, phases);
        Driver.Pointer(Vector2.Zero, true);
        Assert.Equal(0, Input.GetTouch(0).fingerId);
    }

    /// <summary>
    /// The mouse is held down in the same frame, yet the count is one: a real touch suppresses the
    /// simulated one instead of joining it.
    /// </summary>
    [Fact]
    public void Real_touches_replace_the_mouse_touch()
    {
        Backend.SetMouse(new Vector2(1, 1), true);
        Backend.Input.Touches.Add(new Touch { fingerId = 3, position = new Vector2(50, 60), phase = TouchPhase.Began });
        Loop.Step();
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(3, Input.GetTouch(0).fingerId);
    }

    [Fact]
    public void Keyboard_axes_and_fed_axes()
    {
        Backend.Input.SetKey(KeyCode.LeftArrow, true);
        Backend.Input.SetKey(KeyCode.W, true);
        Loop.Step();
        Assert.Equal(-1f, Input.GetAxis("Horizontal"));
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
        // An unknown axis name reads as zero and does not throw.
        Assert.Equal(0f, Input.GetAxis("NoSuchAxis"));
        // The left arrow is still held, so reading 0.3 shows that a fed axis replaces the key
        // value of -1 rather than adding to it.
        Backend.Input.SetAxis("Horizontal", 0.3f);
        Loop.Step();
        Assert.Equal(0.3f, Input.GetAxis("Horizontal"));
    }

    /// <summary>
    /// Key and virtual values are summed and limited to 1: 0.4 + 1 reads as 1, while -0.25 + 1
    /// reads as 0.75. Once the keys are up, the vertical axis falls back to -0.25 because its
    /// virtual value was not reset.
    /// </summary>
    [Fact]
    public void A_virtual_axis_adds_to_the_keys_within_one_and_holds_until_set_again()
    {
        Input.SetVirtualAxis("Horizontal", 0.4f);
        Input.SetVirtualAxis("Vertical", -0.25f);
        Loop.Step();
        Assert.Equal(0.4f, Input.GetAxis("Horizontal"));
        Assert.Equal(-0.25f, Input.GetAxis("Vertical"));
        Backend.Input.SetKey(KeyCode.D, true);
        Backend.Input.SetKey(KeyCode.W, true);
        Loop.Step();
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        Assert.Equal(0.75f, Input.GetAxis("Vertical"), 5);
        Backend.Input.SetKey(KeyCode.D, false);
        Backend.Input.SetKey(KeyCode.W, false);
        Input.SetVirtualAxis("Horizontal", 0f);
        Loop.Step();
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.Equal(-0.25f, Input.GetAxis("Vertical"));
    }

    /// <summary>
    /// Each frame empties the event queue and counts what it held, so repeats are assigned to the
    /// frame that produced them.
    /// </summary>
    [Fact]
    public void A_held_editing_key_repeats_after_the_delay_and_then_at_the_interval()
    {
        Backend.FrameTime = 0.1;
        var record = new Kobalen.Engine.UI.KeyEvent();
        var counts = new List<int>();
        Backend.Input.SetKey(KeyCode.Backspace, true);
        for (int frame = 0; frame < 8; frame++)
        {
            Loop.Step();
            int n = 0;
            while (Kobalen.Engine.UI.KeyEvent.PopEvent(record)) n++;
            counts.Add(n);
        }
        Backend.Input.SetKey(KeyCode.Backspace, false);
        Loop.Step();
        // Releasing the key leaves no event in the queue, neither a late repeat nor one for the
        // release.
        Assert.False(Kobalen.Engine.UI.KeyEvent.PopEvent(record));
        // Pressed at 0.1 s: nothing until 0.6 s, then one repeat a frame (the interval is shorter than a frame).
        Assert.Equal(new[] { 1, 0, 0, 0, 0, 1, 1, 1 }, counts);
    }
}
