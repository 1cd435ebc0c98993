using Kobalen.Client.Common;
using Kobalen.Client.Sdk.vasksdk;
using Kobalen.Engine;
using Kobalen.Protocol;

namespace Kobalen.Client.Sdk;

/// <summary>
/// The event-tracking wrapper: places the tracking SDK's settings object in the scene, turns action names with
/// JSON data into calls of the SDK, and remembers the SDK's distinct id and device id.
/// </summary>
public sealed class TrackKitMgr
{
    public const string Prefix = "[TrackKitMgr]";
    public const string SettingsTemplate = "UIPrefab/UserTrackAnalytics";

    private VaskData? _uploadRecord;
    private VaskData? _pluginRecord;

    public static string DistinctId { get; private set; } = string.Empty;

    public static string DeviceId { get; private set; } = string.Empty;

    /// <summary>The event-tracking SDK; the composition installs the desktop's.</summary>
    public static ITrackKit Sdk { get => App.ClientHost.Current.Get<ITrackKit>("TrackKitMgr.Sdk"); set => App.ClientHost.Current.Replace("TrackKitMgr.Sdk", value); }

    /// <summary>Places the SDK's settings object under root (keeping its world placement); a missing template raises.</summary>
    public void InitPlugin(GameObject root)
    {
        var template = Resources.Load<GameObject>(SettingsTemplate)
            ?? throw new InvalidOperationException("the object template " + SettingsTemplate + " is missing");
        EngineObject.Instantiate(template, root.transform, true);
        Debug.Log(Prefix + "InitPlugin");
    }

    public void Upload(SDKManager.UploadType kind, string data)
    {
        _uploadRecord ??= new VaskData();
        _uploadRecord.SetData("event_name", kind.ToString());
        _uploadRecord.SetData("event_data", data);
        CallPlugin(TrackKitActiveNameDefine.STATISTICS_TRACK, _uploadRecord.DataToString());
    }

    public void CallTrack(string eventName, Dictionary<string, object?>? properties)
    {
        try
        {
            Sdk.Track(eventName, properties ?? []);
        }
        catch (Exception e)
        {
            Debug.Log(Prefix + string.Format("CallTrack Error:{0}", e.Message));
        }
    }

    /// <summary>
    /// Runs one action. Empty data keeps the record of the last call that had data; the data line is logged with
    /// the user id redacted.
    /// </summary>
    public void CallPlugin(string activeName, string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _pluginRecord ??= new VaskData();
        if (data.Length == 0)
        {
            Debug.Log(Prefix + string.Format("Call plugin:activeName[{0}]", activeName));
        }
        else
        {
            _pluginRecord.StringToData(data);
            DebugLog.LogFormat(Prefix + "Call plugin:activeName[{0}],data:{1}", activeName, LoggedData(_pluginRecord, data));
        }
        switch (activeName)
        {
            case TrackKitActiveNameDefine.STATISTICS_USER_ID:
                DistinctId = Sdk.GetDistinctId();
                Debug.Log(Prefix + string.Format("DistinctId:{0}", LogIds.Redact(DistinctId)));
                break;
            case TrackKitActiveNameDefine.STATISTICS_DEVICE_ID:
                DeviceId = Sdk.GetDeviceId();
                Debug.Log(Prefix + string.Format("DeviceId:{0}", LogIds.Redact(DeviceId)));
                break;
            case TrackKitActiveNameDefine.STATISTICS_SUPER_PROPERTIES:
                Sdk.SetSuperProperties(new Dictionary<string, object?>(_pluginRecord.AttMap()));
                break;
            case TrackKitActiveNameDefine.STATISTICS_LOGIN:
                Sdk.Login(_pluginRecord.GetData("UserID"));
                break;
            case TrackKitActiveNameDefine.STATISTICS_LOGOUT:
                Sdk.Logout();
                break;
            case TrackKitActiveNameDefine.STATISTICS_TRACK:
                Track(_pluginRecord);
                break;
        }
    }

    private void Track(VaskData record)
    {
        var name = record.GetData("event_name");
        if (name.Length == 0) name = record.GetData(VaskSDKMgr.AttrName.DATA_TYPE);
        try
        {
            var properties = JsonManager.Deserialize<Dictionary<string, object?>>(record.GetData("event_data"));
            CallTrack(name, properties);
        }
        catch (Exception e)
        {
            Debug.Log(Prefix + string.Format("Deserialize Error:{0}", e.Message));
        }
    }

    /// <summary>The data text as logged: a "UserID" member is shown redacted.</summary>
    private static string LoggedData(VaskData record, string data)
    {
        if (!record.AttMap().ContainsKey("UserID")) return data;
        var shown = new VaskData();
        foreach (var (key, value) in record.AttMap()) shown.AttMap()[key] = value;
        shown.SetData("UserID", LogIds.Redact(record.GetData("UserID")));
        return shown.DataToString();
    }
}

/// <summary>The event-tracking SDK as <see cref="TrackKitMgr"/> uses it.</summary>
public interface ITrackKit
{
    string GetDistinctId();

    string GetDeviceId();

    void SetSuperProperties(IReadOnlyDictionary<string, object?> properties);

    void Login(string userId);

    void Logout();

    void Track(string eventName, IReadOnlyDictionary<string, object?> properties);
}

/// <summary>
/// The desktop's event-tracking SDK: ids made once per data folder and kept in "desktop_track_ids.txt"; every
/// call becomes one line of "desktop_track.txt" in the data folder.
/// </summary>
public sealed class DesktopTrackKit : ITrackKit
{
    public const string FileName = "desktop_track.txt";
    public const string IdsFileName = "desktop_track_ids.txt";

    public string GetDistinctId() => Ids()[0];

    public string GetDeviceId() => Ids()[1];

    public void SetSuperProperties(IReadOnlyDictionary<string, object?> properties) =>
        DesktopRecordFile.Append(FileName, "SetSuperProperties\t" + Newtonsoft.Json.JsonConvert.SerializeObject(properties));

    public void Login(string userId) => DesktopRecordFile.Append(FileName, "Login\t" + LogIds.Redact(userId));

    public void Logout() => DesktopRecordFile.Append(FileName, "Logout");

    public void Track(string eventName, IReadOnlyDictionary<string, object?> properties) =>
        DesktopRecordFile.Append(FileName, "Track\t" + eventName + "\t" + Newtonsoft.Json.JsonConvert.SerializeObject(properties));

    private static string[] Ids()
    {
        var path = DesktopRecordFile.PathOf(IdsFileName);
        if (File.Exists(path) && File.ReadAllLines(path) is { Length: >= 2 } kept) return kept;
        string[] made = [Guid.NewGuid().ToString("N"), Guid.NewGuid().ToString("N")];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllLines(path, made);
        return made;
    }
}
