using System.Globalization;
using System.Text;
using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// Appends log lines to one file per channel, flushed at once. In build mode the files lie in the "log"
/// folder of the persistent data folder and the previous run's file is kept as "&lt;channel&gt;_prev.log";
/// in editor mode they lie in "../log" beside the application data and earlier files get time-stamped copies.
/// </summary>
public class FileLogDebug
{
    public const string LogFolderName = "log";
    public const string PreviousRunSuffix = "_prev";

    private static readonly object s_gate = new();
    private static readonly UTF8Encoding s_utf8 = new(false);
    private static readonly Dictionary<FLTEnum, FileStream?> s_fsDic = new();
    private static FileLogDebug? s_fileLogDebug;
    private static bool s_bIsEditorLog;
    private static bool s_bIsBuildLog;

    public static FileLogDebug GetInstance() => s_fileLogDebug ??= new FileLogDebug();

    /// <summary>Sets the file modes; they apply to channels whose file is not open yet.</summary>
    public static void SetIsEditorState(bool bIsEditor, bool isBuildLog)
    {
        s_bIsEditorLog = bIsEditor;
        s_bIsBuildLog = isBuildLog;
    }

    /// <summary>The file a channel writes in build mode.</summary>
    public static string BuildLogPath(FLTEnum type) =>
        Path.Combine(ClientFolders.DataPath, LogFolderName, type + ".log");

    /// <summary>Formats (only when arguments are given) and writes one line to the channel's file.</summary>
    public static void WriteLog(FLTEnum type, string format, params object?[]? args) =>
        WriteLogFile(type, DebugLog.Format(format, args));

    /// <summary>Closes every channel file; the next write opens it again as a new run would.</summary>
    public static void CloseAll()
    {
        lock (s_gate)
        {
            foreach (var stream in s_fsDic.Values) stream?.Dispose();
            s_fsDic.Clear();
        }
    }

    private static void WriteLogFile(FLTEnum type, string text)
    {
        lock (s_gate)
        {
            if (!s_fsDic.TryGetValue(type, out var stream))
            {
                try
                {
                    stream = OpenLogFile(type);
                }
                catch (Exception e)
                {
                    // A log file that cannot be opened must not break the caller; the next write tries again.
                    Debug.LogError("Can't open log file of " + type + ": " + e.Message);
                    return;
                }
                s_fsDic[type] = stream;
            }
            if (stream == null) return;
            if (!text.EndsWith('\n')) text += "\n";
            stream.Write(s_utf8.GetBytes(text));
            stream.Flush();
        }
    }

    private static FileStream? OpenLogFile(FLTEnum type)
    {
        string file;
        if (s_bIsBuildLog)
        {
            file = BuildLogPath(type);
            var folder = Path.GetDirectoryName(file)!;
            Directory.CreateDirectory(folder);
            if (File.Exists(file)) File.Move(file, Path.Combine(folder, type + PreviousRunSuffix + ".log"), overwrite: true);
        }
        else if (s_bIsEditorLog)
        {
            var folder = Path.GetFullPath(Path.Combine(Application.dataPath, "..", LogFolderName));
            file = Path.Combine(folder, type + ".log");
            if (File.Exists(file))
            {
                var stamp = File.GetLastWriteTime(file).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                File.Copy(file, Path.Combine(folder, type + "_" + stamp + ".log"), overwrite: true);
            }
            else
            {
                Directory.CreateDirectory(folder);
            }
        }
        else
        {
            return null;
        }
        return new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.Read);
    }
}
