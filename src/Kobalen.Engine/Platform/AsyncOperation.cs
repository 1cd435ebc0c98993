namespace Kobalen.Engine;

/// <summary>
/// An operation that completes in the background and is polled once per frame from the main thread.
/// <see cref="isDone"/> may also be polled in a tight loop: completion never waits for a frame.
/// </summary>
public abstract class AsyncOperation
{
    /// <summary>True once the operation has ended, successfully or not.</summary>
    public abstract bool isDone { get; }

    /// <summary>Progress from 0 to 1; 1 once done.</summary>
    public abstract float progress { get; }
}
