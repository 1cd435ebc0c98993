/*
 * Runs the timeline player and the module that ticks it, and checks on which frame commands start
 * and stop and in what order they are called. TimelineModuleTests calls the module by hand with
 * chosen step numbers, while TimelinePlayerTests builds a timeline from Command and Timeline,
 * starts it with Spawn and lets the loop carry it on through Step or StepUntil. ProbeCommand
 * records its calls as text, so a test can compare the whole history of a command. Length,
 * LoopStart and LoopEnd count timeline frames at 30 a second, but a command's Start and End are
 * seconds: 0.1 is frame 3. The loop steps at 1/60 s, so at time scale 1 two steps make one
 * timeline frame.
 */
using System.Numerics;
using Kobalen.Client.Battle;
using Kobalen.Client.Timeline;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Timeline;

public sealed class TimelineModuleTests : TimelineTest
{
    [Fact]
    public void Callbacks_run_on_the_second_fourth_and_sixth_scaled_steps()
    {
        var module = new TimelineModule();
        var ran = new List<ulong>();
        // Declared outside the loop because the callback captures it and so records the number of
        // the step that is running it.
        ulong step = 0;
        module.RegisterUpdate(() => ran.Add(step));
        // The module passes on every second step, so of 1 to 7 the callback sees 2, 4 and 6; the
        // odd 7 adds nothing.
        for (step = 1; step <= 7; step++) module.OnScaledFixedUpdate(step);
        Assert.Equal([2UL, 4UL, 6UL], ran);
    }

    [Fact]
    public void A_callback_added_in_a_pass_waits_for_the_next_and_one_removed_in_a_pass_still_runs_in_it()
    {
        var module = new TimelineModule();
        var calls = new List<string>();
        Action late = () => calls.Add("late");
        Action second = () => calls.Add("second");
        Action first = () =>
        {
            calls.Add("first");
            // Both changes happen while the module is walking its callbacks. The pass keeps to the
            // set it began with, so "second" still runs and "late" has to wait.
            module.RegisterUpdate(late);
            module.UnRegisterUpdate(second);
        };
        module.RegisterUpdate(first);
        module.RegisterUpdate(second);
        module.OnScaledFixedUpdate(2);
        Assert.Equal(["first", "second"], calls);
        calls.Clear();
        // Removed between passes, this takes effect for the next one; "second" is gone by then
        // too, which leaves "late" alone on step 4.
        module.UnRegisterUpdate(first);
        module.OnScaledFixedUpdate(4);
        Assert.Equal(["late"], calls);
    }
}

public sealed class TimelinePlayerTests : TimelineTest
{
    [Theory]
    [InlineData(0.5f, 4f)]
    [InlineData(1f, 3f)]
    [InlineData(2f, 2.5f)]
    public void After_T_scaled_seconds_the_frame_is_T_times_30_at_any_time_scale(float scale, float seconds)
    {
        var owner = Actor("Owner", Vector3.Zero);
        Step();
        Time.timeScale = scale;
        // 100000 frames is far beyond the 120 that the longest case reaches, so the timeline
        // cannot end during the measurement.
        var player = Spawn(Timeline(100000), owner, null, PlayTimeLineMode.DUNGEON_MODE);
        double start = Time.timeAsDouble;
        // The slack of 1e-6 absorbs rounding in the summed frame times, which could otherwise cost
        // one more step.
        StepUntil(() => Time.timeAsDouble - start >= seconds - 1e-6, 100000);
        // 4, 3 and 2.5 scaled seconds give frames 120, 90 and 75. The check allows one frame
        // either way, since a tick need not fall exactly on the moment of measurement.
        int expected = (int)Math.Floor(seconds * 30);
        Assert.InRange(player.GetCurrentFrame(), expected - 1, expected + 1);
    }

    [Fact]
    public void In_the_default_mode_frame_0_commands_play_inside_Initialize_and_in_the_dungeon_mode_on_the_next_tick()
    {
        var owner = Actor("Owner", Vector3.Zero);
        var now = Command<ProbeCommand>(0f, 1f);
        var player = Spawn(Timeline(60, now), owner, null);
        // No step has run since Spawn, so Initialize itself has handled frame 0 and moved the
        // counter on to 1.
        Assert.True(now.IsPlaying());
        Assert.Equal(1, player.GetCurrentFrame());

        var later = Command<ProbeCommand>(0f, 1f);
        var dungeon = Spawn(Timeline(60, later), owner, null, PlayTimeLineMode.DUNGEON_MODE);
        Assert.False(later.IsPlaying());
        Assert.Equal(0, dungeon.GetCurrentFrame());
        // The condition is tested before each step, so this stops at the first step that plays the
        // command, when the counter has just become 1.
        StepUntil(() => later.IsPlaying());
        Assert.Equal(1, dungeon.GetCurrentFrame());
    }

