/*
 * Checks when the steps of a task run, by comparing a log of frame-stamped notes with an exact
 * list. Each test starts enumerators on a Host behaviour, moves the world with Loop.RunFrames and
 * then compares _log or the task's state. Work done before the first RunFrames is stamped 0, and
 * the first frame run is 1. Steps is the shared enumerator: it notes its start, yields the objects
 * it was given and notes each resumption, so a prefix such as "2:" shows the frame in which a wait
 * ended.
 */
using System.Collections;
using Kobalen.Engine;

namespace Kobalen.Engine.Tests.Tasks;

/// <summary>Frames are 0.25 s long; frame n starts at time 0.25 n.</summary>
public sealed class TaskTests : EngineTest
{
    /// <summary>A null that binds as one yielded value, not as the whole parameter array.</summary>
    private static readonly object? s_nextFrame = null;

    private readonly List<string> _log = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so _log and this host start fresh
    /// and no test sees another's tasks.
    /// </summary>
    private readonly Host _host;

    /// <summary>
    /// A constructor body runs after the base constructor, so the object is created once EngineTest
    /// has finished its own construction.
    /// </summary>
    public TaskTests() => _host = new GameObject("host").AddComponent<Host>();

    private void Note(string what) => _log.Add($"{Time.frameCount}:{what}");

    /// <summary>
    /// An iterator body runs only when it is advanced, so "begin" marks the first step of the task
    /// and not the call to Steps. Pass s_nextFrame for a single null: a bare null would become the
    /// array itself, and the foreach would throw.
    /// </summary>
    private IEnumerator Steps(params object?[] yields)
    {
        Note("begin");
        foreach (var y in yields)
        {
            yield return y;
            Note("after " + (y?.GetType().Name ?? "null"));
        }
    }

    [Fact]
    public void The_first_step_runs_at_once_and_null_waits_one_frame()
    {
        var task = _host.StartTask(Steps(s_nextFrame, s_nextFrame));
        // Checked before any frame runs, which proves that StartTask itself advances the
        // enumerator to its first yield.
        Assert.Equal(new[] { "0:begin" }, _log);
        Loop.RunFrames(3);
        Assert.Equal(new[] { "0:begin", "1:after null", "2:after null" }, _log);
        Assert.True(task.IsDone);
        Assert.False(task.IsStopped);
    }

    [Fact]
    public void WaitForSeconds_follows_scaled_time()
    {
        Time.timeScale = 0.5f;
        _host.StartTask(Steps(new WaitForSeconds(0.5f)));
        Loop.RunFrames(5);
        // Scaled time moves 0.125 per frame: 0.5 s have passed at frame 4.
        Assert.Equal(new[] { "0:begin", "4:after WaitForSeconds" }, _log);
    }

    [Fact]
    public void WaitForSecondsRealtime_ignores_the_time_scale()
    {
        // With scale 0 the scaled clock stands still, so only unscaled time can end the wait: 0.25
        // s per frame reaches 0.5 s at frame 2.
        Time.timeScale = 0f;
        _host.StartTask(Steps(new WaitForSecondsRealtime(0.5f)));
        Loop.RunFrames(3);
        Assert.Equal(new[] { "0:begin", "2:after WaitForSecondsRealtime" }, _log);
    }

    [Fact]
    public void WaitUntil_and_WaitWhile_poll_once_per_frame_from_the_next_frame()
    {
        int polls = 0;
        bool open = true;
        // The first condition is polled in frames 1, 2 and 3 and turns true on the third poll.
        // WaitWhile begins in frame 3 and, while open is true, still holds in frame 4. Once open
        // is false, frame 5 ends it.
        _host.StartTask(Steps(new WaitUntil(() => ++polls >= 3), new WaitWhile(() => open)));
        Loop.RunFrames(4);
        Assert.Equal(3, polls);
        Assert.Equal(new[] { "0:begin", "3:after WaitUntil" }, _log);
        open = false;
        Loop.RunFrames(1);
        Assert.Equal("5:after WaitWhile", _log[^1]);
    }

    [Fact]
    public void WaitForEndOfFrame_resumes_after_LateUpdate_and_rendering_of_the_same_frame()
    {
        // The task must start inside a frame to show a same-frame wait, so Host starts it from its
        // first Update instead of the test starting it at frame 0.
        _host.StartAtFirstUpdate = () => _host.StartTask(Steps(new WaitForEndOfFrame()));
        _host.Log = _log;
        Loop.RunFrames(1);
        Assert.Equal(new[] { "1:Update", "1:begin", "1:LateUpdate", "1:after WaitForEndOfFrame" }, _log);
        Assert.Equal(1, Backend.RenderedFrames);
    }

    [Fact]
    public void WaitForFixedUpdate_resumes_after_the_next_fixed_step()
    {
        Time.fixedDeltaTime = 0.5f;
        // The second wait begins during the step of frame 2 and must not be satisfied by that same
        // step, so it ends only at the step of frame 4.
        _host.StartTask(Steps(new WaitForFixedUpdate(), new WaitForFixedUpdate()));
        Loop.RunFrames(4);
        // Fixed steps happen at frames 2 and 4 (times 0.5 and 1.0).
        Assert.Equal(new[] { "0:begin", "2:after WaitForFixedUpdate", "4:after WaitForFixedUpdate" }, _log);
    }

