/*
 * Builds a small source tree with the client's naming and twin rules and checks the names of the
 * resulting bundles and the content of one script twin. Sources go under src and results under
 * out/Linux, both in a temporary folder of the test's own that Dispose deletes.
 */
using Kobalen.ContentBuilder;

namespace Kobalen.ContentBuilder.Tests;

[Collection(LoadedBundlesCollection.Name)]
public sealed class ClientBundleRulesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("client-rules-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    private void Write(string path, string text)
    {
        var full = Path.Combine(_root, "src", path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    [Fact]
    public void Bundles_get_lower_case_extension_names_variants_after_them_and_script_bundles_64_bit_twins()
    {
        Write("Lua/Main.lua", "Main = {}");
        // A bundle.json makes a folder a bundle of its own, so Base leaves the bundle of Lua and
        // takes the name given here, in lower case.
        Write("Lua/Base/bundle.json", "{\"name\": \"Lua_Base\"}");
        Write("Lua/Base/Game_C.lua", "Game_C = {}");
        Write("lua_config_client/PrefabDict.json", "{}");
        // The part after the dot is the variant: it moves behind the extension, giving
        // lua_config_string.stage3d.en.
        Write("lua_config_string.en/StringConfig_Item.json", "{}");
        Write("UI/Icons/bundle.json", "{\"name\": \"UI/Icons\"}");
        Write("UI/Icons/a.txt", "a");
        var result = ContentBuilder.Build(new ContentBuildOptions
        {
            SourceFolder = Path.Combine(_root, "src"),
            OutputFolder = Path.Combine(_root, "out"),
            Platform = "Linux",
            BundleNaming = ClientBundleRules.Naming,
            Twins = ClientBundleRules.Twins,
        });
        // Only the two bundles holding .lua files have _64 twins; the lua_config ones hold JSON
        // and have none.
        Assert.Equal(["lua.stage3d", "lua_64.stage3d", "lua_base.stage3d", "lua_base_64.stage3d", "lua_config_client.stage3d",
            "lua_config_string.stage3d.en", "ui/icons.stage3d"], result.Manifest.GetAllAssetBundles().Order(StringComparer.Ordinal));
        Assert.Equal(["lua_config_string.stage3d.en"], result.Manifest.GetAllAssetBundlesWithVariant());
        Assert.True(File.Exists(Path.Combine(_root, "out", "Linux", "Linux")));
        // The twin holds the same scripts.
        var twin = Kobalen.Engine.AssetBundle.LoadFromFile(Path.Combine(_root, "out", "Linux", "lua_base_64.stage3d"))!;
        Assert.Equal(["Game_C.lua"], twin.GetAllAssetNames());
        // Open bundles are process-wide and Dispose only deletes files, so the twin is closed
        // here.
        twin.Unload(true);
    }
}
