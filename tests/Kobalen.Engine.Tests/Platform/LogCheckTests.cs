/*
 * Checks the log check that other tests rely on to notice errors nobody expected. Each test
 * creates a check, logs through the static Debug class or lets a loop do so, and calls Verify,
 * which throws a LogCheckException listing what went wrong. Expect declares an error by a part of
 * its text and returns a scope that can be disposed to end the declaration early. The check is
 * created before anything is logged.
 */
using Kobalen.Engine;
using Kobalen.Testing;

namespace Kobalen.Engine.Tests.Platform;

[Collection(EngineWorldCollection.Name)]
public sealed class LogCheckTests
{
    /// <summary>
    /// Keeps the deliberate errors of these tests out of the console output.
    /// </summary>
    public LogCheckTests() => Debug.WriteToConsole = false;

    [Fact]
    public void An_error_nobody_declared_fails_the_check()
    {
        var check = new LogCheck();
        Debug.LogError("the update broke");
        var failure = Assert.Throws<LogCheckException>(check.Verify);
        Assert.Contains("unexpected error logged: [Error] the update broke", failure.Message);
    }

    [Fact]
    public void An_exception_caught_by_the_loop_fails_the_check()
    {
        var check = new LogCheck();
        var loop = new EngineLoop(new HeadlessBackend());
        new GameObject("thrower").AddComponent<Thrower>();
        // The exception does not leave Step: the loop catches and logs it, so without the check
        // the test would carry on unaware.
        loop.Step();
        var failure = Assert.Throws<LogCheckException>(check.Verify);
        Assert.Contains("[Exception] System.InvalidOperationException: thrown in Update", failure.Message);
        // Removes the object from the shared world, where it would throw again in any later
        // update.
        EngineObject.DestroyImmediate(GameObject.Find("thrower")!);
    }

    [Fact]
    public void Warnings_and_messages_do_not_fail_the_check()
    {
        var check = new LogCheck();
        Debug.Log("hello");
        Debug.LogWarning("careful");
        check.Verify();
    }

    [Fact]
    public void A_declared_error_inside_its_scope_passes()
    {
        var check = new LogCheck();
        using (check.Expect("broke"))
        {
            Debug.LogError("the update broke");
            // One declaration covers any number of matching errors within its scope.
            Debug.LogError("it broke again");
        }
        check.Verify();
    }

    [Fact]
    public void One_error_meets_every_declaration_that_describes_it()
    {
        var check = new LogCheck();
        check.Expect("the start failed");
        check.Expect("config missing");
        // The text contains both declared parts, so this single error satisfies both declarations;
        // neither is used up by the other.
        Debug.LogError("the start failed: config missing");
        check.Verify();
    }

    [Fact]
    public void A_declaration_without_a_scope_holds_until_the_end()
    {
        var check = new LogCheck();
        // The returned scope is dropped without disposal, so the declaration stays open until
        // Verify.
        check.Expect("broke");
        Debug.LogError("the update broke");
        check.Verify();
    }

    [Fact]
    public void The_same_error_after_its_scope_fails_the_check()
    {
        var check = new LogCheck();
        // The scope closes at the end of this statement, so the same kind of error on the next
        // line is no longer covered.
        using (check.Expect("broke")) Debug.LogError("the update broke");
        Debug.LogError("it broke again");
        var failure = Assert.Throws<LogCheckException>(check.Verify);
        Assert.Contains("it broke again", failure.Message);
        Assert.DoesNotContain("the update broke", failure.Message);
    }

    [Fact]
    public void A_declared_error_that_never_came_fails_the_check()
    {
        var check = new LogCheck();
        // Does not contain "broke", so it fails in two ways: the declaration stays unmet and the
        // error itself is unexpected. One exception has to report both.
        using (check.Expect("broke")) Debug.LogError("something else");
        var failure = Assert.Throws<LogCheckException>(check.Verify);
        Assert.Contains("expected an error containing \"broke\", none was logged", failure.Message);
        Assert.Contains("unexpected error logged: [Error] something else", failure.Message);
    }

    [Fact]
    public void Nothing_logged_after_the_check_counts()
    {
        var check = new LogCheck();
        check.Verify();
        Debug.LogError("late");
        // The first Verify ended the check's listening, so the late error is not held against it.
        check.Verify();
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("thrown in Update");
    }
}
