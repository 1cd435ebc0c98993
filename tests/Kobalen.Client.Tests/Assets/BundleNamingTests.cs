/*
 * Checks the rules that turn a requested name into a bundle name and a source into a download
 * address, and what Initialize sets up. Remapping reads the packaged manifest, so those tests
 * initialize the module first and then fill its variant slots. The address and file name rules are
 * static and are called directly. Remapped names and file names are both cached, so the order of
 * calls within a test matters.
 */
using Kobalen.Client.Assets;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Assets;

[Collection(GlobalStateCollection.Name)]
public sealed class BundleNamingTests : IDisposable
{
    private readonly BundleTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// A plain path becomes a file URI while an HTTP address keeps its scheme; a slash already at
    /// the end is not doubled.
    /// </summary>
    [Theory]
    [InlineData("/sdcard/x", "file:///sdcard/x/")]
    [InlineData("/sdcard/x/", "file:///sdcard/x/")]
    [InlineData("http://127.0.0.1:80/files", "http://127.0.0.1:80/files/")]
    public void The_download_source_gets_one_slash_then_the_platform_folder(string source, string prefix)
    {
        AssetBundleModule.SetSourceAssetBundleURL(source);
        Assert.Equal(prefix + Application.platformName + "/", AssetBundleModule.BaseDownloadingURL);
    }

    [Fact]
    public void The_first_extension_used_for_a_name_stays()
    {
        // The file name cache is static and may hold names from earlier tests, so a fresh name
        // makes sure that the first call is the one that fills it.
        var name = "se_" + Guid.NewGuid().ToString("N");
        Assert.Equal(name + ".stage3d", AssetBundleModule.GetABFileName("x", name, ".stage3d"));
        // Neither the other first argument nor the empty extension changes the answer, because the
        // name alone finds the cached entry.
        Assert.Equal(name + ".stage3d", AssetBundleModule.GetABFileName("y", name, ""));
    }

    [Fact]
    public void Remapping_picks_the_variant_of_the_language_slot()
    {
        var module = _bed.Initialize();
        module.LanguageVariantName = "en";
        Assert.Equal("ui/panel.stage3d.en", module.RemapVariantName("ui/panel.stage3d"));
        // Case and the variant already on the name are ignored: UI/Panel.stage3d.xx is reduced to
        // its base name and given the active variant again.
        Assert.Equal("ui/panel.stage3d.en", module.RemapVariantName("UI/Panel.stage3d.xx"));
        Assert.DoesNotContain(_bed.Errors, e => e.StartsWith("[RemapVariantName]"));
    }

    [Fact]
    public void Without_an_active_variant_the_first_listed_is_chosen_with_an_error()
    {
        _bed.ExpectError("[RemapVariantName]Ambigious asset bundle variant chosen");
        var module = _bed.Initialize();
        Assert.Equal("ui/panel.stage3d.bt2", module.RemapVariantName("ui/panel.stage3d"));
        Assert.Contains("[RemapVariantName]Ambigious asset bundle variant chosen because there was no matching active variant: ui/panel.stage3d.bt2", _bed.Errors);
    }

    [Fact]
    public void A_lower_slot_wins_over_a_higher_one()
    {
        var module = _bed.Initialize();
        module.ReviewArtVariantName = "EN";
        module.ConfigVariantName = "bt2";
        // Slot values are stored in lower case, so EN can match the variant en.
        Assert.Equal("en", module.ReviewArtVariantName);
        Assert.Equal("ui/panel.stage3d.bt2", module.RemapVariantName("ui/panel.stage3d"));
    }

    [Fact]
    public void Names_without_variants_are_lower_cased_and_answers_are_cached_until_reset()
    {
        var module = _bed.Initialize();
        Assert.Equal("ui/icons.stage3d", module.RemapVariantName("UI/Icons.stage3d"));
        module.LanguageVariantName = "bt2";
        Assert.Equal("ui/panel.stage3d.bt2", module.RemapVariantName("ui/panel.stage3d"));
        module.LanguageVariantName = "en";
        // The first answer is kept even though the slot has changed, so variants must be set
        // before a name is first remapped.
        Assert.Equal("ui/panel.stage3d.bt2", module.RemapVariantName("ui/panel.stage3d"));
        module.AssetBundleModuleReset();
        Assert.Equal("", module.LanguageVariantName);
    }

    [Fact]
    public void Initialize_takes_the_packaged_manifest_and_configures_the_release_mode()
    {
        // Set before Initialize, which picks the release mode; a high memory level gives DELAY.
        _bed.MemoryLevel = Kobalen.Client.Common.DeviceLevel.High;
        var module = _bed.Initialize();
        Assert.NotNull(module.AssetBundleManifestObject);
        Assert.Contains("lua_base_64.stage3d", module.AssetBundleManifestObject!.GetAllAssetBundles());
        Assert.Equal(AssetBundleReleaseMode.DELAY, AssetBundleModule.ReleaseMode);
        Assert.Contains("[AssetBundleModule.Initialize]config type is empty", _bed.Logs.Texts);
        Assert.Same(module, AssetBundleModule.GetInst());
        // A second Initialize keeps the existing module, so references taken earlier stay valid.
        AssetBundleModule.Initialize();
        Assert.Same(module, AssetBundleModule.GetInst());
    }
}
