/*
 * Drives a Lua state through simulated engine frames and checks when hooks and suspended
 * coroutines run. The constructor builds the host, a LuaLooper component and a started state, then
 * attaches the state to the looper. Scripts record what happens by calling note, RunFrames
 * advances the engine, and Log reads the notes back as one string to compare. Engine errors are
 * gathered in _errors through OnLog.
 */
using System.Collections;
using Kobalen.Engine;
using Kobalen.Testing;

namespace Kobalen.Lua.Tests;

/// <summary>The looper and the suspension functions on a headless engine loop.</summary>
public class FrameTests : IDisposable
{
    private readonly TestHost _host;
    private readonly LuaState _state = new();
    private readonly LuaLooper _looper;
    private readonly List<string> _errors = new();

    public FrameTests()
    {
        // Frame time and physics step are both 0.02 s, so the waits in the tests can be counted in
        // frames.
        _host = new TestHost(new HeadlessBackend(frameTime: 0.02));
        // The event is static and would keep this instance alive and listening, so Dispose must
        // unsubscribe.
        Debug.LogMessageReceived += OnLog;
        Time.fixedDeltaTime = 0.02f;
        var root = new GameObject("LuaManager");
        _looper = root.AddComponent<LuaLooper>();
        LuaCoroutines.Register(_state, _looper);
        _state.Start();
        _state.DoString("""
            log = {}
            function note(s) log[#log + 1] = s end
            function joined() return table.concat(log, " ") end
            """);
        // Attached last, once the coroutine functions are registered and the state has started.
        _looper.Attach(_state);
    }

