/*
 * Checks that TestHost turns errors logged during a test into a failure when it is disposed. A
 * behaviour that throws in Update, or a direct Debug.LogError, supplies the error, and ExpectError
 * declares one in advance.
 */
using Kobalen.Testing;

namespace Kobalen.Engine.Tests.Testing;

/// <summary>The shared test host: a loop whose callbacks throw fails the test, whatever project it runs in.</summary>
[Collection(EngineWorldCollection.Name)]
public sealed class TestHostTests
{
    private sealed class Throwing : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("update broken");
    }

    [Fact]
    public void A_behaviour_that_throws_every_frame_fails_the_test_at_teardown()
    {
        var host = new TestHost(new HeadlessBackend());
        new GameObject("Broken").AddComponent<Throwing>();
        host.Step(3);
        // Step(3) returns normally although Update throws in each frame; the failure surfaces only
        // in Dispose, carrying the logged text.
        var failure = Assert.Throws<LogCheckException>(host.Dispose);
        Assert.Contains("update broken", failure.Message);
    }

    [Fact]
    public void A_declared_error_passes_and_a_failing_teardown_still_checks_the_log()
    {
        var host = new TestHost(new HeadlessBackend());
        host.ExpectError("update broken");
        new GameObject("Broken").AddComponent<Throwing>();
        host.Step();
        host.Dispose();

        var second = new TestHost(new HeadlessBackend());
        second.OnTeardown(() => throw new InvalidOperationException("teardown broken"));
        Debug.LogError("logged by the test");
        // Dispose goes on to the log check after a teardown action throws, then reports both
        // failures together in one AggregateException.
        var failure = Assert.Throws<AggregateException>(second.Dispose);
        Assert.Contains(failure.InnerExceptions, e => e.Message == "teardown broken");
        Assert.Contains(failure.InnerExceptions, e => e is LogCheckException && e.Message.Contains("logged by the test"));
    }
}
