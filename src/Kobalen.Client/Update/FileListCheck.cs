namespace Kobalen.Client.Update;

/// <summary>
/// Checks a downloaded body against the server's file list before anything stores or uses it: a bundle the
/// list names must have the listed size and MD5. A name the list does not hold (the manifest bundle, the lists
/// themselves) is taken as it is.
/// </summary>
public static class FileListCheck
{
    /// <summary>Null when the body may be kept, else why it is refused.</summary>
    public static string? Verify(string name, byte[] body) =>
        Listed(name) is { } check ? check(body.LongLength, MD5Job.ComputeMd5Hex(body)) : null;

    /// <summary>The size the list gives the name, or −1 when it gives none: the most bytes its transfer may take.</summary>
    public static long ListedSize(string name) =>
        ResourceUpdateModule.ServerABFileMD5Dic.ContainsKey(name) && ResourceUpdateModule.ABNameAndFileSizeList.TryGetValue(name, out var size) ? size : -1;

    /// <summary>
    /// The check of a body of that name (its length and MD5 in, null or the reason it is refused out) against the
    /// list as it is now. It keeps the listed size and MD5, so it may run on the transfer's thread. Null for a
    /// name the list does not hold.
    /// </summary>
    public static Func<long, string, string?>? Listed(string name)
    {
        if (!ResourceUpdateModule.ServerABFileMD5Dic.TryGetValue(name, out var md5)) return null;
        long? size = ResourceUpdateModule.ABNameAndFileSizeList.TryGetValue(name, out var listed) ? listed : null;
        return (length, bodyMd5) =>
            size is { } expected && expected != length ? $"size {length} differs from the file list's {expected}: {name}"
            : string.Equals(bodyMd5, md5, StringComparison.OrdinalIgnoreCase) ? null
            : $"MD5 {bodyMd5} differs from the file list's {md5}: {name}";
    }
}
