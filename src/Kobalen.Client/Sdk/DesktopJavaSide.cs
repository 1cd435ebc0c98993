using System.Globalization;
using Kobalen.Engine;
using Newtonsoft.Json;

namespace Kobalen.Client.Sdk;

/// <summary>One call the client made into the Java side: the callee's name, the method and the typed arguments.</summary>
public sealed record JavaCall(string Target, string Method, object[] Args)
{
    public override string ToString() =>
        Target + "." + Method + "(" + string.Join(", ", Args.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture))) + ")";
}

/// <summary>
/// The desktop's stand-in for the phone's Java side: the engine's player class with the platform SDK's activity
/// in "currentActivity", and the push agent's class with the agent in "instance_zorvo". Every call is recorded
/// in <see cref="Calls"/>; answers go out as messages by name and arrive on a later frame.
/// </summary>
public sealed class DesktopJavaSide : IJavaSide
{
    /// <summary>The class that holds the push agent on the desktop.</summary>
    public const string PushAgentClassName = "com.kobalen.desktop.PushAgent";

    private readonly Dictionary<string, DesktopJavaClass> _classes;

    public DesktopJavaSide(DesktopSdkSettings settings)
    {
        Settings = settings;
        Activity = new DesktopSdkActivity(settings, Calls);
        PushAgent = new DesktopPushAgent(settings, Calls);
        _classes = new Dictionary<string, DesktopJavaClass>(StringComparer.Ordinal)
        {
            [VaskSDKMgr.PLAYER_CLASS_NAME] = new(VaskSDKMgr.PLAYER_CLASS_NAME, "currentActivity", Activity),
            [PushAgentClassName] = new(PushAgentClassName, "instance_zorvo", PushAgent),
        };
        foreach (var (name, fields) in DesktopPackage.StaticInts) _classes[name] = new DesktopJavaClass(name, "", null, fields);
    }

    /// <summary>What the stand-ins answer with.</summary>
    public DesktopSdkSettings Settings { get; }

    /// <summary>Every call made so far, in order.</summary>
    public List<JavaCall> Calls { get; } = [];

    public DesktopSdkActivity Activity { get; }

    public DesktopPushAgent PushAgent { get; }

    public JavaClass? FindClass(string className) => _classes.GetValueOrDefault(className);

    /// <summary>The calls of one method, in order.</summary>
    public List<JavaCall> CallsOf(string method) => Calls.Where(c => c.Method == method).ToList();

    private sealed class DesktopJavaClass(string name, string field, JavaObject? instance, IReadOnlyDictionary<string, int>? ints = null)
        : JavaClass(name)
    {
        public override JavaObject? GetStatic(string fieldName) => fieldName == field ? instance : null;

        public override int GetStaticInt(string fieldName) =>
            ints is not null && ints.TryGetValue(fieldName, out int value) ? value : base.GetStaticInt(fieldName);
    }
}

/// <summary>
/// The desktop's platform SDK activity. Each request is answered, one frame later, by the receiver method of its
/// fixed table with the answer set for it; by default every request succeeds, and the login and account switch
/// answer with the account of the settings. "GetChannel" and "GetVersion" return the settings' channel and version.
/// </summary>
public sealed class DesktopSdkActivity : JavaObject
{
    private static readonly Dictionary<string, string> s_receiverMethods = new(StringComparer.Ordinal)
    {
        ["InitSDK"] = "NotifyInitFinish",
        ["Login"] = "NotifyLogin",
        ["Logout"] = "NotifyLogout",
        ["SwitchAccount"] = "NotifyRelogin",
        ["PayItem"] = "NotifyPayResult",
        ["ExitGame"] = "NotifyExitGame",
        ["GetVipInfo"] = "NotifyVipInfo",
    };

    private readonly DesktopSdkSettings _settings;
    private readonly List<JavaCall> _calls;
    private readonly Dictionary<string, string?> _answers = new(StringComparer.Ordinal);

