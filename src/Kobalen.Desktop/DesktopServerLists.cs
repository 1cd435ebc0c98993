using System.Text;
using Kobalen.Servers;
using Kobalen.Servers.Files;

namespace Kobalen.Desktop;

/// <summary>The desktop's server lists: the sample group's lists name the in-process servers' ports.</summary>
public static class DesktopServerLists
{
    /// <summary>The addresses the sample server lists give the local servers: the standalone servers' default ports.</summary>
    public const string ListedLoginAddress = "127.0.0.1:7000", ListedGameAddress = "127.0.0.1:7001";

    public const string ServerListFile = "server_list.json";

    /// <summary>
    /// Serves every group's server list with the in-process servers' addresses in place of the listed default ports,
    /// which the in-process servers do not take so that several clients can run at once.
    /// </summary>
    public static void PublishServerLists(FileServer files, LocalServers servers)
    {
        if (!Directory.Exists(files.ContentFolder)) return;
        foreach (var list in Directory.EnumerateFiles(files.ContentFolder, ServerListFile, SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(list)
                .Replace(ListedLoginAddress, "127.0.0.1:" + servers.Login.Port, StringComparison.Ordinal)
                .Replace(ListedGameAddress, "127.0.0.1:" + servers.Game.Port, StringComparison.Ordinal);
            var path = "/" + Path.GetRelativePath(files.ContentFolder, list).Replace('\\', '/');
            files.Publish(path, Encoding.UTF8.GetBytes(text));
        }
    }
}
