/*
 * Rewrites the bundle folder on disk into its shipped form and then runs the real launch steps
 * over it. The order matters: files are renamed, the dictionary is stored, the bundles are masked,
 * and only then are the manifest and the preload asked for. The loader learns of each change
 * through the shared client configuration, so files and settings must be changed together.
 */
using System.Text.Json;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Assets;

using Client = Kobalen.Client.Common.Client;

/// <summary>
/// A package that stores its bundles under other names (the packaged name dictionary, plain or enciphered) and
/// masks them with a key: the launch finds the manifest and the start-up preload opens every resident bundle.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PackagedBundleTests : IDisposable
{
    private const int MaskKey = 0x5A;
    private readonly BundleTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private string PlatformFolder => Path.Combine(_bed.Folders.Content, Application.platformName);

    /// <summary>Moves every bundle file (the manifest bundle too) to a flat packaged name; returns the dictionary.</summary>
    private Dictionary<string, string> RenameBundles()
    {
        // FileList files keep their names and are left out of the dictionary. Sorting makes the
        // numbering repeatable.
        var names = new Dictionary<string, string>();
        var bundles = Directory.GetFiles(PlatformFolder, "*", SearchOption.AllDirectories)
            .Where(f => !Path.GetFileName(f).StartsWith("FileList", StringComparison.Ordinal)).Order().ToList();
        for (int i = 0; i < bundles.Count; i++)
        {
            // Keys are paths relative to the platform folder with forward slashes on every system,
            // such as "ui/icons.stage3d". The new names have no folder part, so bundles from
            // subfolders end up directly in the platform folder.
            var name = Path.GetRelativePath(PlatformFolder, bundles[i]).Replace('\\', '/');
            names[name] = "pkg" + i + ".bin";
            File.Move(bundles[i], Path.Combine(PlatformFolder, names[name]));
        }
        return names;
    }

    [Theory]
    [InlineData("plain dictionary", 0)]
    [InlineData("enciphered dictionary", 0)]
    [InlineData("no dictionary", MaskKey)]
    [InlineData("plain dictionary", MaskKey)]
    [InlineData("enciphered dictionary", MaskKey)]
    public void The_launch_finds_the_packaged_manifest_and_the_preload_opens_packaged_bundles(string dictionary, int key)
    {
        var config = Client.Client_Config;
        if (dictionary != "no dictionary")
        {
            var json = JsonSerializer.Serialize(RenameBundles());
            // Set for both dictionary forms. They differ in storage: plain JSON goes under the
            // fixed PackagedNamesFile name, enciphered JSON under the name given in
            // encryptABDESName.
            config.DESKey = "packaged";
            if (dictionary == "plain dictionary")
            {
                File.WriteAllText(Path.Combine(PlatformFolder, BundleLoadOperation.PackagedNamesFile), json);
            }
            else
            {
                config.FileDESEncryptorKey = DESHelper.GetEncryptorKey();
                config.FileDESEncryptorIV = DESHelper.GetEncryptorIV();
                config.encrypABDESName = "names.des";
                // Confirms that the three settings above are enough for the client to expect an
                // enciphered dictionary, before the file is written with the same key and IV.
                Assert.True(Client.CheckABDESFlieIsEncrypt());
                File.WriteAllText(Path.Combine(PlatformFolder, "names.des"), DESHelper.Encryptor(json, config.FileDESEncryptorKey, config.FileDESEncryptorIV));
            }
        }
        if (key != 0)
        {
            config.XORKey = key;
            // The first pattern finds renamed bundles, the second those with their own names. The
            // manifest bundle has no extension and is appended by name, then dropped by
            // File.Exists if it was renamed. No file may be taken twice, because a second XOR with
            // the same key restores the plain bytes. The enciphered dictionary matches neither
            // pattern and stays unmasked.
            foreach (var file in Directory.GetFiles(PlatformFolder, "*.bin").Concat(Directory.GetFiles(PlatformFolder, "*.stage3d*", SearchOption.AllDirectories))
                         .Append(Path.Combine(PlatformFolder, Application.platformName)).Where(File.Exists))
            {
                var bytes = File.ReadAllBytes(file);
                // Works in place: the same array is written back.
                XORFileStream.XOR(bytes, key);
                File.WriteAllBytes(file, bytes);
            }
        }

        // The manifest comes first, as it must be found under its packaged name before any other
        // bundle is needed. Reading a script afterwards shows that the bundle's content was
        // unmasked correctly and not merely opened.
        Assert.NotNull(_bed.Flow.GetMainBundleManifest());
        var module = _bed.Preload();
        Assert.NotNull(module.AssetBundleManifestObject);
        Assert.Equal(LoadedABType.RESIDENT, AssetBundleModule.LoadedBundles["lua_base.stage3d"].Type);
        Assert.Contains("Game_C", System.Text.Encoding.UTF8.GetString(ResourceManager.LoadLuaFile("Base/Game_C")!));
        Assert.Empty(_bed.Errors);
    }

    [Fact]
    public void A_bundle_the_dictionary_lacks_is_not_opened_under_its_plain_name()
    {
        _bed.ExpectError("[AssetBundleLoad]no packaged file for bundle:lua_base.stage3d");
        var names = RenameBundles();
        // A copy under the plain name makes sure the file is really there, so the refusal can only
        // come from the missing dictionary entry. lua.stage3d, still listed, serves as the
        // counter-check.
        File.Copy(Path.Combine(PlatformFolder, names["lua_base.stage3d"]), Path.Combine(PlatformFolder, "lua_base.stage3d"));
        names.Remove("lua_base.stage3d");
        File.WriteAllText(Path.Combine(PlatformFolder, BundleLoadOperation.PackagedNamesFile), JsonSerializer.Serialize(names));
        Client.Client_Config.DESKey = "packaged";
        Assert.False(BundleLoadOperation.BundleFileExists(PlatformFolder + "/", "lua_base.stage3d"));
        Assert.True(BundleLoadOperation.BundleFileExists(PlatformFolder + "/", "lua.stage3d"));
        Assert.Contains("[AssetBundleLoad]no packaged file for bundle:lua_base.stage3d", _bed.Errors);
    }
}
