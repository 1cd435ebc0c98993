namespace Kobalen.Client.Common;

/// <summary>
/// A path made from a folder's path, kept until the folder's path is another one: the folders a bundle open or a
/// file lookup names are built once per folder, not at every call. Safe on any thread.
/// </summary>
public sealed class DerivedPath(Func<string, string> derive)
{
    private Pair? _last;

    /// <summary>The path made from <paramref name="source"/>, made again only when source is another string than last time.</summary>
    public string From(string source)
    {
        var last = Volatile.Read(ref _last);
        if (last == null || !ReferenceEquals(last.Source, source)) Volatile.Write(ref _last, last = new Pair(source, derive(source)));
        return last.Path;
    }

    private sealed record Pair(string Source, string Path);
}
