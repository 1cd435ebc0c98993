namespace Kobalen.Client.Common;

/// <summary>
/// Asks the Lua host to log the running script's stack after a native error, so the script that caused it shows
/// in the log. The shell sets <see cref="Runner"/> to its chunk runner; without one nothing runs.
/// </summary>
public static class ScriptStack
{
    // The engine log as the scripts reach it (its class is registered under its namespace).
    public const string WarningChunk = "Kobalen.Engine.Debug.LogWarning(debug.traceback())";
    public const string ErrorChunk = "Kobalen.Engine.Debug.LogError(debug.traceback())";

    /// <summary>Runs one Lua chunk (the Lua host's DoString).</summary>
    public static Action<string> Runner { get => App.ClientHost.Current.Get<Action<string>>("ScriptStack.Runner"); set => App.ClientHost.Current.Replace("ScriptStack.Runner", value); }

    public static void LogWarning() => Run(WarningChunk);

    public static void LogError() => Run(ErrorChunk);

    private static void Run(string chunk)
    {
        try
        {
            Runner(chunk);
        }
        catch (Exception e)
        {
            Kobalen.Engine.Debug.LogException(e);
        }
    }
}
