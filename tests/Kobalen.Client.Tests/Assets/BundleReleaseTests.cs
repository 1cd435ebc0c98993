/*
 * Follows bundles from their last release to their closing. A release during play puts the bundle
 * on DelayRemoveList, and a scene switch with the collecting flag set closes those that have
 * waited long enough, which in turn frees their dependencies. The tests move a manual clock and
 * set the bed's Collecting and MemoryLevel to choose between immediate and delayed closing. The
 * last tests reset the module in the middle of loading and check that no open bundle or pending
 * callback is left over.
 */
using System.Text;
using Kobalen.Client.Assets;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Assets;

[Collection(GlobalStateCollection.Name)]
public sealed class BundleReleaseTests : IDisposable
{
    private readonly BundleTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static bool IsLoaded(string name) => AssetBundleModule.LoadedBundles.ContainsKey(name);

    /// <summary>
    /// Leaves hero, effect and common open, with a single root hold on hero; the other two are held
    /// only by the bundle above them.
    /// </summary>
    private AssetBundleModule LoadHero()
    {
        var module = _bed.Preload();
        module.LoadPrefabAsync("Hero_Actor", null, "");
        _bed.Settle();
        return module;
    }

    /// <summary>
    /// Plays a scene switch that collects: scene-bound holds are released first, then the delayed
    /// list is checked. The flag is cleared afterwards so that later releases count as made during
    /// play.
    /// </summary>
    private void CollectingSwitch()
    {
        _bed.Collecting = true;
        AssetBundleModule.ReleaseDependenceOnChangeScene();
        AssetBundleModule.CheckDelayRemoveAB();
        _bed.Collecting = false;
    }

    /// <summary>
    /// The limit of 15 seconds lies between the two cases: after 20 the bundle is closed, after 10
    /// it survives the same switch.
    /// </summary>
    [Theory]
    [InlineData(20, false)]
    [InlineData(10, true)]
    public void A_template_released_during_play_is_closed_only_by_a_collecting_switch_15_seconds_later(int seconds, bool survives)
    {
        var module = LoadHero();
        module.ReleaseResource("Hero_Actor", "", true);
        Assert.True(IsLoaded("prefab/hero.stage3d"));
        Assert.Contains(AssetBundleModule.LoadedBundles["prefab/hero.stage3d"], AssetBundleModule.DelayRemoveList);
        _bed.Backend.ManualClock.Advance(seconds);
        // Runs a frame at the advanced time before the switch looks at what is due.
        _bed.Loop.Step();
        CollectingSwitch();
        Assert.Equal(survives, IsLoaded("prefab/hero.stage3d"));
        // Closing it gave back its holds: its dependencies, held by nobody else, closed within the same switch.
        Assert.Equal(survives, IsLoaded("prefab/effect.stage3d"));
        Assert.Equal(survives, IsLoaded("prefab/common.stage3d"));
    }

    [Fact]
    public void During_a_collecting_switch_a_release_closes_at_once_with_its_unheld_dependencies()
    {
        var module = LoadHero();
        _bed.Collecting = true;
        // With the flag set, the release itself closes the whole chain: there is no wait and no
        // later check.
        module.ReleaseResource("Hero_Actor", "", true);
        Assert.False(IsLoaded("prefab/hero.stage3d"));
        Assert.False(IsLoaded("prefab/effect.stage3d"));
        Assert.False(IsLoaded("prefab/common.stage3d"));
    }

    [Fact]
    public void In_delay_mode_a_release_during_a_collecting_switch_still_waits()
    {
        // A high memory level selects delay mode, and this has to happen before LoadHero
        // initializes the module.
        _bed.MemoryLevel = Kobalen.Client.Common.DeviceLevel.High;
        var module = LoadHero();
        _bed.Collecting = true;
        module.ReleaseResource("Hero_Actor", "", true);
        Assert.True(IsLoaded("prefab/hero.stage3d"));
    }

    [Fact]
    public void A_streamed_scene_bundle_closes_within_the_release_in_either_mode()
    {
        _bed.MemoryLevel = Kobalen.Client.Common.DeviceLevel.High;
        var path = Path.Combine(_bed.Folders.Content, Application.platformName, "town.stage3d");
        // Writes a scene bundle into the package by hand. The file must be closed before the
        // module opens it, hence the block around the write.
        using (var file = File.Create(path))
            BundleFormat.Write(file, "town.stage3d", [(new AssetEntry("Town.scene", AssetKinds.Scene, "d"), Encoding.UTF8.GetBytes("{}"))]);
        var module = _bed.Preload();
        var recorded = false;
        module.LoadSceneAsync("Town", () => recorded = true);
        _bed.Settle();
        Assert.True(recorded);
        module.ReleaseResource("Town", "", false);
        // Delay mode is on and no switch is collecting, yet the scene bundle closes at once,
        // unlike a template bundle.
        Assert.False(IsLoaded("town.stage3d"));
    }

