using Kobalen.Client.Login;
using Kobalen.Engine;
using Kobalen.Lua;

namespace Kobalen.Client.Tests.Login;

/// <summary>The login manager, the role controller and the daily flags as the game's scripts reach them.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LoginScriptingTests : IDisposable
{
    private readonly LoginTestBed _bed = new(recordHooks: false);

    public void Dispose() => _bed.Dispose();

    private object? Lua(string chunk) => _bed.State.DoString(chunk) is [var first, ..] ? first : null;

    [Fact]
    public void The_login_manager_is_reached_through_its_class_table_and_its_fields_are_the_managers()
    {
        Assert.Same(_bed.Login, Lua("return LoginManager.Instance"));
        Assert.Throws<LuaScriptException>(() => _bed.State.DoString("LoginManager.Instance = nil"));

        Lua("LoginManager.Instance.Account = 'scripted' LoginManager.Instance.errorcode_verify = 6");
        Assert.Equal("scripted", _bed.Login.Account);
        Assert.Equal(LoginManager.ErrorCodeVerify.VERIFY_ERROR_GAME_OVERLOAD, _bed.Login.errorcode_verify);
        Assert.Equal(false, Lua("return LoginManager.Instance:IsInGame()"));
        Assert.Equal(0L, Convert.ToInt64(Lua("return LoginManager.Instance.Accid")));

        // A script's success handler is the manager's.
        Lua("succeeded = 0 LoginManager.Instance.LoginSuccessHandler = function() succeeded = succeeded + 1 end");
        _bed.Login.LoginSuccessHandler!();
        Assert.Equal(1L, Convert.ToInt64(Lua("return succeeded")));
#if !DEBUG
        // The scripts' test of a native error does nothing in a release build.
        Lua("LoginManager.Instance:TestNativeException()");
#endif
    }

    [Fact]
    public void The_role_controller_and_the_daily_flags_are_reached_without_an_object()
    {
        Assert.Same(RoleController.Instance, Lua("return RoleController.Instance"));
        Assert.Equal(false, Lua("return DailyFlag.HasFlag('seen')"));
        Lua("DailyFlag.SetFlag('seen')");
        Assert.Equal(true, Lua("return DailyFlag.HasFlag('seen')"));
        Assert.True(PlayerPrefs.HasKey("seen"));
        Assert.InRange(Convert.ToDouble(Lua("return DailyFlag.ZeroClickRemained")), 0, 86400);
        Assert.Throws<LuaScriptException>(() => _bed.State.DoString("DailyFlag.ZeroClickRemained = 5"));
    }
}
