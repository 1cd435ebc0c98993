/*
 * Drives the scene scheduler through go-tos between small groups of scenes and checks its
 * callbacks, progress, visibility, garbage collection and recovery from failure. The constructor
 * writes scene files to a temporary folder and installs RecordingServices in place of the bundle
 * and collection services; Start then creates the scheduler and registers the groups. Goto passes
 * Lua functions that append to the global table calls, and the tests step frames with RunUntil
 * before reading that table. Time comes from a manual clock, so timeouts and collection intervals
 * need no real waiting. Much of the scheduler's state is static, so Dispose puts it back.
 */
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Client.Tests.UI;
using Kobalen.Client.Timeline;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Lua;

namespace Kobalen.Client.Tests.Timeline;

/// <summary>The scene scheduler: groups of additively loaded scenes, the go-to between them, its collections and failures.</summary>
public sealed class SceneSchedulerTests : UITest
{
    /// <summary>
    /// Aliases start at 1: AddScene refuses 0, and the scheduler's log shows 0 as the current scene
    /// before the first go-to.
    /// </summary>
    private const int Town = 1, Battle = 2, Hub = 3;

    /// <summary>
    /// A fresh name for each test instance keeps one test's scene files out of another's.
    /// </summary>
    private readonly string _builtIn = Path.Combine(Path.GetTempPath(), "kobalen-scheduler-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor's body, so this and the timeout below are
    /// saved before anything here changes them.
    /// </summary>
    private readonly string _previousBuiltIn = Application.streamingAssetsPath;
            private readonly float _previousTimeout = SceneSchedulerNative.SceneLoadTimeout;
    private readonly LuaState _lua = new();
    private readonly RecordingServices _services = new();
    private SceneSchedulerNative? _scheduler;

    public SceneSchedulerTests()
    {
        WriteScene("Town_Main", "TownGround", "TownHouse");
        WriteScene("Town_Sky", "TownClouds");
        // The scene sits in a subfolder and is registered by that path, yet its loaded name is
        // just Battle_Main. GameManager and UICanvas are there to be stripped on loading.
        WriteScene("Battle/Battle_Main", "Arena", "GameManager", "UICanvas");
        WriteScene("Hub_Main", "HubGate");
        Application.ConfigureFolders(streamingAssetsPath: _builtIn);
        SceneManager.CreateScene("Boot");
        TimelineServices.SceneScheduler = _services;
        SceneSchedulerNative.nextGotoGC = false;
        Panels.AddTemplate(LoadingManager.PanelName, () => new GameObject("loading"));
        Panels.DeliverAtOnce = true;
        // The table must exist before a recorder runs, since appending to a nil global would raise
        // a Lua error.
        _lua.DoString("calls = {}");
    }

    public override void Dispose()
    {
        if (_scheduler) EngineObject.DestroyImmediate(_scheduler!.gameObject);
        LoadingManager.Abort();
        SceneSchedulerNative.SceneLoadTimeout = _previousTimeout;
        SceneSchedulerNative.nextGotoGC = false;
        Application.ConfigureFolders(streamingAssetsPath: _previousBuiltIn);
        _lua.Dispose();
        // A folder that is still in use or already gone raises an IOException, which must not fail
        // a test that has otherwise passed.
        try { Directory.Delete(_builtIn, recursive: true); } catch (IOException) { }
        base.Dispose();
    }

    /// <summary>
    /// Writes a scene file whose roots each have one child named Door. WriteScene("Hub_Main",
    /// "HubGate") yields {"roots": [{"name": "HubGate", "children": [{"name": "Door"}]}]}. In these
    /// raw strings doubled braces insert a value and single ones are literal.
    /// </summary>
    private void WriteScene(string name, params string[] roots)
    {
        var path = Path.Combine(_builtIn, "Scenes", name + ".scene");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var entries = string.Join(",", roots.Select(r => $$"""{"name": "{{r}}", "children": [{"name": "Door"}]}"""));
        File.WriteAllText(path, $$"""{"roots": [{{entries}}]}""");
    }

    /// <summary>Creates the scheduler as the start-up does, on a device of that memory class.</summary>
    private void Start(DeviceLevel memory = DeviceLevel.Medium)
    {
        // Set before the component is added, so that the scheduler already sees this memory class
        // when it picks its collection mode.
        TimelineServices.MemoryLevel = () => (int)memory;
        _scheduler = new GameObject("Scheduler").AddComponent<SceneSchedulerNative>();
        SceneSchedulerNative.AddScene(Town, "Town_Main");
        SceneSchedulerNative.AddScene(Town, "Town_Sky");
        SceneSchedulerNative.SetMainScene(Town, "Town_Main");
        SceneSchedulerNative.AddScene(Battle, "Battle/Battle_Main");
        SceneSchedulerNative.SetMainScene(Battle, "Battle/Battle_Main");
        SceneSchedulerNative.AddScene(Hub, "Hub_Main");
        SceneSchedulerNative.SetMainScene(Hub, "Hub_Main");
    }

    /// <summary>A script function that records its name (and its arguments) in the global "calls".</summary>
    private LuaFunction Recorder(string name) =>
        (LuaFunction)_lua.DoString($$"""return function(...) local a = {...} calls[#calls + 1] = '{{name}}' .. (#a > 0 and ('(' .. tostring(a[1]) .. ')') or '') end""")[0]!;

    /// <summary>A check that counts its calls in "checks" and passes once "ready" is set.</summary>
    private LuaFunction Check() =>
        (LuaFunction)_lua.DoString("checks = 0 return function(args) checks = checks + 1 calls[#calls + 1] = 'check:' .. type(args) return ready == true end")[0]!;

    private List<string> Calls() => ((LuaTable)_lua.DoString("return calls")[0]!).ToList<string>();

    /// <summary>
    /// Valid once Check has run, as that is what creates the counter. The conversion accepts
    /// whichever numeric type Lua hands back.
    /// </summary>
    private long Checks() => Convert.ToInt64(_lua.DoString("return checks")[0]);

    /// <summary>
    /// On success both functions are called without arguments and record "loaded" and "finished"; a
    /// failed go-to calls the second with false, recorded as "finished(false)".
    /// </summary>
    private void Goto(int alias, float checkWeight = 0f, LuaFunction? check = null) =>
        SceneSchedulerNative.Goto(alias, Recorder("loaded"), Recorder("finished"), check, checkWeight);

    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no frame. It is
    /// evaluated once more at the end and so must have no side effects; the frame limit turns a
    /// hang into a failed assertion.
    /// </summary>
    private void RunUntil(Func<bool> condition, int frames = 2000)
    {
        for (int i = 0; i < frames && !condition(); i++) Loop.Step();
        Assert.True(condition(), "the condition was not met in " + frames + " frames");
    }

    private void GotoAndWait(int alias)
    {
        Goto(alias);
        RunUntil(() => !SceneSchedulerNative.IsBusy());
        // Clears the records so that a test sees just what follows. Recorders look the global up
        // when they run, so those made earlier write to the new table too.
        _lua.DoString("calls = {}");
    }

    /// <summary>
    /// Finds active objects, so a scene that is loaded but hidden counts as not shown;
    /// SceneSchedulerNative.Find reaches those as well.
    /// </summary>
    private static bool Shown(string root) => GameObject.Find(root) is not null;

    [Fact]
    public void Progress_is_whole_before_the_first_go_to_and_weighs_the_check_polls_with_the_check_weight()
    {
        Start();
        Assert.Equal(1f, SceneSchedulerNative.GetLoadProgress());

        SceneSchedulerNative.SetNeedLoading(false, false);
        Goto(Town, 0.5f, Check());
        // The frame loop stops on the 31st call, at which point the progress below reflects 30
        // failed polls.
        RunUntil(() => Checks() == 31);

        // Every scene loaded (1 × 0.5) and 30 failing polls (1 − 30/60 = 0.5, × 0.5).
        Assert.Equal(0.75f, SceneSchedulerNative.GetLoadProgress(), 4);
        Assert.True(SceneSchedulerNative.IsBusy());
        Assert.True(SceneSchedulerNative.IsInLoading());
        // The check gets one argument: an array holding the empty text.
        Assert.Equal(["check:userdata", "loaded"], Calls().Distinct());

        // The check reads this global each time it is called, so the next poll passes and the
        // go-to can finish.
        _lua.DoString("ready = true");
        RunUntil(() => !SceneSchedulerNative.IsBusy());
        Assert.Equal("finished", Calls()[^1]);
    }

    [Fact]
    public void A_go_to_whose_scenes_are_all_loaded_runs_whole_inside_the_call()
    {
        Start();
        // Battle is loaded, hidden, along with the go-to to Town, which leaves the later go-to to
        // Battle nothing to load.
        SceneSchedulerNative.SetPreloadScene(Battle);
        GotoAndWait(Town);
        Assert.True(Shown("TownGround"));
        Assert.False(Shown("Arena"));
        // Scenes do not bring a UI root or a game manager of their own.
        var strays = Enumerable.Range(0, SceneManager.sceneCount).Select(SceneManager.GetSceneAt)
            .Where(s => s.name == "Battle_Main").SelectMany(s => s.GetRootGameObjects()).Where(r => r).Select(r => r.name);
        // Destroyed roots are filtered out before the names are read, so what remains shows that
        // GameManager and UICanvas were removed.
        Assert.Equal(["Arena"], strays);
        int panels = Panels.Requests.Count;

        // No frame is stepped between this call and the assertions, so the callbacks and the
        // switch must have happened before it returned.
        Goto(Battle);

        Assert.Equal(["loaded", "finished"], Calls());
        Assert.False(SceneSchedulerNative.IsBusy());
        Assert.False(SceneSchedulerNative.IsInLoading());
        Assert.True(Shown("Arena"));
        Assert.False(Shown("TownGround"));
        Assert.False(Shown("TownClouds"));
        Assert.Equal("Battle_Main", SceneManager.GetActiveScene().name);
        // No loading display either.
        Assert.Equal(panels, Panels.Requests.Count);
        Assert.False(UI_FadeInOut_Manager.IsExist());
        Assert.Equal(0, _services.Collections);
    }

    [Fact]
    public void Refused_requests_log_their_lines_and_never_call_their_functions()
    {
        Start();
        using (ExpectError("[SceneLoad] Invalid argument to add scene. alias=0, sceneName=Town_Main"))
        using (ExpectError("[SceneLoad] Invalid argument to add scene. alias=4, sceneName=../secret"))
        using (ExpectError("[SceneLoad] Invalid argument to add scene. alias=4, sceneName=/etc/town"))
        using (ExpectError("[SceneLoad] Invalid argument to add scene. alias=4, sceneName="))
        {
            // The four refusals in turn: an alias of 0, a path that climbs out of the folder, a
            // rooted path and an empty name.
            SceneSchedulerNative.AddScene(0, "Town_Main");
            SceneSchedulerNative.AddScene(4, "../secret");
            SceneSchedulerNative.AddScene(4, "/etc/town");
            SceneSchedulerNative.AddScene(4, "");
        }
        using (ExpectError("[SceneLoad] to-scene(4) is undefined")) Goto(4);
        Assert.False(SceneSchedulerNative.IsBusy());

        Goto(Town);
        Assert.True(SceneSchedulerNative.IsBusy());
        // The message names the current alias, still 0 here, because Town becomes current at the
        // end of its go-to.
        SceneSchedulerNative.Goto(Battle, Recorder("refused-loaded"), Recorder("refused-finished"), null, 0f);
        Assert.Contains("[SceneLoad] Scene(0) is loading... you can NOT go to the specified scene(2)", Log.Texts);
        RunUntil(() => !SceneSchedulerNative.IsBusy());
        Assert.Equal(["loaded", "finished"], Calls());

        // Asking for the current scene is a logged no-op: its function must not run, which the
        // last assertion checks through "again".
        SceneSchedulerNative.Goto(Town, Recorder("again"), null, null, 0f);
        Assert.Contains("[SceneLoad] Scene(1) is the current scene.", Log.Texts);

        // A go-to asked for from onFinished is refused: the scheduler is still busy.
        var fromFinished = (LuaFunction)_lua.DoString(
            "return function() calls[#calls + 1] = 'finished' SceneSchedulerNative.Goto(3, nil, nil, nil, 0) end")[0]!;
        // Binding after the function was compiled is fine, because Lua looks up
        // SceneSchedulerNative when the function runs. It must be done before the go-to below.
        Kobalen.Client.Bindings.LuaBinder.Bind(_lua);
        // While the finished function runs, Battle's go-to is not over and Town is still the
        // current alias, hence Scene(1) in the expected log line.
        SceneSchedulerNative.Goto(Battle, null, fromFinished, null, 0f);
        RunUntil(() => !SceneSchedulerNative.IsBusy());
        Assert.Contains("[SceneLoad] Scene(1) is loading... you can NOT go to the specified scene(3)", Log.Texts);
        Assert.True(Shown("Arena"));
        Assert.False(Shown("HubGate"));
        Assert.DoesNotContain(Calls(), c => c.StartsWith("again") || c.StartsWith("refused"));
    }

    [Theory]
    [InlineData(DeviceLevel.Low, SceneSchedulerGCMode.ALWAYS)]
    [InlineData(DeviceLevel.Medium, SceneSchedulerGCMode.ON_CHANGE_SCENE)]
    [InlineData(DeviceLevel.High, SceneSchedulerGCMode.TIME_INTERVAL)]
    public void The_collection_mode_follows_the_memory_class(DeviceLevel memory, SceneSchedulerGCMode mode)
    {
        Start(memory);
        Assert.Equal(mode, SceneSchedulerNative.gcMode);
    }

    [Fact]
    public void On_change_of_scene_exactly_the_go_to_after_a_request_collects()
    {
        Start(DeviceLevel.Medium);
        // Two changes of scene without a request collect nothing, so the count of 1 further down
        // belongs to the request.
        GotoAndWait(Town);
        GotoAndWait(Battle);
        Assert.Equal(0, _services.Collections);

        SceneSchedulerNative.NextGotoGC();
        GotoAndWait(Town);
        Assert.Equal(1, _services.Collections);
        Assert.Equal([true], _services.FlagWhileCollecting);
        // Three go-tos have run by now and bundles were released once, so the release goes with
        // the collection and not with each change of scene.
        Assert.Equal(1, _services.BundleReleases);
        Assert.False(SceneSchedulerNative.nextGotoGC);
        Assert.False(SceneSchedulerNative.IsGCInThisLoading());

        GotoAndWait(Battle);
        Assert.Equal(1, _services.Collections);
    }

    [Fact]
    public void At_intervals_a_request_collects_only_once_600_seconds_have_passed_since_the_last_collection()
    {
        Start(DeviceLevel.High);
        // The clock has barely moved since the scheduler started, so the interval is not over and
        // the request lapses without a collection.
        SceneSchedulerNative.NextGotoGC();
        GotoAndWait(Town);
        Assert.Equal(0, _services.Collections);
        // The request is dropped all the same.
        Assert.False(SceneSchedulerNative.nextGotoGC);

        // Enough time has passed now, but with no request pending the go-to still does not
        // collect; both conditions are needed.
        Backend.ManualClock.Advance(601);
        GotoAndWait(Battle);
        Assert.Equal(0, _services.Collections);

        SceneSchedulerNative.NextGotoGC();
        GotoAndWait(Town);
        Assert.Equal(1, _services.Collections);
        Assert.Contains(Log.Texts, t => t.StartsWith("[SceneSchedulerGCMode.TIME_INTERVAL GC]", StringComparison.Ordinal));

        // Over 900 seconds have passed since the start but about 300 since the collection, so this
        // shows that the interval restarts with each collection.
        Backend.ManualClock.Advance(300);
        SceneSchedulerNative.NextGotoGC();
        GotoAndWait(Battle);
        Assert.Equal(1, _services.Collections);
    }

    [Fact]
    public void Find_reaches_hidden_scenes_with_or_without_a_leading_slash()
    {
        Start();
        SceneSchedulerNative.SetPreloadScene(Battle);
        GotoAndWait(Town);
        Assert.False(Shown("Arena"));

        var door = SceneSchedulerNative.Find("Arena/Door");
        Assert.NotNull(door);
        Assert.Same(door, SceneSchedulerNative.Find("/Arena/Door"));
        Assert.Same(SceneSchedulerNative.Find("TownHouse"), SceneSchedulerNative.Find("/TownHouse"));
        // The logged path has lost the leading slash that was passed in, which shows that both
        // forms are reduced to one before the search.
        using (ExpectError("[SceneSchedulerNative.Find]no this gameObject:Arena/Window"))
            Assert.Null(SceneSchedulerNative.Find("/Arena/Window"));
    }

    [Fact]
    public void A_scene_bundle_that_never_arrives_fails_the_go_to_after_the_time_limit()
    {
        Start();
        GotoAndWait(Town);
        SceneSchedulerNative.AddScene(4, "Far_Main");
        SceneSchedulerNative.SetMainScene(4, "Far_Main");
        SceneSchedulerNative.SceneLoadTimeout = 3f;
        // The service now accepts the request and never reports it done, so the time limit is what
        // ends the wait.
        _services.DeliverBundles = false;

        using var failed = ExpectError("[SceneLoad] Scene(Far_Main) could not be loaded");
        Goto(4);
        Assert.NotNull(LoadingManager.LoadingPanel);
        // Town is hidden as soon as the go-to begins, so the failure path has to show it again.
        Assert.False(Shown("TownGround"));
        RunUntil(() => !SceneSchedulerNative.IsBusy());

        // The manual clock must have reached the 3 second limit, so the go-to did not give up
        // early.
        Assert.True(Backend.ManualClock.Now >= 3);
        AssertFailedBackOnTown();
    }

    [Fact]
    public void A_scene_the_engine_cannot_load_after_its_bundle_came_fails_the_go_to()
    {
        Start();
        GotoAndWait(Town);
        // No scene file of this name was written, while the service reports its bundle as
        // delivered, so the failure comes from the engine's load and two errors are logged.
        SceneSchedulerNative.AddScene(4, "Missing_Main");
        using var missing = ExpectError("Scene 'Missing_Main' couldn't be loaded");
        using var failed = ExpectError("[SceneLoad] Scene(Missing_Main) could not be loaded");
        Goto(4);
        RunUntil(() => !SceneSchedulerNative.IsBusy());
        AssertFailedBackOnTown();
    }

    /// <summary>
    /// Expects a failed go-to that started from Town with the records cleared. The loaded function
    /// must not have run, and Town's scenes must be visible again.
    /// </summary>
    private void AssertFailedBackOnTown()
    {
        Assert.Equal(["finished(false)"], Calls());
        Assert.True(Shown("TownGround"));
        Assert.True(Shown("TownClouds"));
        Assert.False(SceneSchedulerNative.IsInLoading());
        Assert.False(SceneSchedulerNative.IsGCInThisLoading());
        Assert.Null(LoadingManager.LoadingPanel);
        // The log line shows that Town is still the current alias, so the failed target was not
        // taken over.
        SceneSchedulerNative.Goto(Town, null, null, null, 0f);
        Assert.Contains("[SceneLoad] Scene(1) is the current scene.", Log.Texts);

        // The scheduler still works.
        GotoAndWait(Battle);
        Assert.True(Shown("Arena"));
    }

    [Fact]
    public void A_group_without_a_main_scene_activates_its_first_scene()
    {
        Start();
        // Both scenes also belong to other groups; a scene may be listed under several aliases.
        // The first one added here is the one made active.
        SceneSchedulerNative.AddScene(5, "Town_Sky");
        SceneSchedulerNative.AddScene(5, "Hub_Main");
        GotoAndWait(5);
        Assert.Equal("Town_Sky", SceneManager.GetActiveScene().name);
        Assert.Contains("[SceneLoad] Scene(5) has no main scene: Town_Sky is made active", Log.Texts);
    }

    [Fact]
    public void Clearing_everything_abandons_a_running_go_to_and_its_flags()
    {
        Start(DeviceLevel.Medium);
        SceneSchedulerNative.SetNeedLoading(false, false);
        SceneSchedulerNative.NextGotoGC();
        // Nothing sets ready in this test, so the check keeps failing and holds the go-to open
        // with its flags raised.
        Goto(Town, 0f, Check());
        RunUntil(() => Checks() > 3);
        Assert.True(SceneSchedulerNative.IsInLoading());
        Assert.True(SceneSchedulerNative.IsGCInThisLoading());

        SceneSchedulerNative.ClearScene();

        Assert.False(SceneSchedulerNative.IsBusy());
        Assert.False(SceneSchedulerNative.IsInLoading());
        Assert.False(SceneSchedulerNative.IsGCInThisLoading());
        Assert.Equal(SceneSchedulerCore.TEMP_SCENE_NAME, SceneManager.GetActiveScene().name);
        Assert.False(SceneManager.GetSceneByName("Town_Main").isLoaded);
        // A poll that survived the clearing would raise this count within the next five frames.
        long checks = Checks();
        Loop.RunFrames(5);
        Assert.Equal(checks, Checks());
    }

    [Fact]
    public void A_cleared_group_is_loaded_again_by_the_next_go_to()
    {
        Start();
        GotoAndWait(Town);
        GotoAndWait(Battle);
        // Taken while Town is loaded but hidden, to be compared later with the object that the
        // reload creates.
        var oldGround = SceneSchedulerNative.Find("TownGround");
        SceneSchedulerNative.ClearScene(Town);
        Assert.False(SceneManager.GetSceneByName("Town_Main").isLoaded);

        GotoAndWait(Town);
        var ground = SceneSchedulerNative.Find("TownGround");
        Assert.NotNull(ground);
        Assert.NotSame(oldGround, ground);
        Assert.True(ground!.activeSelf);
        Assert.False(Shown("Arena"));
    }

    private sealed class RecordingServices : ISceneSchedulerServices
    {
        public bool DeliverBundles { get; set; } = true;
        public int Collections { get; private set; }
        public int BundleReleases { get; private set; }
        public List<bool> FlagWhileCollecting { get; } = new();

        public bool IsLoadingAB() => false;

        /// <summary>
        /// Reports the bundle before returning, so with delivery on the wait for it costs no frame.
        /// It returns true in both cases; with delivery off the caller sees an accepted request
        /// whose done never comes.
        /// </summary>
        public bool LoadSceneBundle(string sceneName, Action done)
        {
            if (DeliverBundles) done();
            return true;
        }

        public void ReleaseSceneBundle(string sceneName) { }

        public void ReleaseBundlesOnChangeScene() => BundleReleases++;

        public void CollectGarbage()
        {
            Collections++;
            // Read during the collection, because the flag is down again by the time a go-to has
            // ended.
            FlagWhileCollecting.Add(SceneSchedulerNative.IsGCInThisLoading());
        }
    }
}
