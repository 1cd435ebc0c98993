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

    private static readonly JsonReaderOptions s_tableOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Reads the table of contents of an open archive.</summary>
    internal static (string name, List<AssetEntry> entries) ReadTable(ZipArchive archive)
    {
        var tocEntry = archive.GetEntry(TableOfContents) ?? throw new InvalidDataException("no table of contents");
        var data = new byte[tocEntry.Length];
        using (var stream = tocEntry.Open()) stream.ReadExactly(data);
        try
        {
            return ParseTable(data);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("table of contents is not valid JSON: " + e.Message, e);
        }
    }

    /// <summary>
    /// The table's name and entries, read in one pass over its bytes: only an entry's settings become a JSON
    /// object. Properties of other names, and values of another kind than expected, are passed over.
    /// </summary>
    private static (string name, List<AssetEntry> entries) ParseTable(ReadOnlySpan<byte> data)
    {
        var reader = new Utf8JsonReader(data, s_tableOptions);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new InvalidDataException("table of contents is not a JSON object");
        var format = 0;
        string? name = null;
        var entries = new List<AssetEntry>();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("format"u8)) format = ReadInt(ref reader);
            else if (reader.ValueTextEquals("name"u8)) name = ReadString(ref reader);
            else if (reader.ValueTextEquals("assets"u8)) entries = ReadEntries(ref reader);
            else SkipValue(ref reader);
        }
        // Anything after the object but comments and white space is refused.
        if (reader.Read()) throw new InvalidDataException("table of contents is not one JSON object");
        if (format != Version) throw new InvalidDataException("unknown bundle format");
        if (string.IsNullOrEmpty(name)) throw new InvalidDataException("bundle without a name");
        return (name, entries);
    }

    private static List<AssetEntry> ReadEntries(ref Utf8JsonReader reader)
    {
        var entries = new List<AssetEntry>();
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            reader.Skip();
            return entries;
        }
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                reader.Skip();
                continue;
            }
            string? assetName = null, kind = null, dataName = null;
            JsonObject? settings = null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals("name"u8)) assetName = ReadString(ref reader);
                else if (reader.ValueTextEquals("kind"u8)) kind = ReadString(ref reader);
                else if (reader.ValueTextEquals("data"u8)) dataName = ReadString(ref reader);
                else if (reader.ValueTextEquals("settings"u8)) settings = ReadObject(ref reader);
                else SkipValue(ref reader);
            }
            if (!string.IsNullOrEmpty(assetName)) entries.Add(new AssetEntry(assetName, kind ?? AssetKinds.Text, dataName, settings));
        }
        return entries;
    }

    /// <summary>The property's value when it is a string, else null (the value is passed over).</summary>
    private static string? ReadString(ref Utf8JsonReader reader)
    {
        reader.Read();
        if (reader.TokenType == JsonTokenType.String) return reader.GetString();
        reader.Skip();
        return null;
    }

    /// <summary>The property's value when it is a number, cut to an integer, else 0.</summary>
    private static int ReadInt(ref Utf8JsonReader reader)
    {
        reader.Read();
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out var value)) return (int)value;
        reader.Skip();
        return 0;
    }

    /// <summary>The property's value when it is an object, else null.</summary>
    private static JsonObject? ReadObject(ref Utf8JsonReader reader)
    {
        reader.Read();
        if (reader.TokenType == JsonTokenType.StartObject) return JsonNode.Parse(ref reader) as JsonObject;
        reader.Skip();
        return null;
    }

    private static void SkipValue(ref Utf8JsonReader reader)
    {
        reader.Read();
        reader.Skip();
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
