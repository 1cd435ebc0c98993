/*
 * Adds TimerInfo events to a TimerManager component, steps the engine loop by whole frames through
 * Seconds, and compares the tick counts. No shell is started: a ClientTestHost supplies the loop,
 * and the component sits on a plain object.
 */
using Kobalen.Client.App;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.App;

/// <summary>The timer manager's repeating tick, on a game clock of quarter-second frames.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TimerManagerTests : IDisposable
{
    private readonly HeadlessBackend _backend = new(frameTime: 0.25);
    private readonly ClientTestHost _host;
    private readonly EngineLoop _loop;
    private readonly TimerManager _timers;

    public TimerManagerTests()
    {
        _host = new ClientTestHost(_backend);
        _loop = _host.Loop;
        _timers = new GameObject("Timers").AddComponent<TimerManager>();
    }

    public void Dispose() => _host.Dispose();

    private void Seconds(double seconds)
    {
        // Turns seconds into quarter-second frames: 0.75 becomes 3 steps. Rounding keeps a
        // quotient just below a whole number from losing a frame.
        for (int i = 0; i < (int)Math.Round(seconds / 0.25); i++) _loop.Step();
    }

    [Fact]
    public void Running_events_gain_a_tick_each_second_from_the_first_frame_and_stopped_ones_keep_theirs()
    {
        var running = new TimerInfo("Running", null);
        var stopped = new TimerInfo("Stopped", null);
        _timers.AddTimerEvent(running);
        // Added twice on purpose: the list holds the event once, hence two events and not three.
        _timers.AddTimerEvent(running);
        _timers.AddTimerEvent(stopped);
        Assert.Equal(2, _timers.Events.Count);

        Seconds(0.75);
        Assert.Equal(0, running.tick);
        _timers.StopTimerEvent(stopped);
        // Eleven frames have now run, enough for two ticks counted from the first frame.
        Seconds(2);
        Assert.Equal((2L, 0L), (running.tick, stopped.tick));
        _timers.ResumeTimerEvent(stopped);
        Seconds(1);
        Assert.Equal((3L, 1L), (running.tick, stopped.tick));
    }

    [Fact]
    public void A_removed_event_is_dropped_at_the_next_tick_without_counting()
    {
        var gone = new TimerInfo("Gone", null);
        _timers.AddTimerEvent(gone);
        Seconds(1.25);
        _timers.RemoveTimerEvent(gone);
        // Removal only marks the event; it stays listed until the next tick drops it.
        Assert.Contains(gone, _timers.Events);
        Seconds(1);
        Assert.DoesNotContain(gone, _timers.Events);
        Assert.Equal(1L, gone.tick);
    }

    [Fact]
    public void A_restarted_timer_ticks_at_its_new_interval_only()
    {
        var info = new TimerInfo("Fast", null);
        _timers.AddTimerEvent(info);
        _loop.Step();
        _timers.StartTimer(0.5f);
        Seconds(2);
        // Two seconds at 0.5 give 4 ticks; the old one-second timer, if still running, would add
        // to them.
        Assert.Equal(4L, info.tick);
    }
}