    [Fact]
    public void A_hold_taken_on_a_variant_is_released_on_that_variant()
    {
        var module = _bed.Preload();
        module.LoadPrefabAsync("UI_ServerList_Panel", null, "");
        _bed.Settle();
        var panel = AssetBundleModule.LoadedBundles["ui/panel.stage3d.en"];
        // The hold sits on the English variant, while the caller knows only the template name. The
        // release has to remap that name in the same way to find it.
        Assert.Equal([AssetBundleModule.RootReference], panel.DependenciesBy);
        module.ReleaseResource("UI_ServerList_Panel", "", true);
        Assert.True(panel.IsNoDependenciesBy());
        Assert.DoesNotContain(_bed.Errors, e => e.StartsWith("[RemoveDependecciesBy]"));
    }

    [Fact]
    public void A_delayed_bundle_asked_for_again_is_not_reopened_and_survives_its_due_time()
    {
        var module = LoadHero();
        var hero = AssetBundleModule.LoadedBundles["prefab/hero.stage3d"];
        module.ReleaseResource("Hero_Actor", "", true);
        module.LoadPrefabAsync("Hero_Actor", null, "");
        // No new open was started: the request took the waiting bundle back with a fresh hold.
        Assert.Empty(AssetBundleModule.BundleLoads);
        // Well past the 15 seconds, so the bundle would close now if the second load had not
        // cancelled its removal.
        _bed.Backend.ManualClock.Advance(30);
        _bed.Loop.Step();
        CollectingSwitch();
        Assert.Same(hero, AssetBundleModule.LoadedBundles["prefab/hero.stage3d"]);
        Assert.DoesNotContain(hero, AssetBundleModule.DelayRemoveList);
    }

    [Fact]
    public void Sprite_bundles_are_held_until_the_next_collecting_switch()
    {
        var module = _bed.Preload();
        module.RequestAsset("ui/icons.stage3d", "icon_sword", LoadedABType.RELEASE_ROOT_ON_CHANGE_SCENE, null, "", typeof(Sprite), true);
        _bed.Settle();
        // This release does not end the hold: a bundle loaded with RELEASE_ROOT_ON_CHANGE_SCENE
        // gives it up only at a collecting switch, as the last lines show.
        module.ReleaseResource("ui/icons", "", false);
        Assert.True(IsLoaded("ui/icons.stage3d"));
        _bed.Collecting = true;
        AssetBundleModule.ReleaseDependenceOnChangeScene();
        Assert.False(IsLoaded("ui/icons.stage3d"));
    }

    [Fact]
    public void The_module_reset_empties_everything_but_keeps_the_manifest()
    {
        var module = _bed.Preload();
        module.LoadPrefabAsync("Hero_Actor", null, "");
        module.LoadPrefabAsync("UI_ServerList_Panel", null, "");
        // Both loads must still be running here, so that the reset has opens to abandon.
        Assert.True(module.IsLoadingAB());
        module.AssetBundleModuleReset();
        Assert.False(module.IsLoadingAB());
        Assert.Empty(AssetBundleModule.LoadedBundles);
        Assert.Empty(AssetBundleModule.DelayRemoveList);
        Assert.Equal("", module.LanguageVariantName);
        Assert.NotNull(module.AssetBundleManifestObject);
        // The opens the reset abandoned are closed by the reset itself, so the names can be opened again.
        Assert.All(AssetBundle.GetAllLoadedAssetBundles(), b => Assert.Equal(Application.platformName, b.name));
        Assert.Empty(AssetBundleModule.LoadedBundles);
    }

    [Fact]
    public void A_reset_during_an_open_frees_the_name_so_the_next_module_opens_the_bundle_again()
    {
        var module = _bed.Preload();
        // Counts callbacks of the abandoned load. It has to remain 0 to the end, because a reset
        // drops pending callbacks instead of answering them.
        var first = 0;
        module.LoadPrefabAsync("Hero_Kobalen", _ => first++, "");
        // Confirms that the open is in progress when the reset comes; otherwise the test would
        // prove nothing.
        Assert.True(AssetBundleModule.BundleLoads.ContainsKey("prefab/model.stage3d"));
        module.AssetBundleModuleReset();
        // The abandoned open has ended and closed what it opened before the reset returns: nothing of it is open,
        // not even a moment later, and a new load of the same bundle opens it without a clash.
        Thread.Sleep(50);
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.name == "prefab/model.stage3d");
        module = _bed.Preload();
        GameObject? model = null;
        module.LoadPrefabAsync("Hero_Kobalen", o => model = o, "");
        _bed.Settle();
        Assert.NotNull(model);
        Assert.Equal(0, first);
        Assert.DoesNotContain(_bed.Errors, e => e.Contains("another bundle of that name", StringComparison.Ordinal));
    }
}
