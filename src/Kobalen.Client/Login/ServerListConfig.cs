using Kobalen.Client.App;
using Kobalen.Client.Common;
using Newtonsoft.Json.Linq;

namespace Kobalen.Client.Login;

/// <summary>
/// The chosen group's "server_list.json": the client-version bounds, the content address and the servers with
/// their states and login and game addresses. A file that breaks the format changes nothing: it is read into a
/// new list that replaces the old one only when the whole file has been read.
/// </summary>
public sealed class ServerListConfig : JsonConfigBase
{
    public enum ServerState
    {
        NEW = 1,
        BURST = 2,
        HOT = 3,
        MAINTAIN = 4,
        HIDE = 5,
    }

    public sealed class ServerList
    {
        public sealed class Server
        {
            public int id;
            public string? name;
            public int state;
            public List<string> urls_login = new();
            public List<string> urls_game = new();
        }

        public int id;
        public string? name;
        public string? version_min;
        public string? version_max;
        public string? patch_url;
        public List<Server>? servers;
    }

    private static ServerListConfig? s_instance;

    private ServerList _list = new();

    public static ServerListConfig Instance => s_instance ??= new ServerListConfig();

    /// <summary>Parses the bytes of "server_list.json"; false (logged) when they break the format.</summary>
    public bool Load(byte[] bytes) => Load<JToken>(bytes);

    protected override void Parse<T>(T? root) where T : default => _list = Read(root as JToken);

    public List<ServerList.Server>? GetServerList() => _list.servers;

    public ServerList.Server? GetServerConfig(int id) => _list.servers?.Find(s => s.id == id);

    public string GetServerNameByID(int id) => GetServerConfig(id) is { } server ? server.name ?? string.Empty : "Error";

    public int GetServerState(int id) => GetServerConfig(id)?.state ?? 0;

    public string? GetServerMinVersoin() => _list.version_min;

    public string? GetServerMaxVersoin() => _list.version_max;

    public string GetPatchServerUrl() => _list.patch_url ?? string.Empty;

    public bool IsLatestVersion(string version) => Util.VersionCompare(version, _list.version_max ?? string.Empty, 3) >= 0;

    public bool ClientVersionNewThenServer(string version) => Util.VersionCompare(version, _list.version_max ?? string.Empty, 3) > 0;

    public bool InVersion(string version) =>
        Util.VersionCompare(version, _list.version_min ?? string.Empty, 3) >= 0
        && Util.VersionCompare(version, _list.version_max ?? string.Empty, 3) <= 0;

    public void Clear() => _list = new ServerList();

    private static ServerList Read(JToken? root)
    {
        if (root is not JObject file) throw new FormatException("server_list.json: the root is not an object");
        var list = new ServerList
        {
            id = Json.Int(file, "id"),
            name = Json.NullableString(file, "name"),
            version_min = Json.Version(file, "version_min"),
            version_max = Json.Version(file, "version_max"),
            patch_url = file.ContainsKey("patch_url") ? Json.String(file, "patch_url") : null,
            servers = new List<ServerList.Server>(),
        };
        foreach (var element in Json.Array(file, "servers"))
        {
            if (element is not JObject entry) throw new FormatException("server_list.json: a server is not an object");
            list.servers.Add(new ServerList.Server
            {
                id = Json.Int(entry, "id"),
                state = Json.Int(entry, "state"),
                name = entry.ContainsKey("name") ? Json.NullableString(entry, "name") : null,
                urls_login = Json.Strings(entry, "urls_login"),
                urls_game = Json.Strings(entry, "urls_game"),
            });
        }
        return list;
    }
}

/// <summary>
/// "group.json": the groups of servers, each serving the clients up to a version on a set of channels. Like the
/// server list, a file that breaks the format leaves the groups read before untouched.
/// </summary>
public sealed class GroupConfig : JsonConfigBase
{
    public sealed class Group
    {
        public sealed class Channel
        {
            public int id;
            public List<string> urls = new();
        }

        public int id;
        public string? name;
        public string? version;
        public string? group;
        public Dictionary<int, Channel> channels = new();
    }

