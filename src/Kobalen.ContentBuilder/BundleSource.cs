/*
 * Turns a source folder tree into the list of bundles that ContentBuilder.Build then reads, links
 * and writes. Discover first collects the candidate folders, then hands each file to its deepest
 * candidate, and only then calls Read, which lets a bundle.json override what the folder implies.
 * Twins are added last, as copies of finished records, so they need no second read. Nothing here
 * opens an asset or resolves a dependency; names stay as declared until the build looks them up.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kobalen.Engine;

namespace Kobalen.ContentBuilder;

/// <summary>
/// One bundle as the source tree declares it: its folder, names, variant, files, declared dependencies and the
/// assets a generator of the builder makes (asset name → generator name).
/// </summary>
internal sealed record BundleSource(string Folder, string BaseName, string Variant, string ManifestName,
    IReadOnlyList<string> Files, IReadOnlyList<string> DeclaredDependencies)
{
    /// <summary>
    /// Keys are asset names that need no file on disk; ContentBuilder passes each value to
    /// SampleModels.Generate, which is where an unknown generator fails the build.
    /// </summary>
    public IReadOnlyDictionary<string, string> Generated { get; init; } = new Dictionary<string, string>();

    public const string DescriptionFile = "bundle.json";

    /// <summary>Finds the bundles of a source tree (see <see cref="ContentBuilder"/> for the layout).</summary>
    public static List<BundleSource> Discover(ContentBuildOptions options)
    {
        var source = Path.GetFullPath(options.SourceFolder);
        if (!Directory.Exists(source)) throw new ContentBuildException("source folder not found: " + source);
        // A top-level folder with its own bundle.json is found by both searches, so Distinct must
        // run before the paths become dictionary keys. Dropping "." keeps a bundle.json directly
        // in the source folder from making the whole tree one bundle.
        var folders = Directory.EnumerateDirectories(source).Select(d => Path.GetRelativePath(source, d).Replace('\\', '/'))
            .Concat(Directory.EnumerateFiles(source, DescriptionFile, SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(source, Path.GetDirectoryName(f)!).Replace('\\', '/')))
            .Where(f => f != "." && !IsRemoteConfig(f, options))
            .Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
        var owned = folders.ToDictionary(f => f, _ => new List<string>(), StringComparer.Ordinal);
        foreach (var file in ContentFolder.FilesBelow(source))
        {
            // Remote configuration has no owner in the folder list, so without this check each of
            // its files would raise the warning below.
            if (IsRemoteConfig(file, options)) continue;
            // The longest match wins: "ui/icons/a.png" goes to "ui/icons", not "ui". The added "/"
            // keeps "ui2/a.png" out of "ui".
            var owner = folders.Where(f => file.StartsWith(f + "/", StringComparison.Ordinal)).MaxBy(f => f.Length);
            if (owner == null)
            {
                Debug.LogWarning("Content file outside any bundle folder is skipped: " + file);
                continue;
            }
            var inFolder = file[(owner.Length + 1)..];
            if (inFolder != DescriptionFile) owned[owner].Add(inFolder);
        }
        // A folder that only groups other bundles ("ui" above "ui/icons") is no bundle of its own.
        var sources = folders.Where(f => owned[f].Count > 0 || File.Exists(Path.Combine(source, f, DescriptionFile)))
            .Select(f => Read(source, f, owned[f], options)).ToList();
        // A twin shares its source's folder, files, variant, dependencies and generated assets;
        // only the two names differ. With the client's rules, base name "lua" also yields
        // "lua_64".
        return sources.Concat(sources.SelectMany(s => options.Twins(s.BaseName).Select(twin => s with
        {
            BaseName = twin,
            ManifestName = ManifestNameOf(options, twin, s.Variant),
        }))).ToList();
    }

    /// <summary>True for the remote configuration folder and everything below it.</summary>
    public static bool IsRemoteConfig(string relativePath, ContentBuildOptions options) =>
        options.RemoteConfigFolder is { } remote
        && (relativePath == remote || relativePath.StartsWith(remote + "/", StringComparison.Ordinal));

    private static BundleSource Read(string source, string folder, List<string> files, ContentBuildOptions options)
    {
        var folderPath = Path.Combine(source, folder);
        var description = Path.Combine(folderPath, DescriptionFile);
        // Without a bundle.json this empty object makes every lookup below null, so the folder's
        // path and its own files apply.
        JsonObject json = new();
        if (File.Exists(description))
        {
            try
            {
                json = JsonNode.Parse(File.ReadAllText(description)) as JsonObject
                       ?? throw new ContentBuildException(description + " is not a JSON object");
            }
            catch (JsonException e)
            {
                throw new ContentBuildException(description + ": " + e.Message);
            }
        }
        var declared = Text(json["name"]) ?? folder;
        var variant = Text(json["variant"]);
        if (variant == null)
        {
            var dot = declared.LastIndexOf('.');
            // The dot must follow at least one character of the last path segment: "ui/icons.en"
            // gives "en", while "ui/.icons" and "v1.2/icons" give no variant.
            variant = dot > declared.LastIndexOf('/') + 1 ? declared[(dot + 1)..] : string.Empty;
        }
        // A variant set by bundle.json need not appear in the name: "en" turns "ui/icons.en" into
        // "ui/icons" but leaves a plain "ui/icons" whole.
        var baseName = variant.Length > 0 && declared.EndsWith("." + variant, StringComparison.Ordinal)
            ? declared[..^(variant.Length + 1)]
            : declared;
        if (json["assets"] is JsonArray listed)
        {
            // The list replaces the files found by Discover, so an empty "assets" array leaves
            // none of them.
            files = new List<string>();
            foreach (var name in listed.Select(Text).OfType<string>())
            {
                var path = SafePath.Combine(folderPath, name, "asset file");
                if (path == null) continue;
                if (!File.Exists(path)) throw new ContentBuildException($"{description}: listed asset not found: {name}");
                files.Add(name.Replace('\\', '/'));
            }
        }
        var dependencies = (json["dependencies"] as JsonArray ?? []).Select(Text).OfType<string>().ToList();
        var generated = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (asset, generator) in json["generated"] as JsonObject ?? [])
        {
            // Unlike entries of "assets" and "dependencies", which are dropped when they are not
            // text, a malformed generated entry stops the build.
            if (!SafePath.IsSafeRelative(asset) || Text(generator) is not { } name)
                throw new ContentBuildException($"{description}: a generated asset needs a relative name and a generator name: {asset}");
            generated[asset] = name;
        }
        return new BundleSource(folderPath, baseName, variant, ManifestNameOf(options, baseName, variant), files, dependencies)
        {
            Generated = generated,
        };
    }

    /// <summary>The bundle's file and manifest name: the named base name, then "." + variant when there is one.</summary>
    private static string ManifestNameOf(ContentBuildOptions options, string baseName, string variant) =>
        options.BundleNaming(baseName) + (variant.Length > 0 ? "." + variant : string.Empty);

    /// <summary>
    /// Null for a missing member or any value that is not a JSON string, so a numeric "name" falls
    /// back to the folder path.
    /// </summary>
    private static string? Text(JsonNode? node) => node is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
}
