/*
 * Exercises ResourceManager's start-up, callback ids and use counting through a BundleTestBed that
 * each test instance owns and disposes. Loads answer through callbacks, so a test makes its
 * request, lets frames pass with Settle, Step or RunUntil, and then reads the answer. Tests that
 * load prefabs call Preload first and compare two records of ownership: the use count in
 * PreloadDict and the holds on the loaded bundle. The manager, its tables and the bundles are
 * reached through static members, so the class joins the global-state collection, whose tests
 * xUnit does not run in parallel with each other.
 */
using Kobalen.Client.Assets;
using Kobalen.Client.Actors;
using Kobalen.Client.UI;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Assets;

[Collection(GlobalStateCollection.Name)]
public sealed class ResourceManagerTests : IDisposable
{
    private readonly BundleTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The lookup runs anew at each use, so the bundle has to be loaded at that moment; reading
    /// before Preload would fail.
    /// </summary>
    private static LoadedAB Hero => AssetBundleModule.LoadedBundles["prefab/hero.stage3d"];

    /// <summary>A launch flow whose start-up the test finishes by hand.</summary>
    private sealed class ManualStartup : BundleTestBed.TestLaunchFlow
    {
        public int Starts;
        public Action? Finish;
        /// <summary>
        /// Storing the callback without calling it keeps the manager in its loading state for as
        /// long as the test wants. Invoking Finish then ends the start-up inside the test's own
        /// call, with no frame needed.
        /// </summary>
        public override void ABLoadMgrInit(Action callback)
        {
            Starts++;
            Finish = callback;
        }
    }

    [Fact]
    public void The_manager_is_registered_with_the_component_registry_under_its_kept_object_name()
    {
        // Whatever an earlier test left registered under the name goes first.
        MyComponentCtrl.DestoryObj(ResourceManager.ObjectName);
        _bed.Loop.Step();
        var manager = ResourceManager.GetInst();
        Assert.Equal(ResourceManager.ObjectName, manager.gameObject.name);
        Assert.Equal(SceneManager.KeptSceneName, manager.gameObject.scene.name);

        MyComponentCtrl.DestoryObj(ResourceManager.ObjectName);
        _bed.Loop.Step();
        // The C# reference is still set here; the engine object converts to false once it has been
        // destroyed. GetInst must then build a new manager rather than hand back the dead one.
        Assert.False(manager);
        var again = ResourceManager.GetInst();
        Assert.True(again);
        Assert.NotSame(manager, again);
    }

    /// <summary>UI tables that count their loads (the hand-run start-up opens no bundle to read them from).</summary>
    private sealed class CountedTables : IUIConfigSource
    {
        public int Loads;
        public UIABConfigClass? GetUIConfig(int type, int id) => null;
        public void LoadUIConfig() => Loads++;
        public string TypeName(int type) => type.ToString();
    }

    /// <summary>
    /// The first request starts the flow; the second finds the start-up running and only joins the
    /// queue, so Starts stays 1. Finish answers a and b in the order they were asked. Once
    /// ResourceLoadOk is set, the third request is answered within its own call and starts nothing.
    /// </summary>
    [Fact]
    public void A_second_start_up_request_is_queued_and_answered_when_the_start_up_ends()
    {
        var flow = new ManualStartup();
        AssetBundleServices.LaunchFlow = flow;
        var tables = new CountedTables();
        AssetBundleServices.UIConfig = tables;
        var manager = ResourceManager.GetInst();
        var calls = new List<string>();
        manager.LoadResource(() => calls.Add("a"));
        manager.LoadResource(() => calls.Add("b"));
        Assert.Equal(1, flow.Starts);
        Assert.True(manager.ResourceLoading);
        flow.Finish!();
        Assert.Equal(["a", "b"], calls);
        Assert.Equal(1, tables.Loads);
        Assert.True(manager.ResourceLoadOk);
        Assert.False(manager.ResourceLoading);
        manager.LoadResource(() => calls.Add("c"));
        Assert.Equal(["a", "b", "c"], calls);
        Assert.Equal(1, flow.Starts);
        Assert.Same(manager, ResourceManager.GetInst());
    }

    [Fact]
    public void The_desktop_start_up_preloads_from_the_built_in_content()
    {
        var manager = ResourceManager.GetInst();
        var done = false;
        manager.LoadResource(() => done = true);
        // Unlike the hand-run start-up, this one needs frames to finish, so the loop runs until
        // the callback has set the flag.
        _bed.RunUntil(() => done);
        Assert.NotNull(ResourceManager.LoadLuaFile("Base/Game_C"));
    }

