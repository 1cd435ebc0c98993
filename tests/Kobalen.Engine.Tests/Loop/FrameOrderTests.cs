/*
 * Pins down the order of phases within a frame, and how time, fixed steps, the debug overlay and
 * screen values follow the loop and its backend. The nested behaviours and the render step act as
 * probes: for the order test they append to the shared list s_order, while the others keep
 * counters of their own. That test uses a first frame to start its tasks and records the second.
 */
using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Engine.Tests.Loop;

public sealed class FrameOrderTests : EngineTest
{
    /// <summary>
    /// Static so that the nested probes and the render step can all write to it; the order test
    /// clears it before use.
    /// </summary>
    private static readonly List<string> s_order = new();

    [Fact]
    public void One_frame_runs_input_fixed_update_tasks_late_render_end_of_frame_destruction_in_that_order()
    {
        s_order.Clear();
        // Equal to the frame time, so exactly one fixed step falls in the recorded frame.
        Time.fixedDeltaTime = 0.25f;
        var probe = new GameObject("probe").AddComponent<Probe>();
        var manager = new GameObject("manager").AddComponent<LateFirst>();
        // The manager was created after the probe, yet its LateUpdate must come first because of
        // this setting.
        Loop.FirstLateUpdate = manager;
        Loop.RenderStep = new RecordingRenderStep();
        Loop.Step();
        // Drops whatever the warm-up frame left, so the expected list covers the second frame
        // alone.
        s_order.Clear();

        Backend.Input.SetKey(KeyCode.Space, true);
        Loop.Step();
        Assert.Equal(new[]
        {
            "FixedUpdate sees key True",
            "task after fixed step",
            "Update",
            "task next frame",
            "LateUpdate of the manager",
            "LateUpdate",
            "render",
            "overlay",
            "task end of frame",
            "OnDestroy",
        }, s_order);
    }

    /// <summary>
    /// Two frames of 0.25 s give 0.5 s. At half scale the next adds 0.125 to time but 0.25 to
    /// unscaledTime. fixedTime stops at the last whole fixed step, 0.62, short of 0.625.
    /// </summary>
    [Fact]
    public void Time_follows_the_clock_the_scale_and_the_fixed_step()
    {
        Loop.RunFrames(2);
        Assert.Equal(2, Time.frameCount);
        Assert.Equal(0.25f, Time.deltaTime);
        Assert.Equal(0.5f, Time.time);
        Assert.Equal(0.5f, Time.realtimeSinceStartup);

        Time.timeScale = 0.5f;
        Loop.Step();
        Assert.Equal(0.125f, Time.deltaTime);
        Assert.Equal(0.25f, Time.unscaledDeltaTime);
        Assert.Equal(0.625f, Time.time);
        Assert.Equal(0.75f, Time.unscaledTime);
        Assert.Equal(0.62f, Time.fixedTime, 4);

        // The next frame spans 10.25 s on the clock. Its unscaled delta is cut to the maximum, but
        // realtimeSinceStartup keeps the whole span: 0.75 + 10 + 0.25 = 11.
        Backend.ManualClock.Advance(10);
        Loop.Step();
        Assert.Equal(Time.maximumDeltaTime, Time.unscaledDeltaTime, 5);
        Assert.Equal(10.75f + 0.25f, Time.realtimeSinceStartup, 4);
    }

    /// <summary>
    /// One frame of 0.25 s holds five steps of 0.05 s, and inside FixedUpdate deltaTime reads as
    /// the fixed step. At zero scale no scaled time builds up, so the count stays at five.
    /// </summary>
    [Fact]
    public void Fixed_steps_catch_up_on_scaled_time_and_stop_with_a_zero_scale()
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        Time.fixedDeltaTime = 0.05f;
        Loop.Step();
        Assert.Equal(5, counter.Steps);
        Assert.All(counter.DeltaTimes, d => Assert.Equal(0.05f, d));