    private void OnLog(string text, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) _errors.Add(text);
    }

    private EngineLoop Loop => _host.Loop;

    public void Dispose()
    {
        Debug.LogMessageReceived -= OnLog;
        // The looper lets go of the state before the state is closed, so no later frame can run a
        // hook in it. The host goes last because the looper lives in it.
        _looper.Release();
        _state.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Notes are joined by spaces and the tests split on them, so a note must not contain a space.
    /// </summary>
    private string Log => (string)_state.DoString("return joined()")[0]!;

    private void ClearLog() => _state.DoString("log = {}");

    [Fact]
    public void Hooks_run_in_frame_order_with_their_time_steps()
    {
        // The update hook is added with a table, which arrives as self ahead of the time steps;
        // the other two are added without one.
        _state.DoString("""
            local function f(x) return string.format("%.2f", x) end
            FixedUpdateEvent:Add(function(dt) note("F" .. f(dt)) end)
            UpdateEvent:Add(function(self, dt, unscaled) note(self.tag .. f(dt) .. "/" .. f(unscaled)) end, { tag = "U" })
            LateUpdateEvent:Add(function() note("L") end)
            """);
        Loop.RunFrames(3);
        var frames = Log.Split(' ');
        // Only the last two notes are compared exactly, which leaves the first frame's time step
        // open.
        Assert.Equal(new[] { "U0.02/0.02", "L" }, frames[^2..]);
        var fixedFirst = Array.FindIndex(frames, f => f.StartsWith('F'));
        Assert.True(fixedFirst >= 0 && fixedFirst < Array.IndexOf(frames, "U0.02/0.02"), Log);
        Assert.Equal(3, frames.Count(f => f == "L"));
        Assert.All(frames.Where(f => f.StartsWith('F')), f => Assert.Equal("F0.02", f));
    }

    [Fact]
    public void Nothing_runs_without_a_state()
    {
        _state.DoString("UpdateEvent:Add(function() note('U') end)");
        _looper.Release();
        Loop.RunFrames(2);
        Assert.Equal("", Log);
        _looper.Attach(_state);
        // The handler was added before Release and runs once after Attach, so releasing the looper
        // does not drop handlers held by the state.
        Loop.RunFrames(1);
        Assert.Equal("U", Log);
    }

    [Fact]
    public void Script_errors_in_hooks_are_logged_and_the_frame_goes_on()
    {
        _host.ExpectError("tick failed");
        _state.DoString("UpdateEvent:Add(function() error('tick failed') end) LateUpdateEvent:Add(function() note('L') end)");
        Loop.RunFrames(2);
        // Two L notes show that a failed update does not stop the late update. Two logged errors
        // show that the failing handler stays registered for the next frame.
        Assert.Equal("L L", Log);
        Assert.Equal(2, _errors.Count(e => e.Contains("tick failed")));
    }

    [Fact]
    public void Looper_that_cannot_start_removes_itself()
    {
        _host.ExpectError("LuaLooper start failed");
        // Unlike _state, this one has not been started, so the looper cannot start on it.
        using var bare = new LuaState();
        var other = new GameObject("other").AddComponent<LuaLooper>();
        other.Attach(bare);
        Loop.RunFrames(1);
        Assert.Null(other.State);
        // The reference itself is not null; the component converts to false once it has been
        // removed.
        Assert.False(other);
        Assert.Contains(_errors, e => e.StartsWith("LuaLooper start failed"));
    }

    [Fact]
    public void Wait_for_seconds_resumes_after_scaled_time()
    {
        _state.DoString("StartCoroutine(function() note('start') WaitForSeconds(0.1) note('done') end)");
        Assert.Equal("start", Log);
        // Three frames make 0.06 s, short of the 0.1 s wait. Four more make 0.14 s, which is past
        // it.
        Loop.RunFrames(3);
        Assert.Equal("start", Log);
        Loop.RunFrames(4);
        Assert.Equal("start done", Log);
    }

    [Fact]
    public void Wait_for_fixed_update_resumes_after_a_physics_step()
    {
        _state.DoString("FixedUpdateEvent:Add(function() note('F') end)");
        // The coroutine starts inside an update so that its wait begins in mid-frame. The global
        // started keeps later updates from starting another.
        _state.DoString("UpdateEvent:Add(function() if not started then started = true StartCoroutine(function() WaitForFixedUpdate() note('after-fixed') end) end end)");
        Loop.RunFrames(3);
        var log = Log.Split(' ');
        int resumed = Array.IndexOf(log, "after-fixed");
        // The note just before the resumption must come from a physics step. The test for above 0
        // also covers the -1 of a missing note.
        Assert.True(resumed > 0 && log[resumed - 1] == "F", Log);
    }

    [Fact]
    public void Wait_for_end_of_frame_resumes_after_late_update_of_the_same_frame()
    {
        _state.DoString("""
            LateUpdateEvent:Add(function() note('L') end)
            UpdateEvent:Add(function()
                if not started then started = true StartCoroutine(function() note('wait') WaitForEndOfFrame() note('eof') end) end
            end)
            """);
        Loop.RunFrames(2);
        // The first frame writes wait, L and eof, and the second only L, so the resumption falls
        // between the two late updates.
        Assert.Equal("wait L eof L", Log);
    }

    [Fact]
    public void Yield_waits_one_frame_or_for_an_engine_task()
    {
        _state.DoString("""
            UpdateEvent:Add(function() note('U') end)
            StartCoroutine(function() Yield(nil) note('next') Yield(WrapTask(function() WaitForSeconds(0.05) note('inner') end)) note('after') end)
            """);
        Loop.RunFrames(1);
        // A plain Yield made before the first frame resumes within that frame, after its update.
        Assert.Equal("U next", Log);
        // The inner wait of 0.05 s needs about three frames of 0.02 s, so six leave room for the
        // outer coroutine to resume.
        Loop.RunFrames(6);
        var log = Log.Split(' ');
        Assert.True(Array.IndexOf(log, "inner") < Array.IndexOf(log, "after"), Log);
        Assert.Contains("after", log);
    }

    [Fact]
    public void Stop_wait_means_the_coroutine_is_never_resumed()
    {
        _state.DoString("co = StartCoroutine(function() WaitForSeconds(0.02) note('resumed') end) StopWait(co)");
        Loop.RunFrames(5);
        Assert.Equal("", Log);
        // The coroutine is neither finished nor failed; it stays at its wait.
        Assert.Equal("suspended", _state.DoString("return coroutine.status(co)")[0]);
    }

    [Fact]
    public void Wrap_task_is_an_engine_task_native_code_can_wait_for()
    {
        // The 3 is passed to the function as n, so the task yields three times: not done after two
        // frames, done after five.
        var task = Assert.IsType<StepTask>(_state.DoString("return WrapTask(function(n) for i = 1, n do Yield() end note('wrapped') end, 3)")[0]);
        bool done = false;
        _looper.StartTask(WaitFor(task, () => done = true));
        Loop.RunFrames(2);
        Assert.False(done);
        Loop.RunFrames(3);
        Assert.True(done);
        Assert.Equal("wrapped", Log);
    }

    private static IEnumerator WaitFor(StepTask task, Action then)
    {
        yield return task;
        // Runs only when the engine resumes this iterator, which it does after the yielded task
        // has ended.
        then();
    }

    [Fact]
    public void Wait_outside_a_coroutine_is_a_script_error() =>
        Assert.EndsWith("WaitForSeconds must be called inside a coroutine",
            Assert.Throws<LuaScriptException>(() => _state.DoString("WaitForSeconds(1)")).Message);

    [Fact]
    public void Error_in_a_resumed_coroutine_is_logged_with_its_traceback()
    {
        _host.ExpectError("late failure");
        // Yield comes first so that the error is raised when the looper resumes the coroutine and
        // not inside DoString.
        _state.DoString("StartCoroutine(function() Yield() error('late failure') end)");
        Loop.RunFrames(2);
        Assert.Contains(_errors, e => e.Contains("late failure") && e.Contains("stack traceback"));
    }
}
