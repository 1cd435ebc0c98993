using System.Diagnostics;

namespace Kobalen.Testing;

/// <summary>
/// Waits for a condition, never for a period: a test steps (frames, say) until what it waits for holds. The deadline
/// only ends a test that would otherwise hang; it is generous, since a machine running several test runs at once can
/// keep a thread pool, a socket or a child process waiting for many seconds.
/// </summary>
public static class Patience
{
    /// <summary>How long a condition may take before the test gives up on it.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromMinutes(2);

    /// <summary>
    /// Runs <paramref name="step"/> until the condition holds, giving the processor to other threads between turns
    /// when there is no step; true when it came true, false when the deadline passed first.
    /// </summary>
    public static bool Until(Func<bool> condition, Action? step = null)
    {
        var watch = Stopwatch.StartNew();
        var spinner = new SpinWait();
        while (!condition())
        {
            if (watch.Elapsed > Deadline) return condition();
            if (step is null) spinner.SpinOnce();
            else step();
        }
        return true;
    }

    /// <summary>Like <see cref="Until"/>, failing the test, naming what it waited for, when the deadline passes first.</summary>
    public static void Await(Func<bool> condition, Action? step, string what)
    {
        if (!Until(condition, step)) throw new TimeoutException($"waited {Deadline.TotalSeconds:0} s for {what}");
    }
}
