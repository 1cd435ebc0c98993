namespace Kobalen.Lua;

/// <summary>Files that scripts name by path, confined to the state's <see cref="LuaState.FileRoots"/>.</summary>
public static class ScriptFiles
{
    /// <summary>
    /// The full path of a file a script named to read or (<paramref name="write"/>) to write: a relative name under
    /// the first root, an absolute one as it is; null when the path does not lie under one of the roots (or there
    /// are none), or when a confined state's resolver refuses it.
    /// </summary>
    public static string? Resolve(LuaState state, string name, bool write = false)
    {
        var roots = state.FileRoots;
        if (roots.Count == 0 || name.Length == 0 || name.Contains('\0')) return null;
        var full = Path.GetFullPath(Path.IsPathRooted(name) ? name : Path.Combine(roots[0], name));
        foreach (var root in roots)
        {
            var baseDir = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
            if (full.StartsWith(baseDir + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return LuaSandbox.Confine(state, full, write);
        }
        return null;
    }
}