    [Fact]
    public void Yielding_a_task_waits_for_its_end_and_then_reads_its_results()
    {
        var download = new FakeDownload();
        string? seen = null;
        IEnumerator Caller()
        {
            // Run(2) starts at frame 0, yields twice and ends in frame 2. The caller resumes in
            // that same frame, after Text is set; read any earlier, it would still be null.
            yield return _host.StartTask(download.Run(2));
            seen = download.Text;
            Note("caller resumed");
        }
        _host.StartTask(Caller());
        Loop.RunFrames(3);
        Assert.Equal("done after 2 frames", seen);
        Assert.Equal(new[] { "2:caller resumed" }, _log);
    }

    [Fact]
    public void A_nested_enumerator_runs_as_a_task_and_one_that_ends_at_once_costs_no_frame()
    {
        IEnumerator Instant()
        {
            Note("instant");
            yield break;
        }
        IEnumerator Outer()
        {
            // Instant ends without yielding, so Outer goes on within frame 0. The nested Steps
            // also begins in frame 0, and its one null moves both its own end and Outer's
            // resumption to frame 1.
            yield return Instant();
            Note("outer after instant");
            yield return Steps(s_nextFrame);
            Note("outer after nested");
        }
        _host.StartTask(Outer());
        Loop.RunFrames(2);
        Assert.Equal(new[] { "0:instant", "0:outer after instant", "0:begin", "1:after null", "1:outer after nested" }, _log);
    }

    [Fact]
    public void Stopping_a_task_ends_it_and_wakes_its_waiter_on_the_next_frame()
    {
        var inner = _host.StartTask(Steps(new WaitForSeconds(100f)));
        IEnumerator Waiter()
        {
            yield return inner;
            Note("waiter resumed");
        }
        _host.StartTask(Waiter());
        Loop.RunFrames(1);
        // The inner wait would last 100 s, so only the stop can release the waiter. IsStopped is
        // true at once, while the waiter resumes in the next frame, 2.
        _host.StopTask(inner);
        Assert.True(inner.IsStopped);
        Loop.RunFrames(1);
        Assert.Equal(new[] { "0:begin", "2:waiter resumed" }, _log);
    }

    [Fact]
    public void StopAllTasks_ends_every_task_of_the_host()
    {
        var a = _host.StartTask(Steps(s_nextFrame, s_nextFrame));
        var b = _host.StartTask(Steps(new WaitForEndOfFrame()));
        _host.StopAllTasks();
        // Frames run after the stop so that a task still alive would add an "after" note; the log
        // must hold just the two starts.
        Loop.RunFrames(2);
        Assert.True(a.IsStopped && b.IsStopped);
        Assert.Equal(new[] { "0:begin", "0:begin" }, _log);
    }

    [Fact]
    public void Tasks_end_when_the_host_object_is_deactivated_or_destroyed_but_not_when_disabled()
    {
        var disabledHost = new GameObject("disabled").AddComponent<Host>();
        var survivor = disabledHost.StartTask(Steps(s_nextFrame, s_nextFrame));
        // Disabling the behaviour leaves its task running: two nulls need two frames, so it
        // finishes within the three frames run below, with IsStopped false.
        disabledHost.enabled = false;

        var deactivated = _host.StartTask(Steps(s_nextFrame));
        _host.gameObject.SetActive(false);

        var other = new GameObject("other").AddComponent<Host>();
        var destroyed = other.StartTask(Steps(s_nextFrame));
        GameObject.Destroy(other.gameObject);

        Loop.RunFrames(3);
        Assert.True(deactivated.IsStopped);
        Assert.True(destroyed.IsStopped);
        Assert.True(survivor.IsDone);
        Assert.False(survivor.IsStopped);
    }

    [Fact]
    public void A_task_cannot_start_on_an_inactive_object()
    {
        // The error is declared before the call that logs it. StartTask still returns a task
        // object, already stopped, and the enumerator is never advanced, so even "begin" is
        // missing from the log.
        ExpectError("Task couldn't be started because the game object 'host' is inactive or destroyed.");
        _host.gameObject.SetActive(false);
        var task = _host.StartTask(Steps(s_nextFrame));
        Assert.True(task.IsStopped);
        Assert.Empty(_log);
        Assert.NotEmpty(Errors);
    }

    [Fact]
    public void An_exception_ends_only_the_failing_task()
    {
        ExpectError("step failed");
        IEnumerator Failing()
        {
            // Yielding first makes the throw happen in frame 1, inside the loop, and not within
            // the StartTask call.
            yield return null;
            throw new InvalidOperationException("step failed");
        }
        var failing = _host.StartTask(Failing());
        var healthy = _host.StartTask(Steps(s_nextFrame, s_nextFrame));
        Loop.RunFrames(3);
        Assert.True(failing.IsDone);
        Assert.IsType<InvalidOperationException>(failing.Error);
        Assert.True(healthy.IsDone);
        Assert.Null(healthy.Error);
        // The exception is both kept in the task's Error and logged, exactly once.
        Assert.Single(Logs, l => l.Type == LogType.Exception && l.Text.Contains("step failed"));
    }

    private sealed class FakeDownload
    {
        public string? Text;

        public IEnumerator Run(int frames)
        {
            for (int i = 0; i < frames; i++) yield return null;
            Text = $"done after {frames} frames";
        }
    }

    private sealed class Host : Behaviour
    {
        public Action? StartAtFirstUpdate;
        public List<string>? Log;

        protected override void Update()
        {
            Log?.Add($"{Time.frameCount}:Update");
            StartAtFirstUpdate?.Invoke();
            // Cleared after the call so the callback runs in one Update only; otherwise each
            // further frame would start another task.
            StartAtFirstUpdate = null;
        }

        protected override void LateUpdate() => Log?.Add($"{Time.frameCount}:LateUpdate");
    }
}
