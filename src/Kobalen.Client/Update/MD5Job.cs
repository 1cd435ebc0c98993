using System.Collections;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

using ClientConfig = Kobalen.Client.Common.Client;

/// <summary>MD5 digests of files, cached by path, size and modification time.</summary>
public static class MD5Job
{
    private static readonly Dictionary<string, (long Size, DateTime Written, string Digest)> s_cache = new();

    /// <summary>The MD5 of the file as 32 lower-case hexadecimal digits.</summary>
    public static string GenerateFileMD5Cached(string path)
    {
        var info = new FileInfo(path);
        var full = info.FullName;
        if (s_cache.TryGetValue(full, out var hit) && hit.Size == info.Length && hit.Written == info.LastWriteTimeUtc) return hit.Digest;
        using var stream = File.OpenRead(full);
        var digest = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(stream));
        s_cache[full] = (info.Length, info.LastWriteTimeUtc, digest);
        return digest;
    }
}