        Time.timeScale = 0f;
        Loop.RunFrames(3);
        Assert.Equal(5, counter.Steps);
    }

    [Fact]
    public void The_debug_overlay_draws_labels_and_reports_button_clicks()
    {
        var overlay = new GameObject("o").AddComponent<OverlayUser>();
        Loop.Step();
        Assert.Contains(Backend.OverlayItems, i => i.Text == "status" && i.Position == new Rect(10, 120, 960, 50));
        Assert.Equal(0, overlay.Clicks);
        Backend.ClickedButtons.Add("Reset");
        Loop.Step();
        Assert.Equal(1, overlay.Clicks);
        // The click was used up by the previous frame, so the button does not report it again.
        Loop.Step();
        Assert.Equal(1, overlay.Clicks);
    }

    [Fact]
    public void Screen_follows_the_backend()
    {
        Backend.ScreenWidth = 2400;
        Backend.ScreenHeight = 1080;
        Backend.ScreenDpi = 420;
        Loop.Step();
        Assert.Equal((2400, 1080, 420f), (Screen.width, Screen.height, Screen.dpi));
    }

    /// <summary>
    /// Counts its own updates in _frame. The count rises in Update, so the fixed step of the second
    /// frame still sees 1, while Update, LateUpdate and the overlay see 2.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        private int _frame;
        private GameObject? _doomed;

        protected override void FixedUpdate()
        {
            if (_frame != 1) return;
            s_order.Add($"FixedUpdate sees key {Input.GetKeyDown(KeyCode.Space)}");
        }

        protected override void Update()
        {
            _frame++;
            if (_frame != 2) return;
            s_order.Add("Update");
            _doomed = new GameObject("doomed");
            _doomed.AddComponent<NotesDestroy>();
            // Destruction is deferred: the object is doomed in Update, but its OnDestroy is noted
            // after the end-of-frame task.
            Destroy(_doomed);
        }

        private static System.Collections.IEnumerator FixedTask()
        {
            yield return new WaitForFixedUpdate();
            s_order.Add("task after fixed step");
        }

        private static System.Collections.IEnumerator FrameTask()
        {
            yield return null;
            s_order.Add("task next frame");
            yield return new WaitForEndOfFrame();
            s_order.Add("task end of frame");
        }

        /// <summary>
        /// Starting the tasks at the end of the first frame makes both resume in the second, one
        /// after the fixed step and the other after Update.
        /// </summary>
        protected override void LateUpdate()
        {
            if (_frame == 1)
            {
                StartTask(FixedTask());
                StartTask(FrameTask());
            }
            if (_frame == 2) s_order.Add("LateUpdate");
        }

        protected override void OnDebugOverlay(IDebugOverlay overlay)
        {
            if (_frame == 2) s_order.Add("overlay");
        }
    }

    private sealed class NotesDestroy : Behaviour
    {
        protected override void OnDestroy() => s_order.Add("OnDestroy");
    }

    private sealed class LateFirst : Behaviour
    {
        protected override void LateUpdate()
        {
            // Has no frame count of its own, so it uses the engine's to stay silent in the warm-up
            // frame.
            if (Time.frameCount == 2) s_order.Add("LateUpdate of the manager");
        }
    }

    private sealed class RecordingRenderStep : IRenderStep
    {
        public void Render(IEngineBackend backend)
        {
            if (Time.frameCount == 2) s_order.Add("render");
        }
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public List<float> DeltaTimes = new();

        protected override void FixedUpdate()
        {
            Steps++;
            DeltaTimes.Add(Time.deltaTime);
        }
    }

    private sealed class OverlayUser : Behaviour
    {
        public int Clicks;

        protected override void OnDebugOverlay(IDebugOverlay overlay)
        {
            overlay.Label(new Rect(10, 120, 960, 50), "status");
            // Button returns true in the frame that handles a click, so Clicks counts clicks
            // rather than frames.
            if (overlay.Button(new Rect(10, 10, 100, 30), "Reset")) Clicks++;
        }
    }
}
