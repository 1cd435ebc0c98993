namespace Kobalen.Engine;

/// <summary>
/// What a step-wise task may yield besides null (next frame), another <see cref="StepTask"/> or a nested
/// IEnumerator (run as a task of the same host and waited for).
/// </summary>
public abstract class YieldInstruction { }

/// <summary>Resumes once <see cref="Time.time"/> has advanced by the given scaled seconds (checked from the next frame).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Resumes once the given real (unscaled) seconds have passed (checked from the next frame).</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Resumes at the end of the current frame, after rendering.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>
/// A wait polled once per frame, from the frame after it was yielded, until <see cref="keepWaiting"/> is false.
/// Requests and loading operations derive from it.
/// </summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Waits until the predicate is true, polling once per frame.</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;

    public WaitUntil(Func<bool> predicate) => _predicate = predicate;

    public override bool keepWaiting => !_predicate();
}

/// <summary>Waits while the predicate is true, polling once per frame.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;

    public WaitWhile(Func<bool> predicate) => _predicate = predicate;

    public override bool keepWaiting => _predicate();
}
