namespace Kobalen.Client.Update;

/// <summary>
/// Checks a downloaded body against the server's file list before anything stores or uses it: a bundle the
/// list names must have the listed size and MD5. A name the list does not hold (the manifest bundle, the lists
/// themselves) is taken as it is.
/// </summary>
public static class FileListCheck
{
    /// <summary>
    /// Null when the body may be kept, else why it is refused.
    /// </summary>
    public static string? Verify(string name, byte[] body) =>
        ResourceUpdateModule.ServerABFileMD5Dic.ContainsKey(name) ? Verify(name, body.LongLength, MD5Job.ComputeMd5Hex(body)) : null;

    /// <summary>Null when a body of this length and MD5 may be kept, else why it is refused.</summary>
    public static string? Verify(string name, long length, string bodyMd5)
    {
        if (!ResourceUpdateModule.ServerABFileMD5Dic.TryGetValue(name, out var md5)) return null;
        if (ResourceUpdateModule.ABNameAndFileSizeList.TryGetValue(name, out var size) && size != length)
            return $"size {length} differs from the file list's {size}: {name}";
        return string.Equals(bodyMd5, md5, StringComparison.OrdinalIgnoreCase) ? null : $"MD5 {bodyMd5} differs from the file list's {md5}: {name}";
    }
}
