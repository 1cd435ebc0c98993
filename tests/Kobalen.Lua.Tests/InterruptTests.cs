namespace Kobalen.Lua.Tests;

/// <summary>A script that never returns is stopped from another thread and hands control back as a script error.</summary>
public class InterruptTests : IDisposable
{
    private readonly LuaState _state = new();

    public InterruptTests() => _state.Start();

    public void Dispose() => _state.Dispose();

    [Theory]
    [InlineData("while true do end")]
    [InlineData("local n = 0\nwhile true do n = n + 1 end")]
    // The script's own protected calls do not keep it running.
    [InlineData("while true do pcall(function() while true do end end) end")]
    [InlineData("local function spin() return spin() end\nspin()")]
    public void An_endless_script_is_interrupted_from_another_thread(string script)
    {
        using var watchdog = new Timer(_ => _state.Interrupt(), null, 200, Timeout.Infinite);
        var e = Assert.Throws<LuaScriptException>(() => _state.DoString(script, "endless"));
        Assert.Contains(LuaState.InterruptMessage, e.Message);
        Assert.StartsWith("[string \"endless\"]:", e.Message);

        // Until cleared, every further script is stopped too; then they run as before.
        Assert.Throws<LuaScriptException>(() => _state.DoString("return 1"));
        _state.ClearInterrupt();
        Assert.Equal(2L, _state.DoString("return 1 + 1")[0]);
    }

    [Fact]
    public void Without_an_interrupt_scripts_and_their_own_hooks_run_as_before()
    {
        Assert.Equal(500500L, _state.DoString("local s = 0 for i = 1, 1000 do s = s + i end return s")[0]);
        Assert.Equal(true, _state.DoString("""
            local lines = 0
            debug.sethook(function() lines = lines + 1 end, "l")
            local x = 1
            x = x + 1
            debug.sethook()
            return lines > 0
            """)[0]);
    }

    [Fact]
    public void A_closed_state_ignores_an_interrupt()
    {
        var state = new LuaState();
        state.Dispose();
        state.Interrupt();
    }
}
