using Kobalen.Client.Common;

namespace Kobalen.Client.App;

/// <summary>
/// The files downloaded scripts may name: they read in the client's data folder and in the package's built-in
/// content and write only in the data folder; the path guard refuses (and logs) the rest and the private files.
/// </summary>
public static class ScriptFolders
{
    /// <summary>The full form of a path a script may read or (<paramref name="write"/>) write; none (logged) otherwise.</summary>
    public static string? Resolve(string path, bool write) => write ? PathGuard.ResolveWritable(path) : PathGuard.Resolve(path);
}
