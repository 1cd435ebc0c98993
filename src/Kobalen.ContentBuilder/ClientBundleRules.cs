namespace Kobalen.ContentBuilder;

/// <summary>
/// The client's bundle naming: lower-case names ending in <see cref="Extension"/>, a variant as a further "."
/// suffix ("ui/panel.stage3d.en"); every script bundle ("lua…", configuration bundles "lua_config_…" excepted) also
/// gets a "_64" twin for the 64-bit Lua host.
/// </summary>
public static class ClientBundleRules
{
    public const string Extension = ".stage3d";
    public const string Lua64Suffix = "_64";

    /// <summary>The client content's folder of remote configuration files (no bundle).</summary>
    public const string RemoteConfigFolder = "remote";

    /// <summary>The client content's version file: "client.json" of the version bundle.</summary>
    public const string VersionFile = "lua_config_client/client.json";

    /// <summary>A build of the client's content: its naming, twins, remote configuration and built version.</summary>
    public static ContentBuildOptions Options(string sourceFolder, string outputFolder, string platform) => new()
    {
        SourceFolder = sourceFolder,
        OutputFolder = outputFolder,
        Platform = platform,
        BundleNaming = Naming,
        Twins = Twins,
        RemoteConfigFolder = RemoteConfigFolder,
        VersionFile = VersionFile,
    };

    public static string Naming(string declaredBaseName) => declaredBaseName.ToLowerInvariant() + Extension;

    public static IReadOnlyList<string> Twins(string declaredBaseName)
    {
        var lower = declaredBaseName.ToLowerInvariant();
        return lower.StartsWith("lua", StringComparison.Ordinal) && !lower.StartsWith("lua_config", StringComparison.Ordinal)
               && !lower.EndsWith(Lua64Suffix, StringComparison.Ordinal)
            ? [declaredBaseName + Lua64Suffix]
            : [];
    }
}
