using Kobalen.Client.Common;

namespace Kobalen.Client.Battle;

/// <summary>Directory listings for the battle scripts, confined to the client's data folder.</summary>
public sealed class BattleStageVersion
{
    /// <summary>
    /// The files directly inside a folder given relative to the data folder; empty for a rooted path, a path that
    /// climbs out with "..", or a folder that does not exist.
    /// </summary>
    public static string[] GetPathFileList(string? path)
    {
        if (path is null || Path.IsPathRooted(path)) return [];
        var parts = path.Split('/', '\\');
        if (Array.IndexOf(parts, "..") >= 0) return [];
        var root = Path.GetFullPath(ClientFolders.DataPath);
        var folder = Path.GetFullPath(Path.Combine(root, path));
        if (!folder.StartsWith(root, StringComparison.Ordinal) || !Directory.Exists(folder)) return [];
        return Directory.GetFiles(folder);
    }
}
