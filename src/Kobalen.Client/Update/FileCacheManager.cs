using System.Text;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

/// <summary>
/// Text files the scripts keep in the client's data folder, at "{data}/{folder}/{name}.txt" (UTF-8 without a
/// byte-order mark). Folder and file names are single path components; paths handed back in must lie in the
/// client's folders (and in its data folder to be written). Refusals are logged and change nothing.
/// </summary>
public sealed class FileCacheManager
{
    private static FileCacheManager? s_instance;

    private static readonly UTF8Encoding s_utf8 = new(false);

    public static FileCacheManager Instance => s_instance ??= new FileCacheManager();

    /// <summary>The path of the file; the folder and an empty file are made when missing. None when a name is refused.</summary>
    public string? GetFilePath(string folder, string name)
    {
        if (!PathGuard.IsSingleName(name)) return Refused(name);
        var dir = PathGuard.Combine(App.Util.DataPath, folder);
        if (dir == null) return null;
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name + ".txt");
        if (!File.Exists(path)) File.WriteAllBytes(path, []);
        return path;
    }

    /// <summary>The file's lines joined without their line breaks; empty when the path is refused.</summary>
    public string GetContent(string path)
    {
        var full = PathGuard.Resolve(path);
        return full == null ? string.Empty : string.Concat(File.ReadLines(full, s_utf8));
    }

    /// <summary>Creates or replaces the file with the text.</summary>
    public void WriteContent(string path, string text)
    {
        var full = PathGuard.ResolveWritable(path);
        if (full != null) File.WriteAllText(full, text, s_utf8);
    }

    public void DeleteFile(string folder, string name)
    {
        if (!PathGuard.IsSingleName(name))
        {
            Refused(name);
            return;
        }
        var dir = PathGuard.Combine(App.Util.DataPath, folder);
        if (dir == null) return;
        var path = Path.Combine(dir, name + ".txt");
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>Deletes the folder with everything in it.</summary>
    public void DeleteFolder(string folder)
    {
        var dir = PathGuard.Combine(App.Util.DataPath, folder);
        if (dir != null && Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>The names of the folder's direct subfolders, or none when it does not exist.</summary>
    public string[]? GetChildFolders(string folder)
    {
        var dir = PathGuard.Combine(App.Util.DataPath, folder);
        return dir == null || !Directory.Exists(dir) ? null : Directory.GetDirectories(dir).Select(d => Path.GetFileName(d)).ToArray();
    }

    private static string? Refused(string name)
    {
        Debug.LogError("Refused a path outside the client's folders: " + name);
        return null;
    }
}
