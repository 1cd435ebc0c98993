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
    private static readonly object s_gate = new();
    private static readonly TextWriter s_console = CreateConsoleWriter();
    private static LogCallback? s_listeners;

    /// <summary>Raised for every message; subscribe and unsubscribe from any thread.</summary>
    public static event LogCallback LogMessageReceived
    {
        add { lock (s_gate) s_listeners += value; }
        remove { lock (s_gate) s_listeners -= value; }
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
        lock (s_gate)
        {
            if (WriteToConsole)
            {
                s_console.WriteLine(type == LogType.Log ? text : $"[{type}] {text}");
                if (type == LogType.Exception && stackTrace.Length > 0) s_console.WriteLine(stackTrace);
            }
            s_listeners?.Invoke(text, stackTrace, type);
        }
    }

    private static TextWriter CreateConsoleWriter()
    {
        var stream = System.Console.OpenStandardOutput();
        return TextWriter.Synchronized(new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true });
    }
}
