using System.Text.Json.Nodes;

namespace Kobalen.Engine;

/// <summary>
/// Turns a folder of content files into table-of-contents entries, the same way for the built-in resources and
/// for the content builder. Each file is one asset named by its path below the folder ("/" separated, extension
/// kept) with the kind of its extension (<see cref="AssetKinds.OfFile"/>). Each texture also gives sprites: one
/// covering the whole image, named like the texture without extension, or, when a side file
/// "name.png.sprites.json" exists, the sprites it lists:
/// <c>{"pixelsPerUnit": 100, "sprites": [{"name": "btn_ok", "rect": [x, y, w, h], "pivot": [0.5, 0.5], "border": [l, b, r, t]}]}</c>
/// (rectangles in pixels, y from the bottom edge; the sprites are named in the texture's folder).
/// </summary>
public static class ContentFolder
{
    /// <summary>The entries for the given files (relative paths below <paramref name="root"/>), in the order given.</summary>
    public static List<AssetEntry> Entries(string root, IEnumerable<string> relativeFiles)
    {
        var files = relativeFiles.Select(f => f.Replace('\\', '/')).ToList();
        var present = files.ToHashSet(StringComparer.Ordinal);
        var entries = new List<AssetEntry>();
        foreach (var file in files)
        {
            if (file.EndsWith(AssetKinds.SpriteSheetSuffix, StringComparison.OrdinalIgnoreCase)
                && present.Contains(file[..^AssetKinds.SpriteSheetSuffix.Length])) continue;
            var kind = AssetKinds.OfFile(file);
            entries.Add(new AssetEntry(file, kind, file));
            if (kind == AssetKinds.Texture) entries.AddRange(SpritesOf(root, file, present));
        }
        return entries;
    }

    /// <summary>Every file below <paramref name="root"/> as a relative path, in ordinal order.</summary>
    public static List<string> FilesBelow(string root) =>
        Directory.Exists(root)
            ? Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList()
            : [];

    /// <summary>The sprite covering the whole of a texture, named like it without extension.</summary>
    public static AssetEntry WholeSprite(string texture) =>
        new(AssetCatalog.WithoutExtension(texture), AssetKinds.Sprite, null, new JsonObject { ["texture"] = texture });

    private static IEnumerable<AssetEntry> SpritesOf(string root, string texture, HashSet<string> present)
    {
        var sheet = texture + AssetKinds.SpriteSheetSuffix;
        var folder = texture.Contains('/') ? texture[..(texture.LastIndexOf('/') + 1)] : string.Empty;
        if (!present.Contains(sheet))
        {
            yield return WholeSprite(texture);
            yield break;
        }
        JsonObject json;
        try
        {
            json = AssetJson.ParseObject(File.ReadAllBytes(Path.Combine(root, sheet)), sheet);
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Debug.LogError($"Cannot read sprite sheet {sheet}: {e.Message}");
            yield break;
        }
        foreach (var node in json["sprites"] as JsonArray ?? [])
        {
            if (node is not JsonObject sprite || AssetJson.String(sprite["name"]) is not { Length: > 0 } spriteName) continue;
            var settings = new JsonObject { ["texture"] = texture };
            foreach (var key in new[] { "rect", "pivot", "border" })
                if (sprite[key] != null) settings[key] = sprite[key]!.DeepClone();
            if (json["pixelsPerUnit"] != null) settings["pixelsPerUnit"] = json["pixelsPerUnit"]!.DeepClone();
            yield return new AssetEntry(folder + spriteName, AssetKinds.Sprite, null, settings);
        }
    }
}
