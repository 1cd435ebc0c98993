/*
 * Tests reuse of game objects at three levels: a GameObjectPool with its free copies, the PoolCtrl
 * on a copy that gives it back at once or after a delay, and the PoolModule that finds, creates
 * and collects pools by name. Copies go out through Spawn and return through UnSpawn, either
 * directly or by way of PoolCtrl.Release. Tests that depend on time advance the test bed's loop
 * themselves. The last test follows a pool's hold on the asset bundle its template came from.
 */
using System.Numerics;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Assets;

[Collection(GlobalStateCollection.Name)]
public sealed class PoolTests : IDisposable
{
    private readonly BundleTestBed _bed = new();
    private readonly GameObject _template = new("Effect");
    private readonly GameObject _parent = new("Parent");

    public PoolTests()
    {
        // The child is switched off in the template, so every copy starts with a child whose own
        // flag is false.
        var child = new GameObject("Spark");
        child.transform.SetParent(_template.transform, false);
        child.SetActive(false);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// With the default count of 0 there are no free copies at first, so the first Spawn has to
    /// create one.
    /// </summary>
    private GameObjectPool Pool(int count = 0, bool activateChildren = false, GameObjectPool.InitializeFunc? onCreate = null) =>
        new("Effect", _template, count, onCreate, activateChildren, _parent, false);

    [Fact]
    public void Spawn_creates_once_and_reuses_given_back_copies_first_in_first_out()
    {
        var created = 0;
        var pool = Pool(onCreate: _ => created++);
        var a = pool.Spawn(new Vector3(1, 2, 3), Quaternion.Identity)!;
        var b = pool.Spawn(Vector3.Zero, Quaternion.Identity)!;
        Assert.Equal(2, created);
        Assert.Same(_parent.transform, a.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), a.transform.position);
        Assert.True(a.activeSelf);
        // Given back in the order a, b, the copies must come out as a, b. The creation counter
        // staying at 2 proves that neither was built anew.
        Assert.True(pool.UnSpawn(a));
        Assert.True(pool.UnSpawn(b));
        Assert.False(a.activeSelf);
        Assert.Same(a, pool.Spawn(Vector3.Zero, Quaternion.Identity));
        Assert.Same(b, pool.Spawn(Vector3.Zero, Quaternion.Identity));
        Assert.Equal(2, created);
    }

