/*
 * Feeds memory loads and thresholds straight into Application and counts how often the low-memory
 * event fires, so no real memory pressure is needed. It also covers what a new loop resets and the
 * refused request for an advertising identifier.
 */
namespace Kobalen.Engine.Tests.Platform;

/// <summary>The low-memory signal: raised on entering the low state, once, and again only after leaving it.</summary>
public sealed class LowMemoryTests : EngineTest
{
    [Fact]
    public void The_event_is_raised_once_per_entry_into_the_low_state()
    {
        var raised = 0;
        Application.lowMemory += () => raised++;

        Application.ReportMemoryLoad(50, 90);
        Assert.Equal(0, raised);
        // A load equal to the threshold already counts as low; 95 stays within the same low state
        // and adds nothing.
        Application.ReportMemoryLoad(90, 90);
        Application.ReportMemoryLoad(95, 90);
        Assert.Equal(1, raised);
        // Falling below the threshold arms the signal again, so 91 raises it a second time.
        Application.ReportMemoryLoad(60, 90);
        Application.ReportMemoryLoad(91, 90);
        Assert.Equal(2, raised);
        // A collector that reports no threshold never signals.
        Application.ReportMemoryLoad(10, 90);
        // The load of 10 has just left the low state, so the silence here comes from the zero
        // threshold.
        Application.ReportMemoryLoad(1000, 0);
        Assert.Equal(2, raised);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_a_new_loop_forgets_the_listeners()
    {
        // Declares the error in advance, since the exception is thrown and logged on purpose.
        ExpectError("listener failed");
        Application.lowMemory += () => throw new InvalidOperationException("listener failed");
        Application.ReportMemoryLoad(95, 90);
        Assert.Contains(Logs, l => l.Type == LogType.Exception && l.Text.Contains("listener failed"));

        var raised = 0;
        _ = new EngineLoop(new HeadlessBackend());
        Application.lowMemory += () => raised++;
        // No lower load was reported since the last 95, so the event can fire only because the low
        // state did not carry over to the new loop.
        Application.ReportMemoryLoad(95, 90);
        Assert.Equal(1, raised);
        // Still one exception in the log: the throwing listener was not called again.
        Assert.Single(Logs, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void The_advertising_identifier_is_refused_on_the_desktop_without_a_call()
    {
        var called = false;
        Assert.False(Application.RequestAdvertisingIdentifierAsync((_, _, _) => called = true));
        Loop.Step();
        Assert.False(called);
    }
}
