/*
 * Runs scripts that never return and checks that the state's call limit ends them and leaves the
 * state usable. The constructor starts a state, confines it and sets a limit of 300 milliseconds,
 * which the tests here share except the one on closing, which makes its own state. The loops spin
 * in plain code, protected calls, coroutines, finalizers and close handlers, since each could
 * otherwise hold the host.
 */
namespace Kobalen.Lua.Tests;

/// <summary>A call into a state that runs past the state's call limit is stopped, wherever the script spins.</summary>
public sealed class CallLimitTests : IDisposable
{
    private readonly LuaState _state = new();

    public CallLimitTests()
    {
        _state.Start();
        // Confined as the client confines its state: no debug hooks for scripts.
        LuaSandbox.Apply(_state, (_, _) => null);
        _state.CallLimit = TimeSpan.FromMilliseconds(300);
    }

    public void Dispose() => _state.Dispose();

    [Theory]
    [InlineData("while true do end", 1)]
    [InlineData("local n = 0\nwhile true do n = n + 1 end", 2)]
    [InlineData("while true do pcall(function() while true do end end) end", 1)]
    [InlineData("local function spin() return spin() end\nspin()", 1)]
    [InlineData("pcall(debug.sethook)\npcall(debug.sethook, function() end, 'c')\nwhile true do end", 3)]
    [InlineData("local co = coroutine.create(function() while true do end end)\ncoroutine.resume(co)\nwhile true do end", 3)]
    [InlineData("local co = coroutine.create(function() while true do end end)\nwhile true do coroutine.resume(co) end", 2)]
    [InlineData("local f = coroutine.wrap(function() while true do end end)\nwhile true do pcall(f) end", 2)]
    [InlineData("local co = coroutine.create(function() coroutine.yield() end)\ncoroutine.resume(co)\nwhile true do coroutine.resume(coroutine.create(function() while true do end end)) end", 3)]
    [InlineData("setmetatable({}, { __gc = function() while true do end end })\ncollectgarbage()\nwhile true do end", 3)]
    [InlineData("local co = coroutine.create(function() local x <close> = setmetatable({}, { __close = function() while true do end end }) coroutine.yield() end)\ncoroutine.resume(co)\ncoroutine.close(co)\nwhile true do end", 4)]
    public void An_endless_call_is_stopped_with_its_chunk_and_line(string script, int line)
    {
        var e = Assert.Throws<LuaScriptException>(() => _state.DoString(script, "endless"));
        Assert.Contains(LuaState.InterruptMessage, e.Message);
        Assert.StartsWith($"[string \"endless\"]:{line}:", e.Message);
        // The next call runs in full.
        Assert.Equal(500500L, _state.DoString("local s = 0 for i = 1, 1000 do s = s + i end return s")[0]);
    }

    [Fact]
    public void A_call_that_returns_in_time_is_never_stopped_however_many_follow()
    {
        _state.DoString("function step(n) local s = 0 for i = 1, n do s = s + i end return s end");
        var step = _state.GetFunction("step")!;
        // 900 milliseconds is three times the limit, so a limit that added up time across calls
        // would stop one of these short calls. The second loop condition guarantees at least 100
        // calls on a slow machine.
        var until = DateTime.UtcNow + TimeSpan.FromMilliseconds(900);
        int calls = 0;
        while (DateTime.UtcNow < until || calls < 100)
        {
            Assert.Equal(5050L, step.Invoke(100L)[0]);
            calls++;
        }
    }

    [Fact]
    public void A_finalizer_that_never_returns_started_between_calls_is_stopped()
    {
        // The table is unreachable at once, so its finalizer waits for the collector. The 2000
        // large strings go under eight reused names, which turns nearly all of them into garbage
        // and drives collection outside any DoString call.
        _state.DoString("setmetatable({}, { __gc = function() while true do end end })");
        // Values the host pushes outside any call make the collector run the finalizer there.
        for (int i = 0; i < 2000; i++) _state["filler" + (i % 8)] = new string('x', 100_000);
        Assert.Equal(2L, _state.DoString("return 1 + 1")[0]);
    }

    [Fact]
    public void A_finalizer_that_never_returns_does_not_hold_the_close()
    {
        var state = new LuaState { CallLimit = TimeSpan.FromMilliseconds(200) };
        // The global keeps the table reachable, so its finalizer is due when the state closes,
        // inside Dispose.
        state.DoString("never = setmetatable({}, { __gc = function() while true do end end })");
        state.Dispose();
        Assert.True(state.IsClosed);
    }
}
