using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Client.Update;
using Kobalen.Engine;
using Kobalen.Protocol;

namespace Kobalen.Client.Sdk;

/// <summary>
/// The event-tracking service's facade: creates the tracker on first use, keeps the player's group id, fills the
/// device fields of the login token and forwards actions and events. In the store-review mode every operation
/// does nothing.
/// </summary>
public static class UserTrackData
{
    private static TrackKitMgr? s_tracker;
    private static int s_groupId = -1;

    public static int GroupId => s_groupId;

    private static TrackKitMgr Tracker => s_tracker ??= new TrackKitMgr();

    private static bool Off => ResourceUpdateModule.IsIOSSPMode;

    public static void Init(GameObject root)
    {
        if (Off) return;
        Tracker.InitPlugin(root);
    }

    public static void OnInit() { }

    public static void OnRoleLogin(string roleId) { }

    /// <summary>Sets the token's six device fields, in order: distinct id, device id, os, os version, app version, hardware.</summary>
    public static void FillLoginToken(Packet.Token token)
    {
        if (Off) return;
        Debug.Log("[TrackKitMgr]FillLoginToken,DistinctId:" + LogIds.Redact(TrackKitMgr.DistinctId) + ",DeviceId:" + LogIds.Redact(TrackKitMgr.DeviceId));
        token.DistinctId = TrackKitMgr.DistinctId;
        token.Device = TrackKitMgr.DeviceId;
        token.Os = Application.platformName;
        token.OsVersion = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
        token.AppVersion = Common.Client.Version;
        token.Hardware = DeviceTool.DeviceModel;
    }

    public static void OnLogout()
    {
        if (Off) return;
        s_groupId = -1;
        Tracker.CallPlugin(TrackKitActiveNameDefine.STATISTICS_LOGOUT, string.Empty);
    }

    public static void Upload(SDKManager.UploadType kind, string data)
    {
        if (Off) return;
        Tracker.Upload(kind, data);
    }

    public static void CallPlugin(string activeName, string data)
    {
        if (Off) return;
        Tracker.CallPlugin(activeName, data);
    }

    public static void CallTrack(string eventName, Dictionary<string, object?>? properties)
    {
        if (Off) return;
        Tracker.CallTrack(eventName, properties);
    }

    public static void SetGroupID(int id)
    {
        if (Off) return;
        s_groupId = id;
        Debug.Log(string.Format("[TrackKitMgr]SetGroupID,m_groupid:{0}", id));
    }
}

/// <summary>The event-tracking action names.</summary>
public static class TrackKitActiveNameDefine
{
    public const string STATISTICS = "STATISTICS";
    public const string STATISTICS_USER_ID = "GET_USER_IDENTIFY";
    public const string STATISTICS_DEVICE_ID = "GET_DEVICE_ID";
    public const string STATISTICS_SUPER_PROPERTIES = "SET_SUPER_PROPERTIES";
    public const string STATISTICS_LOGIN = "SET_USER_LOGIN_ID";
    public const string STATISTICS_LOGOUT = "LOGIN_OUT";
    public const string STATISTICS_TRACK = "TRACK";
}
