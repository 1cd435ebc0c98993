using Kobalen.Client.Common;
using Kobalen.Client.Login;
using Kobalen.Engine;

namespace Kobalen.Client.App;

/// <summary>
/// The files downloaded scripts may name: they read in the client's data folder and in the package's built-in
/// content, write only in the data folder, and never reach the login key file or the settings store (which holds
/// the sealed password). Refusals are logged.
/// </summary>
public static class ScriptFolders
{
    /// <summary>The full form of a path a script may read or (<paramref name="write"/>) write; none (logged) otherwise.</summary>
    public static string? Resolve(string path, bool write)
    {
        var full = write ? PathGuard.ResolveWritable(path) : PathGuard.Resolve(path);
        if (full is null || !IsPrivate(full)) return full;
        Debug.LogError("Refused a private file of the client to a script: " + full);
        return null;
    }

    /// <summary>The key file and the settings store, with the store's temporary and unreadable copies beside it.</summary>
    private static bool IsPrivate(string fullPath) =>
        fullPath == Path.GetFullPath(LoginSettings.KeyFilePath)
        || fullPath.StartsWith(Path.GetFullPath(PlayerPrefs.FilePath), StringComparison.Ordinal);
}
