using System.Text;
using System.Text.Json.Serialization;

namespace Kobalen.Client.Update;

/// <summary>One entry of a file list: the bundle's name, its size in bytes and the MD5 of its file.</summary>
public sealed class AssetBundleMD5
{
    [JsonPropertyName("name")]
    public string name { get; set; } = string.Empty;

    [JsonPropertyName("size")]
    public long size { get; set; }

    [JsonPropertyName("MD5")]
    public string MD5 { get; set; } = string.Empty;

    /// <summary>The size of the file in bytes, 0 when it does not exist.</summary>
    public static long GetFileSize(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;

    /// <summary>The MD5 of the concatenation of <paramref name="count"/> texts of <paramref name="parts"/> from <paramref name="start"/>.</summary>
    public static string GenerateSrcAssetsMD5(string[] parts, int start, int count)
    {
        var text = new StringBuilder();
        for (int i = start; i < start + count; i++) text.Append(parts[i]);
        return MD5Job.Md5Sum(text.ToString());
    }
}
