using Kobalen.Client.Common;
using Kobalen.Client.Login;
using Kobalen.Engine;
using Kobalen.Protocol;
using static Kobalen.Client.Sdk.VaskSDKMgr;

namespace Kobalen.Client.Sdk;

public sealed partial class SDKManager
{
    /// <summary>The platform account as the login server confirmed it.</summary>
    public sealed record UserAttribute(string userId, string userName, string userToken);

    /// <summary>The role record every role report is made from.</summary>
    public sealed class RoleAttribute
    {
        public ulong roleId;
        public long roleLevel;
        public string? roleName;
        public string? roleCT;
        public string? roleLUT;

        public RoleAttribute() { }

        public RoleAttribute(ulong roleId, long roleLevel, string? roleName, string? roleCT, string? roleLUT)
        {
            this.roleId = roleId;
            this.roleLevel = roleLevel;
            this.roleName = roleName;
            this.roleCT = roleCT;
            this.roleLUT = roleLUT ?? string.Empty;
        }

        public override string ToString() =>
            string.Format("roleId:{0}roleLevel:{1}roleName:{2}roleCT:{3}roleLUT:{4}", roleId, roleLevel, roleName, roleCT, roleLUT);
    }

    /// <summary>The kind of a role report.</summary>
    public enum UploadType
    {
        CreateRole = 0,
        EnterGame = 1,
        RoleLevelUp = 2,
        ExitGame = 3,
        CompleteTutorial = 4,
        PaySuccess = 5,
        ChangeLanguage = 6,
        RoleVipLevelUp = 7,
        FillLoginToken = 200,
        LogoutGame = 201,
        ClientInit = 202,
        DeviceInfo = 203,
        PlayerNameChange = 204,
    }

    /// <summary>The review-mode switches of the platform; nothing sets them in this client.</summary>
    public static class SDKSetReviewMode
    {
        public static bool isReview;
        public static bool receivedCheckReview;

        public static bool needCheckReview => false;
    }

    /// <summary>The data type code each kind of report is sent with; kinds without their own are sent as entering the game.</summary>
    public static string DataTypeOf(UploadType kind) => kind switch
    {
        UploadType.CreateRole => CREATE_ROLE,
        UploadType.RoleLevelUp => ROLE_LEVEL_UP,
        UploadType.ExitGame => EXIT_GAME,
        UploadType.CompleteTutorial => COMPLETE_TUTORIAL,
        UploadType.PaySuccess => PAY_SUCCESS,
        UploadType.RoleVipLevelUp => ROLE_VIP_LEVEL_UP,
        UploadType.PlayerNameChange => PLAYERNAME_CHANGE,
        _ => ENTER_GAME,
    };

    /// <summary>The login server accepted the platform login: the account is kept and the login flags cleared.</summary>
    public void OnSDKLoginGame(string userId, string userName, string userToken)
    {
        Debug.Log("OnSDKLoginGame:user_id:" + LogIds.Redact(userId) + "user_name:" + userName);
        userAttribute = new UserAttribute(userId, userName, userToken);
        hasCallSDKLogin = false;
        hasReceiveRelogin = false;
        isShouldRelogin = false;
        loginSDKCBInfo = null;
    }

    // The game server may send the entered role's name and level after its entry reply: the role's entry is
    // reported once the base information (of this entry) and a level have both arrived, whichever comes last.
    private bool _roleEntryWaiting;
    private bool _baseInfoArrived;

    /// <summary>The server sent the player's base information with the role's creation time.</summary>
    public void OnPlyerLogin(ulong createTime)
    {
        roleAttribute ??= new RoleAttribute();
        roleAttribute.roleCT = Text(createTime);
        Debug.Log("OnPlyerLogin-->" + roleAttribute);
        _baseInfoArrived = true;
        ReportRoleEntryOnceKnown();
    }

    /// <summary>The role has entered the game; it is reported when its name and level are known.</summary>
    public void OnRoleLogin()
    {
        _roleEntryWaiting = true;
        ReportRoleEntryOnceKnown();
    }

    private void ReportRoleEntryOnceKnown()
    {
        var level = PlayerValue(LevelValue);
        if (!_roleEntryWaiting || !_baseInfoArrived || level < 1) return;
        _roleEntryWaiting = false;
        _baseInfoArrived = false;
        var player = Player.Self;
        roleAttribute = new RoleAttribute(player.Id, level, player.NickName, roleAttribute?.roleCT, string.Empty);
        Upload(UploadType.EnterGame, string.Empty);
        Debug.Log("OnRoleLogin-->" + roleAttribute);
        GameStatsMgr.SetAccount(Text(player.Id), player.NickName ?? string.Empty, Common.Client.ZoneName ?? string.Empty);
        GameStatsMgr.SetLevel((int)level);
    }

