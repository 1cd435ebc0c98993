/*
 * Steps a TimerMgr by hand with chosen time spans and checks when its timers start, update, end
 * and leave the manager. Time is counted from a timer's first pass, which itself spends none, so a
 * delay of 1 s in quarter seconds is over in the fifth pass. Finishing and leaving are separate
 * events, so the tests look at the callbacks and at Count.
 */
using Kobalen.Client.Common;
using Timer = Kobalen.Client.Common.Timer;

namespace Kobalen.Client.Tests.Common.Timers;

/// <summary>Timers and their manager on a hand-stepped clock.</summary>
public sealed class TimerTests
{
    private readonly TimerMgr _timers = new();

    private void Passes(int count, float dt)
    {
        for (int i = 0; i < count; i++) _timers.OnUpdate(dt);
    }

    [Fact]
    public void A_one_shot_of_one_second_fires_once_in_the_fifth_quarter_second_pass()
    {
        var passes = new List<int>();
        int pass = 0;
        // The callback reads the variable pass when it runs, so the list holds the number of the
        // firing pass. That is 1 / 0.25 + 1 = 5.
        _timers.Wait(1f, () => passes.Add(pass));
        for (pass = 1; pass <= 8; pass++) _timers.OnUpdate(0.25f);
        Assert.Equal([5], passes);
        Assert.Equal(0, _timers.Count);
    }

    [Fact]
    public void A_zero_delay_runs_at_the_first_pass_and_is_gone_after_the_second()
    {
        int calls = 0;
        _timers.Wait(0f, () => calls++);
        _timers.OnUpdate(0.1f);
        // The timer has fired but is still counted; it is the following pass that removes it.
        Assert.Equal((1, 1), (calls, _timers.Count));
        _timers.OnUpdate(0.1f);
        Assert.Equal((1, 0), (calls, _timers.Count));
    }

    [Fact]
    public void A_hold_of_one_second_updates_five_times_and_ends_after_the_fifth()
    {
        var journal = new List<string>();
        var timer = _timers.Wait(0f, 1f, () => journal.Add("update"));
        // Handlers can still be attached after Wait has returned, because the timer first runs in
        // an OnUpdate.
        timer.EventInit += () => journal.Add("init");
        timer.EventEnd += () => journal.Add("end");
        // Updates fall at 0, 0.25, 0.5, 0.75 and 1 s, both ends included, which makes five.
        Passes(8, 0.25f);
        Assert.Equal(["init", "update", "update", "update", "update", "update", "end"], journal);
    }

    [Fact]
    public void An_interval_timer_fires_at_the_trigger_then_spends_each_pass_from_the_next_on()
    {
        var steps = new List<int>();
        int count = 0;
        // No delay, no end (-1) and an interval of 0.1 s. The first pass fires once. After that
        // 0.35 s gives 3 firings and leaves 0.05, which with the next 0.35 makes 0.4 and gives 4,
        // so 3 and 4 alternate. Dropping the remainder would give 3 each time.
        var timer = new Timer(0f, -1f, 0.1f);
        timer.EventUpdate += () => count++;
        _timers.AddTimer(timer);
        for (int i = 0; i < 5; i++)
        {
            count = 0;
            _timers.OnUpdate(0.35f);
            steps.Add(count);
        }
        Assert.Equal([1, 3, 4, 3, 4], steps);
    }

    [Fact]
    public void A_timer_without_end_stops_only_by_Stop_and_then_leaves_without_its_end_notice()
    {
        bool ended = false;
        var timer = _timers.Wait(0f, -1f, () => { });
        timer.EventEnd += () => ended = true;
        Passes(100, 1f);
        Assert.False(timer.IsFinish());
        // Stop only marks the timer; the next pass takes it out without raising EventEnd. Cleanup
        // placed in EventEnd does not run for a stopped timer.
        timer.Stop();
        _timers.OnUpdate(1f);
        Assert.Equal((0, false), (_timers.Count, ended));
    }

    [Fact]
    public void Clear_with_a_limit_stops_and_removes_the_timers_still_waiting_and_keeps_the_firing_ones()
    {
        var firing = _timers.Wait(0f, -1f, () => { });
        var waiting = _timers.Wait(5f, () => { });
        _timers.OnUpdate(0.5f);
        // After 0.5 s the second timer is still 4.5 s from its trigger and is removed. It also
        // reads as finished, so whoever holds a reference can tell that it will not fire.
        _timers.Clear(0f);
        Assert.Equal(1, _timers.Count);
        Assert.True(waiting.IsFinish());
        Assert.False(firing.IsFinish());
    }

    [Fact]
    public void ForceExecuteNow_steps_a_waiting_timer_at_once_and_it_still_fires_later()
    {
        var steps = new List<float>();
        var timer = new Timer(1f, 0f);
        timer.EventUpdatePara += _ => steps.Add(-1f);
        _timers.AddTimer(timer);
        // The forced step comes on top of the schedule and does not use up the delay of 1 s. The
        // fifth quarter-second pass fires the timer as usual, which makes two.
        _timers.ForceExecuteNow();
        Assert.Single(steps);
        Passes(5, 0.25f);
        Assert.Equal(2, steps.Count);
    }

    [Fact]
    public void A_timer_added_by_a_callback_runs_in_the_same_pass()
    {
        var journal = new List<string>();
        _timers.Wait(0f, () =>
        {
            journal.Add("first");
            // Added while the manager is going through its timers, so that loop has to allow
            // growth and reach the new entry before the pass ends.
            _timers.Wait(0f, () => journal.Add("second"));
        });
        _timers.OnUpdate(0.1f);
        Assert.Equal(["first", "second"], journal);
    }

    [Fact]
    public void A_parameter_callback_receives_its_object()
    {
        var target = new Kobalen.Engine.GameObject("Para");
        Kobalen.Engine.GameObject? seen = null;
        // The object is handed over as an argument, so the callback need not capture it.
        _timers.Wait(0f, target, o => seen = o);
        _timers.OnUpdate(0.1f);
        Assert.Same(target, seen);
    }
}
