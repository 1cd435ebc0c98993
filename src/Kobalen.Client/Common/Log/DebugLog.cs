using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// The logging facade of native code: silent until <see cref="SetEnableState"/>; every enabled message goes
/// to the engine log, to a small in-memory buffer and to the "SysLog" file as "[Type:ms]text".
/// As a scene component it draws the buffer on the debug overlay while <see cref="isShowMessageOnScreen"/> is set.
/// </summary>
public sealed class DebugLog : Behaviour
{
    /// <summary>Where the buffer is drawn on the debug overlay.</summary>
    public static readonly Rect MessageRect = new(0f, 30f, 400f, 700f);

    public enum LogType
    {
        Normal = 0,
        Warning = 1,
        Error = 2,
        Num = 3,
    }

    private static readonly object s_gate = new();
    private static readonly bool[] s_checkShowByLogType = new bool[(int)LogType.Num];
    private static readonly StringBuilder s_outStr = new();
    private static int s_lineCount;
    private static bool s_bIsInit;
    private static readonly Stopwatch s_startTime = Stopwatch.StartNew();
    private static readonly ColorEnum[] s_logColorOrigin = [ColorEnum.silver, ColorEnum.yellow, ColorEnum.red];
    private static readonly ColorEnum[] s_logColor = (ColorEnum[])s_logColorOrigin.Clone();
    private static bool s_bIsEnable;
    private static int s_maxLineCount = 10;

    /// <summary>Whether engine log lines are wrapped in colour tags.</summary>
    public static bool UseColorMode { get; private set; }

    public static bool IsEnabled => s_bIsEnable;

    /// <summary>The recent messages, each under a numbered header.</summary>
    public static string OutStr
    {
        get { lock (s_gate) return s_outStr.ToString(); }
    }

    public static int MaxLineCount => s_maxLineCount;

    /// <summary>The on-screen flag of the component that last drew the overlay while the library was enabled.</summary>
    public static bool isShowMessage { get; private set; }

    /// <summary>Whether this component draws the buffer on screen.</summary>
    public bool isShowMessageOnScreen;

    public void SetShowMsgOnScreen(bool isShow) => isShowMessageOnScreen = isShow;

    public static void SetMaxLineCount(int max) => s_maxLineCount = max;

    public static void SetEnableState(bool isEnable, bool isUseColorMode = false)
    {
        s_bIsEnable = isEnable;
        UseColorMode = isUseColorMode;
    }

    /// <summary>The first call shows every message type; later calls do nothing.</summary>
    public static void Init()
    {
        if (s_bIsInit) return;
        s_bIsInit = true;
        Array.Fill(s_checkShowByLogType, true);
    }

    public static void SetShowType(int type, bool isShow) => s_checkShowByLogType[type] = isShow;

    public static void SetLogTypeColor(int type, ColorEnum clr)
    {
        if (type <= (int)LogType.Error) s_logColor[type] = clr;
    }

    public static void Log(string format, params object?[]? args) => Output(LogType.Normal, format, args);

    public static void LogW(string format, params object?[]? args) => Output(LogType.Warning, format, args);

    public static void LogE(string format, params object?[]? args) => Output(LogType.Error, format, args);

    public static void LogFormat(string format, params object?[]? args) => Output(LogType.Normal, format, args);

    public static void LogWarningFormat(string format, params object?[]? args) => Output(LogType.Warning, format, args);

    public static void LogErrorFormat(string format, params object?[]? args) => Output(LogType.Error, format, args);

    public static void LogFormat(ColorEnum clr, string format, params object?[]? args) => Output(LogType.Normal, clr, format, args);

    public static void LogWarningFormat(ColorEnum clr, string format, params object?[]? args) =>
        Output(LogType.Warning, clr, format, args);

    public static void LogErrorFormat(ColorEnum clr, string format, params object?[]? args) =>
        Output(LogType.Error, clr, format, args);

