namespace Kobalen.Client.Update;

/// <summary>The resource update module: where content is read from and the file lists that say so.</summary>
public static class ResourceUpdateModule
{
    /// <summary>The client runs in review mode (set from the debug switches).</summary>
    public static bool IsIOSSPMode { get; set; }

    /// <summary>Bundle name → MD5, from the data folder's copy of the server's file list.</summary>
    public static Dictionary<string, string> ServerABFileMD5Dic { get; } = new(StringComparer.Ordinal);

    /// <summary>Bundle name → size in bytes, from the same list.</summary>
    public static Dictionary<string, long> ABNameAndFileSizeList { get; } = new(StringComparer.Ordinal);
}
