/*
 * Drives a scene's doll registry and timers by hand, stepping engine frames and checking what is
 * registered, loaded or released in between. The constructor preloads the test bed before it
 * builds the scene object, and the tests make their dolls through one helper that parents them to
 * that scene. A model usually needs frames to arrive, so a test either looks straight after the
 * call, while the doll is still loading, or runs the loop until ModelObj is set. xUnit builds a
 * new instance for each test, so bed, scene and the list of loaded dolls start afresh.
 */
using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.World;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.World;

/// <summary>The doll registry of a world scene over the sample characters, and its timers.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SceneDollBaseTests : IDisposable
{
    private const string Hero = "Hero_Kobalen", Scout = "Hero_Scout";

    private readonly BundleTestBed _bed = new();
    private readonly SceneDollBase _scene;
    private readonly List<DollControl> _loaded = new();

    public SceneDollBaseTests()
    {
        _bed.Preload();
        _scene = new GameObject("Scene").AddComponent<SceneDollBase>();
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The agent flag fills two arguments of CreateSceneDoll, and a doll created without its own
    /// callback lands in _loaded once its load ends. The registry key is the name plus "_doll", so
    /// "Kept" is stored as "Kept_doll".
    /// </summary>
    private DollControl Create(string name, string model = Hero, float x = 0f, bool agent = false, Action<DollControl>? loaded = null) =>
        _scene.CreateSceneDoll(model, 100, name, _scene.transform, DollTypeEnum.OtherPlayer, agent, false, new Vector3(x, 0f, 0f), agent,
            loaded ?? _loaded.Add);

    [Fact]
    public void Creating_a_registered_doll_again_returns_it_unchanged()
    {
        var first = Create("OtherPlayer_7", Hero, 1f);
        // Model and position both differ from the first call, so an overwrite of either would show
        // in the checks below.
        var again = Create("OtherPlayer_7", Scout, 5f);
        Assert.Same(first, again);
        Assert.Equal("OtherPlayer_7_doll", first.name);
        Assert.Same(first, _scene.Dolls["OtherPlayer_7_doll"]);
        _bed.RunUntil(() => first.ModelObj is not null);
        Assert.Equal(Hero, first.ModelName);
        Assert.Equal(new Vector3(1f, 0f, 0f), first.transform.localPosition);
        Assert.Single(_scene.Dolls);
    }

    [Fact]
    public void A_doll_removed_while_loading_leaves_the_registry_at_once_and_is_released_once_its_actor_exists()
    {
        var old = Create("OtherPlayer_3");
        // No actor yet proves that the removal below hits the doll in the middle of its load.
        Assert.Null(old.ActorCtrl);
        _scene.RemoveSceneDoll("OtherPlayer_3_doll", false, false);
        Assert.Empty(_scene.Dolls);
        var fresh = Create("OtherPlayer_3", Scout);
        Assert.NotSame(old, fresh);

        // The object is taken now because it turns false once destroyed, which is how the wait
        // below sees a release that came early.
        var oldObject = old.gameObject;
        _bed.RunUntil(() => !oldObject || old.ActorCtrl is not null);
        // The frame in which its actor arrived (or the next, when the registry ran first) releases it.
        if (oldObject) _bed.Loop.Step();
        _bed.Loop.Step();
        Assert.False(oldObject);
        // The late release of the old doll must not take away the entry that the new doll holds
        // under the same key.
        Assert.Same(fresh, _scene.Dolls["OtherPlayer_3_doll"]);
        _bed.RunUntil(() => fresh.ModelObj is not null);
        Assert.True(fresh);
    }

    [Fact]
    public void Removing_a_loaded_doll_without_release_only_unregisters_it_and_with_release_releases_it()
    {
        var kept = Create("Kept");
        var gone = Create("Gone", Scout);
        _bed.RunUntil(() => kept.ModelObj is not null && gone.ModelObj is not null);
        var goneModel = gone.ModelObj!;
        // The bare name goes with true and the full key with false; both forms find their doll.
        // The last argument decides whether the doll is released as well.
        _scene.RemoveSceneDoll("Kept", true, false);
        _scene.RemoveSceneDoll("Gone_doll", false, true);
        // A key that is not registered is accepted without an exception.
        _scene.RemoveSceneDoll("Nobody_doll", false, true);
        _bed.Loop.Step();
        Assert.Empty(_scene.Dolls);
        Assert.True(kept);
        Assert.NotNull(kept.ModelObj);
        Assert.False(gone);
        Assert.False(goneModel.activeSelf);
    }

    [Fact]
    public void A_doll_whose_model_never_comes_is_released_once_its_load_has_ended()
    {
        // Errors are announced before the load that logs them; the first names the prefab in lower
        // case, the second as it was asked for.
        _bed.ExpectError("[LoadPrefabAsync]no this prefab:hero_missing");
        _bed.ExpectError("ResourceManager.Load:null == kPrefab : Hero_Missing");
        var doll = Create("Lost", "Hero_Missing");
        var obj = doll.gameObject;
        _scene.RemoveSceneDoll("Lost_doll", false, true);
        _bed.RunUntil(() => !obj);
        // The load callback runs once even though the load failed and the doll was already
        // removed.
        Assert.Equal([doll], _loaded);
    }

    [Fact]
    public void A_model_that_arrives_inside_the_creation_is_handed_over_after_the_creating_steps()
    {
        var first = Create("First", agent: true);
        _bed.RunUntil(() => first.ModelObj is not null);
        _scene.ReleaseAll();
        _bed.Loop.Step();

        // The model waits in its pool now, so it comes back inside the creation.
        var seen = new List<(int HPOffsetY, bool HasAgent)>();
        var doll = Create("Second", agent: true, loaded: d => seen.Add((d.HPOffsetY, d.NavAgent is not null)));
        Assert.NotNull(doll.ModelObj);
        Assert.Empty(seen);
        // The offset is set only after Create has returned, so reading 275 in the callback proves
        // that the callback ran later, on the next frame.
        doll.HPOffsetY = 275;
        _bed.Loop.Step();
        Assert.Equal([(275, true)], seen);
        _bed.Loop.Step();
        Assert.Single(seen);
    }

    [Fact]
    public void Release_all_drops_every_timer_and_doll()
    {
        int fired = 0;
        _scene.SetDelayTimeCallback(0.05f, () => fired++);
        _scene.SetCDTimeCallback(1f, () => fired++);
        _scene.SetCDTimeCallbackWithDelay(0.05f, 1f, () => fired++);
        var doll = Create("Any");
        _scene.ReleaseAll();
        // Thirty frames are about 0.5 s, past both 0.05 s delays and past the next frame, on which
        // the plain repeating timer would first run.
        for (int i = 0; i < 30; i++) _bed.Loop.Step();
        Assert.Equal(0, fired);
        Assert.Empty(_scene.Dolls);
        // The doll was still loading: its load is given up, and its model never comes.
        Assert.True(doll.IsReleasePending);
        Assert.Null(doll.ModelObj);
    }

    [Fact]
    public void A_repeating_callback_runs_on_the_next_frame_and_then_every_interval()
    {
        var times = new List<float>();
        float start = Time.time;
        _scene.SetCDTimeCallback(3f, () => times.Add(Time.time - start));
        // A null callback is accepted and must not disturb the timer set before it.
        _scene.SetCDTimeCallback(3f, null);
        Assert.Empty(times);
        for (int i = 0; i < 60 * 10; i++) _bed.Loop.Step();
        // Ten seconds at 60 frames a second hold runs near 0, 3, 6 and 9 s, hence four.
        Assert.Equal(4, times.Count);
        Assert.InRange(times[0], 0f, 1f / 60f + 1e-4f);
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 3f - 1f / 60f, 3f + 1f / 60f);
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0.5f, 1f)]
    public void A_delayed_callback_runs_once_its_delay_has_passed(float delay, float interval)
    {
        var times = new List<float>();
        float start = Time.time;
        if (interval > 0f) _scene.SetCDTimeCallbackWithDelay(delay, interval, () => times.Add(Time.time - start));
        else _scene.SetDelayTimeCallback(delay, () => times.Add(Time.time - start));
        for (int i = 0; i < 60 * 2; i++) _bed.Loop.Step();
        Assert.InRange(times[0], delay, delay + 2f / 60f);
        // In the two seconds stepped, the repeating case runs near 0.5 and 1.5 s, and its next run
        // at 2.5 s falls outside; an interval of 0 stands for the one-shot timer.
        Assert.Equal(interval > 0f ? 2 : 1, times.Count);
    }
}