    /// <summary>
    /// An id is spent even when the callback is null. The actor load returns 2 and the next prefab
    /// load gets 4, so one actor load uses up two ids, 2 and 3. Reset makes the numbering begin at
    /// 1 again.
    /// </summary>
    [Fact]
    public void Callback_ids_start_at_one_and_count_every_registration()
    {
        _bed.Preload();
        Assert.Equal(1, ResourceManager.LoadPrefabAsync("Hero_Actor", null));
        Assert.Equal(2, ResourceManager.LoadPrefabAsyncAndCreateActorCtrl(1, 2, 0, 0, 0, 0, 1, "Hero_Actor", 100, null));
        Assert.Equal(4, ResourceManager.LoadPrefabAsync("Hero_Actor", null));
        ResourceManager.Reset();
        Assert.Equal(1, ResourceManager.LoadPrefabAsync("Hero_Actor", null));
    }

    /// <summary>
    /// Each load adds one to the use count, but the root hold is given back once, by the release
    /// that brings the count to zero. Across the two releases the count goes 2, 1, entry removed,
    /// while RootCount goes 2, 2, 1.
    /// </summary>
    [Fact]
    public void Counted_loads_release_their_bundle_hold_at_the_last_release()
    {
        _bed.Preload();
        GameObject? answer = null;
        ResourceManager.LoadPrefabAsync("Hero_Actor", o => answer = o);
        ResourceManager.LoadPrefabAsync("Hero_Actor", null);
        _bed.Settle();
        Assert.Equal("Hero_Actor", answer!.name);
        Assert.Equal(2, ResourceManager.PreloadDict["Hero_Actor"].count);
        Assert.Equal(2, Hero.RootCount);
        ResourceManager.ReleaseResource("Hero_Actor");
        Assert.Equal(1, ResourceManager.PreloadDict["Hero_Actor"].count);
        Assert.Equal(2, Hero.RootCount);
        ResourceManager.ReleaseResource("Hero_Actor");
        Assert.False(ResourceManager.PreloadDict.ContainsKey("Hero_Actor"));
        Assert.Equal(1, Hero.RootCount);
    }

    /// <summary>
    /// The id is closed before a frame has run, while the load is still on its way. Silencing the
    /// callback is not enough: the caller never learns of the load and so cannot release it, which
    /// is why its hold on the panel's bundle must be returned without the caller's help.
    /// </summary>
    [Fact]
    public void A_closed_id_is_never_called_and_gives_its_hold_back_to_the_bundle_it_took()
    {
        _bed.Preload();
        var called = false;
        var id = ResourceManager.LoadPrefabAsync("UI_ServerList_Panel", _ => called = true);
        ResourceManager.CloseCallBack(id);
        _bed.Settle();
        Assert.False(called);
        Assert.True(AssetBundleModule.LoadedBundles["ui/panel.stage3d.en"].IsNoDependenciesBy());
    }

    /// <summary>
    /// Both loads want the same template, so they share one use count and one pool. Withdrawing
    /// changes no count at once: it stays 2 until the load arrives and then falls to 1. Giving back
    /// more than that one use would take the pool and the bundle from under the actor of the other
    /// load.
    /// </summary>
    [Fact]
    public void A_withdrawn_actor_load_gives_back_only_its_own_use_when_it_arrives()
    {
        _bed.Preload();
        var spawned = new List<StageActorCtrl?>();
        var withdrawn = ResourceManager.LoadPrefabAsyncAndCreateActorCtrl(1, 1, 0f, 0f, 0f, 0f, 1f, "Hero_Actor", 100, spawned.Add);
        ResourceManager.LoadPrefabAsyncAndCreateActorCtrl(1, 1, 0f, 0f, 0f, 0f, 1f, "Hero_Actor", 100, spawned.Add);
        ResourceManager.WithdrawLoad(withdrawn);
        Assert.Equal(2, ResourceManager.PreloadDict["Hero_Actor"].count);
        _bed.Settle();
        // The other load keeps its actor, the pool and the bundle; the withdrawn one left nothing.
        Assert.Single(spawned);
        Assert.Equal(1, ResourceManager.PreloadDict["Hero_Actor"].count);
        Assert.True(_bed.Pools.CheckPoolExist("Hero_Actor"));
        Assert.False(Hero.IsNoDependenciesBy());

        // The actor goes back first and its use is released after it. That takes the count from 1
        // to 0, which removes the entry and the pool together.
        spawned[0]!.Release();
        ResourceManager.ReleaseResource("Hero_Actor");
        Assert.Empty(ResourceManager.PreloadDict);
        Assert.False(_bed.Pools.CheckPoolExist("Hero_Actor"));
    }

    /// <summary>
    /// A panel leaves no entry in PreloadDict, so its release cannot go by a count and finds the
    /// bundle from the template name instead. Releasing a name that was not loaded logs an error
    /// and does not throw.
    /// </summary>
    [Fact]
    public void Panels_are_not_counted_and_are_released_through_the_template_table()
    {
        _bed.ExpectError("[ReleaseResource]not preload this assetbundle:Never_Loaded");
        _bed.Preload();
        ResourceManager.LoadPrefabAsync("UI_ServerList_Panel", null);
        Assert.Empty(ResourceManager.PreloadDict);
        _bed.Settle();
        ResourceManager.ReleaseResource("UI_ServerList_Panel");
        Assert.True(AssetBundleModule.LoadedBundles["ui/panel.stage3d.en"].IsNoDependenciesBy());
        ResourceManager.ReleaseResource("Never_Loaded");
        Assert.Contains("[ReleaseResource]not preload this assetbundle:Never_Loaded", _bed.Errors);
    }

