using System.Globalization;
using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Engine;
using Kobalen.Lua;

namespace Kobalen.Client.Sdk;

/// <summary>
/// The push-notification manager, registered as "PushMgr": registers the application with the push agent on the
/// Java side once, forwards the scripts' local-notification requests to it unchanged, hands the push token it
/// reports to the scripts, and keeps "push_log.txt" of the requests it forwarded (a fresh one each run).
/// </summary>
public sealed class SDKPushMgr : Manager, IMessageReceiver
{
    public const string ChannelTable = "normal/ZorvoPushChannel";
    public const string LogFileName = "push_log.txt";
    public const string NoConfigMessage = "zorvo push not register,no config";
    public const string NoActivityMessage = "zorvo push not register,no activity";
    public const string NoAgentMessage = "zorvo push not register,no ajo";

    private static readonly Dictionary<string, Action<SDKPushMgr, string>> s_callbacks = new(StringComparer.Ordinal)
    {
        ["CallbackZorvo_SUC"] = (manager, token) => manager.CallbackZorvo_SUC(token),
        ["CallbackZorvo_FAIL"] = (manager, text) => manager.CallbackZorvo_FAIL(text),
    };

    private bool _logDisabled;
    private bool _pushUnavailable;
    private bool _setUpDone;
    private static JavaClass? s_pushJavaClass;
    private static JavaObject? s_pushJavaInstance;
    private static IJavaSide? s_pushJavaSide;
    private string _packageName = string.Empty;

    /// <summary>The Java class whose static field "instance_zorvo" holds the push agent; empty leaves push unreachable.</summary>
    public static string pushJavaClassName { get => App.ClientHost.Current.Get<string>("SDKPushMgr.pushJavaClassName"); set => App.ClientHost.Current.Replace("SDKPushMgr.pushJavaClassName", value); }

    /// <summary>The bytes of the push channel table, or null when the package has none.</summary>
    public static Func<byte[]?> ChannelTableBytes { get => App.ClientHost.Current.Get<Func<byte[]?>>("SDKPushMgr.ChannelTableBytes"); set => App.ClientHost.Current.Replace("SDKPushMgr.ChannelTableBytes", value); }

    /// <summary>Whether the client runs in the development editor, where no Java call is made.</summary>
    public static bool IsEditor { get; set; }

    /// <summary>Path of the push log in the client's data folder.</summary>
    public static string LogPath => DesktopRecordFile.PathOf(LogFileName);

    public bool PushUnavailable => _pushUnavailable;

    protected override void Start()
    {
        SetUp();
        if (File.Exists(LogPath)) File.Delete(LogPath);
    }

    protected override void OnDestroy()
    {
        s_pushJavaClass = null;
        s_pushJavaInstance = null;
        s_pushJavaSide = null;
    }

    public void DisableDebug(bool disabled) => _logDisabled = disabled;

    public void ShowNotifyDelay(int uid, long second, int acceptFrom, int acceptTo, string title, string content)
    {
        CallJava("ShowNotifyDelay", uid, second, acceptFrom, acceptTo, title, content);
        WriteLog(string.Format("++Add one:uid:{0},second:{1},accept_from:{2}, accept_to{3}, title:{4}, content:{5}", uid, second, acceptFrom, acceptTo, title, content));
    }

    public void ShowNotifyWhenRepeat(int uid, string content, long firstNumber, long secondNumber) =>
        CallJava("ShowNotifyWhenRepeat", content, firstNumber, secondNumber);

    public void CancelNotify(int uid)
    {
        CallJava("CancelNotify", uid);
        WriteLog(string.Format("--Remove one:uid:{0}", uid));
    }

    public void TogglePushSets(int setId, bool enabled) => CallJava("TogglePushSets", setId, enabled);

    public void ToggleOnBootUpAuto() => CallJava("ToggleOnBootUpAuto");

    /// <summary>Registration succeeded: the token goes to the scripts' <c>MessagePush:RequestSubmitTokenAndPhone(token, 1)</c>.</summary>
    public void CallbackZorvo_SUC(string token)
    {
        if (IsEditor) return;
        Debug.Log("param:");
        var state = AppFacadeRef.GetManager<LuaManager>("LuaManager")?.State;
        if (state is not { IsStarted: true, IsClosed: false }) return;
        using var table = state.GetTable("MessagePush");
        if (table?["RequestSubmitTokenAndPhone"] is not LuaFunction submit) return;
        using (submit)
        {
            try
            {
                submit.Invoke(table, token, 1);
            }
            catch (LuaException e)
            {
                Debug.LogError(e.Message);
            }
        }
    }

    public void CallbackZorvo_FAIL(string text) { }

    public bool ReceiveMessage(string method, string argument)
    {
        if (!s_callbacks.TryGetValue(method, out var callback)) return false;
        callback(this, argument);
        return true;
    }

    /// <summary>
    /// The one-time set-up: the first row of the push channel table for this package registers the application.
    /// A missing table or row, or an app id that is not a number, leaves push unavailable (logged).
    /// </summary>
    private void SetUp()
    {
        if (_setUpDone) return;
        _setUpDone = true;
        if (_packageName.Length == 0) _packageName = Application.identifier;
        var bytes = ChannelTableBytes();
        var row = bytes == null ? null : JsonManager.ParseConfigRows(bytes).FirstOrDefault(r => Cell(r, "package_name") == _packageName);
        if (row == null)
        {
            _pushUnavailable = true;
            Debug.Log(NoConfigMessage);
            return;
        }
        var appIdText = Cell(row, "zorvo_app_id");
        long appId = 0;
        if (appIdText.Length > 0)
        {
            if (!double.TryParse(appIdText, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !double.IsFinite(number))
            {
                _pushUnavailable = true;
                Debug.LogError("zorvo push not register,zorvo_app_id is not a number: " + appIdText);
                return;
            }
            appId = (long)Math.Truncate(number);
        }
        CallJava("VaskPushSetup", appId, Cell(row, "zorvo_app_key"), Cell(row, "zorvo_channel_id"), Cell(row, "zorvo_channel_key"));
    }

    private static string Cell(ConfigRow row, string column) => row.Contains(column) ? VaskSDKMgr.VaskBaseData.TextOf(row[column]) : string.Empty;

    private void CallJava(string method, params object[] args)
    {
        if (_pushUnavailable || IsEditor) return;
        var agent = GetAgent();
        if (agent == null)
        {
            Debug.Log(NoAgentMessage);
            return;
        }
        agent.Call(method, args);
    }

    private JavaObject? GetAgent()
    {
        SetUp();
        if (_pushUnavailable) return null;
        if (s_pushJavaInstance != null && ReferenceEquals(s_pushJavaSide, JavaSide.Current)) return s_pushJavaInstance;
        if (pushJavaClassName.Length == 0)
        {
            Debug.Log(NoActivityMessage);
            return null;
        }
        s_pushJavaSide = JavaSide.Current;
        s_pushJavaClass = s_pushJavaSide.FindClass(pushJavaClassName);
        s_pushJavaInstance = s_pushJavaClass?.GetStatic("instance_zorvo");
        return s_pushJavaInstance;
    }

    private void WriteLog(string text)
    {
        if (_logDisabled) return;
        File.AppendAllText(LogPath, string.Format("{0} : ,{1}", WallClock.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), text) + "\n");
    }
}
