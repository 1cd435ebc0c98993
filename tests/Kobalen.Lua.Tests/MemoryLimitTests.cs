namespace Kobalen.Lua.Tests;

/// <summary>Scripts of a state hold no more memory than its limit; past it they get Lua's memory error and the host goes on.</summary>
public sealed class MemoryLimitTests : IDisposable
{
    private const long Limit = 64L << 20;
    private readonly LuaState _state = new();

    public MemoryLimitTests()
    {
        _state.Start();
        _state.MemoryLimit = Limit;
    }

    public void Dispose() => _state.Dispose();

    [Theory]
    // Many small blocks, one block far past the limit, and a table that grows in steps.
    [InlineData("local t = {} for i = 1, 1e9 do t[i] = string.rep('x', 1000) .. i end")]
    [InlineData("local s = string.rep('x', 1 << 30)")]
    [InlineData("local t = {} for i = 1, 1e10 do t[i] = i end")]
    [InlineData("local co = coroutine.wrap(function() local t = {} for i = 1, 1e9 do t[i] = {} end end) co()")]
    public void A_script_past_the_limit_gets_the_memory_error(string script)
    {
        var e = Assert.Throws<LuaScriptException>(() => _state.DoString(script));
        Assert.Contains("not enough memory", e.Message);
        _state.FullGC();
        Assert.InRange(_state.MemoryUsed, 0, Limit);
        // The state goes on.
        Assert.Equal("ok 1000", _state.DoString("local t = {} for i = 1, 1000 do t[i] = i end return 'ok ' .. #t")[0]);
    }

    [Fact]
    public void A_script_below_the_limit_keeps_what_it_holds()
    {
        Assert.Equal(20000L, _state.DoString("big = {} for i = 1, 20000 do big[i] = string.rep('y', 1000) .. i end return #big")[0]);
        Assert.InRange(_state.MemoryUsed, 20_000_000, Limit);
        Assert.Equal(20000L, _state.DoString("return #big")[0]);
    }
}