    /// <summary>
    /// The failure shows at two moments. The count is already undone when the call returns, while
    /// the null answer waits for the next frame, so the callback does not run inside the caller's
    /// own call. The logged name is in lower case: No_Such appears as no_such.
    /// </summary>
    [Fact]
    public void A_template_missing_from_the_table_answers_null_next_frame_and_undoes_its_count()
    {
        _bed.ExpectError("[LoadPrefabAsync]no this prefab:no_such");
        _bed.Preload();
        var answers = new List<GameObject?>();
        ResourceManager.LoadPrefabAsync("No_Such", answers.Add);
        Assert.False(ResourceManager.PreloadDict.ContainsKey("No_Such"));
        _bed.Loop.Step();
        Assert.Equal([null], answers);
    }

    /// <summary>
    /// Beside the counted uses, the pool keeps its own hold on the bundle under PoolHolderTag. The
    /// plain load and the pool load each count as one use, so it takes two releases; the second
    /// drops the pool, its tagged hold and the counted root hold, leaving RootCount at 1.
    /// </summary>
    [Fact]
    public void The_last_release_of_a_pooled_template_drops_the_pool_and_both_holds()
    {
        _bed.Preload();
        GameObjectPool? pool = null;
        ResourceManager.LoadPrefabAsync("Hero_Actor", null);
        ResourceManager.LoadPrefabAsyncAndCreatePool("Hero_Actor", p => pool = p);
        _bed.Settle();
        Assert.True(pool!.IsCreateFromAB);
        Assert.Equal(1, pool.GetAllCount());
        Assert.True(ResourceManager.PreloadDict["Hero_Actor"].isPool);
        Assert.Contains(PoolModule.PoolHolderTag, Hero.DependenciesBy);
        ResourceManager.ReleaseResource("Hero_Actor");
        ResourceManager.ReleaseResource("Hero_Actor");
        Assert.False(_bed.Pools.CheckPoolExist("Hero_Actor"));
        Assert.Equal(1, Hero.RootCount);
        Assert.DoesNotContain(PoolModule.PoolHolderTag, Hero.DependenciesBy);
    }

    [Fact]
    public void An_actor_load_spawns_a_scaled_actor_facing_its_direction()
    {
        _bed.Preload();
        Kobalen.Client.Actors.StageActorCtrl? actor = null;
        // In order: formation 7, force 2, position (1, 0, 3), direction x 1 and z 0, template,
        // scale in percent, callback. So 150 gives 1.5 on each axis, and the direction (1, 0) must
        // turn the actor's forward to the world's x axis.
        ResourceManager.LoadPrefabAsyncAndCreateActorCtrl(7, 2, 1, 0, 3, 1, 0, "Hero_Actor", 150, a => actor = a);
        _bed.Settle();
        Assert.NotNull(actor);
        Assert.Equal((7, 2), (actor!.FormationID, actor.ForceID));
        Assert.Equal(new System.Numerics.Vector3(1.5f), actor.transform.localScale);
        Assert.Equal(new System.Numerics.Vector3(1, 0, 3), actor.transform.position);
        Assert.True(System.Numerics.Vector3.Distance(System.Numerics.Vector3.UnitX, actor.transform.forward) < 1e-4f);
        Assert.True(actor.IsInitialized());
        // Releasing the actor returns it to the template's pool, where it counts as an available
        // copy.
        actor.Release();
        Assert.Equal(1, _bed.Pools.GetPools()["Hero_Actor"].GetAvailableCount());
    }

    [Fact]
    public void The_version_text_is_read_once_it_exists_and_then_kept()
    {
        var folder = Path.Combine(_bed.Folders.Root, "resources");
        Directory.CreateDirectory(folder);
        Resources.SetRoot(folder);
        try
        {
            Assert.Equal("", ResourceManager.GetResourceSaveVersion());
            Assert.Equal("0", ResourceManager.GetResourceSaveLastVersion());
            File.WriteAllText(Path.Combine(folder, "BundleVer.txt"), " 1.2.3.4\n");
            Resources.UnloadUnusedAssets();
            Assert.Equal("1.2.3.4", ResourceManager.GetResourceSaveVersion());
            Assert.Equal("4", ResourceManager.GetResourceSaveLastVersion());
        }
        finally
        {
            // The resource root is static, so it is put back even when an assertion fails; later
            // tests would otherwise look for resources in this folder.
            Resources.SetRoot(null);
        }
    }
}
