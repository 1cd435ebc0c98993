using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// Keeps file paths that come from scripts or files inside the client's own folders: names must be single
/// path components, and resolved paths must stay under their base. Refusals are logged.
/// </summary>
public static class PathGuard
{
    /// <summary>
    /// The folders script-given paths may name: the client's data folder (not the whole per-user data folder that
    /// holds it, where other programs keep theirs) and the package's built-in content.
    /// </summary>
    public static IReadOnlyList<string> Roots => [ClientFolders.DataPath, Application.streamingAssetsPath];

    /// <summary>The folders a script-given path may write or delete in: the client's data folder alone.</summary>
    public static IReadOnlyList<string> WritableRoots => [ClientFolders.DataPath];

    /// <summary>True for a non-empty single file or folder name (no separators, no "." or "..").</summary>
    public static bool IsSingleName(string? name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".." && name.IndexOfAny(s_forbidden) < 0;

    /// <summary>Joins single names under a base folder; none (logged) when a name is not a single component.</summary>
    public static string? Combine(string root, params string[] names)
    {
        foreach (var name in names)
        {
            if (!IsSingleName(name))
            {
                Refuse(name);
                return null;
            }
        }
        return Path.Combine([Path.GetFullPath(root), .. names]);
    }

    /// <summary>The full form of a path that lies under one of <see cref="Roots"/>; none (logged) otherwise.</summary>
    public static string? Resolve(string? path) => Resolve(path, Roots);

    /// <summary>The full form of a path that lies under one of <see cref="WritableRoots"/>; none (logged) otherwise.</summary>
    public static string? ResolveWritable(string? path) => Resolve(path, WritableRoots);

    /// <summary>
    /// The full form of a path that lies under one of the given roots and is none of the client's private files;
    /// none (logged) otherwise.
    /// </summary>
    public static string? Resolve(string? path, IEnumerable<string> roots)
    {
        if (!string.IsNullOrEmpty(path) && path.IndexOf('\0') < 0)
        {
            var full = Path.GetFullPath(path);
            if (roots.Any(root => IsUnder(root, full)))
            {
                if (!IsPrivate(full)) return full;
                Debug.LogError("Refused a private file of the client to a script: " + full);
                return null;
            }
        }
        Refuse(path);
        return null;
    }

    /// <summary>
    /// The login key file and the settings store (which holds the sealed password), with the store's temporary and
    /// unreadable copies beside it: no path from a script or a file names them.
    /// </summary>
    public static bool IsPrivate(string fullPath) =>
        fullPath == Path.GetFullPath(KeyFilePath())
        || fullPath.StartsWith(Path.GetFullPath(PlayerPrefs.FilePath), StringComparison.Ordinal);

    /// <summary>The path of the login key file; the composition gives the login settings' own.</summary>
    public static Func<string> KeyFilePath { get => App.ClientHost.Current.Get<Func<string>>("PathGuard.KeyFilePath"); set => App.ClientHost.Current.Replace("PathGuard.KeyFilePath", value); }

    /// <summary>True when the full path is the root itself or lies below it.</summary>
    public static bool IsUnder(string root, string fullPath)
    {
        var baseDir = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        return fullPath == baseDir || fullPath.StartsWith(baseDir + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    private static readonly char[] s_forbidden = ['/', '\\', '\0', ':'];

    private static void Refuse(string? path) => Debug.LogError("Refused a path outside the client's folders: " + path);
}
