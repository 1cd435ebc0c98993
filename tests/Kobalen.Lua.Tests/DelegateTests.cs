/*
 * Turns Lua functions into native delegates and calls them from C#, checking arguments, results,
 * errors and the sharing of callbacks. The constructor registers the delegate types with the
 * state; a chunk then passes a function, and optionally a self table, to a constructor such as
 * System.Action_int, and Make returns the delegate. Invoking it runs the Lua function in that
 * state, so the state must outlive the calls.
 */
using Kobalen.Lua.Tests.Fixtures;

namespace Kobalen.Lua.Tests;

public class DelegateTests : IDisposable
{
    private readonly LuaState _state = new();

    public DelegateTests() => TestDelegates.Register(_state);

    public void Dispose() => _state.Dispose();

    /// <summary>
    /// IsType demands exactly the delegate type T, so a constructor that builds another signature
    /// fails here before the call.
    /// </summary>
    private T Make<T>(string chunk) where T : Delegate => Assert.IsType<T>(_state.DoString(chunk)[0]);

    [Fact]
    public void Self_is_passed_first_and_arguments_follow()
    {
        var d = Make<Action<int>>("owner = {} return System.Action_int(function(self, x) self.got = x end, owner)");
        d(42);
        Assert.Equal(42L, _state.DoString("return owner.got")[0]);
    }

    [Fact]
    public void First_result_is_converted_for_delegates_with_results()
    {
        // The function returns two values, and the delegate converts the first, 7 * 3 = 21, and
        // drops the second.
        var d = Make<Func<int, int>>("return System.Func_int_int(function(x) return x * 3, 'ignored' end)");
        Assert.Equal(21, d(7));
    }

    [Fact]
    public void Three_arguments_with_a_result_arrive_in_order_after_self()
    {
        // An input filter: upper-cases the added character unless the text is full, where it refuses it (0).
        var d = Make<Func<string, int, char, char>>("""
            filter = { limit = 3 }
            return System.Func_string_int_char_char(function(self, text, index, ch)
                self.seen = text .. ':' .. index .. ':' .. ch
                if #text >= self.limit then return 0 end
                return string.byte(string.upper(string.char(ch)))
            end, filter)
            """);
        // The character q reaches Lua as the number 113, as the text in seen shows, and the
        // returned number becomes the character Q. With "abc" the length 3 meets the limit, so 0
        // comes back as the null character. The stack must be empty again after both calls.
        Assert.Equal('Q', d("ab", 2, 'q'));
        Assert.Equal("ab:2:113", _state.DoString("return filter.seen")[0]);
        Assert.Equal('\0', d("abc", 3, 'x'));
        Assert.Equal(0, Kobalen.Lua.Native.LuaApi.lua_gettop(_state.Handle));
    }

    [Fact]
    public void Nil_function_gives_delegates_that_do_nothing_and_return_default()
    {
        Make<Action<int>>("return System.Action_int(nil)")(1);
        Assert.False(Make<Func<bool>>("return System.Func_bool(nil)")());
    }

    [Fact]
    public void Same_function_and_self_share_one_callback_but_get_new_delegates()
    {
        var r = _state.DoString("""
            local f = function() end
            local t = {}
            return System.Action_int(f, t), System.Action_int(f, t), System.Action_int(f), System.Action_int(f, t, 99)
            """);
        // The callback is shared per pair of function and self. The third delegate has no self and
        // so gets its own callback, while the extra 99 given to the fourth changes nothing.
        var (a, b, c, d) = ((Delegate)r[0]!, (Delegate)r[1]!, (Delegate)r[2]!, (Delegate)r[3]!);
        Assert.NotSame(a, b);
        Assert.Same(LuaDelegates.CallbackOf(a), LuaDelegates.CallbackOf(b));
        Assert.Same(LuaDelegates.CallbackOf(a), LuaDelegates.CallbackOf(d));
        Assert.NotSame(LuaDelegates.CallbackOf(a), LuaDelegates.CallbackOf(c));
    }

    [Fact]
    public void Lua_error_in_callback_becomes_native_exception_with_the_Lua_text()
    {
        // No self is given, so x is the first parameter. The error crosses into C# as an exception
        // that carries the Lua traceback, and the stack is still left empty.
        var d = Make<Action<int>>("return System.Action_int(function(x) error('bad item ' .. x) end)");
        var e = Assert.Throws<LuaScriptException>(() => d(3));
        Assert.EndsWith("bad item 3", e.Message);
        Assert.Contains("stack traceback", e.LuaTrace);
        Assert.Equal(0, Kobalen.Lua.Native.LuaApi.lua_gettop(_state.Handle));
    }

    [Theory]
    [InlineData("System.Action_int(5)", "bad argument #1 (function expected, got number)")]
    [InlineData("System.Action_int(function() end, 5)", "bad argument #2 (table expected, got number)")]
    public void Wrong_argument_types_raise_type_errors(string chunk, string expected) =>
        Assert.EndsWith(expected, Assert.Throws<LuaScriptException>(() => _state.DoString(chunk)).Message);

    [Fact]
    public void Nil_self_is_accepted() =>
        Assert.IsType<Action<int>>(_state.DoString("return System.Action_int(function() end, nil)")[0]);

    [Fact]
    public void Delegates_from_native_side_are_created_from_references()
    {
        _state.DoString("function triple(x) return x * 3 end");
        // Builds the delegate from a function reference without a constructor call in Lua;
        // arguments and results are converted as for the others.
        var d = _state.Delegates.Create<Func<int, int>>(_state.GetFunction("triple"));
        Assert.Equal(9, d(3));
    }
}