    public void OnRoleCreate(ulong roleId, string nickname, ulong createTime)
    {
        roleAttribute = new RoleAttribute(roleId, 1, nickname, Text(createTime), string.Empty);
        Upload(UploadType.CreateRole, string.Empty);
        Debug.Log("OnRoleCreate-->" + roleAttribute);
    }

    /// <summary>A synchronised player value changed by delta: rises of the level and the VIP level are reported.</summary>
    public void OnValueChanged(uint valueId, long delta, int source)
    {
        if (valueId == LevelValue) ReportRoleEntryOnceKnown();
        if (delta <= 0) return;
        if (valueId == LevelValue)
        {
            var level = PlayerValue(LevelValue);
            if (level - delta < 1) return;
            ReplaceRoleAtNow(level);
            Upload(UploadType.RoleLevelUp, string.Empty);
            GameStatsMgr.SetLevel((int)level);
        }
        else if (valueId == VipLevelValue)
        {
            var vip = PlayerValue(VipLevelValue);
            DebugLog.LogFormat("OnValueChanged PLAYER_VALUE_VIP_LEVEL,   curVipLevel:{0},value:{1}", vip, delta);
            ReplaceRoleAtNow(PlayerValue(LevelValue));
            Upload(UploadType.RoleVipLevelUp, string.Empty);
        }
    }

    public void OnPlayerNameChange(string name)
    {
        if (roleAttribute == null) return;
        roleAttribute.roleName = name;
        Upload(UploadType.PlayerNameChange, string.Empty);
    }

    public void OnTutorialComplete()
    {
        if (roleAttribute == null) return;
        Upload(UploadType.CompleteTutorial, string.Empty);
    }

    public void OnPaySuccess(string billNumber)
    {
        if (roleAttribute == null) return;
        Upload(UploadType.PaySuccess, billNumber);
    }

    /// <summary>Builds and sends one role report; a role record that does not exist yet reads as empty.</summary>
    public void Upload(UploadType kind, string billNumber)
    {
        var role = roleAttribute ?? new RoleAttribute();
        var report = new VaskBaseData();
        if (kind == UploadType.PaySuccess) report.SetData(AttrName.BILL_NUMBER, billNumber);
        report.SetData(AttrName.DATA_TYPE, DataTypeOf(kind));
        report.SetData(AttrName.USER_ID, userAttribute?.userId ?? string.Empty);
        report.SetData(AttrName.USER_NAME, userAttribute?.userName ?? string.Empty);
        report.SetData(AttrName.SESSION_ID, userAttribute?.userToken ?? string.Empty);
        report.SetData(AttrName.SERVER_ID, Text(Common.Client.Zone));
        report.SetData(AttrName.SERVER_NAME, Common.Client.ZoneName ?? string.Empty);
        report.SetData(AttrName.ROLE_ID, Text(role.roleId));
        report.SetData(AttrName.ROLE_NAME, role.roleName ?? string.Empty);
        report.SetData(AttrName.ROLE_LEVEL, Text(role.roleLevel));
        report.SetData(AttrName.ROLE_LEVELUP_TIME, role.roleLUT ?? string.Empty);
        report.SetData(AttrName.ROLE_CREATE_TIME, role.roleCT ?? string.Empty);
        report.SetData(AttrName.ROLE_POWER, Text(PlayerValue(PowerValue)));
        report.SetData(AttrName.VIP_LEVEL, Text(PlayerValue(VipLevelValue)));
        report.SetData(AttrName.PARTY_NAME, Player.Self.GuildId != 0 ? Guild.Self.name : string.Empty);
        report.SetData(AttrName.SAVED_BALANCE, Text(PlayerValue(BalanceValue)));
        VaskSDKMgr.Inst.UploadGameInfo(report);
    }

    private static void ReplaceRoleAtNow(long level)
    {
        var player = Player.Self;
        var now = ServerTime.GetCurTime() / 1000;
        roleAttribute = new RoleAttribute(player.Id, level, player.NickName, roleAttribute?.roleCT, Text(now));
    }
}
