/*
 * Checks the helpers that scripts and developers use in the running client: times, time points,
 * name checks and review flags from LuaHelper, the two profiling tools, and small components that
 * start or announce parts of the shell. The constructor starts the shell but not the Lua side,
 * which only the TestGame test brings up. Several tests replace static clocks, callbacks or flags,
 * and Dispose puts these back before it takes the bed down. Frames are stepped with chosen
 * lengths, so expected times and counts can be worked out exactly.
 */
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.Login;
using Kobalen.Client.Update;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.App;

/// <summary>The script service locator's own decisions, the development timers and the small shell components,
/// in the started shell.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ShellPartsTests : IDisposable
{
    private readonly ShellTestBed _bed = new();
    /// <summary>
    /// Read by a field initializer, before any test body can replace the function, so that Dispose
    /// can restore the real one.
    /// </summary>
    private readonly Func<long> _threadCpuTime = CodeTimer.ThreadCpuTime;

    public ShellPartsTests()
    {
        _bed.StartShell();
        // Many of the checks below read logged text, so debug logging is switched on for every
        // test.
        DebugLog.SetEnableState(true);
    }

    public void Dispose()
    {
        ServerTime.UtcNow = () => WallClock.UtcNow;
        ServerTime.LocalNow = () => WallClock.Now;
        ServerTime.Reset();
        ScriptTimer.RegisterOnTimeCallback(null);
        ResourceUpdateModule.IsIOSSPMode = false;
        SensitiveWordFilter.Instance.Release();
        CodeTimer.ThreadCpuTime = _threadCpuTime;
        Profiler.enabled = false;
        _bed.Dispose();
    }

    private IEnumerable<string> Texts => _bed.Logs.Texts;

    // ---- LuaHelper ----

    [Theory]
    [InlineData(1_700_000_000_999UL, 0L, 1_700_000_000UL, 1_700_000_000UL)]
    [InlineData(1_700_000_000_500UL, 600L, 1_700_000_001UL, 1_700_000_000UL)]
    public void Times_in_seconds_are_the_milliseconds_truncated(ulong local, long offset, ulong server, ulong localSeconds)
    {
        // The device clock reads `local` in both zones; the server's UTC clock is `offset` ahead of it.
        var device = DateTime.UnixEpoch.AddMilliseconds(local);
        // Both clocks stand still, so no time passes between the setup and the three reads.
        ServerTime.UtcNow = () => device;
        ServerTime.LocalNow = () => device;
        ServerTime.Init((double)local + offset, local);

        // With a local time ending in 500 ms and an offset of 600, the server reads
        // 1,700,000,001,100 ms, which gives 1,700,000,001 s, while the local time stays at
        // 1,700,000,000 s. The case ending in 999 ms tells truncation from rounding.
        Assert.Equal(server, LuaHelper.GetCurTime());
        Assert.Equal(localSeconds, LuaHelper.GetCurLocalTime());
        Assert.Equal(local + (ulong)offset, LuaHelper.GetTickCount());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_time_point_is_the_frames_ahead_of_the_logic_frame_and_calls_back_with_its_timer(bool scalable)
    {
        var manager = LuaHelper.GetGameManager()!;
        // Moves both logic clocks off zero, since at zero a target counted from the start would
        // look the same as one counted from now.
        for (var i = 0; i < 20; i++) _bed.Frame(0.05);
        var now = scalable ? manager.GetBattleLogicFrame() : manager.GetLogicFrame();
        Assert.True(now > 0);
        var calls = new List<(double Frame, bool Scalable)>();
        LuaHelper.RegesiterTimerCallBack((frame, fromScalable) => calls.Add((frame, fromScalable)));

        var target = scalable ? LuaHelper.RegisterScalableTimePoint(10) : LuaHelper.RegisterNormalTimePoint(10);
        // The limit of 30 frames ends the loop if the callback never comes, and the test then
        // fails on the empty list.
        for (var i = 0; i < 30 && calls.Count == 0; i++) _bed.Frame(0.05);

        // The argument is a distance in frames, but the value returned is the absolute frame, the
        // same number that the callback reports.
        Assert.Equal(now + 10, target);
        Assert.Equal([(target, scalable)], calls);
    }

    [Theory]
    [InlineData("Anna", true)]
    [InlineData("a badword here", false)]
    [InlineData("cheat", false)]
    // Words match exactly, letter case included.
    [InlineData("CHEAT", true)]
    [InlineData("名字", true)]
    [InlineData("Ånna", false)]
    public void A_valid_name_has_only_allowed_characters_and_no_filtered_word(string name, bool valid)
    {
        _bed.Bundles.Preload();
        // The filter is a shared instance and has to be filled from the preloaded content before a
        // name can be judged; Dispose releases it again.
        Assert.True(SensitiveWordFilter.Instance.Initialize());

        Assert.Equal(valid, LuaHelper.IsValidName(name));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_platform_is_2_and_both_review_flags_follow_the_update_module(bool review)
    {
        ResourceUpdateModule.IsIOSSPMode = review;

        Assert.Equal(2, LuaHelper.GetPlatformFlag());
        Assert.Equal(review, LuaHelper.IsIOSSPMode());
        Assert.Equal(review, LuaHelper.IsReviewMode());
    }

    // ---- CodeTimer ----

    [Fact]
    public void Time_runs_the_action_and_logs_the_totals_the_one_time_figures_and_each_generation()
    {
        long cpu = 0;
        // Every read moves the clock on by 12,345, so the logged total depends only on how often
        // it is read. One read before the runs and one after give 12,345 units, logged as
        // 1,234,500 ns, and a third of that is 411,500 ns for one run.
        CodeTimer.ThreadCpuTime = () => cpu += 12_345;
        var runs = 0;

        CodeTimer.Time("sum", 3, () => runs++);

        Assert.Equal(3, runs);
        var lines = Texts.SkipWhile(t => t != "sum").ToList();
        Assert.Equal("\tCPU time:\t\t1,234,500ns", lines[3]);
        Assert.Equal("\tCPU time (one time):\t411,500ns", lines[4]);
        // The number of collections varies from run to run, so the digits at the end of each line
        // are cut off and only the labels are compared.
        Assert.Equal(Enumerable.Range(0, GC.MaxGeneration + 1).Select(g => "\tGen " + g + ": \t\t\t"),
            lines.Skip(5).Take(GC.MaxGeneration + 1).Select(l => l[..^l.Reverse().TakeWhile(char.IsDigit).Count()]));
    }

    [Fact]
    public void Time_with_no_iterations_logs_0_for_the_one_time_figures_and_with_no_name_nothing()
    {
        // With an empty name the action is not even run; it throws so that a run would be noticed.
        CodeTimer.Time("", 5, () => throw new InvalidOperationException("must not run"));
        Assert.DoesNotContain(Texts, t => t.StartsWith('\t'));

        // Zero iterations would mean a division by zero in the one-time figures, which are logged
        // as 0 instead.
        CodeTimer.Time("idle", 0, () => throw new InvalidOperationException("must not run"));

        Assert.Contains("\tTime Elapsed (one time):0ms", Texts);
        Assert.Contains("\tCPU time (one time):\t0ns", Texts);
    }

    // ---- TalProfiler ----

    [Fact]
    public void At_a_steady_rate_the_rate_is_set_after_a_second_of_frames_and_refreshes_once_a_second()
    {
        // 32 frames a second: frame times that add up to exactly one second in single precision.
        var profiler = new GameObject("Profiler").AddComponent<TalProfiler>();
        var refreshes = 0;
        profiler.RefreshAction = () => refreshes++;

        // 31 frames of 1/32 s make 0.96875 s, just short of the one-second interval, and the next
        // frame completes it. The 64 frames after that add two more seconds and bring the
        // refreshes to 3.
        for (var i = 0; i < 31; i++) _bed.Frame(1d / 32);
        Assert.Equal(0, refreshes);
        _bed.Frame(1d / 32);
        Assert.Equal(32f, profiler.FPS);
        Assert.Equal(1, refreshes);
        for (var i = 0; i < 64; i++) _bed.Frame(1d / 32);
        Assert.Equal(3, refreshes);
    }

    [Fact]
    public void With_an_interval_shorter_than_a_frame_every_frame_sets_the_rate()
    {
        var profiler = new GameObject("Profiler").AddComponent<TalProfiler>();
        // A frame of 0.02 s is already longer than this interval, so each frame closes one of its
        // own and gives 1 / 0.02 = 50.
        profiler.RefreshInterval = 0.01f;
        var refreshes = 0;
        profiler.RefreshAction = () => refreshes++;

        for (var i = 0; i < 3; i++) _bed.Frame(0.02);

        Assert.Equal(50f, profiler.FPS, 2);
        Assert.Equal(3, refreshes);
    }

    [Fact]
    public void The_profiler_keeps_the_engine_profiler_on_while_it_is_enabled()
    {
        var profiler = new GameObject("Profiler").AddComponent<TalProfiler>();
        // The switch is global to the engine and follows the component's enabled state from the
        // moment it is added.
        Assert.True(Profiler.enabled);

        profiler.enabled = false;
        Assert.False(Profiler.enabled);
        profiler.enabled = true;
        Assert.True(Profiler.enabled);
        Assert.True(TalProfiler.MonoUsedMemory > 0);
    }

    // ---- small components ----

    private sealed class ActivationLog : Behaviour
    {
        /// <summary>
        /// Shared by all instances, so that it records the order across objects; the test has to
        /// clear it first.
        /// </summary>
        public static List<string> Order { get; } = new();

        protected override void OnEnable() => Order.Add(gameObject.name);
    }

    [Fact]
    public void LazyMain_activates_nothing_for_2_seconds_and_then_the_skill_object_before_the_game_manager()
    {
        ActivationLog.Order.Clear();
        GameObject Inactive(string name)
        {
            var go = new GameObject(name);
            // Deactivated before the component is added, otherwise OnEnable would run straight
            // away and log the object too early.
            go.SetActive(false);
            go.AddComponent<ActivationLog>();
            return go;
        }
        var lazy = new GameObject("Lazy").AddComponent<LazyMain>();
        lazy.gameManager = Inactive("GameManagerObj");
        lazy.skillObj = Inactive("SkillObj");

        // 19 frames of 0.1 s reach 1.9 s, still under the delay. The three after them reach 2.2 s,
        // which leaves room for rounding in the summed frame times.
        for (var i = 0; i < 19; i++) _bed.Frame(0.1);
        Assert.Empty(ActivationLog.Order);
        for (var i = 0; i < 3; i++) _bed.Frame(0.1);

        Assert.Equal(["SkillObj", "GameManagerObj"], ActivationLog.Order);
    }

    [Fact]
    public void The_login_scene_component_created_last_is_the_instance_and_logs_its_awake_and_start()
    {
        Assert.Null(LoginSceneCtrl.GetInst());
        var first = new GameObject("Login").AddComponent<LoginSceneCtrl>();
        Assert.Same(first, LoginSceneCtrl.GetInst());
        Assert.Contains("LoginSceneCtrl Awake", Texts);
        // Awake runs during AddComponent, while Start waits for the next frame.
        Assert.DoesNotContain("LoginSceneCtrl Start", Texts);
        _bed.Loop.Step();
        Assert.Contains("LoginSceneCtrl Start", Texts);

        var second = new GameObject("Login2").AddComponent<LoginSceneCtrl>();

        Assert.Same(second, LoginSceneCtrl.GetInst());
        GameObject.DestroyImmediate(second.gameObject);
        GameObject.DestroyImmediate(first.gameObject);
    }

    [Fact]
    public void TestGame_starts_the_Lua_side_through_the_registered_game_manager()
    {
        var registered = AppFacade.Instance.GetManager<GameManager>("GameManager");
        Assert.False(GameManager.initialize);

        new GameObject("Test").AddComponent<TestGame>();
        _bed.Bundles.RunUntil(() => GameManager.initialize);

        // The component has to use the manager that is already registered; a second one in its
        // place would fail here.
        Assert.Same(registered, AppFacade.Instance.GetManager<GameManager>("GameManager"));
        Assert.NotNull(AppFacade.Instance.GetManager<LuaManager>("LuaManager")!.State);
    }

    // ---- LuaPlayer ----

    [Fact]
    public void A_server_script_call_sends_the_whole_buffer_as_message_101_kept_for_retransmission()
    {
        var buffer = Enumerable.Range(1, 10).Select(i => (byte)i).ToArray();
        // The queue belongs to a shared instance and may already hold messages, so the test
        // compares counts and looks only at the last entry.
        var before = Kobalen.Client.Net.Net.Instance.RetransQueue.Count;

        Player.Self.GetLua().CallServerScript(buffer, 4);

        var kept = Kobalen.Client.Net.Net.Instance.RetransQueue.ToList();
        Assert.Equal(before + 1, kept.Count);
        Assert.Equal(101, kept[^1]._head._id);
        // The call passes a length of 4 with a buffer of 10 bytes, and the message still carries
        // all 10.
        Assert.Equal(buffer, Packet.ScriptCallNtf.Parser.ParseFrom(kept[^1]._body).Buff.ToByteArray());
    }
}
