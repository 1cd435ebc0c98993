/*
 * Turns the server's answers during login, from the account check to the entered role, into calls
 * on the objects that carry the login on. Each handler is bound to one message id and keeps no
 * state of its own; it passes results to LoginManager, RoleController, the player or the platform
 * SDK. In the two verdict handlers the order matters: LoginManager hears the verdict first and
 * gets the specific error code afterwards. Failures of the role list and of a role's removal are
 * only logged, while those of creating or entering a role open a box.
 */
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.Login;
using Kobalen.Client.Sdk;
using Kobalen.Client.Update;
using Kobalen.Engine;
using Kobalen.Protocol;
using Packet;
using static Kobalen.Client.Login.LoginManager;

namespace Kobalen.Client.Net.Handlers;

/// <summary>The login server's verdict: the token and account on success, the failure's code otherwise.</summary>
public sealed class PacketHandlerLoginRep() : PacketHandler<LoginRep>((ushort)ID.LoginRep)
{
    protected override void OnMessage(LoginRep message)
    {
        var login = LoginManager.Instance;
        switch (message.Errcode)
        {
            case LoginRep.Types.ErrorCode.Success:
                // A success without a token falls back to an empty one, whose fields hold protobuf
                // defaults, so the lines below need no null check.
                var token = message.Token ?? new Token();
                // The player's account is filled in before LoginManager hears of the success, so
                // whatever that call starts already sees it.
                Player.Self.Accid = token.Accid;
                Player.Self.Accname = token.Accname;
                Debug.Log($"登陆成功，accid = {LogIds.Redact(token.Accid)}, expiretime = {token.Expirytime}");
                login.OnLoginVerifyRep(true, token);
                SDKManager.Instance.OnSDKLoginGame(message.Userid, message.Username, message.Usertoken);
                break;
            case LoginRep.Types.ErrorCode.ParamError:
                Fail(login, "登陆失败，参数错误", ErrorCodeVerify.VERIFY_ERROR_LOGIN_PARAM);
                break;
            case LoginRep.Types.ErrorCode.PasswordError:
                Fail(login, "登陆失败，密码错误", ErrorCodeVerify.VERIFY_ERROR_LOGIN_PASSWORD);
                break;
            case LoginRep.Types.ErrorCode.NumlimitError:
                // Shares its code with the game server's LoadError below, so errorcode_verify
                // alone does not tell the two apart.
                Fail(login, "登陆失败，数量限制", ErrorCodeVerify.VERIFY_ERROR_GAME_OVERLOAD);
                break;
            default:
                // No code is passed, so errorcode_verify keeps whatever OnLoginVerifyRep leaves in
                // it.
                Fail(login, "登陆失败，未知错误", null);
                break;
        }
    }

    private static void Fail(LoginManager login, string log, ErrorCodeVerify? code)
    {
        Debug.Log(log);
        login.OnLoginVerifyRep(false, null);
        // Written after OnLoginVerifyRep, so that the specific reason stands whatever that call
        // sets.
        if (code is { } verify) login.errorcode_verify = verify;
    }
}

/// <summary>The game server's verdict on the token; a success records the server among the player's servers.</summary>
public sealed class PacketHandlerTokenLoginRep() : PacketHandler<TokenLoginRep>((ushort)ID.TokenLoginRep)
{
    protected override void OnMessage(TokenLoginRep message)
    {
        var login = LoginManager.Instance;
        switch (message.Errcode)
        {
            case TokenLoginRep.Types.ErrorCode.Success:
                login.OnGameVerifyRep(true);
                // The entry takes the client's current zone, so the zone must not change between
                // choosing the server and this reply. The level goes in as a fixed 1, not read
                // from the message.
                LoginRecord.Add(new LoginRecord.Data { zone = Common.Client.Zone, level = 1 });
                break;
            case TokenLoginRep.Types.ErrorCode.ParamError:
                Fail(login, "登陆失败，参数错误", ErrorCodeVerify.VERIFY_ERROR_GAME_VERIFY);
                break;
            case TokenLoginRep.Types.ErrorCode.VerifyError:
                Fail(login, "登陆失败，验证错误", ErrorCodeVerify.VERIFY_ERROR_GAME_VERIFY);
                break;
            case TokenLoginRep.Types.ErrorCode.LoadError:
                Fail(login, "登陆失败，超过负载", ErrorCodeVerify.VERIFY_ERROR_GAME_OVERLOAD);
                break;
            case TokenLoginRep.Types.ErrorCode.UnknownError:
                // Parameter, verification and unknown errors share one code; only the log line
                // tells them apart, and LoadError alone reports an overload.
                Fail(login, "登陆失败，未知错误", ErrorCodeVerify.VERIFY_ERROR_GAME_VERIFY);
                break;
            // Any other code gives no verdict: the waiting step runs into its time-out.
        }
    }

    private static void Fail(LoginManager login, string log, ErrorCodeVerify code)
    {
        Debug.Log(log);
        login.OnGameVerifyRep(false);
        login.errorcode_verify = code;
    }
}

/// <summary>
/// Only a success reaches RoleController; either error is logged and changes nothing here.
/// </summary>
public sealed class PacketHandlerListRoleRep() : PacketHandler<ListRoleRep>((ushort)ID.ListroleRep)
{
    protected override void OnMessage(ListRoleRep message)
    {
        switch (message.Errcode)
        {
            case ListRoleRep.Types.ErrorCode.Success:
                Debug.Log("列举角色成功");
                RoleController.Instance.OnListRoleResponse(message.Rolelist);
                break;
            case ListRoleRep.Types.ErrorCode.ParamError:
                Debug.Log("列举角色失败，参数错误");
                break;
            case ListRoleRep.Types.ErrorCode.UnknownError:
                Debug.Log("列举角色失败，未知错误");
                break;
        }
    }
}

