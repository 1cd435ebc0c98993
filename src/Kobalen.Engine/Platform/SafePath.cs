namespace Kobalen.Engine;

/// <summary>
/// Confines names that come from outside (manifests, file lists, scripts, content descriptions) to a root folder.
/// A name is accepted only when it is relative, has no "." or ".." segment, no drive or NUL character, and the
/// combined path stays inside the root.
/// </summary>
public static class SafePath
{
    /// <summary>True when <paramref name="name"/> is a relative name that cannot leave the folder it is combined with.</summary>
    public static bool IsSafeRelative(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\0') || name.Contains(':')) return false;
        if (Path.IsPathRooted(name) || name[0] == '/' || name[0] == '\\') return false;
        foreach (var segment in name.AsSpan().SplitAny('/', '\\'))
            if (name.AsSpan(segment) is ".." or ".") return false;
        return true;
    }

    /// <summary>
    /// The full path of <paramref name="name"/> under <paramref name="root"/>, or null (with an error logged that
    /// names <paramref name="what"/>) when the name would leave the root.
    /// </summary>
    public static string? Combine(string root, string? name, string what)
    {
        if (IsSafeRelative(name))
        {
            var fullRoot = Path.GetFullPath(root);
            var full = Path.GetFullPath(Path.Combine(fullRoot, name!));
            var prefix = Path.EndsInDirectorySeparator(fullRoot) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
            if (full.StartsWith(prefix, StringComparison.Ordinal)) return full;
        }
        Debug.LogError($"Refused {what} outside its folder: \"{name}\"");
        return null;
    }
}
