/*
 * Drives the two script clocks by numbered fixed steps and records the points they deliver. Three
 * steps make one logic frame, and a point registered for a frame is handed to the callback when
 * that frame begins. The callback is static and shared by both clocks, so the constructor installs
 * one that fills _delivered and Dispose clears it again.
 */
using Kobalen.Client.Common;

namespace Kobalen.Client.Tests.Common.Timers;

/// <summary>The logic-frame clocks of the scripts, stepped by fixed-step numbers.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ScriptTimerTests : IDisposable
{
    private readonly List<(double Frame, bool Scalable)> _delivered = new();
    private readonly NormalScriptTimer _normal = new();
    /// <summary>
    /// Keeps counting across calls of Steps, so the clock sees 1, 2, 3 and so on without a gap or a
    /// repeat.
    /// </summary>
    private ulong _step;

    public ScriptTimerTests() => ScriptTimer.RegisterOnTimeCallback((frame, scalable) => _delivered.Add((frame, scalable)));

    public void Dispose() => ScriptTimer.RegisterOnTimeCallback(null);

    private void Steps(int count)
    {
        for (int i = 0; i < count; i++) _normal.OnUnscaledFixedUpdate(++_step);
    }

    [Fact]
    public void The_first_logic_frame_begins_at_step_3_and_the_tenth_at_step_30()
    {
        // The frame is the step number divided by 3, rounded down: step 2 gives 0, 3 gives 1, 29
        // gives 9 and 30 gives 10.
        Steps(2);
        Assert.Equal(0, _normal.GetLogicFrame());
        Steps(1);
        Assert.Equal(1, _normal.GetLogicFrame());
        Steps(26);
        Assert.Equal(9, _normal.GetLogicFrame());
        Steps(1);
        Assert.Equal(10, _normal.GetLogicFrame());
    }

    [Fact]
    public void A_point_is_delivered_once_at_its_frame_even_when_registered_twice()
    {
        _normal.Register(2);
        _normal.Register(2);
        // Frame 2 begins at step 6, so nothing may come during the first three steps.
        Steps(3);
        Assert.Empty(_delivered);
        Steps(3);
        Assert.Equal([(2d, false)], _delivered);
        Steps(30);
        Assert.Single(_delivered);
    }

    [Fact]
    public void A_due_point_registered_by_the_callback_comes_in_the_same_call_but_its_own_frame_again_is_lost()
    {
        ScriptTimer.RegisterOnTimeCallback((frame, scalable) =>
        {
            _delivered.Add((frame, scalable));
            // Frame 0 has already passed, so this point is due at once and is delivered before the
            // running call returns. The next line registers the frame being delivered, which is
            // dropped; otherwise the callback would feed itself without end.
            if (frame == 1) _normal.Register(0);
            _normal.Register((ulong)frame);
        });
        _normal.Register(1);
        Steps(3);
        Assert.Equal([1d, 0d], _delivered.Select(d => d.Frame));
        Steps(30);
        Assert.Equal(2, _delivered.Count);
    }

    [Fact]
    public void After_Reset_nothing_registered_before_is_delivered_and_the_frames_go_on()
    {
        // Frame 5 would begin at step 15, but Reset comes at step 6. The frame number is not
        // reset: 36 steps in all give frame 12.
        _normal.Register(5);
        Steps(6);
        _normal.Reset();
        Steps(30);
        Assert.Empty(_delivered);
        Assert.Equal(12, _normal.GetLogicFrame());
    }

    [Fact]
    public void The_scalable_clock_reports_itself_as_scalable()
    {
        var scalable = new ScalableScriptTimer();
        scalable.Register(1);
        // This clock has its own step count and starts from 1 here; the flag in the callback is
        // what tells the two clocks apart.
        for (ulong s = 1; s <= 3; s++) scalable.OnScaledFixedUpdate(s);
        Assert.Equal([(1d, true)], _delivered);
        Assert.Equal(1, scalable.GetBattleLogicFrame());
    }
}
