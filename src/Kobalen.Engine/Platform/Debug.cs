using System.Diagnostics;

namespace Kobalen.Engine;

/// <summary>Kind of an engine log message.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>Receives every message of the engine log, on the thread that logged it.</summary>
public delegate void LogCallback(string condition, string stackTrace, LogType type);

/// <summary>
/// The engine log. Thread-safe: any thread may log, listeners are called under the log's lock in the
/// order messages arrive. Messages are plain .NET strings and are written to the console as UTF-8,
/// so Chinese text survives byte for byte.
/// </summary>
public static class Debug
{
    private static readonly object Gate = new();
    private static readonly TextWriter Console = CreateConsoleWriter();
    private static LogCallback? _listeners;

    /// <summary>Raised for every message; subscribe and unsubscribe from any thread.</summary>
    public static event LogCallback LogMessageReceived
    {
        add { lock (Gate) _listeners += value; }
        remove { lock (Gate) _listeners -= value; }
    }

    /// <summary>When false, messages reach listeners only (tests turn the console off).</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void Log(object? message) => Write(LogType.Log, message?.ToString() ?? "Null", string.Empty);

    public static void LogWarning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null", string.Empty);

    public static void LogError(object? message) =>
        Write(LogType.Error, message?.ToString() ?? "Null", new StackTrace(1, true).ToString());

    public static void LogException(Exception exception) =>
        Write(LogType.Exception, exception.GetType().FullName + ": " + exception.Message, exception.StackTrace ?? string.Empty);

    private static void Write(LogType type, string text, string stackTrace)
    {
        lock (Gate)
        {
            if (WriteToConsole)
            {
                Console.WriteLine(type == LogType.Log ? text : $"[{type}] {text}");
                if (type == LogType.Exception && stackTrace.Length > 0) Console.WriteLine(stackTrace);
            }
            _listeners?.Invoke(text, stackTrace, type);
        }
    }

    private static TextWriter CreateConsoleWriter()
    {
        var stream = System.Console.OpenStandardOutput();
        return TextWriter.Synchronized(new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true });
    }
}
