namespace Kobalen.Client.Update;

/// <summary>
/// Checks a downloaded body against the server's file list before anything stores or uses it: a bundle the
/// list names must have the listed size and MD5. A name the list does not hold (the manifest bundle, the lists
/// themselves) is taken as it is.
/// </summary>
public static class FileListCheck
{
    /// <summary>
    /// Null when the body may be kept, else why it is refused. <paramref name="bodyMd5"/> is the body's MD5 when it
    /// was computed while the body arrived; without it the MD5 is computed here.
    /// </summary>
    public static string? Verify(string name, byte[] body, string? bodyMd5 = null)
    {
        if (!ResourceUpdateModule.ServerABFileMD5Dic.TryGetValue(name, out var md5)) return null;
        if (ResourceUpdateModule.ABNameAndFileSizeList.TryGetValue(name, out var size) && size != body.LongLength)
            return $"size {body.LongLength} differs from the file list's {size}: {name}";
        var actual = bodyMd5 ?? MD5Job.ComputeMd5Hex(body);
        return string.Equals(actual, md5, StringComparison.OrdinalIgnoreCase) ? null : $"MD5 {actual} differs from the file list's {md5}: {name}";
    }
}
