using System.Collections;
using System.Text;
using Kobalen.Client.Common;
using Kobalen.Client.Login;
using Kobalen.Client.Update;
using Kobalen.Engine;
using Kobalen.Servers;
using Kobalen.Servers.Files;

namespace Kobalen.Desktop;

/// <summary>
/// What the launch flow will do before the login screen, done by the desktop until that flow exists: fetch
/// "group.json", the chosen group's "server_list.json" and "notice.json" from the file server, switch to the
/// login scene, and make the one call of <see cref="LoginManager.ShowLoginPanel"/>.
/// </summary>
public static class LoginStandIn
{
    /// <summary>The addresses the sample server lists give the local servers: the standalone servers' default ports.</summary>
    public const string ListedLoginAddress = "127.0.0.1:7000", ListedGameAddress = "127.0.0.1:7001";

    public const string GroupFile = "group.json", ServerListFile = "server_list.json", NoticeFile = "notice.json";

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

    /// <summary>Task: reads the remote configuration from <paramref name="fileServerUrl"/>, then shows the login panel.</summary>
    public static IEnumerator ShowLoginPanel(string fileServerUrl)
    {
        var groups = new GroupConfig();
        byte[]? bytes = null;
        yield return Fetch(fileServerUrl + GroupFile, b => bytes = b);
        if (bytes is null || !groups.Load(bytes))
        {
            Debug.LogError("Failed to load group config!");
            yield break;
        }
        var group = groups.FindGroup(Kobalen.Client.Common.Client.Version, Kobalen.Client.Common.Client.ChannelToLocateGroup);
        // The group's path names files on the file server: it must stay a relative path below it.
        if (group?.group is not { } path || !SafePath.IsSafeRelative(path))
        {
            Debug.LogError("no usable group for client version " + Kobalen.Client.Common.Client.Version + " on channel " + Kobalen.Client.Common.Client.ChannelToLocateGroup);
            yield break;
        }
        LaunchManager.Instance.CurrentGroupName = path;
        bytes = null;
        var folder = string.Join("/", path.Split('/').Select(Uri.EscapeDataString));
        yield return Fetch(fileServerUrl + folder + "/" + ServerListFile, b => bytes = b);
        if (bytes is null || !ServerListConfig.Instance.Load(bytes))
        {
            Debug.LogError("Failed to load serverlist config!");
            yield break;
        }
        bytes = null;
        yield return Fetch(fileServerUrl + folder + "/" + NoticeFile, b => bytes = b);
        if (bytes is not null) ServerNoticeMgr.Instance.Load(bytes);

        if (!SceneManager.GetSceneByName(LoginManager.LoginScene).isLoaded) SceneManager.CreateScene(LoginManager.LoginScene);
        LoginManager.Instance.ShowLoginPanel();
    }

    private static IEnumerator Fetch(string url, Action<byte[]?> done)
    {
        using var request = WebRequest.Get(url + "?v=" + DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        request.SendWebRequest();
        while (!request.isDone) yield return null;
        if (request.result != WebRequestResult.Success)
        {
            Debug.LogWarning("could not fetch " + url + ": " + request.error);
            done(null);
            yield break;
        }
        done(request.bytes);
    }
}
