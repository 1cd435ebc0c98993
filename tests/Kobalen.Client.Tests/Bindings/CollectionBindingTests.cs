/*
 * Passes collections between Lua scripts and native members in both directions: tables given as
 * dictionaries and lists, and native arrays and lists read back as sequences. Each test runs a
 * chunk in a fresh Lua state and compares its results with the native side, with the bundle test
 * bed supplying the sample assets and pools. Loading through the bed needs Preload first, and
 * Settle before the results of an asynchronous request are read.
 */
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Bindings;

/// <summary>Script tables where client and engine members take or return collections, through the generated members.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class CollectionBindingTests : IDisposable
{
    private readonly BundleTestBed _bed = new();
    private readonly LuaTestState _lua = new();

    /// <summary>
    /// Torn down in the reverse order of creation, so the Lua state closes while the bed that owns
    /// the objects its scripts refer to still exists.
    /// </summary>
    public void Dispose()
    {
        _lua.Dispose();
        _bed.Dispose();
    }

    [Fact]
    public void A_script_preloads_a_table_of_templates_and_clears_the_pools_it_names()
    {
        _bed.Preload();
        // The table maps prefab names to root types, given either as an enumeration value or as
        // its plain number, as with Effect_Hit. The callback receives one pool per prefab, so two
        // entries must give two calls once the bed has settled.
        _lua.Run("""
            rm = AppShell.LuaHelper.GetResManager()
            pooled = {}
            rm:PreloadPrefabListAsync({ Hero_Actor = PoolRootType.ACTOR, Effect_Hit = 1 }, function(pool) pooled[#pooled + 1] = pool end)
            """);
        _bed.Settle();

        Assert.Equal(2L, _lua.Value("#pooled"));
        Assert.Equal(true, _lua.Value("pooled[1] ~= nil and pooled[2] ~= nil"));
        Assert.True(ResourceManager.PreloadDict["Hero_Actor"].cache);
        Assert.True(ResourceManager.PreloadDict["Effect_Hit"].isPool);
        Assert.True(_bed.Pools.CheckPoolExist("Hero_Actor"));

        // The names to clear are the keys of the table. No_Such has no pool and is passed over
        // without an error, while Effect_Hit is not listed and keeps its pool.
        _lua.Run("rm:ClearPoolByList({ Hero_Actor = true, No_Such = true })");

        Assert.False(_bed.Pools.CheckPoolExist("Hero_Actor"));
        Assert.False(ResourceManager.PreloadDict.ContainsKey("Hero_Actor"));
        Assert.True(_bed.Pools.CheckPoolExist("Effect_Hit"));
        Assert.DoesNotContain(_bed.Errors, e => e.Contains("No_Such"));
    }

    [Fact]
    public void A_preload_table_with_a_value_that_is_no_root_type_is_refused_before_anything_loads()
    {
        _bed.Preload();
        // The values are converted before the method itself runs, so one bad value stops the whole
        // call and nothing is entered in PreloadDict.
        var message = _lua.Error("AppShell.LuaHelper.GetResManager():PreloadPrefabListAsync({ Hero_Actor = 'actor' }, nil)");

        Assert.Contains("PoolRootType expected as the value of key Hero_Actor, got string", message);
        Assert.False(ResourceManager.PreloadDict.ContainsKey("Hero_Actor"));
    }

    [Fact]
    public void A_script_sets_the_supported_languages_from_a_table_or_a_native_list()
    {
        _bed.ExpectError("【Language】配置了不支持的语言：Klingon");
        // The system language comes from a delegate fixed to French, so the outcome does not
        // depend on the machine. French is in the new list, and so the chosen variant becomes
        // "fr".
        _lua.State["mgr"] = new LanguageMgr(["Chinese"], () => SystemLanguage.French);

        // Klingon keeps its place as an empty entry: the length stays 3, entry 2 reads as nil and
        // French is still entry 3.
        var results = _lua.Run("""
            mgr:SetSupport({ "English", "Klingon", "French" })
            local list = mgr.SupportList
            return #list, list[1].LanguageName, list[2], list[3].Variant, mgr.Variant
            """);

        Assert.Equal(new object?[] { 3L, "English", null, "fr", "fr" }, results);
        // Value takes an expression, so the statements are wrapped in a function that is called at
        // once. The length of 1 shows that the native list replaced the earlier three entries and
        // was not added to them.
        Assert.Equal(1L, _lua.Value("""
            (function()
                local names = System.Collections.Generic.List_string.New()
                names:Add("German")
                mgr:SetSupport(names, true)
                return #mgr.SupportList
            end)()
            """));
        // The element number in the message counts from 1 as Lua does, so the table in second
        // place is reported as [2].
        Assert.Contains("string expected in element [2], got table", _lua.Error("mgr:SetSupport({ 'English', {} })"));
    }

    [Fact]
    public void Engine_arrays_reach_scripts_as_sequence_tables()
    {
        var loop = new EngineLoop(new HeadlessBackend(0.1));
        _lua.Run("""
            E = Kobalen.Engine
            first = E.GameObject.New("first")
            second = E.GameObject.New("second")
            second.transform:SetParent(first.transform, false)
            eye = second:AddComponent(E.Camera)
            """);

        // The scene may hold other roots, so the script searches for its own object instead of
        // relying on an index. The search from "first" includes the object itself: two transforms,
        // its own and the child's, but one camera, which sits on the child.
        var results = _lua.Run("""
            local roots = E.SceneManagement.SceneManager.GetActiveScene():GetRootGameObjects()
            local found = false
            for i = 1, #roots do found = found or roots[i] == first end
            local cameras = first:GetComponentsInChildren(E.Camera)
            local transforms = first:GetComponentsInChildren(E.Transform, true)
            return type(roots), found, #cameras, cameras[1] == eye, #transforms, #second:GetComponents(E.Camera)
            """);

        Assert.Equal(new object?[] { "table", true, 1L, true, 2L, 1L }, results);
        var roots = SceneManager.GetActiveScene().GetRootGameObjects();
        Assert.Equal((long)roots.Length, _lua.Value("#E.SceneManagement.SceneManager.GetActiveScene():GetRootGameObjects()"));
        // Keeps the loop from being collected while the scripts above still use the engine.
        GC.KeepAlive(loop);
    }

    [Fact]
    public void A_bundle_gives_its_asset_names_and_assets_as_tables()
    {
        _bed.Preload();
        // Takes a loaded bundle with more than one asset, so that the result is a real sequence;
        // entries whose bundle is null are skipped.
        var bundle = AssetBundleModule.LoadedBundles.Values.Select(b => b.Bundle).First(b => b != null && b.GetAllAssetNames().Length > 1)!;
        _lua.State["bundle"] = bundle;

        var results = _lua.Run("""
            local names, assets = bundle:GetAllAssetNames(), bundle:LoadAllAssets()
            return #names, names[1], #assets, type(names)
            """);

        var names = bundle.GetAllAssetNames();
        // Lua integers arrive as long, and a boxed int never equals a boxed long, hence the casts
        // on the lengths.
        Assert.Equal(new object?[] { (long)names.Length, names[0], (long)bundle.LoadAllAssets().Length, "table" }, results);
    }
}
