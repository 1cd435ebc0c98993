using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kobalen.Engine;

/// <summary>
/// The bundle container: a zip archive whose entry "toc.json" is the table of contents
/// <c>{"format": 1, "name": "ui/icons.en", "assets": [{"name": "Icons/A.png", "kind": "texture", "data": "data/0",
/// "settings": {...}}]}</c> and whose other entries hold the assets' bytes. "name" is the bundle's manifest name.
/// </summary>
public static class BundleFormat
{
    public const string TableOfContents = "toc.json";
    public const int Version = 1;

    /// <summary>Reads the table of contents of an open archive.</summary>
    internal static (string name, List<AssetEntry> entries) ReadTable(ZipArchive archive)
    {
        var tocEntry = archive.GetEntry(TableOfContents) ?? throw new InvalidDataException("no table of contents");
        byte[] data;
        using (var stream = tocEntry.Open())
        using (var memory = new MemoryStream())
        {
            stream.CopyTo(memory);
            data = memory.ToArray();
        }
        var toc = AssetJson.ParseObject(data, "table of contents");
        if (AssetJson.Int(toc["format"]) != Version) throw new InvalidDataException("unknown bundle format");
        var name = AssetJson.String(toc["name"]);
        if (string.IsNullOrEmpty(name)) throw new InvalidDataException("bundle without a name");
        var entries = new List<AssetEntry>();
        foreach (var node in toc["assets"] as JsonArray ?? [])
        {
            if (node is not JsonObject asset) continue;
            var assetName = AssetJson.String(asset["name"]);
            if (string.IsNullOrEmpty(assetName)) continue;
            entries.Add(new AssetEntry(assetName, AssetJson.String(asset["kind"]) ?? AssetKinds.Text,
                AssetJson.String(asset["data"]), asset["settings"]?.DeepClone() as JsonObject));
        }
        return (name, entries);
    }

    /// <summary>
    /// Writes a bundle. The output depends only on the arguments (fixed entry times, table order), so the same
    /// content always gives the same bytes and hash.
    /// </summary>
    /// <param name="assets">Entries with their bytes (null for entries without data of their own, such as sprites).</param>
    public static void Write(Stream output, string bundleName, IEnumerable<(AssetEntry entry, byte[]? data)> assets)
    {
        var stamp = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
        var table = new JsonArray();
        using var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true, Encoding.UTF8);
        var index = 0;
        foreach (var (entry, data) in assets)
        {
            var item = new JsonObject { ["name"] = entry.Name, ["kind"] = entry.Kind };
            if (data != null)
            {
                var dataName = "data/" + index++;
                var zipEntry = archive.CreateEntry(dataName, IsCompressed(entry.Kind) ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
                zipEntry.LastWriteTime = stamp;
                using (var stream = zipEntry.Open()) stream.Write(data);
                item["data"] = dataName;
            }
            if (entry.Settings != null) item["settings"] = entry.Settings.DeepClone();
            table.Add(item);
        }
        var toc = new JsonObject { ["format"] = Version, ["name"] = bundleName, ["assets"] = table };
        var tocEntry = archive.CreateEntry(TableOfContents, CompressionLevel.Optimal);
        tocEntry.LastWriteTime = stamp;
        using (var stream = tocEntry.Open())
            stream.Write(Encoding.UTF8.GetBytes(toc.ToJsonString(new JsonSerializerOptions
            {
                WriteIndented = true,
                Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            })));
    }

    /// <summary>Already compressed data is stored as is.</summary>
    private static bool IsCompressed(string kind) => kind is AssetKinds.Texture or AssetKinds.Audio;
}