    internal DesktopSdkActivity(DesktopSdkSettings settings, List<JavaCall> calls)
    {
        _settings = settings;
        _calls = calls;
        var account = JsonConvert.SerializeObject(new Dictionary<string, object>
        {
            ["result_code"] = VaskSDKMgr.ErrorCode.SUCCESS,
            ["user_id"] = settings.UserId,
            ["session_id"] = settings.SessionId,
        });
        const string success = "{\"result_code\":100}";
        foreach (var method in s_receiverMethods.Keys) _answers[method] = success;
        _answers["Login"] = account;
        _answers["SwitchAccount"] = account;
        _answers["ExitGame"] = "{\"result_code\":401}";
    }

    /// <summary>
    /// Sets the payload that answers a request ("InitSDK", "Login", "Logout", "SwitchAccount", "PayItem",
    /// "ExitGame", "GetVipInfo"); null leaves the request unanswered.
    /// </summary>
    public void SetAnswer(string request, string? payload)
    {
        if (!s_receiverMethods.ContainsKey(request)) throw new ArgumentException("no answer is sent for " + request, nameof(request));
        _answers[request] = payload;
    }

    /// <summary>Whether the desktop's exit flow quits the application (tests keep the loop running).</summary>
    public bool QuitOnExit { get; set; } = true;

    public override void Call(string method, params object[] args)
    {
        _calls.Add(new JavaCall(VaskSDKMgr.PLAYER_CLASS_NAME, method, args));
        var request = method == "CallAnyFunction" && args.Length > 0 ? (string)args[0] : method;
        if (s_receiverMethods.TryGetValue(request, out var receiver) && _answers[request] is { } payload)
            JavaMessages.Send(VaskSDKMgr.SDK_RECEIVER, receiver, payload);
        if (method == "ExitGame" && QuitOnExit) Application.Quit();
    }

    /// <summary>"getApplicationContext": the application's context, which knows the installed package.</summary>
    public override JavaObject CallObject(string method, params object[] args)
    {
        // Recorded as a call of the Android activity, apart from the SDK's requests to the player class.
        _calls.Add(new JavaCall("android.app.Activity", method, args));
        return method == "getApplicationContext" ? new DesktopPackage.Context(_calls) : base.CallObject(method, args);
    }

    public override string CallString(string method, params object[] args)
    {
        _calls.Add(new JavaCall(VaskSDKMgr.PLAYER_CLASS_NAME, method, args));
        return method switch
        {
            "GetChannel" => _settings.Channel,
            "GetVersion" => _settings.Version,
            _ => string.Empty,
        };
    }
}

/// <summary>
/// The desktop's push agent: appends every request it receives to "desktop_push.txt" in the data folder and
/// answers the set-up with the settings' push token, as "CallbackZorvo_SUC" to the client's root object.
/// </summary>
public sealed class DesktopPushAgent : JavaObject
{
    public const string FileName = "desktop_push.txt";
    public const string RootObjectName = "GameManager";

    private readonly DesktopSdkSettings _settings;
    private readonly List<JavaCall> _calls;

    internal DesktopPushAgent(DesktopSdkSettings settings, List<JavaCall> calls)
    {
        _settings = settings;
        _calls = calls;
    }

    public override void Call(string method, params object[] args)
    {
        var call = new JavaCall(DesktopJavaSide.PushAgentClassName, method, args);
        _calls.Add(call);
        DesktopRecordFile.Append(FileName, call.ToString());
        if (method == "VaskPushSetup") JavaMessages.Send(RootObjectName, "CallbackZorvo_SUC", _settings.PushToken);
    }

    public override string CallString(string method, params object[] args)
    {
        Call(method, args);
        return string.Empty;
    }
}

/// <summary>Appends lines to the stand-ins' record files in the client's data folder.</summary>
public static class DesktopRecordFile
{
    public static string PathOf(string fileName) => Path.Combine(Common.ClientFolders.DataPath, fileName);

    public static void Append(string fileName, string line)
    {
        var path = PathOf(fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.AppendAllText(path, line + "\n");
    }
}
