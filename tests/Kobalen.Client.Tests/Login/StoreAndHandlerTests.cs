using Google.Protobuf;
using Kobalen.Client.Login;
using Kobalen.Client.Net;
using Kobalen.Client.Net.Handlers;
using Kobalen.Engine;
using Packet;

namespace Kobalen.Client.Tests.Login;

/// <summary>The synchronisation and reply handlers, the player and guild stores they fill, and the server clock.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class StoreAndHandlerTests : IDisposable
{
    private readonly LoginTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static void Deliver(ID id, IMessage message) => PacketHandlerFactory.Default.Process((ushort)id, message.ToByteArray());

    private static PlayerValuesSync Values(int source, params (uint Key, long Value)[] entries)
    {
        var sync = new PlayerValuesSync { Source = source };
        foreach (var (key, value) in entries) sync.Values.Add(new PlayerValuesSync.Types.Value { Key = key, Value_ = value });
        return sync;
    }

    [Fact]
    public void The_message_manager_registers_all_eighteen_handlers()
    {
        _bed.ExpectError("Protobuf deserialize error");
        using var log = new LogCapture(thisThreadOnly: true);
        ID[] ids = [ID.LoginRep, ID.TokenLoginRep, ID.LogoutNtf, ID.ServertimeSync, ID.GamereadyNtf, ID.QueueinfoSync,
            ID.ListroleRep, ID.CreateroleRep, ID.RemoveroleRep, ID.EnterroleRep, ID.ScriptcallNtf, ID.ClientPing,
            ID.PlayerBaseinfoSync, ID.PlayerValuesSync, ID.PlayerVarsSync, ID.GuildBaseinfoSync, ID.GuildValuesSync, ID.GuildVarsSync];
        // A body that does not decode reaches every registered handler's decoder, never the "unhandled" line.
        foreach (var id in ids) PacketHandlerFactory.Default.Process((ushort)id, [0xFF]);
        Assert.DoesNotContain(log.Texts, t => t.StartsWith("[消息处理]消息未处理"));
        PacketHandlerFactory.Default.Process((ushort)ID.ServerPing, []);
        Assert.Contains("[消息处理]消息未处理，消息ID = 0", log.Texts);
    }

    [Fact]
    public void A_level_rising_from_9_to_10_tells_the_scripts_the_key_the_delta_and_the_source()
    {
        Player.Self.Init();
        Kobalen.Client.Sdk.SDKManager.roleAttribute = null;
        Deliver(ID.PlayerValuesSync, Values(-1, (5, 9)));
        Assert.Equal(0, _bed.CallCount("Player.OnValueChange"));
        Deliver(ID.PlayerValuesSync, Values(0, (5, 10)));

        Assert.Equal(10, Player.Self.GetValues().GetValue(5));
        Assert.Equal(1, _bed.CallCount("Player.OnValueChange"));
        Assert.NotNull(_bed.Argument("Player.OnValueChange", 1, 1));
        Assert.Equal(5L, Convert.ToInt64(_bed.Argument("Player.OnValueChange", 1, 2)));
        Assert.Equal(1.0, Convert.ToDouble(_bed.Argument("Player.OnValueChange", 1, 3)));
        Assert.Equal(0L, Convert.ToInt64(_bed.Argument("Player.OnValueChange", 1, 4)));
        // The publisher's value hook hears of the rise: the role's record for its reports now stands at level 10.
        Assert.Equal(10L, Kobalen.Client.Sdk.SDKManager.roleAttribute?.roleLevel);
    }

    [Theory]
    [InlineData(-1, 7L, 0)]   // a negative source applies silently
    [InlineData(3, 0L, 0)]    // a first value of 0 for an absent key changes nothing
    [InlineData(3, 7L, 1)]
    public void A_values_sync_announces_only_real_changes_with_a_source(int source, long value, int calls)
    {
        Player.Self.Init();
        Deliver(ID.PlayerValuesSync, Values(source, (8, value)));
        Deliver(ID.PlayerValuesSync, Values(source, (8, value)));
        Assert.Equal(value, Player.Self.GetValues().GetValue(8));
        Assert.Equal(calls, _bed.CallCount("Player.OnValueChange"));
    }

    [Fact]
    public void A_key_twice_in_one_message_is_announced_twice_in_order()
    {
        Player.Self.Init();
        Deliver(ID.PlayerValuesSync, Values(2, (3, 100), (3, 40)));
        Assert.Equal(2, _bed.CallCount("Player.OnValueChange"));
        Assert.Equal(100.0, Convert.ToDouble(_bed.Argument("Player.OnValueChange", 1, 3)));
        Assert.Equal(-60.0, Convert.ToDouble(_bed.Argument("Player.OnValueChange", 2, 3)));
        Assert.Equal(40, Player.Self.GetValues().GetValue(3));
    }

    [Fact]
    public void Guild_values_go_to_the_guild_hook_and_variables_are_stored_silently_in_order()
    {
        Guild.Self.Init();
        var values = new GuildValuesSync { Source = 1 };
        values.Values.Add(new GuildValuesSync.Types.Value { Key = 2, Value_ = 30 });
        Deliver(ID.GuildValuesSync, values);
        Assert.Equal(1, _bed.CallCount("Guild.OnValueChange"));
        Assert.Equal(30L, Convert.ToInt64(_bed.Argument("Guild.OnValueChange", 1, 3)));

        var vars = new PlayerVarsSync();
        vars.Vars.Add(new PlayerVarsSync.Types.Var { Key = (1UL << 32) | 2, Value = 5 });
        vars.Vars.Add(new PlayerVarsSync.Types.Var { Key = (1UL << 32) | 2, Value = 6 });
        Deliver(ID.PlayerVarsSync, vars);
        Deliver(ID.PlayerVarsSync, new PlayerVarsSync());
        Assert.Equal(6, Player.Self.GetVars().GetVar(1, 2));
    }

    [Fact]
    public void Base_information_fills_the_records_and_the_guild_keeps_its_level()
    {
        Deliver(ID.PlayerBaseinfoSync, new PlayerBaseInfoSync { Id = 77, Role = 3, Nickname = "Anna", Autograph = "hi", Createtime = 5 });
        Assert.Equal((77UL, 3U, "Anna", "hi"), (Player.Self.Id, Player.Self.Role, Player.Self.NickName, Player.Self.AutoGraph));
        Guild.Self.level = 4;
        Deliver(ID.GuildBaseinfoSync, new GuildBaseInfoSync { Id = 9, Name = "Oak", Declaration = "d", Joinlimit = 10, Needapprove = 1 });
        Assert.Equal((9UL, "Oak", "d", 10, 1, 4), (Guild.Self.id, Guild.Self.name, Guild.Self.declaration, Guild.Self.joinlimit, Guild.Self.needapprove, Guild.Self.level));
        Assert.Contains(_bed.Logs.Texts, t => t.Contains("等级 = 4"));
        Guild.Self.level = 0;
    }

    [Fact]
    public void A_script_call_reaches_the_scripts_as_the_exact_bytes()
    {
        byte[] bytes = [0, 1, 0xFF, 0xC3, 0x28, 0];
        Deliver(ID.ScriptcallNtf, new ScriptCallNtf { Buff = ByteString.CopyFrom(bytes) });
        Assert.Equal(1, _bed.CallCount("Rpc.OnCallScript"));
        var length = _bed.State.DoString("return #Calls['Rpc.OnCallScript'][1][1]")[0];
        Assert.Equal(6L, Convert.ToInt64(length));
        var third = _bed.State.DoString("return string.byte(Calls['Rpc.OnCallScript'][1][1], 3)")[0];
        Assert.Equal(0xFFL, Convert.ToInt64(third));
    }

    [Fact]
    public void The_server_clock_follows_the_server_whatever_the_device_clock_says()
    {
        var device = new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc);
        ServerTime.UtcNow = () => device;
        ServerTime.LocalNow = () => device.AddHours(8);
        try
        {
            Assert.Equal((ulong)new DateTimeOffset(device).ToUnixTimeMilliseconds(), ServerTime.GetCurTime());
            Deliver(ID.ServertimeSync, new ServerTimeSync { Time = 1_000_000, LocalTime = 2_000_000 });
            Assert.Equal(1_000_000UL, ServerTime.GetCurTime());
            Assert.Equal(2_000_000UL, ServerTime.GetCurLocalTime());
            device = device.AddSeconds(2);
            Assert.Equal(1_002_000UL, ServerTime.GetCurTime());
        }
        finally
        {
            ServerTime.UtcNow = () => DateTime.UtcNow;
            ServerTime.LocalNow = () => DateTime.Now;
        }
    }

    [Fact]
    public void Entering_a_role_calls_Enter_true_then_the_player_login_hook()
    {
        Player.Self.Id = 12;
        Player.Self.NickName = "Bo";
        Deliver(ID.EnterroleRep, new EnterRoleRep { Errcode = EnterRoleRep.Types.ErrorCode.Success });
        Assert.Equal(true, _bed.Argument("EnterGame.Enter", 1, 1));
        Assert.Equal(1, _bed.CallCount("Player.OnLogin"));
        Assert.Equal("id:12 name:Bo", Kobalen.Client.Sdk.CrashReport.UserId);
    }

    [Fact]
    public void The_role_entry_is_reported_with_the_name_and_level_the_server_sends_after_its_reply()
    {
        Player.Self.Init();
        Player.Self.Id = 12;
        Player.Self.NickName = string.Empty;
        using var log = new LogCapture(thisThreadOnly: true);
        // The game server's order: the entry reply, then the role's base information and its values.
        Deliver(ID.EnterroleRep, new EnterRoleRep { Errcode = EnterRoleRep.Types.ErrorCode.Success });
        Assert.DoesNotContain(log.Texts, t => t.StartsWith("OnRoleLogin-->"));
        Deliver(ID.PlayerBaseinfoSync, new PlayerBaseInfoSync { Id = 12, Nickname = "Bo", Createtime = 5 });
        Deliver(ID.PlayerValuesSync, Values(0, (5, 7), (6, 300)));

        var record = Kobalen.Client.Sdk.SDKManager.roleAttribute!;
        Assert.Equal((12UL, 7L, "Bo", "5"), (record.roleId, record.roleLevel, record.roleName, record.roleCT));
        Assert.Equal(["OnRoleLogin-->roleId:12roleLevel:7roleName:BoroleCT:5roleLUT:"], log.Texts.Where(t => t.StartsWith("OnRoleLogin-->")));

        // Data sent before the reply serve it at once.
        Player.Self.Init();
        Deliver(ID.PlayerBaseinfoSync, new PlayerBaseInfoSync { Id = 12, Nickname = "Bo", Createtime = 5 });
        Deliver(ID.PlayerValuesSync, Values(0, (5, 8)));
        Deliver(ID.EnterroleRep, new EnterRoleRep { Errcode = EnterRoleRep.Types.ErrorCode.Success });
        Assert.Equal(8L, Kobalen.Client.Sdk.SDKManager.roleAttribute!.roleLevel);
        Assert.Equal(2, log.Texts.Count(t => t.StartsWith("OnRoleLogin-->")));
    }

    [Fact]
    public void The_login_verdicts_store_the_token_and_the_failure_codes()
    {
        var login = _bed.Login;
        var verdicts = new List<bool>();
        login.LoginVerifiedHandler += verdicts.Add;
        login.errorcode_verify = LoginManager.ErrorCodeVerify.VERIFY_ERROR_NONE;
        Deliver(ID.LoginRep, new LoginRep { Errcode = LoginRep.Types.ErrorCode.Success, Token = new Token { Accid = 42, Accname = "test" } });
        Assert.Equal((42UL, 42UL, "test"), (login.Accid, Player.Self.Accid, Player.Self.Accname));
        Deliver(ID.LoginRep, new LoginRep { Errcode = LoginRep.Types.ErrorCode.NumlimitError });
        Assert.Equal(LoginManager.ErrorCodeVerify.VERIFY_ERROR_GAME_OVERLOAD, login.errorcode_verify);
        Assert.Equal(0UL, login.Accid);
        Deliver(ID.LoginRep, new LoginRep { Errcode = LoginRep.Types.ErrorCode.UnknownError });
        Assert.Equal(LoginManager.ErrorCodeVerify.VERIFY_ERROR_GAME_OVERLOAD, login.errorcode_verify);
        Assert.Equal([true, false, false], verdicts);
        login.LoginVerifiedHandler -= verdicts.Add;
    }

    [Fact]
    public void The_login_success_line_shows_the_account_id_cut_to_its_first_two_digits()
    {
        using var log = new LogCapture(thisThreadOnly: true);
        Deliver(ID.LoginRep, new LoginRep
        {
            Errcode = LoginRep.Types.ErrorCode.Success, Token = new Token { Accid = 123456, Accname = "test", Expirytime = 99 },
            Userid = "123456", Username = "test",
        });
        Assert.Contains("登陆成功，accid = 12***, expiretime = 99", log.Texts);
        Assert.DoesNotContain(log.Texts, t => t.Contains("123456"));
    }

    [Theory]
    [InlineData(TokenLoginRep.Types.ErrorCode.ParamError, 5)]
    [InlineData(TokenLoginRep.Types.ErrorCode.VerifyError, 5)]
    [InlineData(TokenLoginRep.Types.ErrorCode.LoadError, 6)]
    [InlineData(TokenLoginRep.Types.ErrorCode.UnknownError, 5)]
    [InlineData((TokenLoginRep.Types.ErrorCode)9, 0)]
    public void A_refused_token_login_stores_its_code_and_an_unknown_code_gives_no_verdict(TokenLoginRep.Types.ErrorCode code, int verify)
    {
        var login = _bed.Login;
        login.errorcode_verify = LoginManager.ErrorCodeVerify.VERIFY_ERROR_NONE;
        var verdicts = new List<bool>();
        login.GameVerifiedHandler += verdicts.Add;
        Deliver(ID.TokenLoginRep, new TokenLoginRep { Errcode = code });
        login.GameVerifiedHandler -= verdicts.Add;
        Assert.Equal(verify, (int)login.errorcode_verify);
        Assert.Equal(verify == 0 ? [] : [false], verdicts);
        Assert.Empty(LoginRecord.GetAll());
    }

    [Fact]
    public void Every_accepted_token_login_records_the_server_once()
    {
        Kobalen.Client.Common.Client.Zone = 5;
        Deliver(ID.TokenLoginRep, new TokenLoginRep());
        Deliver(ID.TokenLoginRep, new TokenLoginRep());
        Assert.Equal("[{\"zone\":5,\"level\":1}]", PlayerPrefs.GetString(LoginRecord.Key));
        Kobalen.Client.Common.Client.Zone = 9;
        Deliver(ID.TokenLoginRep, new TokenLoginRep());
        Assert.Equal("[{\"zone\":5,\"level\":1},{\"zone\":9,\"level\":1}]", PlayerPrefs.GetString(LoginRecord.Key));
    }

    [Fact]
    public void Without_an_http_payment_address_outside_payment_is_off_and_the_test_error_is_silent_outside_debug_builds()
    {
        Kobalen.Client.Sdk.SDKManager.SupportThirdPay = true;
        _bed.Login.CheckIsSupportThirdPay("u1");
        Assert.False(Kobalen.Client.Sdk.SDKManager.SupportThirdPay);
#if !DEBUG
        _bed.Login.TestNativeException();
#endif
    }
}
