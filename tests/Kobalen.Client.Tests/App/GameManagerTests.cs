/*
 * Drives the game manager through a test shell and checks its module table, its two fixed-step
 * clocks, its pause handling and its soft reset. The constructor starts the shell and registers a
 * probe module, whose recorded calls the clock and hook tests read back. Time moves only as a test
 * moves it: frames have no length unless a test gives one, and the wall clock is set by hand. The
 * reset tests run Reset as a task and step the loop until it is done, comparing references taken
 * beforehand with what is there afterwards.
 */
using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.App;

[Collection(GlobalStateCollection.Name)]
public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// Records the frame numbers of the two fixed clocks in separate lists, and the order of the
    /// other hooks in Calls. Fixed steps stay out of Calls, so a test can compare it exactly
    /// however many steps a frame runs.
    /// </summary>
    private sealed class StepProbe : GameModule
    {
        public List<ulong> Scaled { get; } = new();
        public List<ulong> Unscaled { get; } = new();
        public List<string> Calls { get; } = new();

        public override void OnScaledFixedUpdate(ulong frame) => Scaled.Add(frame);
        public override void OnUnscaledFixedUpdate(ulong frame) => Unscaled.Add(frame);
        public override void OnUpdate() => Calls.Add("update");
        public override void OnLateUpdate() => Calls.Add("late");
        public override void Close() => Calls.Add("close");
    }

    // Frames of no length until a test steps its own, so that both accumulators start empty.
    private readonly ShellTestBed _bed = new(frameTime: 0);
    private readonly GameManager _manager;
    private readonly StepProbe _probe = new();

    public GameManagerTests()
    {
        _bed.StartShell();
        _manager = AppFacade.Instance.GetManager<GameManager>("GameManager")!;
        _manager.AddGameModule("Probe", _probe);
        // Drops steps recorded during start and registration, so the lists hold only what a test's
        // own frames cause. Calls is not cleared.
        _probe.Scaled.Clear();
        _probe.Unscaled.Clear();
    }

    public void Dispose()
    {
        // The time scale is static and one test sets it to zero, so it is put back here for
        // whatever runs next.
        Time.timeScale = 1f;
        _bed.Dispose();
    }

    [Fact]
    public void The_seven_modules_are_registered_in_table_order()
    {
        // The probe stands last because the constructor adds it after the shell has started.
        Assert.Equal(["PoolModule", "MessageManager", "RoleController", "CameraModule", "TimelineModule", "ScalableScriptTimer", "NormalScriptTimer", "Probe"],
            _manager.Modules.Keys);
        Assert.Contains("===========> GameManager Awake", _bed.Logs.Texts);
    }

    [Fact]
    public void The_bundle_module_and_the_resource_manager_find_the_one_pool_registry_by_its_module_name()
    {
        var registered = Assert.IsType<PoolModule>(_manager.GetGameModule(PoolModule.ModuleName));
        var template = new GameObject("Pooled");
        // The pool is created through the services and then looked up in the manager's module, so
        // the test passes only if both reach the same registry.
        var pool = AssetBundleServices.PoolModule().CreatePool("Pooled", template, 0, false, null, null);
        Assert.True(registered.CheckPoolExist("Pooled"));
        Assert.Same(pool, registered.GetPools()["Pooled"]);
        registered.Clear(true);
    }

    /// <summary>
    /// Steps are numbered from 1: a frame of 0.05 gives 1 and 2, one of 0.1 gives 1 to 6. Twice the
    /// length gives three times the steps, so a count for another length can't be scaled from these
    /// rows.
    /// </summary>
    [Theory]
    [InlineData(0.05, 2)]
    [InlineData(0.1, 6)]
    public void A_first_frame_runs_the_due_steps_of_both_clocks_with_consecutive_numbers(double frame, int steps)
    {
        _bed.Frame(frame);
        var expected = Enumerable.Range(1, steps).Select(i => (ulong)i).ToList();
        Assert.Equal(expected, _probe.Unscaled);
        Assert.Equal(expected, _probe.Scaled);
    }

    [Fact]
    public void Time_scale_zero_stops_only_the_scaled_clock()
    {
        _manager.SetTimeScale(0f);
        for (int i = 0; i < 3; i++) _bed.Frame(0.05);
        Assert.Empty(_probe.Scaled);
        // Three frames of 0.05 must give at least 8 steps. The first gives 2, as the test above
        // shows, which leaves 6 or more for the other two. The next check rules out gaps and
        // repeats.
        Assert.True(_probe.Unscaled.Count >= 8);
        Assert.Equal(Enumerable.Range(1, _probe.Unscaled.Count).Select(i => (ulong)i), _probe.Unscaled);
        Assert.Equal(0f, _manager.GetTimeScale());
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void The_late_hook_follows_the_update_hook_and_quitting_closes_the_modules()
    {
        _bed.Frame(0.02);
        Assert.Equal(["update", "late"], _probe.Calls);
        Assert.Same(_manager, _bed.Loop.FirstLateUpdate);
        Application.Quit();
        _bed.Loop.RunFrames(1);
        // Only the last entry is compared, because the frame run after the quit may add its own
        // update and late calls first.
        Assert.Equal("close", _probe.Calls[^1]);
    }

    /// <summary>
    /// The limit is inclusive: 599 seconds stay, 600 jump. In the launcher scene even 3600 do not.
    /// </summary>
    [Theory]
    [InlineData(599, "Scenes_Town", false)]
    [InlineData(600, "Scenes_Town", true)]
    [InlineData(3600, GameManager.LauncherScene, false)]
    public void A_long_absence_outside_the_launcher_returns_to_the_update_check(int seconds, string scene, bool jumps)
    {
        // The return to the launcher shows the waiting panel from its bundle, as a running client has them.
        _bed.Bundles.Preload();
        SceneManager.SetActiveScene(SceneManager.CreateScene(scene));
        _bed.Loop.SetPaused(true);
        // The clock moves only between pause and resume, so the logged delta equals the row's
        // seconds exactly.
        _bed.Clock = _bed.Clock.AddSeconds(seconds);
        _bed.Loop.SetPaused(false);
        Assert.Equal(jumps, _bed.Logs.Texts.Contains("==========> LoginManager.Instance.JumpToCheckUpdate()"));
        Assert.Contains("==========> delta " + seconds + ", scene.name " + scene, _bed.Logs.Texts);
        Assert.Contains("==========> OnApplicationPause True", _bed.Logs.Texts);
    }

    [Fact]
    public void The_first_resume_measures_from_the_construction()
    {
        // The 700 seconds, more than the 600 that trigger a jump above, pass before the pause and
        // none during it.
        _bed.Clock = _bed.Clock.AddSeconds(700);
        _bed.Loop.SetPaused(true);
        _bed.Loop.SetPaused(false);
        Assert.DoesNotContain("==========> LoginManager.Instance.JumpToCheckUpdate()", _bed.Logs.Texts);
    }

    [Fact]
    public void The_soft_reset_waits_frame_by_frame_while_bundles_load()
    {
        var module = _bed.Bundles.PreloadWithUITables();
        // A plain object never handed to the panel manager; the last assertion expects it to
        // outlive the reset.
        var panel = new GameObject("Open");
        GameObject? start = null;
        PanelManager.CreatePanel("UI_Start_Panel", opened => start = opened, false);
        // Settling lets the callback fill start, which the blur is mounted on below.
        _bed.Bundles.Settle();
        // The panel shows a blurred still, which the reset gives back with the panels.
        var blur = Kobalen.Client.Render.BlurShotManager.Instance;
        blur.Snapshot();
        blur.Mount(start, 0f);
        var still = blur.SnapshotTexture!;
        var language = Kobalen.Client.Common.LanguageService.Instance;
        GameObject? template = null;
        module.LoadPrefabAsync("Hero_Actor", loaded => template = loaded, "");
        // The load must still be under way when Reset starts, or the waiting loop below would
        // check nothing.
        Assert.True(module.IsLoadingAB());
        // Set by hand, so that its later change to false can only come after this point and marks
        // the teardown.
        GameManager.initialize = true;
        var task = _manager.StartTask(_manager.Reset());
        // While the load runs nothing is torn down: the texts and the open panel stay.
        while (module.IsLoadingAB())
        {
            // The checks come before the step, so they also cover the moment right after the task
            // was started.
            Assert.False(task.IsDone);
            Assert.Same(language, Kobalen.Client.Common.LanguageService.Instance);
            Assert.True(PanelManager.OpenPanels.ContainsKey("UI_Start_Panel"));
            _bed.Loop.Step();
        }
        Assert.NotNull(template);
        // The load has ended and delivered its prefab, yet the teardown has not happened; it needs
        // the further steps run below.
        Assert.True(GameManager.initialize);
        _bed.Bundles.RunUntil(() => task.IsDone);
        Assert.False(GameManager.initialize);
        Assert.Empty(PanelManager.OpenPanels);
        Assert.True(still.isDestroyed);
        Assert.Null(blur.MountedObject);
        Assert.Empty(AssetBundleModule.LoadedBundles);
        Assert.True(Kobalen.Client.World.GameHomeSceneControl.isFirstEnterHome);
        Assert.True(panel);
    }

    [Fact]
    public void The_soft_reset_ends_the_game_s_client_host_for_a_fresh_composition_that_keeps_only_what_the_run_keeps()
    {
        // These references are taken before the reset, as the properties may return other objects
        // afterwards.
        var before = ClientHost.Current;
        var lua = Kobalen.Client.UI.UIHost.Lua;
        var clock = Kobalen.Client.UI.UIHost.Clock;
        var flow = AssetBundleServices.LaunchFlow;
        var javaSide = Kobalen.Client.Sdk.JavaSide.Current;
        var ended = false;
        before.OnDispose(() => ended = true);
        var memory = SystemInfo.systemMemorySize;
        // Changes an engine static through the old host. With 4096 it becomes 4608, and must still
        // read 4608 once that host has ended.
        before.SetEngineStatic(() => SystemInfo.systemMemorySize, size => SystemInfo.systemMemorySize = size, memory + 512);

        var task = _manager.StartTask(_manager.Reset());
        _bed.Bundles.RunUntil(() => task.IsDone);

        // The game's host has ended: its resets ran, nothing reaches it, and its services are not the new ones.
        Assert.NotSame(before, ClientHost.Current);
        Assert.True(ended, "the old host's resets did not run");
        Assert.Throws<ObjectDisposedException>(() => before.Get<object>("UIHost.Lua"));
        Assert.NotSame(lua, Kobalen.Client.UI.UIHost.Lua);
        Assert.NotSame(clock, Kobalen.Client.UI.UIHost.Clock);
        // What lives for the run goes on: the managers, the phone's side, the services and engine statics the run set.
        Assert.Same(_manager, AppFacade.Instance.GetManager<GameManager>("GameManager"));
        Assert.Same(javaSide, Kobalen.Client.Sdk.JavaSide.Current);
        Assert.Same(flow, AssetBundleServices.LaunchFlow);
        Assert.Equal(memory + 512, SystemInfo.systemMemorySize);
        Assert.IsType<Kobalen.Client.Sdk.DesktopPermissions>(Permission.Backend);
    }
}
