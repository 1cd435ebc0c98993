namespace Kobalen.ContentBuilder;

/// <summary>Settings of one content build.</summary>
public sealed class ContentBuildOptions
{
    public required string SourceFolder { get; init; }

    /// <summary>Root of the output; the bundles go into its platform folder.</summary>
    public required string OutputFolder { get; init; }

    /// <summary>Platform folder name and name of the manifest bundle.</summary>
    public string Platform { get; init; } = Kobalen.Engine.Application.platformName;

    /// <summary>
    /// Turns a declared bundle name (without its variant) into the bundle's manifest name; the variant, when any,
    /// is appended after it as "." + variant. The default keeps the name as declared.
    /// </summary>
    public Func<string, string> BundleNaming { get; init; } = name => name;

    /// <summary>
    /// Further declared base names built from the same files as a bundle (for example a 64-bit twin of a script
    /// bundle); none by default.
    /// </summary>
    public Func<string, IReadOnlyList<string>> Twins { get; init; } = _ => [];

    /// <summary>
    /// A top-level source folder that is no bundle: the remote configuration files the file server serves
    /// ("group.json", the groups' "server_list.json" and "notice.json"), copied below the output folder unchanged (but for
    /// the server lists' newest version, see <see cref="VersionFile"/>). None by default.
    /// </summary>
    public string? RemoteConfigFolder { get; init; }

    /// <summary>
    /// The content's version file, relative to the source folder: a column table whose "version" cell in row 0 is the
    /// declared version. Its built copy, and the server lists (<see cref="ServerListFile"/>) of the remote
    /// configuration that name the declared version as their newest, carry the built version (<see cref="ContentVersion"/>).
    /// None by default: the content is built as it is.
    /// </summary>
    public string? VersionFile { get; init; }

    /// <summary>The file name of the remote configuration's server lists.</summary>
    public string ServerListFile { get; init; } = "server_list.json";
}
