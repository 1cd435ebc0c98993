/*
 * Checks how a bundle manifest answers for names, variants, hashes and dependencies, using one
 * static table that the tests only read. Two tests query the table directly. The third writes it
 * as JSON into an in-memory bundle, loads it back as an asset and compares the entries field by
 * field.
 */
namespace Kobalen.Engine.Tests.Assets;

[Collection(AssetBundleCollection.Name)]
public sealed class AssetBundleManifestTests
{
    /// <summary>
    /// "panels" and "fx" depend on each other, so a walk over all dependencies meets a cycle.
    /// </summary>
    private static readonly AssetBundleManifest s_manifest = new(
    [
        new ManifestBundle("common", "", "h0", []),
        new ManifestBundle("ui/icons.cn", "cn", "h1", ["common"]),
        new ManifestBundle("ui/icons.en", "en", "h2", ["common"]),
        new ManifestBundle("panels", "", "h3", ["ui/icons.cn", "fx"]),
        new ManifestBundle("fx", "", "h4", ["common", "panels"]),
    ]);

    [Fact]
    public void Lists_bundles_and_variants_in_order()
    {
        Assert.Equal(["common", "ui/icons.cn", "ui/icons.en", "panels", "fx"], s_manifest.GetAllAssetBundles());
        Assert.Equal(["ui/icons.cn", "ui/icons.en"], s_manifest.GetAllAssetBundlesWithVariant());
        Assert.Equal("h2", s_manifest.GetAssetBundleHash("ui/icons.en"));
        // Hash lookup is case-sensitive, and an unknown name gives an empty string.
        Assert.Equal("", s_manifest.GetAssetBundleHash("UI/icons.en"));
    }

    /// <summary>
    /// Direct dependencies come first, then theirs, without repeats or the bundle itself: "panels"
    /// gives icons.cn and fx, then common through icons.cn, while fx's link back to "panels" is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData("panels", new[] { "ui/icons.cn", "fx" }, new[] { "ui/icons.cn", "fx", "common" })]
    [InlineData("fx", new[] { "common", "panels" }, new[] { "common", "panels", "ui/icons.cn" })]
    [InlineData("common", new string[0], new string[0])]
    [InlineData("unknown", new string[0], new string[0])]
    public void Gives_direct_and_all_dependencies_without_looping_on_cycles(string bundle, string[] direct, string[] all)
    {
        Assert.Equal(direct, s_manifest.GetDirectDependencies(bundle));
        Assert.Equal(all, s_manifest.GetAllDependencies(bundle));
    }

    [Fact]
    public void Survives_its_json_form()
    {
        var bundle = AssetBundle.LoadFromMemory(ManifestBundle())!;
        try
        {
            var copy = bundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
            // Unloading with false before comparing shows that the copy outlives its bundle.
            bundle.Unload(false);
            Assert.Equal(s_manifest.bundles, copy.bundles, (a, b) => a.Name == b.Name && a.Variant == b.Variant && a.Hash == b.Hash
                && a.Dependencies.SequenceEqual(b.Dependencies));
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    private static byte[] ManifestBundle()
    {
        var memory = new MemoryStream();
        BundleFormat.Write(memory, TestContent.UniqueName("Linux"),
            [(new AssetEntry(AssetBundleManifest.AssetName, AssetKinds.Manifest, "m"), s_manifest.ToJson())]);
        return memory.ToArray();
    }
}
