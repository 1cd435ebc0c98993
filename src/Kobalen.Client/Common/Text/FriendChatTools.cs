using System.Text;
using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// The scripts' file store for chat histories under "chatcache" of the client's data folder, and the
/// game-master configuration texts under "gm/Config". Script-given names must be single path components
/// and paths must stay inside these folders; a refused name or path is logged and the call does nothing.
/// Also a scene component without state, so that scenes can carry it.
/// </summary>
public sealed class FriendChatTools : Behaviour
{
    public const string ChatFolderName = "chatcache";
    public const string ListFileName = "listcache.txt";

    public static string ChatRoot => Path.Combine(ClientFolders.DataPath, ChatFolderName);

    public static string GmRoot => Path.Combine(ClientFolders.DataPath, "gm", "Config");

    /// <summary>True inside the engine's editor; this client never runs there.</summary>
    public static bool IsEditor => false;

    /// <summary>The path of a history file, creating its folders and an empty file when missing; none for a bad name.</summary>
    public static string? GetChatFileName(string fileName, string subfolder, string folder) =>
        Ensure(PathGuard.Combine(ChatRoot, folder, subfolder, fileName));

    public static string? GetListFileName(string folder) => Ensure(PathGuard.Combine(ChatRoot, folder, ListFileName));

    public static string? GetGmFilePath(string name) => Ensure(PathGuard.Combine(GmRoot, name));

    /// <summary>Replaces the file's content; the path must lie in the chat or game-master folder.</summary>
    public static void WriteChatHistory(string path, string content)
    {
        var full = Confine(path);
        if (full != null) File.WriteAllText(full, content, new UTF8Encoding(false));
    }

    /// <summary>The file's lines joined with nothing between them; none for a path outside the store.</summary>
    public static string? ReadChatHistory(string path)
    {
        var full = Confine(path);
        return full == null ? null : string.Concat(File.ReadLines(full, Encoding.UTF8));
    }

    /// <summary>Names of the folders directly under the chat store; none when it does not exist.</summary>
    public static List<string>? GetAllChatFolder() =>
        Directory.Exists(ChatRoot) ? Directory.GetDirectories(ChatRoot).Select(d => Path.GetFileName(d)).ToList() : null;

    /// <summary>"all" deletes the whole store; another single name deletes that folder directly under it.</summary>
    public static void DeleteFolderByName(string name)
    {
        var folder = name == "all" ? ChatRoot : PathGuard.Combine(ChatRoot, name);
        if (folder != null && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>Destroys every direct child of the parent (at the end of the frame); nothing for a missing parent.</summary>
    public static void DeleteAllChilds(GameObject? parent)
    {
        if (!IsAlive(parent)) return;
        foreach (Transform child in parent!.transform) Destroy(child.gameObject);
    }

    private static string? Confine(string path) => PathGuard.Resolve(path, [ChatRoot, GmRoot]);

    private static string? Ensure(string? path)
    {
        if (path == null) return null;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (!File.Exists(path)) File.Create(path).Dispose();
        return path;
    }
}