    /// <summary>Writes to a channel's file whether or not the facade is enabled.</summary>
    public static void FileLog(FLTEnum type, string format, params object?[]? args) => FileLogDebug.WriteLog(type, format, args);

    /// <summary>Milliseconds since the library was loaded, with fractions.</summary>
    public static double GetNowTimeFromStart() => s_startTime.Elapsed.TotalMilliseconds;

    /// <summary>Raises a plain error when the condition is false.</summary>
    public static void Assert(bool _bCondition)
    {
        if (!_bCondition) throw new Exception();
    }

    /// <summary>"==>" then " XX" per byte, with "\n==>" after every 16th byte.</summary>
    public static string Bytes2Hex(byte[] bytes)
    {
        var text = new StringBuilder("==>");
        for (var i = 0; i < bytes.Length; i++)
        {
            text.Append(' ').Append(bytes[i].ToString("X2"));
            if (i % 16 == 15) text.Append("\n==>");
        }
        return text.ToString();
    }

    public static string Bytes2HexStr(byte[] bytes) => BytesTo(bytes, b => string.Format("0x{0:X2},", b));

    public static string Bytes2DecStr(byte[] bytes) => BytesTo(bytes, b => b.ToString(CultureInfo.InvariantCulture) + ",");

    /// <summary><see cref="Bytes2HexStr"/> of the text's ASCII bytes (others become "?").</summary>
    public static string String2HexStr(string str) => Bytes2HexStr(Encoding.ASCII.GetBytes(str));

    /// <summary>
    /// Composite formatting, run only when arguments are given, so a message with a brace in it (a file
    /// name, a JSON text) can be logged as it is.
    /// </summary>
    public static string Format(string format, object?[]? args) =>
        args == null || args.Length == 0 ? format : string.Format(format, args);

    protected override void Awake() => Init();

    /// <summary>While the library is enabled: takes this component's flag and, when set, draws the buffer in green.</summary>
    protected override void OnDebugOverlay(IDebugOverlay overlay)
    {
        if (!s_bIsEnable) return;
        isShowMessage = isShowMessageOnScreen;
        if (isShowMessage) overlay.Label(MessageRect, OutStr, Color.green);
    }

    private static string BytesTo(byte[] bytes, Func<byte, string> form)
    {
        var text = new StringBuilder();
        for (var i = 0; i < bytes.Length; i++)
        {
            text.Append(' ').Append(form(bytes[i]));
            if (i % 16 == 15) text.Append('\n');
        }
        return text.ToString();
    }

    private static void Output(LogType type, ColorEnum clr, string format, object?[]? args)
    {
        s_logColor[(int)type] = clr;
        try
        {
            Output(type, format, args);
        }
        finally
        {
            s_logColor[(int)type] = s_logColorOrigin[(int)type];
        }
    }

    private static void Output(LogType type, string format, object?[]? args)
    {
        if (!s_bIsEnable) return;
        LogOut(Format(format, args), type);
    }

    private static void LogOut(string message, LogType type)
    {
        if (!s_bIsEnable) return;
        lock (s_gate)
        {
            Init();
            if (!s_checkShowByLogType[(int)type]) return;
            if (s_lineCount > s_maxLineCount)
            {
                s_outStr.Clear();
                s_lineCount = 0;
            }
            s_outStr.Append("<=========").Append(s_lineCount).Append("=========>\n").Append(message).Append('\n');
            s_lineCount++;
        }
        var shown = UseColorMode ? AddColorRichTextClass.AddColorRichText(message, s_logColor[(int)type]) : message;
        switch (type)
        {
            case LogType.Warning:
                Kobalen.Engine.Debug.LogWarning(shown);
                break;
            case LogType.Error:
                Kobalen.Engine.Debug.LogError(shown);
                break;
            default:
                Kobalen.Engine.Debug.Log(shown);
                break;
        }
        FileLogDebug.WriteLog(FLTEnum.SysLog, "[{0}:{2}]{1}", type.ToString(), message,
            GetNowTimeFromStart().ToString(CultureInfo.InvariantCulture));
    }
}