    private List<Group> _groups = new();

    public IReadOnlyList<Group> Groups => _groups;

    /// <summary>Parses the bytes of "group.json"; false (logged) when they break the format.</summary>
    public bool Load(byte[] bytes) => Load<JToken>(bytes);

    protected override void Parse<T>(T? root) where T : default
    {
        if (root is not JArray file) throw new FormatException("group.json: the root is not an array");
        var groups = new List<Group>();
        foreach (var element in file)
        {
            if (element is not JObject entry) throw new FormatException("group.json: a group is not an object");
            var group = new Group
            {
                id = Json.Int(entry, "id"),
                name = Json.OptionalString(entry, "name"),
                version = Json.OptionalString(entry, "version"),
                group = Json.OptionalString(entry, "group"),
            };
            foreach (var item in Json.Array(entry, "channels"))
            {
                if (item is not JObject channel) throw new FormatException("group.json: a channel is not an object");
                var id = Json.Int(channel, "id");
                group.channels[id] = new Group.Channel { id = id, urls = Json.Strings(channel, "urls") };
            }
            groups.Add(group);
        }
        _groups = groups;
    }

    /// <summary>
    /// The first group that serves the channel and a client of this version (first two parts) or older; a group
    /// without a comparable version serves none.
    /// </summary>
    public Group? FindGroup(string version, int channel) =>
        _groups.FirstOrDefault(g => g.channels.ContainsKey(channel) && Json.IsVersion(g.version) && Util.VersionCompare(version, g.version!, 2) <= 0);

    public void Clear() => _groups = new List<Group>();
}

/// <summary>One listed server as a page of the login panel shows it.</summary>
public sealed class ServerItemInfo(int id, string? name, int state)
{
    public int serverId { get; } = id;
    public string? serverName { get; } = name;
    public int serverState { get; } = state;
}

/// <summary>Strict readers of the configuration files' members: a missing or mistyped required member raises.</summary>
internal static class Json
{
    public static int Int(JObject o, string key) => o[key] switch
    {
        JValue { Type: JTokenType.Integer } v => (int)v,
        JValue { Type: JTokenType.String } v when int.TryParse((string?)v, System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out var n) => n,
        _ => throw new FormatException($"\"{key}\" is missing or not an integer"),
    };

    /// <summary>A member that must be present and hold a text or null.</summary>
    public static string? NullableString(JObject o, string key) => o[key] switch
    {
        JValue { Type: JTokenType.String } v => (string?)v,
        JValue { Type: JTokenType.Null } => null,
        _ => throw new FormatException($"\"{key}\" is missing or not a text"),
    };

    /// <summary>
    /// A member that must hold a version the version decision can compare: dot-separated decimal integers. A missing
    /// or null bound would make every comparison of the decision fail.
    /// </summary>
    public static string Version(JObject o, string key) =>
        NullableString(o, key) is { } text && IsVersion(text) ? text : throw new FormatException($"\"{key}\" is not a version");

    public static bool IsVersion(string? text) =>
        !string.IsNullOrEmpty(text) && text.Split('.').All(part => int.TryParse(part, System.Globalization.NumberStyles.AllowLeadingSign,
            System.Globalization.CultureInfo.InvariantCulture, out _));

    /// <summary>A member that must hold a text.</summary>
    public static string String(JObject o, string key) =>
        o[key] is JValue { Type: JTokenType.String } v ? (string)v! : throw new FormatException($"\"{key}\" is not a text");

    /// <summary>A member that may be missing; present, it must be a text or null.</summary>
    public static string? OptionalString(JObject o, string key) => o.ContainsKey(key) ? NullableString(o, key) : null;

    public static JArray Array(JObject o, string key) =>
        o[key] as JArray ?? throw new FormatException($"\"{key}\" is missing or not an array");

    public static List<string> Strings(JObject o, string key) =>
        Array(o, key).Select(t => t is JValue { Type: JTokenType.String } v ? (string)v! : throw new FormatException($"\"{key}\" holds a value that is not a text")).ToList();
}