public sealed class PacketHandlerCreateRoleRep() : PacketHandler<CreateRoleRep>((ushort)ID.CreateroleRep)
{
    protected override void OnMessage(CreateRoleRep message)
    {
        switch (message.Errcode)
        {
            case CreateRoleRep.Types.ErrorCode.Success:
                Debug.Log("创建角色成功");
                RoleController.Instance.OnCreateRoleResponse(message.Roleid);
                SDKManager.Instance.OnRoleCreate(message.Roleid, message.Nickname, message.CreateTime);
                break;
            case CreateRoleRep.Types.ErrorCode.ParamError:
                LoginBoxes.Ok(42);
                Debug.Log("创建角色失败，参数错误");
                LoginBoxes.HideWaiting();
                break;
            case CreateRoleRep.Types.ErrorCode.UnknownError:
                LoginBoxes.Ok(43);
                Debug.Log("创建角色失败，未知错误");
                LoginBoxes.HideWaiting();
                break;
        }
    }
}

/// <summary>
/// RoleController hears of a removal only once the server confirms it, by the role id in the reply,
/// so a role must not be dropped on the request alone.
/// </summary>
public sealed class PacketHandlerRemoveRoleRep() : PacketHandler<RemoveRoleRep>((ushort)ID.RemoveroleRep)
{
    protected override void OnMessage(RemoveRoleRep message)
    {
        switch (message.Errcode)
        {
            case RemoveRoleRep.Types.ErrorCode.Success:
                Debug.Log("删除角色成功");
                RoleController.Instance.OnRemoveRoleResponse(message.Roleid);
                break;
            case RemoveRoleRep.Types.ErrorCode.ParamError:
                Debug.Log("删除角色失败，参数错误");
                break;
            case RemoveRoleRep.Types.ErrorCode.UnknownError:
                Debug.Log("删除角色失败，未知错误");
                break;
        }
    }
}

/// <summary>The role has entered: the scripts take over with <c>EnterGame.Enter(true)</c>.</summary>
public sealed class PacketHandlerEnterRoleRep() : PacketHandler<EnterRoleRep>((ushort)ID.EnterroleRep)
{
    /// <summary>The failure box's hint; its OK logs the platform account out.</summary>
    public const int FailureHint = 38;

    protected override void OnMessage(EnterRoleRep message)
    {
        switch (message.Errcode)
        {
            case EnterRoleRep.Types.ErrorCode.Success:
                Debug.Log("进入游戏成功");
                // The update module is let go before the scripts take over. An exception from this
                // call or from Enter would keep Player.Self.OnLogin and the platform report from
                // running.
                ResourceUpdateModule.ReleaseModule();
                Util.CallMethod("EnterGame", "Enter", true);
                Player.Self.OnLogin();
                SDKManager.Instance.OnRoleLogin();
                break;
            case EnterRoleRep.Types.ErrorCode.ParamError:
                LoginBoxes.HideWaiting();
                Debug.Log("进入游戏失败，参数错误");
                ShowFailure();
                break;
            case EnterRoleRep.Types.ErrorCode.UnknownError:
                LoginBoxes.HideWaiting();
                Debug.Log("进入游戏失败，未知错误");
                ShowFailure();
                break;
            // An unlisted code also ends in the failure box and its logout, so the player is not
            // left without an answer.
            default:
                ShowFailure();
                break;
        }
    }

    private static void ShowFailure() => LoginBoxes.Ok(FailureHint, () => SDKManager.Instance.Logout());
}

/// <summary>The server ends the session; the login manager decides what follows.</summary>
public sealed class PacketHandlerLogoutNtf() : PacketHandler<LogoutNtf>((ushort)ID.LogoutNtf)
{
    protected override void OnMessage(LogoutNtf message)
    {
        // The text serves the log alone. A reason not listed here gives null and no log line, yet
        // still reaches OnLogout below.
        var text = message.Reason switch
        {
            LogoutNtf.Types.Reason.LogoutActive => "退出游戏成功",
            LogoutNtf.Types.Reason.LogoutKickout => "您已被踢出游戏，请重新登陆",
            LogoutNtf.Types.Reason.LogoutReplace => "该账号已在其它地方登陆，请重新登陆",
            LogoutNtf.Types.Reason.LogoutClose => "服务器关闭",
            LogoutNtf.Types.Reason.LogoutUnknown => "退出游戏，未知原因",
            _ => null,
        };
        if (text is not null) Debug.Log(text);
        LoginManager.Instance.OnLogout(message.Reason);
    }
}

/// <summary>
/// The arrival itself is the signal; no field of the message is read.
/// </summary>
public sealed class PacketHandlerGameReadyNtf() : PacketHandler<GameReadyNtf>((ushort)ID.GamereadyNtf)
{
    protected override void OnMessage(GameReadyNtf message) => LoginManager.Instance.ReadyToEnterGame();
}

/// <summary>
/// Passes the waiting number on as it comes, with no check for zero or a repeat, so
/// QueueToEnterGame has to cope with both.
/// </summary>
public sealed class PacketHandlerQueueInfoSync() : PacketHandler<QueueInfoSync>((ushort)ID.QueueinfoSync)
{
    protected override void OnMessage(QueueInfoSync message) => LoginManager.Instance.QueueToEnterGame(message.Waitnum);
}
