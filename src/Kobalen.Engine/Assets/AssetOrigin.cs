using System.Runtime.CompilerServices;

namespace Kobalen.Engine;

/// <summary>
/// Where each decoded asset came from (its bundle and its name as written in the table of contents), so that a
/// writer can name it again as an asset reference. Entries go with their assets.
/// </summary>
internal static class AssetOrigin
{
    /// <param name="Bundle">The bundle's name; null for the built-in resources.</param>
    /// <param name="Asset">The asset's name as written.</param>
    public sealed record Source(string? Bundle, string Asset);

    private static readonly ConditionalWeakTable<object, Source> s_sources = new();

    public static void Remember(object asset, string? bundle, string name) => s_sources.AddOrUpdate(asset, new Source(bundle, name));

    public static Source? Of(object asset) => s_sources.TryGetValue(asset, out var source) ? source : null;
}
