using Kobalen.Engine;

namespace Kobalen.ContentBuilder;

/// <summary>One bundle file written by the build.</summary>
public sealed record BuiltBundle(string Name, string Path, long Size, string Md5);

/// <summary>
/// What a build wrote: the bundles (manifest bundle excluded), the manifest, the output platform folder and the
/// content's built version (none when the build has no version file).
/// </summary>
public sealed record ContentBuildResult(string PlatformFolder, IReadOnlyList<BuiltBundle> Bundles, AssetBundleManifest Manifest,
    string ManifestBundlePath, string? Version = null);

/// <summary>The content cannot be built (the message says why).</summary>
public sealed class ContentBuildException(string message) : Exception(message);
