/*
 * Runs thousands of failing calls across the Lua and C# boundary in both directions and checks
 * that nothing piles up. The constructor registers the fixture classes and puts one Hero in the
 * global hero, which both tests call. One test has pcall in Lua catch errors raised by C# members,
 * the other has C# catch errors raised by a Lua function. Both finish by checking that the Lua
 * stack is empty.
 */
using Kobalen.Lua.Tests.Fixtures;

namespace Kobalen.Lua.Tests;

/// <summary>Errors raised by native members travel as markers, never as unwinding through managed frames.</summary>
public class ErrorStressTests : IDisposable
{
    private readonly LuaState _state = new();

    public ErrorStressTests()
    {
        HeroWrap.Register(_state);
        _state["hero"] = new Hero("stress");
    }

    public void Dispose() => _state.Dispose();

    private long RegistrySize() =>
        (long)_state.DoString("local n = 0 for _ in pairs(debug.getregistry()) do n = n + 1 end return n")[0]!;

    [Fact]
    public void Thousands_of_raised_errors_leave_no_trace_in_state_or_handles()
    {
        // Five failing calls per pass over 5000 passes give the 25000 failures expected below.
        const string loop = """
            local failures = 0
            for i = 1, 5000 do
                if not pcall(hero.Fail, hero) then failures = failures + 1 end
                if not pcall(hero.Add, hero, 1) then failures = failures + 1 end
                if not pcall(function() return Game.Hero.Name end) then failures = failures + 1 end
                if not pcall(hero.Move, hero, true) then failures = failures + 1 end
                if not pcall(hero.Add, hero, {}, 2) then failures = failures + 1 end
            end
            collectgarbage()
            return failures
            """;
        Assert.Equal(25000L, _state.DoString(loop)[0]);
        // The baseline is read after a full first run, so entries made once on first use do not
        // count as growth.
        var registry = RegistrySize();
        var objects = _state.ObjectHandleCount;
        _state.FullGC();
        int memory = _state.MemoryKilobytes;

        Assert.Equal(25000L, _state.DoString(loop)[0]);
        _state.FullGC();
        Assert.Equal(registry, RegistrySize());
        Assert.Equal(objects, _state.ObjectHandleCount);
        // 64 KB over 25000 failures is under 3 bytes each, so even a tiny leak per error would
        // show.
        Assert.InRange(_state.MemoryKilobytes, 0, memory + 64);
        Assert.Equal(0, Kobalen.Lua.Native.LuaApi.lua_gettop(_state.Handle));
    }

    [Fact]
    public void Thousands_of_script_errors_into_native_callers_are_exceptions()
    {
        _state.DoString("function boom(i) error('boom ' .. i) end");
        var boom = _state.GetFunction("boom")!;
        for (int i = 0; i < 3000; i++)
        {
            var e = Assert.Throws<LuaScriptException>(() => boom.Call(i));
            // Lua's error puts the script position before the text, so only the end is compared.
            Assert.EndsWith("boom " + i, e.Message);
        }
        Assert.Equal(0, Kobalen.Lua.Native.LuaApi.lua_gettop(_state.Handle));
        Assert.Equal(true, _state.DoString("return hero:Add(1, 2) == 3")[0]);
    }
}
