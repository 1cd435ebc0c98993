using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kobalen.Engine;

namespace Kobalen.ContentBuilder;

/// <summary>
/// Builds asset bundles, their manifest and the file list from a source folder tree.
/// </summary>
/// <remarks>
/// Source layout:
/// <list type="bullet">
/// <item>Every top-level folder is a bundle, and so is every folder (at any depth) that holds a "bundle.json".
/// A file belongs to the nearest such folder above it; its asset name is its path below that folder
/// ("Icons/Icon_A.png"); its kind follows its extension (<see cref="AssetKinds.OfFile"/>); textures also give
/// sprites (<see cref="ContentFolder"/>). Files directly in the source folder belong to no bundle.</item>
/// <item>The bundle's name is the folder's path below the source folder, or the "name" of its bundle.json.
/// A last "." suffix of the name is the variant ("icons.en" is variant "en" of "icons"), unless bundle.json sets
/// "variant" itself. The manifest name is <see cref="ContentBuildOptions.BundleNaming"/> of the base name,
/// followed by "." + variant.</item>
/// <item>Every ".lua" file must compile as Lua 5.4; the first that does not fails the build with its file and line.</item>
/// <item>bundle.json: <c>{"name": "ui/icons.en", "variant": "en", "dependencies": ["common"], "assets": ["a.png"],
/// "generated": {"Models/Hero_Kobalen.glb": "humanoid"}}</c>; every member is optional; "assets" lists files (relative to
/// the folder) in place of all files; "generated" adds assets that the builder makes itself
/// (<see cref="Models.SampleModels"/>), a texture with its whole-picture sprite.</item>
/// <item>Templates and scenes whose objects are marked for the navigation bake get their navigation mesh
/// added (<see cref="NavMeshBake"/>).</item>
/// <item>Dependencies are the declared ones plus the bundles named by asset references
/// (<see cref="AssetReference"/>) inside templates, scenes and materials. A dependency names a bundle's base
/// name or full declared name; a base name with variants resolves to its first variant in name order (the
/// client picks the variant it uses at run time).</item>
/// </list>
/// Output, in OutputFolder/Platform/: one file per bundle named by its manifest name, the manifest bundle named
/// like the platform (asset "AssetBundleManifest"), "FileList.json" (bundle name → {"name", "size", "MD5"},
/// the manifest bundle excluded) and "FileList.json.md5" (the MD5 of FileList.json).
/// </remarks>
public static class ContentBuilder
{
    public const string FileListName = "FileList.json";
    public const string FileListChecksumName = "FileList.json.md5";

    public static ContentBuildResult Build(ContentBuildOptions options)
    {
        if (!SafePath.IsSafeRelative(options.Platform) || options.Platform.Contains('/'))
            throw new ContentBuildException("invalid platform name: " + options.Platform);
        var sources = BundleSource.Discover(options);
        var duplicate = sources.GroupBy(s => s.ManifestName, StringComparer.OrdinalIgnoreCase).FirstOrDefault(g => g.Count() > 1);
        if (duplicate != null) throw new ContentBuildException("two folders make the bundle " + duplicate.Key);
        if (sources.Any(s => s.ManifestName.Equals(options.Platform, StringComparison.OrdinalIgnoreCase)))
            throw new ContentBuildException("a bundle may not be named like the platform: " + options.Platform);

        var version = Version(options);
        var platformFolder = Path.Combine(Path.GetFullPath(options.OutputFolder), options.Platform);
        Directory.CreateDirectory(platformFolder);
        var built = new List<BuiltBundle>();
        var listed = new List<ManifestBundle>();
        foreach (var source in sources.OrderBy(s => s.ManifestName, StringComparer.Ordinal))
        {
            var path = SafePath.Combine(platformFolder, source.ManifestName, "bundle name")
                       ?? throw new ContentBuildException("bundle name leaves the output folder: " + source.ManifestName);
            var assets = ReadAssets(source, version);
            var dependencies = Dependencies(source, assets, sources);
            var bundle = WriteBundle(path, source.ManifestName, assets);
            built.Add(bundle);
            listed.Add(new ManifestBundle(source.ManifestName, source.Variant, bundle.Md5, dependencies));
        }

        var manifest = new AssetBundleManifest(listed);
        var manifestPath = Path.Combine(platformFolder, options.Platform);
        WriteBundle(manifestPath, options.Platform,
            [(new AssetEntry(AssetBundleManifest.AssetName, AssetKinds.Manifest, "manifest"), manifest.ToJson())]);
        WriteFileList(platformFolder, built);
        CopyRemoteConfig(options, version);
        return new ContentBuildResult(platformFolder, built, manifest, manifestPath, version?.Built);
    }

    /// <summary>The content's version file as built, with the declared and the built version; none without one.</summary>
    private sealed record BuiltVersion(string Path, byte[] Data, string Declared, string Built);

    private static BuiltVersion? Version(ContentBuildOptions options)
    {
        if (options.VersionFile is not { } file) return null;
        var source = Path.GetFullPath(options.SourceFolder);
        var path = SafePath.Combine(source, file, "version file")
                   ?? throw new ContentBuildException("the version file leaves the source folder: " + file);
        var (data, declared, built) = ContentVersion.StampVersionFile(path, ContentVersion.Generation(source));
        return new BuiltVersion(Path.GetFullPath(path), data, declared, built);
    }

