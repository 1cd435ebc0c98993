using Kobalen.Client.Tests.Bindings.Fixtures;

namespace Kobalen.Client.Tests.Bindings;

/// <summary>Delegate constructors and Lua functions given where a native delegate is expected.</summary>
public class DelegateConstructorTests : IDisposable
{
    private readonly LuaTestState _lua = new();

    public void Dispose()
    {
        Panel.Release = null;
        _lua.Dispose();
    }

    [Fact]
    public void A_constructor_without_a_function_makes_a_delegate_returning_the_default()
    {
        Assert.Equal(false, _lua.Value("(function() Panel.Release = Panel.ReleaseFunc(nil) return Panel.CallRelease(1) end)()"));
        Assert.NotNull(Panel.Release);
        Assert.False(Panel.Release!(1));
    }

    [Fact]
    public void The_self_table_comes_first_and_the_first_result_is_converted()
    {
        _lua.Run("Panel.Release = Panel.ReleaseFunc(function(self, item) return self.limit < item end, { limit = 2 }, 'ignored')");

        Assert.True(Panel.CallRelease(3L));
        Assert.False(Panel.CallRelease(1L));
    }

    [Theory]
    [InlineData("Panel.ReleaseFunc(5)", "function")]
    [InlineData("Panel.ReleaseFunc(function() end, 5)", "table")]
    public void Arguments_of_the_wrong_kind_raise_type_errors(string chunk, string expected)
    {
        Assert.Contains(expected, _lua.Error(chunk));
    }

    [Fact]
    public void Nil_as_the_self_table_is_accepted()
    {
        _lua.Run("Panel.Release = Panel.ReleaseFunc(function(item) return item == 9 end, nil)");

        Assert.True(Panel.CallRelease(9L));
    }

    [Fact]
    public void Constructions_from_one_function_share_one_callback()
    {
        _lua.Run("local f = function() end local t = {} a = Panel.ReleaseFunc(f, t) b = Panel.ReleaseFunc(f, t)");

        Assert.Equal(1, _lua.State.Delegates.CallbackCount);
    }

    [Fact]
    public void A_Lua_function_assigned_to_a_delegate_variable_is_converted()
    {
        _lua.Run("seen = 0 g = Gauge.New() g.OnChanged = function(n) seen = n end g:Fire(7)");

        Assert.Equal(7L, _lua.Value("seen"));
    }
}
