using System.Security.Cryptography;
using System.Text;
using Kobalen.Client.Assets;

namespace Kobalen.Client.Update;

/// <summary>MD5 digests of files, bytes and texts as 32 lower-case hexadecimal digits.</summary>
public static class MD5Job
{
    private static readonly Dictionary<string, (long Size, DateTime Written, string Digest)> s_cache = new();

    /// <summary>
    /// The MD5 of the file, empty when it does not exist; read through the shared read buffer, and remembered by
    /// path, size and modification time so that an unchanged file is not read again. Main thread only.
    /// </summary>
    public static string GenerateFileMD5Cached(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return string.Empty;
        var full = info.FullName;
        if (s_cache.TryGetValue(full, out var hit) && hit.Size == info.Length && hit.Written == info.LastWriteTimeUtc) return hit.Digest;
        using var stream = File.OpenRead(full);
        var data = CacheStream.Read(stream);
        var digest = ToHexString(data == null ? MD5.HashData(ReadOnlySpan<byte>.Empty) : MD5.HashData(data.GetBuffer().AsSpan(0, (int)data.Length)));
        s_cache[full] = (info.Length, info.LastWriteTimeUtc, digest);
        return digest;
    }

    /// <summary>The MD5 of all the file's bytes read at once, empty when it does not exist.</summary>
    public static string GenerateFileMD5(string path) => File.Exists(path) ? ComputeMd5Hex(File.ReadAllBytes(path)) : string.Empty;

    /// <summary>The MD5 of the text's UTF-8 bytes (no byte-order mark).</summary>
    public static string Md5Sum(string text) => ComputeMd5Hex(Encoding.UTF8.GetBytes(text));

    public static string ComputeMd5Hex(byte[] bytes) => ToHexString(MD5.HashData(bytes));

    public static string ComputeMd5Hex(Stream stream) => ToHexString(MD5.HashData(stream));

    /// <summary>Each byte as two lower-case hexadecimal digits, the whole padded on the left with "0" to 32.</summary>
    public static string ToHexString(byte[] digest) => Convert.ToHexStringLower(digest).PadLeft(32, '0');
}
