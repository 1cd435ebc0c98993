using System.Text.Json.Nodes;

namespace Kobalen.Engine;

/// <summary>
/// The JSON shape by which content names an asset of another bundle: <c>{"bundle": "common", "asset": "a.png"}</c>.
/// The content builder derives a bundle's dependencies from these references.
/// </summary>
public static class AssetReference
{
    public static bool TryRead(JsonObject node, out string bundle, out string asset)
    {
        bundle = AssetJson.String(node["bundle"]) ?? string.Empty;
        asset = AssetJson.String(node["asset"]) ?? string.Empty;
        return bundle.Length > 0 && asset.Length > 0;
    }

    /// <summary>Every bundle named by a reference anywhere in the JSON tree.</summary>
    public static IEnumerable<string> BundlesIn(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                if (TryRead(obj, out var bundle, out _)) yield return bundle;
                foreach (var (_, child) in obj)
                    foreach (var name in BundlesIn(child))
                        yield return name;
                break;
            case JsonArray array:
                foreach (var child in array)
                    foreach (var name in BundlesIn(child))
                        yield return name;
                break;
        }
    }
}