    /// <summary>
    /// The cases sit on both sides of the boundary between 20 and 21 and at both ends of the drawn
    /// range.
    /// </summary>
    [Theory]
    [InlineData(1, CameraAnimMode.RANDOM)]
    [InlineData(20, CameraAnimMode.RANDOM)]
    [InlineData(21, CameraAnimMode.SKIP)]
    [InlineData(99, CameraAnimMode.SKIP)]
    public void A_RANDOM_camera_mode_stays_for_draws_1_to_20_and_skips_for_21_to_99(int draw, CameraAnimMode expected)
    {
        var owner = Actor("Owner", Vector3.Zero);
        int seed = SeedDrawing(draw);
        // Seeded right before Spawn, because the player must get the first draw after the seed;
        // another draw in between would shift the result.
        Kobalen.Engine.Random.InitState(seed);
        var player = Spawn(Timeline(60), owner, null, camera: CameraAnimMode.RANDOM);
        Assert.Equal(expected, player.CameraMode);
    }

    [Fact]
    public void Commands_start_and_stop_on_their_frames_and_the_player_stops_releases_and_calls_back_at_Length()
    {
        var owner = Actor("Owner", Vector3.Zero);
        var early = Command<ProbeCommand>(0.1f, 0.5f);
        // Ends at 2 s, frame 60, past the Length of 30, so its Stop has to come from the end of
        // the whole timeline and not from its own end frame.
        var beyond = Command<ProbeCommand>(0.5f, 2f);
        var player = Timeline(30, early, beyond);
        int completed = 0;
        Spawn(player, owner, null);
        player.CompleteCallFunc = () => completed++;
        StepUntil(() => early.IsPlaying());
        // Start 0.1 s is frame 3; the counter already names the following frame once that one has
        // been handled.
        Assert.Equal(4, player.GetCurrentFrame());
        StepUntil(() => !player.IsPlaying());
        Assert.Equal(["Init", "Play", "Stop(false)"], early.Calls);
        Assert.Equal(["Init", "Play", "Stop(false)"], beyond.Calls);
        Assert.Equal(1, completed);
        // The release function that Spawn installed deactivates the object, so an inactive object
        // shows that the release was called.
        Assert.False(player.gameObject.activeSelf);
        Assert.False(player.IsInitialized());
        // Further steps after the end would expose a second completion call.
        Step(10);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_loop_replays_its_range_until_StopLoop_lets_the_play_run_to_its_Length()
    {
        var owner = Actor("Owner", Vector3.Zero);
        // Frames 3 to 6, wholly inside the loop range of 2 to 10, so each round plays it anew.
        var inside = Command<ProbeCommand>(0.1f, 0.2f);
        var player = Timeline(30, inside);
        player.IsLoop = true;
        player.LoopStart = 2;
        player.LoopEnd = 10;
        Spawn(player, owner, null);
        var frames = new List<int>();
        // 24 rounds of two steps are 48 loop steps, about 24 timeline frames: enough to go through
        // the range at least twice.
        for (int i = 0; i < 24; i++)
        {
            frames.Add(player.GetCurrentFrame());
            Step(2);
        }
        Assert.DoesNotContain(frames, f => f > 10);
        Assert.True(inside.Calls.Count(c => c == "Play") >= 2);
        player.StopLoop();
        Assert.True(player.IsStopLoop());
        // StepUntil fails at its step limit, so a loop that went on after StopLoop would be caught
        // here.
        StepUntil(() => !player.IsPlaying());
    }

    [Fact]
    public void A_command_that_throws_is_logged_once_and_the_play_moves_on_stops_and_calls_back()
    {
        var owner = Actor("Owner", Vector3.Zero);
        // The probe records a call before it throws, so "Play" is in its list, but base.Play is
        // not reached and no Stop follows.
        var broken = Command<ProbeCommand>(0.1f, 0.5f, c => c.ThrowIn = "Play");
        // ThrowIn matches by prefix, so "Stop" also catches "Stop(false)". The end at 2 s lies
        // past Length, which puts this failure in the closing stop of the timeline.
        var failingStop = Command<ProbeCommand>(0.1f, 2f, c => c.ThrowIn = "Stop");
        var fine = Command<ProbeCommand>(0.2f, 0.5f);
        var player = Timeline(30, broken, failingStop, fine);
        int completed = 0;
        // The base class fails a test on errors it did not declare, so each expected text is
        // declared before the play starts; "at " covers the stack trace.
        using (ExpectError("[StageCmdTimeLineCtrl]Skill_Test error"))
        using (ExpectError("probe failed in Play"))
        using (ExpectError("probe failed in Stop(false)"))
        using (ExpectError("at "))
        {
            Spawn(player, owner, null);
            player.CompleteCallFunc = () => completed++;
            StepUntil(() => !player.IsPlaying());
        }
        Assert.Equal(["Init", "Play"], broken.Calls);
        Assert.Equal(["Init", "Play", "Stop(false)"], fine.Calls);
        Assert.Equal(1, completed);
        Assert.False(player.gameObject.activeSelf);
        // One error for the failing Play and one for the failing Stop.
        Assert.Equal(2, Log.Errors.Count(e => e.StartsWith("[StageCmdTimeLineCtrl]Skill_Test error", StringComparison.Ordinal)));
    }

    [Fact]
    public void StopAllTimeLine_reaches_every_timeline_even_when_a_command_of_one_throws()
    {
        var owner = Actor("Owner", Vector3.Zero);
        // With Start 0 in the default mode both commands already play when Spawn returns, so
        // StopAllTimeLine finds them running without a step.
        var first = Command<ProbeCommand>(0f, 5f, c => c.ThrowIn = "Stop");
        var second = Command<ProbeCommand>(0f, 5f);
        var one = Spawn(Timeline(300, first), owner, null);
        var two = Spawn(Timeline(300, second), owner, null);
        using (ExpectError("[StageCmdTimeLineCtrl]Skill_Test error"))
        using (ExpectError("probe failed in Stop(false)"))
        using (ExpectError("at "))
            BattleStageEngine.StopAllTimeLine();
        Assert.False(one.IsPlaying());
        Assert.False(two.IsPlaying());
        Assert.Equal(["Init", "Play", "Stop(false)"], second.Calls);
    }

    [Fact]
    public void A_reused_player_never_calls_the_callback_of_its_previous_user()
    {
        var owner = Actor("Owner", Vector3.Zero);
        var player = Timeline(6);
        var calls = new List<string>();
        Spawn(player, owner, null);
        player.CompleteCallFunc = () => calls.Add("first user");
        StepUntil(() => !player.IsPlaying());
        // No callback is set for the second use. Had the first one been kept, the list would hold
        // two entries.
        Spawn(player, owner, null);
        StepUntil(() => !player.IsPlaying());
        Assert.Equal(["first user"], calls);
    }

    [Fact]
    public void A_battle_pause_freezes_the_frame_and_reaches_only_the_playing_commands()
    {
        var owner = Actor("Owner", Vector3.Zero);
        var playing = Command<ProbeCommand>(0f, 5f);
        // Starts at 3 s, frame 90, which the few steps here do not reach, so it gets neither Play
        // nor OnPause.
        var waiting = Command<ProbeCommand>(3f, 5f);
        var player = Spawn(Timeline(300, playing, waiting), owner, null);
        Step(10);
        BattleStageEngine.Pause(true);
        // Read after the pause has begun, so that the 30 steps that follow are measured against
        // the frozen value.
        int frozen = player.GetCurrentFrame();
        Step(30);
        Assert.Equal(frozen, player.GetCurrentFrame());
        BattleStageEngine.Pause(false);
        Step(10);
        Assert.True(player.GetCurrentFrame() > frozen);
        Assert.Equal(["Init", "Play", "OnPause(True)", "OnPause(False)"], playing.Calls);
        Assert.Equal(["Init"], waiting.Calls);
        player.Stop(true);
        Assert.Equal("Stop(true)", playing.Calls[^1]);
    }

    [Fact]
    public void A_start_from_the_loop_begins_at_LoopStart_and_hides_what_already_plays()
    {
        var owner = Actor("Owner", Vector3.Zero);
        // Starts on frame 15, before LoopStart at 20, and runs to frame 60. Entering at 20
        // therefore finds it under way: it is played and then hidden with Show(False).
        var inLoop = Command<ProbeCommand>(0.5f, 2f);
        var player = Timeline(90, inLoop);
        player.IsLoop = true;
        player.LoopStart = 20;
        player.LoopEnd = 40;
        Spawn(player, owner, null, fromLoop: true);
        // Frame 20 is handled inside Initialize, which leaves the counter on 21.
        Assert.Equal(21, player.GetCurrentFrame());
        Assert.Equal(["Init", "Play", "Show(False)"], inLoop.Calls);
    }

    [Fact]
    public void A_zero_length_command_never_plays_but_is_stopped_on_its_frame()
    {
        var owner = Actor("Owner", Vector3.Zero);
        // Start and End both fall on frame 6, so the test waits until the counter has passed 6.
        var instant = Command<ProbeCommand>(0.2f, 0.2f);
        var player = Spawn(Timeline(30, instant), owner, null);
        StepUntil(() => player.GetCurrentFrame() > 6);
        Assert.Equal(["Init", "Stop(false)"], instant.Calls);
    }

    /// <summary>A seed with which the engine's first draw of 1 to 99 is the given number.</summary>
    private static int SeedDrawing(int draw)
    {
        // Searches with a generator of its own, which leaves the shared engine random untouched.
        // The result is of use only while both produce the same sequence from the same seed.
        var generator = new RandomGenerator();
        for (int seed = 0; seed < 1000000; seed++)
        {
            generator.InitState(seed);
            // The upper bound is exclusive, so draws run from 1 to 99 and about one seed in 99
            // matches.
            if (generator.Range(1, 100) == draw) return seed;
        }
        throw new InvalidOperationException("no seed draws " + draw);
    }
}
