using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kobalen.Engine;

/// <summary>One bundle as the manifest lists it.</summary>
/// <param name="Name">The bundle's name, with its variant suffix when it has one ("ui/icons.en").</param>
/// <param name="Variant">The variant ("en"), or empty.</param>
/// <param name="Hash">32 lower-case hexadecimal digits of the bundle file's MD5.</param>
/// <param name="Dependencies">Direct dependencies, by bundle name.</param>
public sealed record ManifestBundle(string Name, string Variant, string Hash, IReadOnlyList<string> Dependencies);

/// <summary>
/// The list of all bundles of a build with their dependencies, variants and hashes. It is the asset
/// "AssetBundleManifest" of the bundle named like the platform folder.
/// </summary>
/// <remarks>File format: <c>{"bundles": [{"name": "a", "variant": "", "hash": "...", "dependencies": ["b"]}]}</c>.</remarks>
public sealed class AssetBundleManifest : Asset
{
    /// <summary>Asset name of the manifest inside the manifest bundle.</summary>
    public const string AssetName = "AssetBundleManifest";

    private readonly List<ManifestBundle> _bundles;
    private readonly Dictionary<string, ManifestBundle> _byName = new(StringComparer.Ordinal);

    public AssetBundleManifest(IEnumerable<ManifestBundle> bundles)
    {
        _bundles = bundles.ToList();
        foreach (var bundle in _bundles) _byName.TryAdd(bundle.Name, bundle);
        name = AssetName;
    }

    public IReadOnlyList<ManifestBundle> bundles => _bundles;

    /// <summary>Every bundle name, in the manifest's order.</summary>
    public string[] GetAllAssetBundles() => _bundles.Select(b => b.Name).ToArray();

    /// <summary>The names of the bundles that have a variant, in the manifest's order.</summary>
    public string[] GetAllAssetBundlesWithVariant() => _bundles.Where(b => b.Variant.Length > 0).Select(b => b.Name).ToArray();

    public string[] GetDirectDependencies(string bundleName) =>
        _byName.TryGetValue(bundleName, out var bundle) ? bundle.Dependencies.ToArray() : [];

    /// <summary>Direct and indirect dependencies, each once, nearest first; a cycle does not loop.</summary>
    public string[] GetAllDependencies(string bundleName)
    {
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundleName };
        var queue = new Queue<string>(GetDirectDependencies(bundleName));
        while (queue.Count > 0)
        {
            var next = queue.Dequeue();
            if (!seen.Add(next)) continue;
            result.Add(next);
            foreach (var dependency in GetDirectDependencies(next)) queue.Enqueue(dependency);
        }
        return result.ToArray();
    }

    /// <summary>The bundle's hash (32 hexadecimal digits), or empty when the manifest does not list it.</summary>
    public string GetAssetBundleHash(string bundleName) => _byName.TryGetValue(bundleName, out var bundle) ? bundle.Hash : string.Empty;

    public byte[] ToJson()
    {
        var list = new JsonArray();
        foreach (var bundle in _bundles)
            list.Add(new JsonObject
            {
                ["name"] = bundle.Name,
                ["variant"] = bundle.Variant,
                ["hash"] = bundle.Hash,
                ["dependencies"] = new JsonArray(bundle.Dependencies.Select(d => (JsonNode?)d).ToArray()),
            });
        return Encoding.UTF8.GetBytes(new JsonObject { ["bundles"] = list }.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    internal static AssetBundleManifest Decode(byte[] data)
    {
        var json = AssetJson.ParseObject(data, "manifest");
        var bundles = new List<ManifestBundle>();
        foreach (var node in json["bundles"] as JsonArray ?? [])
        {
            if (node is not JsonObject bundle || AssetJson.String(bundle["name"]) is not { Length: > 0 } bundleName) continue;
            bundles.Add(new ManifestBundle(bundleName, AssetJson.String(bundle["variant"]) ?? string.Empty,
                AssetJson.String(bundle["hash"]) ?? string.Empty, AssetJson.Strings(bundle["dependencies"])));
        }
        return new AssetBundleManifest(bundles);
    }
}
