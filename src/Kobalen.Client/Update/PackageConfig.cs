using Kobalen.Client.App;
using Kobalen.Client.Common;
using Newtonsoft.Json.Linq;

namespace Kobalen.Client.Update;

/// <summary>
/// "package.json": the package groups, each listing package keys (an identifier, or an identifier + "@" + a version
/// code for one build). A group's id goes into the channel number that selects the server group.
/// </summary>
public sealed class PackageConfig : JsonConfigBase
{
    public sealed class Group
    {
        public int id;
        public string name = string.Empty;
        public HashSet<string> packages = new(StringComparer.Ordinal);

        public bool HasPackage(string key) => packages.Contains(key);
    }

    private List<Group>? _groups;

    public IReadOnlyList<Group>? Groups => _groups;

    public bool Load(byte[] bytes) => Load<JToken>(bytes);

    protected override void Parse<T>(T? root) where T : default
    {
        _groups = new List<Group>();
        if (root is not JArray array) throw new FormatException("package.json: the root is not an array");
        foreach (var element in array)
        {
            if (element is not JObject entry) throw new FormatException("package.json: a group is not an object");
            if (entry["id"] is not JValue { Type: JTokenType.Integer } id) throw new FormatException("package.json: a group has no integer \"id\"");
            if (entry["packages"] is not JArray keys) throw new FormatException("package.json: a group has no \"packages\" array");
            var group = new Group { id = id.Value<int>(), name = entry["name"]?.Value<string>() ?? string.Empty };
            foreach (var key in keys) group.packages.Add(key.Value<string>() ?? throw new FormatException("package.json: a package key is not a text"));
            _groups.Add(group);
        }
    }

    /// <summary>The group of the build (identifier + "@" + version code) if one lists it, else the group of the bare identifier.</summary>
    public Group? FindPackage(string package)
    {
        if (_groups is null) return null;
        foreach (var key in new[] { package + "@" + Util.GetVersionCodeOrBuildNumber(), package })
            foreach (var group in _groups)
                if (group.HasPackage(key)) return group;
        return null;
    }

    public void Clear() => _groups = null;
}