    private static List<(AssetEntry entry, byte[]? data)> ReadAssets(BundleSource source, BuiltVersion? version)
    {
        var assets = ContentFolder.Entries(source.Folder, source.Files)
            .Select(e => (e, e.Data == null ? null : WithNavMesh(source, e, ReadAsset(Path.Combine(source.Folder, e.Data), version))))
            .Select(a => ToneSynthesizer.IsTone(a.e.Name) ? (ToneSynthesizer.Entry(a.e), ToneSynthesizer.Synthesize(a.Item2!, a.e.Name)) : a)
            .ToList();
        foreach (var (name, generator) in source.Generated.OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            var data = Models.SampleModels.Generate(generator)
                       ?? throw new ContentBuildException($"{source.ManifestName}: unknown generator {generator} for {name}");
            var kind = AssetKinds.OfFile(name);
            assets.Add((new AssetEntry(name, kind, name), data));
            // A generated texture gives its whole-picture sprite, as a texture file does.
            if (kind == AssetKinds.Texture) assets.Add((ContentFolder.WholeSprite(name), null));
        }
        return assets;
    }

    /// <summary>The bytes of a source file (the version file as built); a Lua script must compile.</summary>
    private static byte[] ReadAsset(string path, BuiltVersion? version)
    {
        if (version != null && Path.GetFullPath(path) == version.Path) return version.Data;
        var data = File.ReadAllBytes(path);
        if (path.EndsWith(".lua", StringComparison.OrdinalIgnoreCase)) LuaSyntax.Check(path, data);
        return data;
    }

    private static byte[] WithNavMesh(BundleSource source, AssetEntry entry, byte[] data)
    {
        if (entry.Kind is not (AssetKinds.Template or AssetKinds.Scene)) return data;
        JsonNode? tree;
        try
        {
            tree = JsonNode.Parse(data);
        }
        catch (JsonException e)
        {
            throw new ContentBuildException($"{source.ManifestName}/{entry.Name} is not valid JSON: {e.Message}");
        }
        var baked = tree is null ? null : NavMeshBake.Bake(tree);
        return baked is null ? data : Encoding.UTF8.GetBytes(baked.ToJsonString());
    }

    private static List<string> Dependencies(BundleSource source, List<(AssetEntry entry, byte[]? data)> assets, List<BundleSource> all)
    {
        var named = new List<string>(source.DeclaredDependencies);
        foreach (var (entry, data) in assets)
        {
            if (data == null || entry.Kind is not (AssetKinds.Template or AssetKinds.Scene or AssetKinds.Material)) continue;
            try
            {
                named.AddRange(AssetReference.BundlesIn(JsonNode.Parse(data)));
            }
            catch (JsonException e)
            {
                throw new ContentBuildException($"{source.ManifestName}/{entry.Name} is not valid JSON: {e.Message}");
            }
        }
        var result = new List<string>();
        foreach (var name in named)
        {
            var target = Resolve(name, all) ?? throw new ContentBuildException($"{source.ManifestName} depends on an unknown bundle: {name}");
            if (target != source && !result.Contains(target.ManifestName)) result.Add(target.ManifestName);
        }
        return result;
    }

    /// <summary>A bundle by manifest name, declared name or base name (the first variant in name order).</summary>
    private static BundleSource? Resolve(string name, List<BundleSource> all) =>
        all.FirstOrDefault(b => b.ManifestName == name)
        ?? all.FirstOrDefault(b => b.Variant.Length > 0 && b.BaseName + "." + b.Variant == name)
        ?? all.Where(b => b.BaseName == name).OrderBy(b => b.Variant.Length > 0).ThenBy(b => b.ManifestName, StringComparer.Ordinal).FirstOrDefault();

    private static BuiltBundle WriteBundle(string path, string name, IEnumerable<(AssetEntry entry, byte[]? data)> assets)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var memory = new MemoryStream();
        BundleFormat.Write(memory, name, assets);
        var bytes = memory.ToArray();
        File.WriteAllBytes(path, bytes);
        return new BuiltBundle(name, path, bytes.Length, Md5(bytes));
    }

    private static void WriteFileList(string platformFolder, List<BuiltBundle> bundles)
    {
        var list = new JsonObject();
        foreach (var bundle in bundles)
            list[bundle.Name] = new JsonObject { ["name"] = bundle.Name, ["size"] = bundle.Size, ["MD5"] = bundle.Md5 };
        var bytes = Encoding.UTF8.GetBytes(list.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        File.WriteAllBytes(Path.Combine(platformFolder, FileListName), bytes);
        File.WriteAllText(Path.Combine(platformFolder, FileListChecksumName), Md5(bytes));
    }

    /// <summary>
    /// Copies the remote configuration folder's files to the same paths below the output folder, unchanged but for
    /// the server lists that name the declared version as their newest, which name the built one.
    /// </summary>
    private static void CopyRemoteConfig(ContentBuildOptions options, BuiltVersion? version)
    {
        if (options.RemoteConfigFolder is not { } remote) return;
        var folder = SafePath.Combine(Path.GetFullPath(options.SourceFolder), remote, "remote configuration folder")
                     ?? throw new ContentBuildException("the remote configuration folder leaves the source folder: " + remote);
        if (!Directory.Exists(folder)) return;
        var output = Path.GetFullPath(options.OutputFolder);
        foreach (var file in ContentFolder.FilesBelow(folder))
        {
            var target = SafePath.Combine(output, file, "remote configuration file")
                         ?? throw new ContentBuildException("a remote configuration file leaves the output folder: " + file);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            var from = Path.Combine(folder, file);
            if (version != null && Path.GetFileName(file) == options.ServerListFile)
                File.WriteAllBytes(target, ContentVersion.StampServerList(from, File.ReadAllBytes(from), version.Declared, version.Built));
            else File.Copy(from, target, overwrite: true);
        }
    }

    /// <summary>32 lower-case hexadecimal digits.</summary>
    public static string Md5(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));
}
