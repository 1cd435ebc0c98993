/*
 * Checks a timer that moves an object in a straight line and a component that runs callbacks after
 * a delay. The mover runs in a TimerMgr that the tests step by hand with 0.1 s, apart from the
 * engine's frames. The delayed callbacks run on engine frames of 0.25 s, where the journals record
 * which callback ran and, in one test, in which frame. In both, the first pass or frame counts as
 * time zero, so a duration of n steps ends in step n + 1.
 */
using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Common.Timers;

/// <summary>The linear mover and the delayed-callback component.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MoveAndDelayTests : IDisposable
{
    /// <summary>
    /// A quarter second adds up exactly in binary, so four frames make exactly 1 s and the expected
    /// frame numbers cannot drift.
    /// </summary>
    private readonly HeadlessBackend _backend = new(frameTime: 0.25);
    private readonly ClientTestHost _host;
    private readonly EngineLoop _loop;

    public MoveAndDelayTests()
    {
        _host = new ClientTestHost(_backend);
        _loop = _host.Loop;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_linear_move_stands_still_first_then_goes_a_tenth_per_step_and_ends_on_the_destination()
    {
        var mover = new GameObject("Mover");
        var timers = new TimerMgr();
        timers.AddTimer(new LinearMoveTimer(0f, 1f, 1f, mover, null, new Vector3(10, 0, 0), 0f, false, false, false));
        var xs = new List<float>();
        // Eleven passes for a move of ten steps: the first leaves the mover at 0, the next ones
        // add 10 / 10 = 1 each, and the eleventh arrives.
        for (int i = 0; i < 11; i++)
        {
            timers.OnUpdate(0.1f);
            xs.Add(mover.transform.position.X);
        }
        Assert.Equal(0f, xs[0]);
        Assert.Equal(1f, xs[1], 3);
        Assert.Equal(2f, xs[2], 3);
        // Compared without a tolerance, unlike the steps before it: the end must be the
        // destination itself, not a sum of rounded steps.
        Assert.Equal(10f, xs[10]);
    }

    [Fact]
    public void A_mover_pushed_off_course_still_ends_on_a_followed_moving_target()
    {
        var mover = new GameObject("Mover");
        var target = new GameObject("Target");
        var timers = new TimerMgr();
        timers.AddTimer(new LinearMoveTimer(0f, 1f, 1f, mover, target, new Vector3(0, 1, 0), 2f, false, true, false));
        for (int i = 0; i < 11; i++)
        {
            target.transform.position = new Vector3(i, 0, 0);
            // Thrown back to -50 halfway, the mover can arrive only if its steps start from where
            // it is now. The target stands at x = 10 in the last pass, which with the offset (0,
            // 1, 0) gives (10, 1, 0).
            if (i == 5) mover.transform.position = new Vector3(-50, 0, 0);
            timers.OnUpdate(0.1f);
        }
        Assert.Equal(new Vector3(10, 1, 0), mover.transform.position);
    }

    [Fact]
    public void A_local_offset_is_kept_at_its_length_in_front_of_a_scaled_target()
    {
        var mover = new GameObject("Mover");
        var target = new GameObject("Target");
        // Under a scale of 2 an offset put through the full transform would end at z = 2. The
        // expected z = 1 shows that rotation and position apply but scale does not.
        target.transform.localScale = new Vector3(2, 2, 2);
        target.transform.position = new Vector3(3, 0, 0);
        var move = new LinearMoveTimer(0f, 0.1f, 0.1f, mover, target, new Vector3(0, 0, 1), 0f, false, false, true);
        var timers = new TimerMgr();
        timers.AddTimer(move);
        // The first pass stands still and the second uses up the whole 0.1 s, so two passes
        // complete the move.
        timers.OnUpdate(0.1f);
        timers.OnUpdate(0.1f);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 1), move.Destination) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 1), mover.transform.position) < 1e-5f);
    }

    [Fact]
    public void Delayed_callbacks_run_once_in_the_frame_that_begins_after_their_delay()
    {
        var delays = new GameObject("Delays").AddComponent<DelayTimeRemove>();
        var journal = new List<(string, int)>();
        // A delay of 1 s is four frames of 0.25 s, so it has passed when frame 5 begins; 2 s gives
        // frame 9 and 0 gives frame 1. Twelve frames leave room to notice a second run.
        delays.SetDelayCallBack(1f, () => journal.Add(("one", Kobalen.Engine.Time.frameCount)));
        delays.SetDelayCallBack(2f, () => journal.Add(("two", Kobalen.Engine.Time.frameCount)));
        delays.SetDelayCallBack(0f, () => journal.Add(("now", Kobalen.Engine.Time.frameCount)));
        _loop.RunFrames(12);
        Assert.Equal([("now", 1), ("one", 5), ("two", 9)], journal);
        Assert.NotNull(delays.Func);
    }

    [Fact]
    public void A_callback_rescheduled_under_its_id_replaces_the_earlier_one()
    {
        var delays = new GameObject("Delays").AddComponent<DelayTimeRemove>();
        var journal = new List<string>();
        delays.SetDelayCallBackById(1f, () => journal.Add("a"), 7);
        // The same id 7 drops "a", which would have run in frame 5; "b" runs in frame 9, inside
        // the 12 frames.
        delays.SetDelayCallBackById(2f, () => journal.Add("b"), 7);
        _loop.RunFrames(12);
        Assert.Equal(["b"], journal);
        // Once its callback has run, the id is free to be used again.
        delays.SetDelayCallBackById(0f, () => journal.Add("c"), 7);
        _loop.RunFrames(2);
        Assert.Equal(["b", "c"], journal);
    }

    [Fact]
    public void Delayed_callbacks_wait_while_time_stands_still()
    {
        var delays = new GameObject("Delays").AddComponent<DelayTimeRemove>();
        int calls = 0;
        delays.SetDelayCallBack(0.5f, () => calls++);
        Kobalen.Engine.Time.timeScale = 0f;
        // Ten frames would be 2.5 s at normal speed, five times the delay, so the callback must be
        // counting scaled time. After the scale is restored, 0.5 s is over by the third of the
        // four frames.
        _loop.RunFrames(10);
        Assert.Equal(0, calls);
        Kobalen.Engine.Time.timeScale = 1f;
        _loop.RunFrames(4);
        Assert.Equal(1, calls);
    }
}
