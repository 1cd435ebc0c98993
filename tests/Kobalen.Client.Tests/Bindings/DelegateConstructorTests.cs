/*
 * Turns Lua functions into native delegates, either through a constructor such as
 * GameBase.PoolCtrl.ReleaseFunc or by plain assignment, and then invokes them from native code.
 * The Release helper evaluates a chunk and hands back the typed delegate. The tests then check the
 * arguments the Lua side receives, the conversion of its result, and the errors raised for wrong
 * arguments.
 */
using Kobalen.Client.Assets;

namespace Kobalen.Client.Tests.Bindings;

/// <summary>Delegate constructors and Lua functions given where a native delegate is expected.</summary>
public class DelegateConstructorTests : IDisposable
{
    private readonly LuaTestState _lua = new();

    public void Dispose() => _lua.Dispose();

    /// <summary>The pool's release delegate a chunk builds, as native code receives it.</summary>
    private PoolCtrl.ReleaseFunc Release(string chunk) => Assert.IsType<PoolCtrl.ReleaseFunc>(_lua.Value(chunk));

    [Fact]
    public void A_constructor_without_a_function_makes_a_delegate_returning_false()
    {
        // With no function to call, the delegate ignores its argument and returns the default of
        // its result type.
        var release = Release("GameBase.PoolCtrl.ReleaseFunc(nil)");

        Assert.False(release(null!));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(0, false)]
    public void The_self_table_comes_first_and_the_first_result_is_converted(int limit, bool expected)
    {
        // The doubled braces put a literal Lua table into the interpolated string. A limit of 2
        // passes the test 2 > 1 and a limit of 0 fails it; the null copy must arrive as nil for
        // either to count. The argument after the table has no effect.
        var release = Release($"GameBase.PoolCtrl.ReleaseFunc(function(self, copy) return copy == nil and self.limit > 1 end, {{ limit = {limit} }}, 'ignored')");

        Assert.Equal(expected, release(null!));
    }

    [Theory]
    [InlineData("GameBase.PoolCtrl.ReleaseFunc(5)", "function")]
    [InlineData("GameBase.PoolCtrl.ReleaseFunc(function() end, 5)", "table")]
    public void Arguments_of_the_wrong_kind_raise_type_errors(string chunk, string expected)
    {
        Assert.Contains(expected, _lua.Error(chunk));
    }

    [Fact]
    public void Nil_as_the_self_table_is_accepted()
    {
        // The function declares the copy as its first parameter, since a nil table puts no self in
        // front of it that the script would need.
        var release = Release("GameBase.PoolCtrl.ReleaseFunc(function(copy) return copy == nil end, nil)");

        Assert.True(release(null!));
    }

    [Fact]
    public void Constructions_from_one_function_share_one_callback()
    {
        // Both delegates stay reachable through the globals a and b, so the count of 1 means that
        // they share a callback and not that one was collected.
        _lua.Run("local f = function() end local t = {} a = GameBase.PoolCtrl.ReleaseFunc(f, t) b = GameBase.PoolCtrl.ReleaseFunc(f, t)");

        Assert.Equal(1, _lua.State.Delegates.CallbackCount);
    }

    [Fact]
    public void The_thread_managers_result_callback_is_made_from_a_Lua_function()
    {
        var callback = Assert.IsType<Action<Kobalen.Client.App.NotiData>>(_lua.Value("System.Action_NotiData(function(data) seen = data end)"));
        var data = new Kobalen.Client.App.NotiData("UpdateExtract", null);

        // The object passes through Lua by reference: the script's global is the very instance
        // given to the callback, not a copy.
        callback(data);

        Assert.Same(data, _lua.Value("seen"));
    }

    [Fact]
    public void The_ray_hits_callback_hands_the_script_every_hit_in_order()
    {
        var callback = Assert.IsType<Action<Kobalen.Engine.RaycastHit[]>>(
            _lua.Value("System.Action_Kobalen_Engine_RaycastHits(function(hits) count = #hits first = hits[1] last = hits[#hits] end)"));

        // The distances differ, so a reversed or shifted sequence would show in the first and last
        // hits.
        callback([new Kobalen.Engine.RaycastHit { distance = 2f }, new Kobalen.Engine.RaycastHit { distance = 5f }]);

        Assert.Equal(2L, _lua.Value("count"));
        Assert.Equal(2f, Assert.IsType<Kobalen.Engine.RaycastHit>(_lua.Value("first")).distance);
        Assert.Equal(5f, Assert.IsType<Kobalen.Engine.RaycastHit>(_lua.Value("last")).distance);
    }

    [Fact]
    public void A_Lua_function_assigned_to_a_delegate_variable_is_converted()
    {
        // No constructor is needed here: assigning the function to the delegate member converts
        // it, and Fire then reaches it through the native delegate.
        _lua.Run("seen = 0 g = Gauge.New() g.OnChanged = function(n) seen = n end g:Fire(7)");

        Assert.Equal(7L, _lua.Value("seen"));
    }
}