    [Fact]
    public void A_double_give_back_is_refused_and_logged_with_the_script_stack()
    {
        _bed.ExpectError("Object has UnSpawn!Effect(Clone)");
        var pool = Pool(count: 1);
        // Peek leaves the copy in the free queue, so the UnSpawn that follows is a second
        // give-back. Accepting it would raise the free count to 2 and let one object go to two
        // callers.
        var copy = pool.GetUnspawnObjects().Peek();
        Assert.False(pool.UnSpawn(copy));
        Assert.Equal(1, pool.GetAvailableCount());
        Assert.Contains("Object has UnSpawn!" + copy.name, _bed.Errors);
        Assert.Contains(ScriptStack.ErrorChunk, _bed.Chunks);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Switched_off_children_come_on_only_when_the_pool_activates_children(bool activateChildren, bool childOn)
    {
        // Spawn switches on the copy itself in both rows. activeSelf reads the child's own flag,
        // which does not follow its parent.
        var copy = Pool(activateChildren: activateChildren).Spawn(Vector3.Zero, Quaternion.Identity)!;
        Assert.Equal(childOn, copy.transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void Counts_treat_a_copy_destroyed_from_outside_as_in_use_and_clearing_empties_both_lists()
    {
        _bed.ExpectError("[UnSpawnAll]error:Effect");
        var pool = Pool(count: 2);
        var copy = pool.Spawn(Vector3.Zero, Quaternion.Identity)!;
        // Destroys the idle copy without telling the pool. The counts stay as if it were alive: 1
        // free, 1 active, 2 in total. UnSpawnAll then logs an error but must still reach and
        // switch off the live copy.
        EngineObject.DestroyImmediate(pool.GetUnspawnObjects().Peek());
        Assert.Equal((1, 1, 2), (pool.GetAvailableCount(), pool.GetActiveCount(), pool.GetAllCount()));
        pool.UnSpawnAll();
        Assert.Contains("[UnSpawnAll]error:Effect", _bed.Errors);
        Assert.False(copy.activeSelf);
        pool.ClearAll(false);
        Assert.Equal((0, 0), (pool.GetAvailableCount(), pool.GetAllCount()));
    }

    [Fact]
    public void PrePopulate_tops_up_to_free_copies()
    {
        var pool = Pool(count: 1);
        // The argument is a target and not an amount to add: 1 existing copy plus 2 new ones make
        // 3, not 4.
        pool.PrePopulate(3);
        Assert.Equal((3, 3), (pool.GetAllCount(), pool.GetAvailableCount()));
    }

    [Fact]
    public void A_delayed_release_waits_its_scaled_time_and_pauses_with_the_battle_when_asked()
    {
        _bed.ExpectError("Release error!Effect(Clone)");
        var pool = Pool();
        // The battle stage's own pause flag is the one the delay reads.
        try
        {
            var copy = pool.Spawn(new Vector3(5, 0, 0), Quaternion.Identity)!;
            var control = copy.AddComponent<PoolCtrl>();
            // The control knows no pool; this delegate is its only way to give the copy back, so
            // it has to be set before Release.
            control.SetReleaseFunc(pool.UnSpawn);
            control.Initialize(true);
            control.Release(0.5f);
            // The 60 steps while paused must not use up the delay. Only after the pause is lifted
            // can RunUntil see the copy switched off.
            Kobalen.Client.Battle.BattleStageEngine.Pause(true);
            for (var i = 0; i < 60; i++) _bed.Loop.Step();
            Assert.True(copy.activeSelf);
            Kobalen.Client.Battle.BattleStageEngine.Pause(false);
            _bed.RunUntil(() => !copy.activeSelf);
            Assert.Equal(1, pool.GetAvailableCount());
            // The copy was spawned at x = 5, so zero shows that the release resets its position.
            Assert.Equal(Vector3.Zero, copy.transform.localPosition);
            Assert.False(control.IsInitialized());
            // The first release ended the control's initialised state, so this one logs an error
            // and the free count stays at 1.
            control.Release();
            Assert.Contains("Release error!" + copy.name, _bed.Errors);
            Assert.Equal(1, pool.GetAvailableCount());
        }
        finally
        {
            // The pause flag is static; left on after a failed assertion, it would carry over into
            // later tests.
            Kobalen.Client.Battle.BattleStageEngine.Pause(false);
        }
    }

    [Fact]
    public void Collection_removes_the_oldest_idle_pools_down_to_the_limit_and_spares_pools_in_use()
    {
        var pools = new PoolModule { GCPoolActive = true };
        for (var i = 0; i < 8; i++) pools.CreatePool("p" + i, _template, 0, false, _parent, null);
        // p0 is the oldest pool but has a copy out, so it is spared. Of the eight, p1, p2 and p3
        // go and five remain, which is the limit: the second OnUpdate removes nothing.
        pools.GetPools()["p0"].Spawn(Vector3.Zero, Quaternion.Identity);
        // Long frames bring the clock past 40 seconds in far fewer steps.
        _bed.Backend.FrameTime = 0.25;
        _bed.RunUntil(() => Time.time > 40f);
        pools.OnUpdate();
        Assert.Equal(["p0", "p4", "p5", "p6", "p7"], pools.GetPools().Keys);
        pools.OnUpdate();
        Assert.Equal(5, pools.GetPools().Count);
    }

    [Fact]
    public void A_repeated_request_returns_the_same_pool_and_GCNow_spares_pools_used_this_frame()
    {
        _bed.ExpectError("ResourceManager.Load:null == kPrefab : unknown");
        // With a threshold of 0 a single pool is already over the limit, so only its use in this
        // frame can save it from GCNow.
        var pools = new PoolModule { GCAbove = 0 };
        var first = pools.CreatePool("p", _template, 2, false, _parent, null);
        // For a known name the other arguments are ignored: the null template does no harm, the
        // count stays 2 and not 5, and RefCount stays 1.
        Assert.Same(first, pools.CreatePool("p", null, 5, true, null, null));
        Assert.Equal((1, 2), (first!.RefCount, first.GetAllCount()));
        pools.GCNow();
        Assert.True(pools.CheckPoolExist("p"));
        // Without a template the module tries to load a prefab of that name, and when none is
        // found it logs and returns null.
        Assert.Null(pools.CreatePool("unknown", null, 1, false, _parent, null));
        Assert.Contains("ResourceManager.Load:null == kPrefab : unknown", _bed.Errors);
    }

    [Fact]
    public void CreateObject_hands_out_a_pooled_copy_under_one_pool_root()
    {
        var pools = new PoolModule();
        var a = pools.CreateObject("fx", _template, false, Vector3.Zero, Quaternion.Identity, null)!;
        var b = pools.CreateObject("fx", _template, false, Vector3.Zero, Quaternion.Identity, null)!;
        Assert.Same(a.transform.parent, b.transform.parent);
        Assert.Equal(PoolModule.PoolRootName, a.transform.parent!.name);
        // CreateObject has already attached and initialised the control, so the caller can release
        // without any set-up. Only a goes back, which leaves 1 free copy while b is still out.
        var control = a.GetComponent<PoolCtrl>()!;
        Assert.True(control.IsInitialized());
        control.Release();
        Assert.Equal(1, pools.GetPools()["fx"].GetAvailableCount());
    }

    [Fact]
    public void Dropping_a_pool_from_a_bundle_gives_its_pool_hold_back_once()
    {
        var module = _bed.Preload();
        // The prefab has to be loaded and the loop settled first, because CreatePool is then given
        // no template and must find it by name.
        module.LoadPrefabAsync("Hero_Actor", null, "");
        _bed.Settle();
        var pool = _bed.Pools.CreatePool("Hero_Actor", null, 1, false, _parent, null)!;
        Assert.True(pool.IsCreateFromAB);
        var hero = AssetBundleModule.LoadedBundles["prefab/hero.stage3d"];
        Assert.Equal([AssetBundleModule.RootReference, PoolModule.PoolHolderTag], hero.DependenciesBy);
        _bed.Pools.Clear(true, "Hero_Actor");
        // The second call finds no pool any more. It must not release another hold, so the root
        // reference remains.
        _bed.Pools.Clear(true, "Hero_Actor");
        Assert.Equal([AssetBundleModule.RootReference], hero.DependenciesBy);
    }
}
